/*
 * Walks one player from the first screen to the map, then starts the game again on the same
 * fixture. The second start depends on the token and preferences the first one left behind, so the
 * two halves can't be swapped or split. Unlike the sign-in tests, it enters through the start-up
 * screen's button and waits for the map instead of a result box.
 */
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Startup;
using static Glimmerdale.Game.Tests.Social.SocialKit;

namespace Glimmerdale.Game.Tests.Social;

/// <summary>From a fresh game to a social player on the map, through the real start-up, dialog and services.</summary>
public sealed class SocialStartupJourneyTests
{
    [Fact]
    public async Task A_fresh_game_signs_in_with_a_social_account_made_in_the_dialog_and_reaches_the_map_with_the_demo_friends()
    {
        await using var f = await BackendFixture.StartAsync();
        var login = f.OpenStartup();
        // The button can't be pressed until the start-up has brought up the choice.
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnFacebook");

        var dialog = WaitForDialog(f);
        ClickOn(f, dialog.signInCard.Find("createLink")!);
        TypeInto(f, dialog.newName, "wren.hollis");
        TypeInto(f, dialog.newPassword, Password);
        TypeInto(f, dialog.firstName, "Wren");
        TypeInto(f, dialog.lastName, "Hollis");
        ClickOn(f, dialog.createBtn.GameObject);
        f.RunToMap();

        var prefs = f.Host.World.Platform.Preferences;
        // Both keys must read "FB" once the map is reached.
        Assert.Equal(("FB", "FB"), (prefs.GetString(LoginManager.LoginVersionKey), prefs.GetString(LoginManager.FbLoginKey)));
        Assert.Equal(("Wren", "Hollis"), (PlayerData.myFBPlayerData.first_name, PlayerData.myFBPlayerData.last_name));
        Assert.Equal(6, PlayerData.myFriendIds!.Length);
        Assert.Equal(PlayerData.myFBPlayerData.friends!.data!.Select(d => d.id), PlayerData.myFriendIds);
        Assert.Equal(50, PlayerData.playerFBPic!.Width);
        Assert.Equal(1, f.Host.World.Time.TimeScale);
        Assert.NotEmpty(login.brainCloudId);
        // The kept token has to belong to the player whose profile was read.
        Assert.Equal(PlayerData.myFBPlayerData.id, SocialPlatform.Credentials.Current!.UserId);

        // A second start on the same device signs in with the kept token and shows no dialog.
        var again = f.OpenStartup();
        // Nothing is typed this time, so reaching the map already shows that no dialog held the
        // start-up back.
        f.RunToMap();
        Assert.Null(SocialSignInDialog.Find(f.Host.World));
        Assert.Equal(f.Session.PlayFabId, again.playFabID);
    }
}
