using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

// The map's side of linking the account to the social platform: the link dialog starts it, and a link that stops
// gives the map back to the player. A finished link loads the map afresh, so there is nothing to undo then.
public sealed partial class ProgressManager
{
    /// <summary>The link dialog's button, "btnLink".</summary>
    public Button? btnLink;

    public void linkFb()
    {
        // A press that reaches us while a link runs (two presses in one frame) starts nothing more.
        if (btnLink is { Interactable.Value: false }) return;
        World.Platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Facebook);
        World.Area<IStartupArea>().fbLinkStarted();
        World.Area<IAchievementsArea>().awardFBLink = true;
        clickBlocker.SetActive(true);
        if (btnLink is not null) btnLink.Interactable.Value = false;
        World.Area<ISocialLink>().stepThroughLink();
    }

    public void fbLinkStopped()
    {
        clickBlocker.SetActive(false);
        if (btnLink is not null) btnLink.Interactable.Value = true;
    }
}
