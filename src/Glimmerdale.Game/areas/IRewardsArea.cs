namespace Glimmerdale.Game.Areas;

/// <summary>The timed rewards' weekly reset countdown, as the start-up reaches it.</summary>
public interface IRewardsArea
{
    /// <summary>Starts the weekly tournament reset countdown (after a social sign-in or link).</summary>
    void initCountdown() { }

    /// <summary>Keeps the countdown object across scenes (an e-mail or guest player chose their way in).</summary>
    void emailLoginChosen() { }

    /// <summary>Whole seconds left until the weekly reset; 0 or less once it has passed or before the countdown started.</summary>
    int getTotalSecs() => 0;

    /// <summary>The time left until the weekly reset, as the tournament dialog shows it (a full week shows 0 days).</summary>
    (int days, int hours, int mins, int secs) ResetLeft => default;
}

/// <summary>No countdown yet.</summary>
public sealed class NoRewards : IRewardsArea;
