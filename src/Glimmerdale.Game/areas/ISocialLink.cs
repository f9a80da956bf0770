namespace Glimmerdale.Game.Areas;

/// <summary>
/// The link of a signed-in e-mail or guest player to the social platform, run from the map: the map's link dialog
/// shows its click blocker, disables "btnLink" and calls <see cref="stepThroughLink"/>; each finished step calls it
/// again, and the last one loads the map afresh. A step that fails tells the map through
/// <see cref="IMapArea.fbLinkStopped"/>.
/// </summary>
public interface ISocialLink
{
    /// <summary>The step to run next: "Facebook", "GetFriends", "Playfab", "HL", "StartTimer", "Done", then "End".</summary>
    string currentStep { get; }

    /// <summary>Runs the current step.</summary>
    void stepThroughLink();
}
