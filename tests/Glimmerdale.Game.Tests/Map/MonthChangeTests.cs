/*
 * Checks how the open map moves to another month, by the arrows and by the archive, and what is
 * left when a load fails. Every test opens April 2019 and lets the visual chain end before it
 * presses anything. A change needs two things, the month's record from the player's data and its
 * calendar art, and the tests make each of them fail separately. Success is awaited on the header
 * text together with StartUpDone, because StartUpDone was already true for April when the change
 * began.
 */
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

public class MonthChangeTests
{
    /// <summary>
    /// Makes April 2019 the current month: March lies one arrow back, and the archive's selectable
    /// months stop at April.
    /// </summary>
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    [Fact]
    public async Task The_previous_month_arrow_loads_that_month_behind_the_loading_ring_and_shows_it()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Completed with each piece earned, so that after the change no piece of March may stay
        // hidden.
        var march = MapFixture.Month("2019-03", Level.Completed, 3, 100, Level.PieceEarned);
        f.PutUserData("2019-03", Glimmerdale.Game.Records.RecordJson.ToIndented(march));
        // March's art is not on disk: it comes from the content service.
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);

        MapFixture.Press(f, view.Progress.prevMonthBtn.GameObject);
        // These checks run straight after the press, while the load is under way: the ring and the
        // blocker are up, and the other arrow is off so that no second change can start.
        Assert.True(view.Progress.mapLoading.ActiveSelf);
        Assert.True(view.Progress.clickBlocker.ActiveSelf);
        Assert.False(view.Progress.nextMonthBtn.Interactable.Value);
        // March and April share a year, so the displayed year must not move.
        Assert.Equal(2019, MapManager.currentDisplayedYear);

        f.RunUntil(() => view.Progress.frameHeader.Content == "March 2019" && view.Progress.StartUpDone, "March on the map");
        Assert.False(view.Progress.mapLoading.ActiveSelf);
        Assert.False(view.Progress.clickBlocker.ActiveSelf);
        Assert.True(view.Progress.nextMonthBtn.Interactable.Value);
        Assert.False(GameState.Current.Map.newMap);
        // Every piece of the finished month shows; April's art is kept but hidden.
        Assert.All(view.Progress.puzzle!.Children, p => Assert.True(p.ActiveSelf));
        // The art is found under the month's own name. Keeping it there, inactive, is what lets
        // the way back below do without a download.
        Assert.False(view.Progress.calendarHolder.Find("2019-04")!.ActiveSelf);

        // Back to April: its art is already here, so no download is needed.
        var requests = f.Requests.Count;
        MapFixture.Press(f, view.Progress.nextMonthBtn.GameObject);
        f.RunUntil(() => view.Progress.frameHeader.Content == "April 2019" && view.Progress.StartUpDone, "April again");
        // Only requests made after the count was taken are examined, and only those for calendar
        // art; fetching April's record again would not fail this.
        Assert.DoesNotContain(f.Requests.Skip(requests), u => u.AbsolutePath.Contains("/cal", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_month_that_cannot_be_loaded_leaves_the_open_month_usable_with_the_error()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        // The services go away: every request fails at once.
        f.Run(() => Glimmerdale.Game.Backend.PlayFabDataCalls.Install(new Glimmerdale.Game.Backend.BackendSession("http://127.0.0.1:9")));

        MapFixture.Press(f, view.Progress.prevMonthBtn.GameObject);
        f.RunUntil(() => ErrorManager.RaisedErrors.Any(e => e.Code == "101"), "the month error");
        // One more frame lets the map react to the raised error before its panel and blocker are
        // examined.
        f.Host.Frame();
        Assert.True(view.Progress.errors.panel.ActiveSelf);
        Assert.False(view.Progress.mapLoading.ActiveSelf);
        Assert.False(view.Progress.clickBlocker.ActiveSelf);
        Assert.True(view.Progress.prevMonthBtn.Interactable.Value);
        Assert.Equal("April 2019", view.Progress.frameHeader.Content);
        // Header and player data must both still say April. If either changed before the load
        // succeeded, the map would show one month and play another.
        Assert.Equal("2019-04", PlayerData.myMapData!.map);
    }

    // The cross is no way out that leaves the month half loaded: it tries again as the button does.
    [Theory]
    [InlineData("button")]
    [InlineData("close")]
    public async Task Calendar_art_that_cannot_be_obtained_offers_to_try_again(string pressed)
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        // March's record is on the server, so the first half of the change succeeds and the art
        // alone is missing.
        f.PutUserData("2019-03", Glimmerdale.Game.Records.RecordJson.ToIndented(MapFixture.Month("2019-03", Level.Play)));
        // The month record arrives, but the content service points nowhere.
        GameData.instance.SetAppSettings(new AppData { BundleLocation = "http://127.0.0.1:9/" });

        MapFixture.Press(f, view.Progress.prevMonthBtn.GameObject);
        f.RunUntil(() => view.Progress.noNetDialog.ActiveSelf, "the no-network dialog");

        // The content settings are restored before the press, so the new attempt can succeed.
        GameData.instance.SetAppSettings(new AppData());
        // Once the dialog has popped, where its cross rests.
        f.Host.Advance(1f);
        // The test's parameter is the name of the dialog's child, so both ways out run through the
        // same steps.
        MapFixture.Press(f, view.Progress.noNetDialog.Find(pressed)!);
        // No arrow is pressed again: trying again has to remember that March was wanted.
        f.RunUntil(() => view.Progress.frameHeader.Content == "March 2019" && view.Progress.StartUpDone, "March after trying again");
        Assert.False(view.Progress.noNetDialog.ActiveSelf);
        Assert.False(view.Progress.mapLoading.ActiveSelf);
    }

    [Fact]
    public async Task The_archive_offers_the_months_up_to_today_and_opens_the_one_picked()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var archive = view.Progress.calendarDialog!;
        MapFixture.Press(f, f.Host.World.Find("MapScene/HUD/frameHeader/archiveBtn")!);
        Assert.Same(archive, view.Progress.openedDialog);
        var manager = archive.GetComponent<MapManager>()!;
        Assert.Equal("2019", manager.headerText.Content);
        // Today's year is the last page, so there is a way back but none forward.
        Assert.Equal((true, false), (manager.leftBtn.Interactable.Value, manager.rightBtn.Interactable.Value));
        // Gives four times true, then eight times false: January to April can be picked, May to
        // December cannot.
        Assert.Equal(Enumerable.Range(1, 12).Select(m => m <= 4), manager.buttonList.Select(b => b.Interactable.Value));

        // The earliest year's page has no way further back.
        for (var y = 2019; y > 2016; y--) manager.reverseYear();
        // Three steps back from 2019 end at 2016. The three steps forward below return to 2019,
        // which the pick further down relies on.
        Assert.Equal(("2016", false), (manager.headerText.Content, manager.leftBtn.Interactable.Value));
        manager.advanceYear();
        manager.advanceYear();
        manager.advanceYear();

        // Gives the dialog time to come to rest, since a press aims at the object's current
        // position.
        f.Host.Advance(1f);
        // The button list counts from zero, so index 1 is February. This test stores no record for
        // that month, so the pick must also work without one.
        MapFixture.Press(f, manager.buttonList[1].GameObject);
        Assert.False(archive.ActiveSelf);
        f.RunUntil(() => view.Progress.frameHeader.Content == "February 2019" && view.Progress.StartUpDone, "February from the archive");
        Assert.Equal("2019-02", PlayerData.myMapData!.map);
    }
}
