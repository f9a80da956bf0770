using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Content;

/// <summary>The puzzle hunt's side of the board loader.</summary>
public interface IHuntPuzzleName { void SetCurrentPuzzleName(string puzzleName); }

/// <summary>Where the map scene takes the calendar art (its start-up chain).</summary>
public interface IMapArtTarget { void setupMapAB(GameObject mapBg, GameObject mapFg); }

/// <summary>The share list, built once the month's thumbnails are in.</summary>
public interface IShareList { void initShareContent(); }

/// <summary>Calls from the content loaders into areas built elsewhere, with plain defaults.</summary>
public static class ContentSeams
{
    public static IHuntPuzzleName Hunt { get; set; } = new NoHunt();
    public static IMapArtTarget? MapArt { get; set; }
    public static IShareList ShareList { get; set; } = new NoShareList();

    /// <summary>Leaves the board for the map; until the map exists the launcher decides where to go.</summary>
    public static Action<GameWorld> ReturnToMap { get; set; } = world =>
    {
        if (world.Scenes.IsRegistered("MapScene")) world.Scenes.Load("MapScene");
        else Log.Warning("There is no map to return to.");
    };

    private sealed class NoHunt : IHuntPuzzleName { public void SetCurrentPuzzleName(string puzzleName) { } }
    private sealed class NoShareList : IShareList { public void initShareContent() { } }
}
