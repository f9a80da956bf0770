/*
 * Follows the chain of visual steps the map runs after loading: delivering a solved day's piece,
 * paying for a finished month, and greeting with the daily dialog. Each map test shapes a month's
 * record and opens it through MapFixture, where the selected day and the first-visit flag decide
 * which steps run. It then waits for the chain to end or to stop at a dialog, which must be closed
 * before the chain goes on. Results are checked on the scene and on the server, where saves and
 * payments arrive later and are polled. One test calls the server's reward script without opening
 * the map.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

public class VisualChainTests
{
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    [Fact]
    public async Task A_day_just_solved_flies_its_piece_in_once_and_the_piece_is_saved()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Month leaves every piece not earned. Day 10, levels[9], is then completed, and a solved
        // day without its piece is what sets off the flight when that day is selected.
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[9].status, month.levels[9].stars, month.levels[9].time) = (Level.Completed, 3, 90);
        var view = MapFixture.Open(f, month, selectedDay: "10");
        var piece = view.Progress.puzzle!.Children.First(c => c.Name == "10");
        // Start-up is over but the chain is not, so the piece must still be hidden; shown now, it
        // would be there before its own flight.
        Assert.False(piece.ActiveSelf);

        MapFixture.UntilChainEnds(f, view);
        Assert.Equal(1, view.Progress.Flights);
        Assert.True(piece.ActiveSelf);
        Assert.Equal(1f, piece.LocalScale.X, 3);
        Assert.False(view.Progress.flyingDeredi.ActiveSelf);
        Assert.False(view.Progress.clickBlocker.ActiveSelf);
        f.RunUntil(() => MapFixture.StoredMonth(f, "2019-04").levels[9].piece == Level.PieceEarned, "the delivered piece");

        // The next visit shows the piece without a flight.
        view = MapFixture.Open(f, PlayerData.myMapData!, selectedDay: "10", storeMonth: false);
        MapFixture.UntilChainEnds(f, view);
        Assert.Equal(0, view.Progress.Flights);
        Assert.True(view.Progress.puzzle!.Children.First(c => c.Name == "10").ActiveSelf);
    }

    [Fact]
    public async Task With_reduced_motion_the_solved_days_piece_fades_in_where_it_belongs_and_nothing_flies()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Set before the map is opened, because the chain starts with the scene.
        Glimmerdale.Game.Settings.AccessSettings.SetReduceMotion(f.Host.World, true);
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[9].status, month.levels[9].stars, month.levels[9].time) = (Level.Completed, 3, 90);
        var view = MapFixture.Open(f, month, selectedDay: "10");
        var piece = view.Progress.puzzle!.Children.First(c => c.Name == "10");
        var shown = piece.GetComponent<Engine.UI.Graphic>()!;
        // The piece's full opacity is noted while it is still hidden. The fade is judged against
        // this value and not against 1, and must end on it.
        var alpha = shown.Color.A;
        var flew = false;
        var faded = false;
        // The condition is also used to sample each step of the wait: a flight or a half-faded
        // piece lasts only a few frames and would be gone by the end, so the flags gather what was
        // seen on the way. The returned test is the one UntilChainEnds uses.
        f.RunUntil(() =>
        {
            flew |= view.Progress.flyingDeredi.ActiveSelf;
            faded |= piece.ActiveSelf && shown.Color.A < alpha;
            return view.Progress.currentVisualState == "end" && !view.Progress.fade.ActiveSelf;
        }, "the piece delivered");
        Assert.False(flew);
        Assert.True(faded);
        Assert.True(piece.ActiveSelf);
        Assert.Equal(alpha, shown.Color.A, 3);
        f.RunUntil(() => MapFixture.StoredMonth(f, "2019-04").levels[9].piece == Level.PieceEarned, "the delivered piece");
    }

    [Fact]
    public async Task Finishing_the_last_day_of_a_month_pays_ten_coins_once_with_the_chest()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f, coins: 4);
        // All 31 days are completed and only the last, levels[30], still lacks its piece, so
        // delivering it finishes the month.
        var month = MapFixture.Month("2019-03", Level.Completed, 1, 200, Level.PieceEarned);
        month.levels[30].piece = Level.PieceNotEarned;
        // Every day of the month, as the server saw it played.
        for (var day = 1; day <= 31; day++) f.PlayDayElsewhere("2019-03-" + day, 200);
        var view = MapFixture.Open(f, month, selectedDay: "31");

        f.RunUntil(() => view.Progress.openedDialog == view.Progress.rewardDialog, "the reward dialog");
        // The dialog cannot be closed while the coins are still being shown; the chain would
        // otherwise move on in the middle of it.
        Assert.False(view.Progress.rewardBoxClose.Interactable.Value);
        // A lead-in of 0.75 seconds, half a second for each coin, and a small margin: with ten
        // coins, 0.75 + 5 + 0.1 = 5.85 seconds.
        f.Host.Advance(0.75f + 0.5f * ProgressManager.MonthReward + 0.1f);
        Assert.All(view.Progress.treasureChest.Children, c => Assert.True(c.ActiveSelf));
        Assert.True(view.Progress.rewardBoxClose.Interactable.Value);
        // The server's balance is the one that counts, 4 + 10 = 14. The client's copy follows
        // later, so it gets a wait of its own before the label is read.
        f.RunUntil(() => f.ServerBalance() == 14, "the paid reward");
        f.RunUntil(() => PlayerData.currentBalance == 14, "the balance shown");
        Assert.Equal("14", view.Progress.coinCountText.Content);
        Assert.Equal(["2019-03"], RecordJson.ParseNameList(f.GetUserData("MonthsDone")!));

        // Collecting continues the chain to its end.
        MapFixture.Press(f, view.Progress.rewardBoxClose.GameObject);
        MapFixture.UntilChainEnds(f, view);
        Assert.False(view.Progress.rewardDialog.ActiveSelf);

        // A second claim, from this device or another, pays nothing.
        var again = f.Wire("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "ClaimMonthReward",
            ["FunctionParameter"] = new JsonObject { ["month"] = "2019-03" },
        });
        Assert.Equal(0, again["data"]!["FunctionResult"]!["Paid"]!.GetValue<int>());
        Assert.Equal(14, f.ServerBalance());
    }

    [Fact]
    public async Task A_month_finished_in_an_earlier_run_before_its_piece_flew_pays_on_the_next_first_visit()
    {
        // The last day was solved and the game closed on the result screen: the day's piece never flew in.
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f, coins: 4);
        var month = MapFixture.Month("2019-03", Level.Completed, 1, 200, Level.PieceEarned);
        month.levels[30].piece = Level.PieceNotEarned;
        // Every day of the month, as the server saw it played.
        for (var day = 1; day <= 31; day++) f.PlayDayElsewhere("2019-03-" + day, 200);
        // No day is selected, so no piece has a reason to fly; the reward has to come from the
        // state of the month itself on a first visit.
        var view = MapFixture.Open(f, month, firstLoad: true);

        f.RunUntil(() => view.Progress.openedDialog == view.Progress.rewardDialog, "the reward dialog");
        Assert.Equal(0, view.Progress.Flights);
        f.RunUntil(() => f.ServerBalance() == 14, "the paid reward");
        f.Host.Advance(0.75f + 0.5f * ProgressManager.MonthReward + 0.1f);
        MapFixture.Press(f, view.Progress.rewardBoxClose.GameObject);
        MapFixture.UntilChainEnds(f, view);

        // The next visit pays nothing more.
        var again = MapFixture.Open(f, month, firstLoad: true, storeMonth: false);
        MapFixture.UntilChainEnds(f, again);
        Assert.NotEqual(again.Progress.rewardDialog, again.Progress.openedDialog);
        Assert.Equal(14, f.ServerBalance());
    }

    /// <summary>
    /// The stored record is the same in each row, February with day 4 still open; only the month
    /// claimed differs. The clock stands at 12 April, which puts May in the future, and the last
    /// row is not a month name at all.
    /// </summary>
    [Theory]
    [InlineData("2019-02", 1000)] // not every day is completed
    [InlineData("2019-05", 1000)] // a month still to come
    [InlineData("../x", 1000)]
    public async Task The_server_pays_only_a_finished_month(string map, int errorCode)
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var month = MapFixture.Month("2019-02", Level.Completed);
        month.levels[3].status = Level.Play;
        f.PutUserData("2019-02", RecordJson.ToIndented(month));
        var answer = f.Wire("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "ClaimMonthReward",
            ["FunctionParameter"] = new JsonObject { ["month"] = map },
        });
        Assert.Equal(errorCode, answer["errorCode"]!.GetValue<int>());
        // A refused claim must leave no trace: no coins, and no MonthsDone entry.
        Assert.Equal(0, f.ServerBalance());
        Assert.Null(f.GetUserData("MonthsDone"));
    }

    [Fact]
    public async Task The_first_visit_with_todays_puzzle_unsolved_opens_the_daily_dialog_and_closing_it_ends_the_chain()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play), selectedDay: "12", firstLoad: true);
        f.RunUntil(() => view.Progress.openedDialog == view.Progress.dailyPuzzle, "the daily dialog");
        Assert.Equal("Apr. 12, 2019", view.Daily.dateText.Content);
        Assert.Equal([false, false, false, false, false, true, false], view.Daily.dailyImages.Select(i => i.ActiveSelf)); // a Friday
        // The map stays in setup for as long as the daily dialog is open. Closing the dialog is
        // what lets the chain reach its end and clears the flag.
        Assert.True(GameState.Current.Map.isInSetup);

        view.Progress.closeDialogBox(true);
        MapFixture.UntilChainEnds(f, view);
        // The grey backdrop is checked only after a further 0.6 seconds, since the end of the
        // chain does not say that it has gone.
        f.Host.Advance(0.6f);
        Assert.False(GameState.Current.Map.isInSetup);
        // The first visit is used up, so coming back to the map in the same session does not greet
        // again.
        Assert.False(GameState.Current.Map.firstVisit);
        Assert.False(view.Progress.greyBack.ActiveSelf);
        Assert.False(view.Progress.clickBlocker.ActiveSelf);
    }

    [Fact]
    public async Task The_first_visit_with_todays_puzzle_solved_ends_without_the_daily_dialog()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Day 12 is today, completed and with its piece earned, so the chain has neither a puzzle
        // to offer nor a piece to deliver and runs through without stopping.
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[11].status, month.levels[11].stars, month.levels[11].piece) = (Level.Completed, 2, Level.PieceEarned);
        var view = MapFixture.Open(f, month, selectedDay: "12", firstLoad: true);
        MapFixture.UntilChainEnds(f, view);
        Assert.False(view.Progress.dailyPuzzle.ActiveSelf);
        Assert.Null(view.Progress.openedDialog);
    }

    [Theory]
    [InlineData(4, "ProgressBgMusic")]
    [InlineData(12, "holiday_map_bg")]
    public async Task The_map_plays_its_music_and_in_december_the_holiday_tune(int month, string track)
    {
        // The clock and the month opened agree in both rows, so the test does not tell which of
        // them picks the tune.
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, month, 5, 9, 0, 0));
        MapFixture.SignIn(f);
        MapFixture.Open(f, MapFixture.Month(MapData.NameOf(new DateTime(2019, month, 1)), Level.Play));
        f.Host.Advance(0.1f);
        // The whole music history is compared, not just the current track, so a normal tune
        // started first and then replaced by the holiday one would fail, as would the same track
        // started twice.
        Assert.Equal([track], f.Host.World.Audio.History.Where(e => e.Kind == "music").Select(e => e.Name));
    }
}
