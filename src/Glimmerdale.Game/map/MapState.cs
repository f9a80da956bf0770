namespace Glimmerdale.Game.Map;

/// <summary>The map's values that outlive its scene: the start-up sets some, the board's way back reads others.</summary>
public sealed class MapState
{
    public const string PuzzleMode = "puzzle", CalendarMode = "calendar";
    public const string BonusPuzzlesLink = "bonusPuzzles", AdventureLink = "derediAdventure";

    /// <summary>The map is shown for the first time after sign-in.</summary>
    public bool firstLoad;

    /// <summary>Another month has just been loaded.</summary>
    public bool newMap;

    /// <summary>The visual chain is running; closing a dialog then leaves the backdrop up.</summary>
    public bool isInSetup;

    public bool displayDeepLink;
    public string deeplinkActivity = "";
    public bool useDeepLink;

    /// <summary>"puzzle" (the month picture) or "calendar" (the day cells).</summary>
    public string calendarMode = PuzzleMode;

    public DateTime mapDateTime;
    public bool awardCompletedDeredi;
    public bool showingEventPopup;

    /// <summary>The archive's year page; 0 until first set.</summary>
    public int currentDisplayedYear;

    /// <summary>The played bonus list was requested in this run.</summary>
    public bool bonusLoadOnce;
}
