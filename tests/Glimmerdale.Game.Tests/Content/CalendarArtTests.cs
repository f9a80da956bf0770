/*
 * Checks that a month's calendar art can come from disk alone, that the map's grid and the art
 * generator agree on the calendar's measurements, and that a name must have the right shape to
 * count as a calendar file name. The first test writes a generated bundle into the platform's
 * storage and lets GetMapBundle hand the art to a recording map.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Content;

public class CalendarArtTests
{
    [Fact]
    public async Task A_month_whose_calendar_file_is_on_disk_shows_its_art_without_any_request()
    {
        // No server answers here, so the art has to come from the file; the empty request list
        // below also rules out a failed try.
        await using var f = BackendFixture.Unreachable();
        CalendarFiles.Write(f.Host.World.Platform, "2026-12", Glimmerdale.Content.Generation.CalendarBundles.Calendar(2026, 12));
        PlayerData.myMapData = FreshGame.Month("2026-12");
        var target = new RecordingMap();
        f.Host.World.Services.Install<IMapArea>(target);
        GetMapBundle? loader = null;
        f.Run(() => loader = new Engine.Core.GameObject(f.Host.World, "map").AddComponent<GetMapBundle>());
        f.Run(() => loader!.getMap());
        f.RunUntil(() => target.Art.Count > 0, "the calendar art");
        Assert.Empty(f.Requests);
        Assert.Equal("2026-12Back", loader!.LastBackground!.Name);
        Assert.Equal("2026-12Over", loader.LastForeground!.Name);
        Assert.Equal("puzzle", loader.LastForeground.GetChild(1).Name);
    }

    [Fact]
    public void The_map_lays_its_calendar_where_the_art_draws_it()
    {
        // The generator draws with one set of constants and the map lays out with another;
        // changing one alone would shift the days off the picture.
        Assert.Equal((CalendarLayout.CellWidth, CalendarLayout.CellHeight,
                CalendarLayout.PanelMargin, CalendarLayout.Centre),
            ((int)CalendarGrid.CellWidth, (int)CalendarGrid.CellHeight, (int)CalendarGrid.PanelMargin, CalendarGrid.Centre));
    }

    /// <summary>
    /// The month needs two digits, so 2026-12 passes and 2026-1 does not.
    /// </summary>
    [Theory]
    [InlineData("cal2026-12", true)]
    [InlineData("cal2026-1", false)]
    [InlineData("cal../../x", false)]
    [InlineData("puzzle2026-12-1", false)]
    public void Only_calendar_names_become_file_names(string name, bool ok) => Assert.Equal(ok, CalendarFiles.IsCalendarName(name));
}
