/*
 * Covers the smaller features around the calendar: the help request, the advertisement, the remote
 * settings, the shortcuts for a day to come and the picture folder. Nearly all tests start a
 * backend on the same date, sign in, open the map and wait for its chain of steps to end before
 * they press anything. Effects are then checked where they land: in the server's database, in the
 * platform's last opened address or in the dialog now open. Two tests open the map a second time,
 * since some things are decided when it opens.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Map;

public class MapExtrasTests
{
    // A Friday in April 2019 (day d lies in cell d); days after the 12th are still to come.
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    /// <summary>
    /// Looks the object up by its path below the HUD. A missing name yields null despite the return
    /// type, so the first use of it fails.
    /// </summary>
    private static GameObject Hud(BackendFixture f, string name) => f.Host.World.Find("MapScene/HUD/" + name)!;

    [Fact]
    public async Task The_help_request_sends_the_account_and_device_once_with_no_reply_address()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        var id = MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        // Capturing starts before the press so that the sent message cannot be missed.
        using var log = Log.Capture();

        MapFixture.Press(f, Hud(f, MapSceneBuilder.AccountCorner + "/" + MapSceneBuilder.HelpRequestName));
        // The button is switched off at once, before the server has answered, which keeps a quick
        // second press from sending again.
        Assert.False(view.Progress.helpRequest!.Interactable.Value);
        f.RunUntil(() => log.Contains(AccountHelp.SentLog), "the help request's answer");
        // Pressed again after the answer; the single stored row below proves that this sent
        // nothing.
        MapFixture.Press(f, Hud(f, MapSceneBuilder.AccountCorner + "/" + MapSceneBuilder.HelpRequestName));
        f.Settle();

        // Reads the server's own table, so the check covers what was stored and not just what the
        // client sent.
        var stored = await f.Services.GetRequiredService<IDatabase>().ReadAsync(c =>
            c.Query("SELECT email, subject, message FROM support_reports", r => (r.GetString(0), r.GetString(1), r.GetString(2))));
        var (email, subject, message) = Assert.Single(stored);
        Assert.Equal(("", "GLD: Help"), (email, subject));
        var platform = f.Host.World.Platform;
        // Whether the social library counts as started is the process's (another test may hold it); those lines are tested below.
        Assert.StartsWith($"ID: {id}\n", message, StringComparison.Ordinal);
        // The start and the end are compared separately because the lines between them depend on
        // the social library.
        Assert.EndsWith($"\nPlatform: {platform.Platform}\nOS: {platform.OperatingSystemName}\nDevice Type: {platform.DeviceType}\n" +
                        $"Device Model: {platform.DeviceModel}\nGraphics Memory: 0\nSystem Memory: {platform.SystemMemoryMb}\n", message, StringComparison.Ordinal);
        // Seven lines that each end in a line break split into 8 pieces, the last one empty; the
        // name and FBID lines make it 10.
        Assert.Contains(message.Split('\n').Length, new[] { 8, 10 });
        // The request's address holds the player's details in its query, so it must not show up in
        // the log.
        Assert.DoesNotContain(log.Texts, t => t.Contains("support/test.php", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_social_library_the_help_names_the_player_or_says_not_found()
    {
        var facts = new Glimmerdale.Game.Settings.SupportReportFacts { SocialSdkInitialized = true, PlayerId = "P1", FirstName = "Ann", LastName = "Lee", SocialId = "77" };
        Assert.StartsWith("ID: P1\nName: Ann Lee\nFBID: 77\nPlatform: ", AccountHelp.Message(facts), StringComparison.Ordinal);
        // An empty first name is enough for "Not Found", even though the last name is still set.
        Assert.StartsWith("ID: P1\nName: Not Found\nFBID: Not Found\n", AccountHelp.Message(facts with { FirstName = "", SocialId = "" }),
            StringComparison.Ordinal);
        // Subject and message are escaped, with line breaks as %0A and colons as %3A, so they stay
        // single query values. The base address already ends in a slash, and none is doubled.
        Assert.StartsWith("https://h.example/support/test.php?Email=&Subject=GLD%3A%20Help&Msg=ID%3A%20P1%0AName%3A%20Ann%20Lee%0A",
            AccountHelp.Address("https://h.example/", facts), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_advertisement_follows_the_remote_setting_and_opens_only_web_pages(bool displayAd)
    {
        // PostConfigure runs after the ordinary configuration, so the test's value wins over
        // whatever the server sets up itself.
        await using var f = await BackendFixture.StartAsync(Today,
            s => s.PostConfigure<ServerSettings>(o => o.RemoteSettings.DisplayAd = displayAd));
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        f.Settle();
        var ad = view.Progress.extraAd!;
        Assert.Equal(displayAd, ad.ActiveSelf);
        if (!displayAd) return;

        var platform = f.Host.World.Platform;
        // An empty address, two schemes that are not web pages, and a host without a scheme.
        // Nothing has been opened before, so null after each press means that it was refused.
        foreach (var refused in new[] { "", "file:///etc/passwd", "javascript:alert(1)", "wordmere.example" })
        {
            view.Progress.wordmereUrl = refused;
            MapFixture.Press(f, ad);
            Assert.Null(platform.LastOpenedUrl);
        }
        // The same button then opens a proper https address, which shows that the refusals came
        // from the address and not from a dead button.
        view.Progress.wordmereUrl = "https://wordmere.example/app";
        MapFixture.Press(f, ad);
        Assert.Equal("https://wordmere.example/app", platform.LastOpenedUrl);
    }

    [Fact]
    public async Task The_remote_settings_are_read_again_on_the_services_notice_and_when_the_map_opens()
    {
        // The lambda below captures the variable itself, so a later assignment reaches options
        // that are built after it.
        var displayAd = false;
        await using var f = await BackendFixture.StartAsync(Today,
            s => s.PostConfigure<ServerSettings>(o => o.RemoteSettings.DisplayAd = displayAd));
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        f.Settle();
        Assert.False(view.Progress.extraAd!.ActiveSelf);

        // The operator turns the advertisement on: the next notice of the service shows it on the open map.
        displayAd = true;
        // Long frames of half a second cover the notice interval in few steps. The old length is
        // put back afterwards so that later waits run at the usual pace.
        var frame = f.Host.FrameSeconds;
        f.Host.FrameSeconds = 0.5f;
        f.Host.Advance(Glimmerdale.Game.Platform.RemoteSettingsClient.NoticeSeconds + 1);
        f.Host.FrameSeconds = frame;
        f.RunUntil(() => view.Progress.extraAd.ActiveSelf, "the advertisement after the notice");

        // Off again: a map that opens reads the service at once.
        displayAd = false;
        var client = Glimmerdale.Game.Platform.RemoteSettingsClient.Ensure(f.Host.World);
        // Taken before the map opens again, so the wait can demand exactly one further read.
        var reads = client.Reads;
        view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        f.RunUntil(() => client.Reads == reads + 1 && !client.DisplayAd, "the read of the opened map");
        f.Settle();
        Assert.False(view.Progress.extraAd!.ActiveSelf);
    }

    [Fact]
    public async Task A_day_to_come_counts_down_to_the_next_puzzle_and_its_shortcuts_open_the_archive_and_the_bonus_puzzles()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Lock));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;
        var soon = pm.openSoonDialog.GetComponent<OpenSoonManager>()!;
        // The chain above ran as many frames as the services took to answer; land half-way through a second, so
        // the few frames of the press below stay in the second the expected value is taken in.
        f.Host.Advance((float)(1.5 - (GameClock.Now - Today).TotalSeconds % 1));
        // The advance above leaves the clock near half a second: 10.2 seconds after the start it
        // adds 1.3 and lands on 11.5.
        var elapsed = GameClock.Now - Today;

        MapFixture.Press(f, MapFixture.Cell(view, 20));
        Assert.Same(pm.openSoonDialog, pm.openedDialog);
        // The count runs to 23:59:59, which is 53999 seconds after nine o'clock. With 11.5 seconds
        // elapsed, 53987.5 is cut to 53987, and one less gives 53986.
        var left = (int)(new DateTime(2019, 4, 12, 23, 59, 59) - Today - elapsed).TotalSeconds - 1;
        Assert.Equal(TimeSpan.FromSeconds(left).ToString(@"hh\:mm\:ss"), soon.timerText.Content);
        // Slightly more than two seconds, so the text has to drop by exactly two.
        f.Host.Advance(2.05f);
        Assert.Equal(TimeSpan.FromSeconds(left - 2).ToString(@"hh\:mm\:ss"), soon.timerText.Content);

        MapFixture.Press(f, pm.openSoonDialog.Find("archiveBtn")!);
        // The shortcut swaps dialogs: the first closes, the archive takes its place, and the
        // backdrop stays for it.
        Assert.False(pm.openSoonDialog.ActiveSelf);
        Assert.Same(pm.calendarDialog, pm.openedDialog);
        Assert.True(pm.greyBack.ActiveSelf);
        pm.closeDialogBox(true);
        f.Host.Advance(0.6f);

        // Any later day leads to the same dialog; cell 25 is the 25th.
        MapFixture.Press(f, MapFixture.Cell(view, 25));
        MapFixture.Press(f, pm.openSoonDialog.Find("bonusBtn")!);
        Assert.Same(pm.bonusDialog, pm.openedDialog);
        Assert.True(pm.bonusDialog!.ActiveSelf);

        // Shown again, the countdown goes on from where it was rather than starting over.
        pm.closeDialogBox(true);
        f.Host.Advance(1f);
        MapFixture.Press(f, MapFixture.Cell(view, 25));
        Assert.Equal(TimeSpan.FromSeconds(soon.timeTillNewPuz).ToString(@"hh\:mm\:ss"), soon.timerText.Content);
        // The advances written out since the value was taken add up to 3.65 seconds (2.05, 0.6 and
        // 1); a drop of 3 to 6 seconds is accepted.
        Assert.InRange(soon.timeTillNewPuz, left - 6, left - 3);
    }

    [Theory]
    [InlineData("Anon", MapSceneBuilder.LinkDialogName)]
    [InlineData("FB", ProgressManager.TournamentDialogName)]
    public async Task The_tournament_shortcut_opens_the_tournament_or_the_link_dialog_for_players_without_the_social_platform(string kind, string opened)
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Lock));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;
        // Set after the map has opened, so the shortcut has to look at the kind of login when it
        // is pressed.
        f.Startup.LoginKind = kind;

        MapFixture.Press(f, MapFixture.Cell(view, 20));
        MapFixture.Press(f, pm.openSoonDialog.Find("tourneyBtn")!);
        Assert.False(pm.openSoonDialog.ActiveSelf);
        Assert.Equal(opened, pm.openedDialog?.Name);
        Assert.True(pm.openedDialog!.ActiveSelf);
        // The name alone could match another object; for this login the dialog must be the very
        // one the social part of the map built.
        if (kind == "FB") Assert.Same(MapSceneBuilder.LastSocial!.Tourny.GameObject, pm.openedDialog);
    }

    [Fact]
    public async Task The_maps_picture_button_opens_the_folder_dialog_where_pictures_are_taken_and_is_absent_elsewhere()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        Assert.Null(Hud(f, MapSceneBuilder.LeftColumn + "/socialButtons").Find("picturesBtn")); // no one takes pictures in this run

        // Has to exist before the map is opened again, because the button's presence is settled at
        // that point; it lives until the test ends.
        using var drops = new Glimmerdale.Game.Board.PictureDrops(f.Host.World, new CustomPictures(), () => true);
        view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var button = Hud(f, MapSceneBuilder.LeftColumn + "/socialButtons").Find("picturesBtn")!;
        MapFixture.Press(f, button);
        var browser = Assert.Single(f.Host.World.FindComponents<Glimmerdale.Game.Board.PictureBrowser>());
        Assert.True(browser.IsActiveAndEnabled);
        f.Host.PressKey(Engine.Input.Key.Escape);
        f.Host.Frame();
        // Escape must remove the browser from the world, not merely hide it.
        Assert.Empty(f.Host.World.FindComponents<Glimmerdale.Game.Board.PictureBrowser>());
    }
}
