/*
 * Covers linking a guest's account from the map, once carried through to a new social account and
 * once cancelled. GuestOnTheMap plays the guest start-up, and OpenLinkDialog then reaches the link
 * dialog through a tournament button that the test adds itself. A press on the link button blocks
 * the map, starts the link and brings up the sign-in dialog. Success loads the map afresh with the
 * login flags changed; a cancel returns the same map to its earlier state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Startup;
using Glimmerdale.Game.UI;
using static Glimmerdale.Game.Tests.Social.SocialKit;

namespace Glimmerdale.Game.Tests.Map;

/// <summary>
/// A guest on the map links the account to the social platform from the map's link dialog, through the real
/// start-up, the in-game sign-in dialog and the services.
/// </summary>
public sealed class LinkDialogTests
{
    /// <summary>
    /// Both the placing of the button and the clicks on it use this point, so a change here keeps
    /// them together.
    /// </summary>
    private static readonly Vector2 TournamentButtonAt = new(0, -330);

    /// <summary>A guest through the start-up's own screen, on the map with today's greeting closed.</summary>
    private static (LoginManager Login, MapSceneRefs Map) GuestOnTheMap(BackendFixture f)
    {
        // The login manager is handed back with the map because the tests read its link and login
        // flags long after the start-up screen has gone.
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnAnon");
        f.ClickOn(login.screen!.anonWarning.FindDeep("btnContinue")!);
        f.RunToMap();
        var map = MapSceneBuilder.Last!;
        f.RunUntil(() => map.Progress.openedDialog == map.Progress.dailyPuzzle, "today's greeting");
        ClickOn(f, map.Progress.dailyPuzzle.Find("close")!);
        // Closing the greeting lets the chain go on, and a dialog can be opened by hand once it
        // has ended.
        MapFixture.UntilChainEnds(f, map);
        Assert.Equal(LoginManager.Anon, login.LoginKind);
        return (login, map);
    }

    /// <summary>
    /// The map has no tournament button of its own yet: a stand-in opens a dialog named "Tournament" the way the
    /// map's buttons open theirs.
    /// </summary>
    private static GameObject TournamentButton(MapSceneRefs map)
    {
        var pm = map.Progress;
        // The dialog's name matters: it is by ProgressManager.TournamentDialogName that the
        // request can be recognised and the link dialog shown to a guest instead.
        var tournament = DialogParts.Dialog(pm.fbLinkDialog!.Parent!, ProgressManager.TournamentDialogName);
        var hud = pm.clickBlocker.Parent!;
        UiFactory.Button(hud, "tournyBtn", TournamentButtonAt, new Vector2(160, 50), Palette.Sky, "Tournament",
            onClick: () => pm.openDialogBox(tournament));
        // Returns the dialog, not the button; the button is reached by clicking its fixed
        // position.
        return tournament;
    }

    /// <summary>
    /// Asks for the tournament as a guest and checks that the link dialog opens in its place while
    /// the tournament stays hidden.
    /// </summary>
    private static void OpenLinkDialog(BackendFixture f, MapSceneRefs map)
    {
        var tournament = TournamentButton(map);
        f.Host.Click(TournamentButtonAt);
        Assert.Same(map.Progress.fbLinkDialog, map.Progress.openedDialog);
        Assert.True(map.Progress.fbLinkDialog!.ActiveSelf);
        Assert.False(tournament.ActiveSelf);
        f.Host.Advance(0.8f); // past the dialog's pop
    }

    private static GameObject LinkButton(MapSceneRefs map) => map.Progress.fbLinkDialog!.Find(MapSceneBuilder.LinkButtonName)!;

    [Fact]
    public async Task A_guest_links_from_the_map_with_a_new_social_account_and_a_double_press_starts_one_link()
    {
        await using var f = await BackendFixture.StartAsync();
        var (login, map) = GuestOnTheMap(f);
        var guestId = f.Session.PlayFabId;
        var award = new LinkAward();
        // Installed once the map is up and before the link starts, so the link's award lands in
        // this recorder.
        f.Host.World.Services.Install<IAchievementsArea>(award);
        var prefs = f.Host.World.Platform.Preferences;
        // Counting begins with the guest's map already loaded, so the one load expected at the end
        // is the reload after linking.
        var mapLoads = 0;
        f.Host.World.Scenes.SceneLoaded += name => mapLoads += name == MapSceneBuilder.SceneName ? 1 : 0;
        OpenLinkDialog(f, map);

        // Two presses in one frame, as a quick double tap delivers them.
        var at = LinkButton(map).Position;
        // All four button events are queued before a single frame runs, so the second press
        // arrives before any later frame could have shown the button as disabled.
        f.Host.QueueButton(new Vector2(at.X, at.Y), PointerButton.Primary, down: true);
        f.Host.QueueButton(new Vector2(at.X, at.Y), PointerButton.Primary, down: false);
        f.Host.QueueButton(new Vector2(at.X, at.Y), PointerButton.Primary, down: true);
        f.Host.QueueButton(new Vector2(at.X, at.Y), PointerButton.Primary, down: false);
        f.Host.Frame();

        // The stored login version changes as soon as the link starts, before the sign-in is done;
        // the cancelled case below shows it going back to the guest value.
        Assert.Equal(LoginManager.Facebook, prefs.GetString(LoginManager.LoginVersionKey));
        Assert.True(login.linkAccounts);
        Assert.True(award.awardFBLink);
        Assert.True(map.Progress.clickBlocker.ActiveSelf);
        Assert.False(map.Progress.btnLink!.Interactable.Value);
        Assert.Equal("GetFriends", f.Host.World.Area<ISocialLink>().currentStep);

        var dialog = WaitForDialog(f);
        // Destroyed dialogs are left out of the count, so a second live one, opened by the second
        // press, would fail here.
        Assert.Single(f.Host.World.FindComponents<SocialSignInDialog>(), d => !d.IsDestroyed);
        ClickOn(f, dialog.signInCard.Find("createLink")!);
        TypeInto(f, dialog.newName, "tamsin.rook");
        TypeInto(f, dialog.newPassword, Password);
        TypeInto(f, dialog.firstName, "Tamsin");
        TypeInto(f, dialog.lastName, "Rook");
        ClickOn(f, dialog.createBtn.GameObject);
        // Last is compared with the old map by reference, so the wait ends with a newly built
        // scene whose start-up is done, not with the one the link began on.
        f.RunUntil(() => MapSceneBuilder.Last != map && MapSceneBuilder.Last!.Progress.StartUpDone, "the map afresh");
        f.Settle();

        Assert.Equal(1, mapLoads);
        Assert.Equal(1, f.Count("LinkFacebookAccount"));
        Assert.Equal((LoginManager.Facebook, LoginManager.Facebook),
            (prefs.GetString(LoginManager.LoginVersionKey), prefs.GetString(LoginManager.FbLoginKey)));
        // No longer a guest: the start-up's flags say so, and the tournament opens itself now.
        Assert.False(login.anonLogin || login.emailLogin || login.linkAccounts || login.linkAnonAccount);
        Assert.Equal(LoginManager.Facebook, login.LoginKind);
        var again = MapSceneBuilder.Last!;
        // The reloaded map is a new scene without the button added earlier, so it gets its own.
        // The same click that led a guest to the link dialog must now open the tournament.
        var tournament = TournamentButton(again);
        MapFixture.UntilChainEnds(f, again);
        f.Host.Click(TournamentButtonAt);
        Assert.Same(tournament, again.Progress.openedDialog);

        // On the server the guest's own account now answers to the social token.
        var token = SocialPlatform.Credentials.Current!.AccessToken;
        // With CreateAccount false the server may not make a new account for the token, so getting
        // the guest's id back shows that the token was tied to the existing account.
        var signIn = f.Post("/Client/LoginWithFacebook", new JsonObject { ["AccessToken"] = token, ["CreateAccount"] = false });
        Assert.Equal(guestId, signIn["data"]!["PlayFabId"]!.GetValue<string>());
    }

    /// <summary>
    /// After a cancel the link must leave nothing behind: no link request sent, the stored login
    /// version back at guest, the same dialog open and the step back at its start, so that a second
    /// press can run the whole link again.
    /// </summary>
    [Fact]
    public async Task A_cancelled_sign_in_gives_the_map_back_and_btnLink_starts_the_link_again()
    {
        await using var f = await BackendFixture.StartAsync();
        var (_, map) = GuestOnTheMap(f);
        var prefs = f.Host.World.Platform.Preferences;
        OpenLinkDialog(f, map);
        ClickOn(f, LinkButton(map));
        Assert.True(map.Progress.clickBlocker.ActiveSelf);

        var dialog = WaitForDialog(f);
        ClickOn(f, dialog.signInCard.Find("cancelBtn")!);
        // The blocker's going marks the end of the cancel, so the state below is read after this
        // wait and not straight after the click.
        f.RunUntil(() => !map.Progress.clickBlocker.ActiveSelf, "the click blocker to go");

        Assert.True(map.Progress.btnLink!.Interactable.Value);
        Assert.Same(map.Progress.fbLinkDialog, map.Progress.openedDialog);
        Assert.Equal("Facebook", f.Host.World.Area<ISocialLink>().currentStep);
        Assert.Equal(LoginManager.Anon, prefs.GetString(LoginManager.LoginVersionKey));
        Assert.Equal(0, f.Count("LinkFacebookAccount"));
        Assert.Equal(MapSceneBuilder.SceneName, f.Host.World.Scenes.ActiveScene);

        // The button is usable again, and a press starts the link over with a fresh sign-in.
        ClickOn(f, LinkButton(map));
        // The result is not needed; the wait itself proves that the second press brought up a
        // sign-in dialog.
        WaitForDialog(f);
        Assert.True(map.Progress.clickBlocker.ActiveSelf);
        Assert.False(map.Progress.btnLink.Interactable.Value);
    }

    /// <summary>Keeps the link's award flag; nothing else of the achievements is needed here.</summary>
    private sealed class LinkAward : IAchievementsArea
    {
        /// <summary>
        /// A real property, since the link sets it and the test reads it back; the methods below do
        /// nothing.
        /// </summary>
        public bool awardFBLink { get; set; }
        public void SetMasterList(List<AchievementData> achievements) { }
        public void updateAchievements(PlayerAchievementData record) { }
        public void loadAchievements() { }
        public void updateAchievement(string name, int amount) { }
        public void awardDayOfWeekAchievement() { }
        public void updateTimedAchievement(string name, int seconds) { }
    }
}
