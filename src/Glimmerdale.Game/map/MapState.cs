namespace Glimmerdale.Game.Map;

/// <summary>The map's values that outlive its scene: the start-up sets some, the board's way back reads others.</summary>
public sealed class MapState
{
    public const string PuzzleMode = "puzzle", CalendarMode = "calendar";
    public const string BonusPuzzlesLink = "bonusPuzzles", AdventureLink = "derediAdventure";

    /// <summary>
    /// A month load answers the start-up rather than the map (the start-up's first load). Setting it marks the
    /// next map visit as the first after sign-in.
    /// </summary>
    public bool firstLoad
    {
        get => _firstLoad;
        set
        {
            _firstLoad = value;
            if (value) firstVisit = true;
        }
    }

    private bool _firstLoad;

    /// <summary>The map is shown for the first time after sign-in, until its first visual chain ends.</summary>
    public bool firstVisit;

    /// <summary>Another month has just been loaded.</summary>
    public bool newMap;

    /// <summary>The visual chain is running; closing a dialog then leaves the backdrop up.</summary>
    public bool isInSetup;

    /// <summary>A notification asked to open a dialog (<c>GameState.deeplinkActivity</c> names which).</summary>
    public bool displayDeepLink;
    public bool useDeepLink;

    /// <summary>"puzzle" (the month picture) or "calendar" (the day cells).</summary>
    public string calendarMode = PuzzleMode;

    public DateTime mapDateTime;
    public bool awardCompletedDeredi;
    public bool showingEventPopup;

    /// <summary>The archive's year page; 0 until first set.</summary>
    public int currentDisplayedYear;
}
