using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Areas;

/// <summary>The map scene as the month load, the calendar art and the board's way back see it.</summary>
public interface IMapArea
{
    /// <summary>
    /// The map is in its first load after sign-in, so a loaded month answers the start-up instead. The start-up
    /// sets it before the month load starts.
    /// </summary>
    bool firstLoad { get; set; }

    /// <summary>The month just loaded had no record and was made from the calendar.</summary>
    void MonthIsNew();

    /// <summary>The month's record has arrived after the first visit; the map shows it.</summary>
    void checkForMap();

    /// <summary>The calendar art of the month has arrived: the map's background and foreground.</summary>
    void setupMapAB(GameObject mapBg, GameObject mapFg);

    /// <summary>Leaves the board (or another scene) for the map.</summary>
    void ReturnToMap();

    /// <summary>
    /// The social link stopped at a step that failed or was given up: the map takes its click blocker away and makes
    /// "btnLink" usable again, so the player can carry on or try again.
    /// </summary>
    void fbLinkStopped() { }

    /// <summary>
    /// An opened notification asks for an activity ("bonusPuzzles" or "derediAdventure"); the map opens it at its
    /// deep-link step. It is kept on the run's state, so a map that starts later still finds it.
    /// </summary>
    void OpenActivity(string activity) => Player.GameState.Current.deeplinkActivity = activity;
}

/// <summary>While no map is installed: the flag is kept, the way back loads the map scene if one is registered.</summary>
public sealed class NoMap(GameWorld world) : IMapArea
{
    // Process-wide, so the map scene that installs itself next sees what the start-up set here.
    public bool firstLoad { get => Player.GameState.Current.Map.firstLoad; set => Player.GameState.Current.Map.firstLoad = value; }
    public void MonthIsNew() { }
    public void checkForMap() { }
    public void setupMapAB(GameObject mapBg, GameObject mapFg) { }

    public void ReturnToMap()
    {
        if (world.Scenes.IsRegistered(GameAreas.MapSceneName)) world.Scenes.Load(GameAreas.MapSceneName);
        else Log.Warning("There is no map to return to.");
    }
}
