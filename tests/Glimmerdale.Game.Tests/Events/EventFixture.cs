using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Events;

/// <summary>Event definitions and progress for the map tests, and the map opened over them.</summary>
internal static class EventFixture
{
    /// <summary>
    /// The day and month match the map that OpenMap builds, April 2019 with day 12 selected.
    /// </summary>
    public static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);
    /// <summary>
    /// A fixed culture keeps the AM and PM times the same on every machine.
    /// </summary>
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The ten levels are named adventure01 to adventure10, and the dates are written as text in
    /// the form the game parses.
    /// </summary>
    public static EventData Adventure(DateTime start, DateTime end, string reward = "PlayFree") => new()
    {
        EventDate = EventDates.ShortDate(start),
        EventDateTime = start.ToString("h:mm:ss tt", EnUs),
        EventDateEnd = EventDates.ShortDate(end),
        EventDateEndTime = end.ToString("h:mm:ss tt", EnUs),
        Reward = reward,
        EventLevels = Enumerable.Range(1, 10).Select(i => new EventLevel { id = i, PuzzleName = $"adventure{i:00}", time = 240 }).ToList(),
    };

    /// <summary>A hunt with one hiding spot in each of the first <paramref name="spots"/> days of April 2019.</summary>
    public static EventData Hunt(DateTime start, DateTime end, int spots, string reward = "AdFree")
    {
        // The adventure supplies the dates and the reward; its levels are then dropped, since a
        // hunt has hiding spots instead.
        var data = Adventure(start, end, reward);
        data.EventLevels = [];
        data.EventPuzzHunt = new EventPuzzHunt
        {
            EventHiddingSpots = Enumerable.Range(1, spots).Select(d => new EventHiddingSpot { LevelId = Spot(d), Hint = $"Look on day {d}." }).ToList(),
        };
        return data;
    }

    /// <summary>
    /// The day is not padded: day 3 gives "2019-04-3", and "2019-04-03" would match no spot.
    /// </summary>
    public static string Spot(int day) => "2019-04-" + day.ToString(CultureInfo.InvariantCulture);

    /// <summary>Progress begun at <paramref name="begun"/>, as the map writes it.</summary>
    public static EventProgress Begun(DateTime begun, bool complete = false, string? lastLevel = null)
    {
        var p = new EventProgress { EventDate = EventDates.ShortDate(begun), EventTime = EventDates.BegunTime(begun), EventComplete = complete };
        if (lastLevel is not null) p.OptionalArgs["LastLevel"] = lastLevel;
        return p;
    }

    /// <summary>Puts the events in force and gives them their records, as the start-up's reads of the server answered them.</summary>
    public static void Define(params (string Name, EventData Data, EventProgress? Progress)[] events)
    {
        GameData.instance.setFlexSettings(new FlexData { events = events.Select(e => e.Name).ToList() });
        foreach (var (name, data, progress) in events)
        {
            PlayerData.eventCollection.SetEventData(name, data);
            PlayerData.eventCollection.ProgressArrived(name, progress);
        }
    }

    /// <summary>
    /// LastEvents is static and is read right after the opening, so it belongs to the map returned
    /// with it.
    /// </summary>
    public static (MapSceneRefs Map, MapEventRefs Events) OpenMap(BackendFixture f)
    {
        var map = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play), selectedDay: "12");
        return (map, MapSceneBuilder.LastEvents!);
    }

    /// <summary>The progress the server holds; none before the first save.</summary>
    public static EventProgress? Stored(BackendFixture f, string name) =>
        f.GetUserData(name) is { } text ? RecordJson.Parse<EventProgress>(text) : null;

    /// <summary>
    /// A statistic that the server does not hold yet counts as 0.
    /// </summary>
    public static int Statistic(BackendFixture f, string name) =>
        f.Wire("GetPlayerStatistics", new JsonObject { ["StatisticNames"] = new JsonArray(name) })["data"]!["Statistics"]!.AsArray()
            .OfType<JsonObject>().Where(s => s["StatisticName"]!.GetValue<string>() == name).Select(s => s["Value"]!.GetValue<int>())
            .FirstOrDefault();
}
