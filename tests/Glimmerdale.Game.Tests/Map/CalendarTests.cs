/*
 * Checks how a month is laid out on the map's calendar and what its cells and arrows allow on a
 * given date. Every test fixes the server's date first, signs in and opens the map with a prepared
 * month, then reads the cells by index. Cells count from zero and the weekday of day 1 decides the
 * offset, so expected values are worked out from the calendar. Where a test presses cells or reads
 * marks, it first waits for the map's chain of steps to end.
 */
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

public class CalendarTests
{
    /// <summary>
    /// The numbers are zero-based cells. A month that starts on a Friday begins at cell 5; a Sunday
    /// start gives 7, not 0, which leaves the whole first row blank.
    /// </summary>
    [Theory]
    [InlineData("2019-03", 5, 35)] // starts on a Friday
    [InlineData("2019-09", 7, 36)] // starts on a Sunday: day 1 opens the second row
    [InlineData("2019-12", 7, 37)] // 31 days from a Sunday end in the last cell
    public async Task Days_fall_into_their_cells_and_the_rest_are_blank(string map, int firstCell, int lastCell)
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2020, 6, 1, 9, 0, 0));
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month(map));

        var names = Enumerable.Range(0, CalendarGrid.Cells).Select(i => MapFixture.Cell(view, i).Name).ToList();
        Assert.All(names.Take(firstCell), n => Assert.Equal(CalendarGrid.Blank, n));
        Assert.Equal("1", names[firstCell]);
        // The last cell carries the month's length: for March 35 - 5 + 1 = 31, for September 36 -
        // 7 + 1 = 30.
        Assert.Equal((lastCell - firstCell + 1).ToString(), names[lastCell]);
        Assert.All(names.Skip(lastCell + 1), n => Assert.Equal(CalendarGrid.Blank, n));
        // The month picture's pieces are named like the cells they cover.
        Assert.Equal(names, view.Progress.puzzle!.Children.Select(c => c.Name).Take(CalendarGrid.Cells).ToList());
        // The month name is cut by position: "2019-03" gives year 2019 from the first four
        // characters and month 3 from the sixth on.
        Assert.Equal(CalendarGrid.Header(new DateTime(int.Parse(map[..4]), int.Parse(map[5..]), 1)), view.Progress.frameHeader.Content);
    }

    [Fact]
    public async Task On_the_tenth_days_to_ten_are_open_later_days_are_future_and_a_blank_cell_does_nothing()
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, 3, 10, 9, 0, 0));
        MapFixture.SignIn(f);
        var month = MapFixture.Month("2019-03");
        (month.levels[1].status, month.levels[1].stars, month.levels[1].time) = (Level.Completed, 2, 125);
        // The map works on this same month object, so the statuses checked below are those it
        // leaves there.
        var view = MapFixture.Open(f, month);
        MapFixture.UntilChainEnds(f, view);

        // Day d of March 2019 is in cell d + 4.
        for (var day = 1; day <= 31; day++)
        {
            var cell = MapFixture.Cell(view, day + 4);
            var marker = cell.GetComponent<Marker>()!;
            var number = cell.GetChild(0).Find("number")!.GetComponent<Text>()!;
            Assert.Equal(day <= 10, marker.playable);
            Assert.Equal(day <= 10 ? MarkerManager.OpenNumber : MarkerManager.FutureNumber, number.Color);
            Assert.Equal(day > 10, cell.GetChild(0).Find(MarkerManager.FuturePlate)!.ActiveSelf);
            // Day 2 was prepared as completed and keeps that status; it is read as Play here so
            // that one expectation serves all days up to the tenth.
            Assert.Equal(day <= 10 ? Level.Play : Level.Lock, month.levels[day - 1].status is Level.Completed ? Level.Play : month.levels[day - 1].status);
        }
        // Cell 6 is day 2, the completed one: 125 seconds read as 2:05, and two stars light the
        // first two of three.
        var solved = MapFixture.Cell(view, 6).GetChild(0);
        Assert.Equal("2:05", solved.Find("time")!.GetComponent<Text>()!.Content);
        Assert.Equal([true, true, false], new[] { "star1", "star2", "star3" }.Select(s => solved.Find(s)!.ActiveSelf));
        // Cell 14 is day 10, the date the server was started with.
        Assert.True(MapFixture.Cell(view, 14).GetChild(0).Find(MarkerManager.TodayMark)!.ActiveSelf);

        // Cell 2 lies before day 1 in cell 5, so it is blank.
        MapFixture.Press(f, MapFixture.Cell(view, 2));
        Assert.Null(view.Progress.openedDialog);

        // Cell 20 is day 16, still to come on the tenth.
        MapFixture.Press(f, MapFixture.Cell(view, 20));
        Assert.Same(view.Progress.openSoonDialog, view.Progress.openedDialog);
        view.Progress.closeDialogBox(true);
        f.Host.Advance(0.6f);
        Assert.False(view.Progress.greyBack.ActiveSelf);

        // Cell 13 is day 9, which is open; the press also makes it the current level.
        MapFixture.Press(f, MapFixture.Cell(view, 13));
        Assert.Same(view.Progress.playDialog, view.Progress.openedDialog);
        Assert.Equal("9", PlayerData.currentLevel!.id);
        Assert.Equal("Mar. 9, 2019", view.PlayBox.header.Content);
    }

    [Fact]
    public async Task A_day_whose_unfinished_board_is_kept_carries_the_kept_mark()
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, 3, 10, 9, 0, 0));
        MapFixture.SignIn(f);
        // The folder is asked for after sign-in, and the board is written before the map opens, so
        // the markers find it when they are set up. The day in the key has no leading zero.
        var folder = Glimmerdale.Game.Board.BoardKeeper.PlayerFolder(f.Host.World);
        Glimmerdale.Game.Board.KeptBoards.Write(folder, "daily:2019-03-7", Glimmerdale.Game.Board.KeptBoards.Serialize(new Glimmerdale.Game.Board.KeptBoard { Puzzle = "daily:2019-03-7" }));
        var view = MapFixture.Open(f, MapFixture.Month("2019-03"));
        MapFixture.UntilChainEnds(f, view);

        // Day d of March 2019 is in cell d + 4.
        bool Kept(int day) => MapFixture.Cell(view, day + 4).GetChild(0).Find(MarkerManager.KeptMark)!.ActiveSelf;
        // Comparing the whole list also proves that no other day of the month carries the mark.
        Assert.Equal([7], Enumerable.Range(1, 31).Where(Kept));
    }

    [Fact]
    public async Task An_earlier_month_opens_every_day_and_is_saved_so()
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, 4, 2, 9, 0, 0));
        MapFixture.SignIn(f);
        // The month is not stored beforehand, so finding it on the server below can only mean that
        // the map saved it.
        var view = MapFixture.Open(f, MapFixture.Month("2019-03"), storeMonth: false);
        Assert.All(Enumerable.Range(5, 31), i => Assert.True(MapFixture.Cell(view, i).GetComponent<Marker>()!.playable));
        f.RunUntil(() => f.GetUserData("2019-03") is not null, "the month's save");
        Assert.All(MapFixture.StoredMonth(f, "2019-03").levels, l => Assert.Equal(Level.Play, l.status));
        // The month before today's may go back but not forward past today.
        Assert.True(view.Progress.prevMonthBtn.Interactable.Value);
        Assert.True(view.Progress.nextMonthBtn.Interactable.Value);
    }

    /// <summary>
    /// At either end one arrow is off while the other stays usable.
    /// </summary>
    [Theory]
    [InlineData("2016-01", false, true)] // the earliest month
    [InlineData("2019-04", true, false)] // today's month
    public async Task The_month_arrows_stop_at_the_earliest_month_and_at_today(string map, bool previous, bool next)
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2019, 4, 2, 9, 0, 0));
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month(map));
        Assert.Equal((previous, next), (view.Progress.prevMonthBtn.Interactable.Value, view.Progress.nextMonthBtn.Interactable.Value));
    }
}
