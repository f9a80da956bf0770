namespace Glimmerdale.Game.Areas;

/// <summary>The timed rewards' weekly reset countdown, as the start-up reaches it.</summary>
public interface IRewardsArea
{
    /// <summary>Starts the weekly tournament reset countdown (after a social sign-in or link).</summary>
    void initCountdown() { }

    /// <summary>Keeps the countdown object across scenes (an e-mail or guest player chose their way in).</summary>
    void emailLoginChosen() { }

    /// <summary>Seconds left until the weekly tournament resets; 0 or less when no countdown runs.</summary>
    int getTotalSecs() => 0;
}

/// <summary>No countdown yet.</summary>
public sealed class NoRewards : IRewardsArea;
