using System.Collections.Concurrent;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

/// <summary>
/// The map scene against the real services: a signed-in player whose month is given, the month's calendar art on
/// disk (as the start-up leaves it), and the board scene registered for the starts.
/// </summary>
internal static class MapFixture
{
    private static readonly ConcurrentDictionary<string, byte[]> Art = new(StringComparer.Ordinal);

    /// <summary>The generated calendar bundle of a month, painted once per test run.</summary>
    public static byte[] CalendarOf(int year, int month) =>
        Art.GetOrAdd(MapData.NameOf(new DateTime(year, month, 1)), _ => Glimmerdale.Content.Generation.CalendarBundles.Calendar(year, month));

    /// <summary>Signs a new player in with an account past the first notices; the account is stored on the server.</summary>
    public static string SignIn(BackendFixture f, int coins = 0, Action<AccountData>? account = null, string? device = null)
    {
        var id = f.SignInNewPlayer(device);
        var record = AccountTemplate.NewAccount();
        record.prompts.AddRange(["tutorial", "derediTip"]);
        account?.Invoke(record);
        PlayerData.myAccountData = record;
        f.PutUserData("AccountInfo", RecordJson.ToIndented(record));
        if (coins > 0) f.OperatorGiveCoins(id, coins);
        PlayerData.currentBalance = coins;
        return id;
    }

    /// <summary>Opens the map on <paramref name="month"/> with <paramref name="selectedDay"/> selected, and waits for its start-up.</summary>
    public static MapSceneRefs Open(BackendFixture f, MapData month, string? selectedDay = null, bool firstLoad = false, bool storeMonth = true)
    {
        var first = CalendarGrid.MonthOf(month.map)!.Value;
        if (!CalendarFiles.Exists(f.Host.World.Platform, CalendarFiles.FileName(month.map)))
            CalendarFiles.Write(f.Host.World.Platform, month.map, CalendarOf(first.Year, first.Month));
        if (storeMonth) f.PutUserData(month.map, RecordJson.ToIndented(month));
        PlayerData.myMapData = month;
        PlayerData.currentLevel = selectedDay is null ? null : PlayerData.FindLevel(selectedDay);
        GameState.Current.Map.firstVisit = firstLoad;
        if (!f.Host.World.Scenes.IsRegistered(MapSceneBuilder.SceneName))
        {
            MapSceneBuilder.Register(f.Host.World);
            GameSceneBuilder.Register(f.Host.World);
        }
        f.Host.LoadScene(MapSceneBuilder.SceneName);
        var refs = MapSceneBuilder.Last!;
        f.RunUntil(() => refs.Progress.StartUpDone, "the map's start-up");
        return refs;
    }

    /// <summary>Runs until the visual chain has ended (the click blocker is down and nothing is in setup).</summary>
    public static void UntilChainEnds(BackendFixture f, MapSceneRefs map) =>
        f.RunUntil(() => map.Progress.currentVisualState == "end" && !map.Progress.fade.ActiveSelf, "the visual chain");

    /// <summary>A press on an object's centre, as the player's pointer does it.</summary>
    public static void Press(BackendFixture f, GameObject o)
    {
        var p = o.Position;
        f.Host.Click(new Vector2(p.X, p.Y));
        f.Host.Frame();
    }

    public static GameObject Cell(MapSceneRefs map, int index) => map.Progress.markers.GameObject.GetChild(index);

    /// <summary>A month whose days all have the given status, stars, time and piece.</summary>
    public static MapData Month(string map, string status = Level.Lock, int stars = 0, int time = 0, string piece = Level.PieceNotEarned)
    {
        var month = MapData.NewMonth(map);
        foreach (var l in month.levels) (l.status, l.stars, l.time, l.piece) = (status, stars, time, piece);
        month.done = month.levels.Count(l => l.status == Level.Completed);
        return month;
    }

    public static MapData StoredMonth(BackendFixture f, string map) => RecordJson.Parse<MapData>(f.GetUserData(map)!);
}
