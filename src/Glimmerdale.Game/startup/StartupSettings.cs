namespace Glimmerdale.Game.Startup;

/// <summary>
/// The start-up's deployment settings and what the launch asked of it. The developer password has no built-in
/// value: with none set, the developer box never opens.
/// </summary>
public sealed record StartupSettings
{
    /// <summary>The app's store page, opened by the update notice.</summary>
    public string StorePageUrl { get; init; } = "";

    /// <summary>The developer box's password; none by default.</summary>
    public string? DeveloperPassword { get; init; }

    /// <summary>The push-notification service's app id and sender id.</summary>
    public string PushAppId { get; init; } = "glimmerdale";
    public string PushSenderId { get; init; } = "";

    /// <summary>The data of a notification the game was opened from ("bonusPuzzle", "derediAdventure").</summary>
    public string? OpenedNotification { get; init; }

    /// <summary>A day to open instead of the map once signed in (month "yyyy-MM" and day).</summary>
    public (string Month, int Day)? OpenDay { get; init; }
}
