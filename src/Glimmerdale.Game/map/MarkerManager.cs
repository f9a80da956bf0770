using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The calendar's day cells for the open month: blank, future and open days with their stars and best times.
/// Unlocks the days that are due, recounts the month's done days and saves the month each time it sets up.
/// </summary>
public sealed class MarkerManager : Component
{
    public static MarkerManager? instance { get => GameState.Current.Instance<MarkerManager>(); set => GameState.Current.SetInstance(value); }

    public static readonly Color BlankBack = new(1, 1, 1, 0.35f);
    // A day still to come: the glass a little veiled, its number in deep ink on a pale plate, so it reads as closed
    // and stays legible over any month's picture (4.5:1 and more).
    public static readonly Color FutureBack = new(1, 1, 1, 0.7f);
    public static readonly Color FutureNumber = Color.Hex("#1E1630");
    public static readonly Color FutureShadow = Color.Hex("#FFF8EC99");
    public const string FuturePlate = "futurePlate";
    public static readonly Color FuturePlateColor = Color.Hex("#FFF8ECD9");
    public static readonly Color OpenNumber = Color.White;
    public static readonly Color OpenShadow = Color.Black;

    /// <summary>The ring that marks today's cell.</summary>
    public const string TodayMark = "today";

    /// <summary>The dot that marks a day whose unfinished board is kept, to be continued.</summary>
    public const string KeptMark = "kept";

    /// <summary>Where the set-up hands control back (the map's start-up chain).</summary>
    public Action? continueStartUp;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this one, so a manager that woke later keeps
        // its place.
        if (instance == this) instance = null;
    }

    public void setupMarkers()
    {
        var month = GameState.Current.Map.mapDateTime;
        var today = GameClock.Now;
        var days = DateTime.DaysInMonth(month.Year, month.Month);
        var firstColumn = CalendarGrid.FirstColumn(month);
        var lastOpenDay = CalendarGrid.LastOpenDay(month, today);
        var n = 1;
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            var cell = GameObject.GetChild(i);
            var marker = cell.GetComponent<Marker>();
            var body = cell.GetChild(0);
            foreach (var star in new[] { "star1", "star2", "star3", TodayMark, KeptMark, FuturePlate }) body.Find(star)?.SetActive(false);
            var back = body.GetChild(0).GetComponent<Image>()!;
            var number = body.Find("number")!.GetComponent<Text>()!;
            var time = body.Find("time")!.GetComponent<Text>()!;
            if (i < firstColumn || n > days)
            {
                back.Color = BlankBack;
                body.SetActive(false);
                time.Content = "";
                number.Content = "";
                marker?.setUnplayable();
                cell.Name = CalendarGrid.Blank;
                continue;
            }
            var id = n.ToString(CultureInfo.InvariantCulture);
            body.SetActive(true);
            number.Content = id;
            if (n > lastOpenDay)
            {
                time.Content = "";
                back.Color = FutureBack;
                number.Color = FutureNumber;
                number.ShadowColor = FutureShadow;
                body.Find(FuturePlate)?.SetActive(true);
                marker?.setUnplayable();
            }
            else
            {
                number.Color = OpenNumber;
                number.ShadowColor = OpenShadow;
                back.Color = Color.White;
                marker?.setPlayable();
                var level = PlayerData.FindLevel(id);
                time.Content = level is { time: > 0 } ? PlayerData.MinutesAndSeconds(level.time) : "";
                var stars = level?.stars ?? 0;
                for (var s = 1; s <= 3; s++) body.Find("star" + s.ToString(CultureInfo.InvariantCulture))?.SetActive(stars >= s);
                if (level is { status: Level.Lock }) checkLevelUnlock(level, n, month, today);
                body.Find(TodayMark)?.SetActive(n == today.Day && month.Year == today.Year && month.Month == today.Month);
                if (PlayerData.myMapData is { } open) body.Find(KeptMark)?.SetActive(Board.BoardKeeper.IsKept(World, open.map, id));
            }
            cell.Name = id;
            n++;
        }
        checkIfDoneCorrect();
        PlayerData.saveMapData();
        continueStartUp?.Invoke();
    }

    /// <summary>A locked day opens when its month is past or the day has come.</summary>
    public static void checkLevelUnlock(Level level, int day, DateTime month, DateTime today)
    {
        // On 5 April, day 20 of March opens because 4 > 3, while in April itself only days 1 to 5
        // do.
        if (today.Year > month.Year || today.Month > month.Month || day <= today.Day) level.status = Level.Play;
    }

    public static void checkIfDoneCorrect()
    {
        // Counted afresh from the levels rather than added to, so repeated set-ups give the same
        // number.
        if (PlayerData.myMapData is { } map) map.done = map.levels.Count(l => l.status == Level.Completed);
    }
}
