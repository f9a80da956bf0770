namespace Glimmerdale.Game.Player;

/// <summary>A coin counter on screen; the map and the board each register theirs under their target name.</summary>
public interface ICoinDisplay
{
    void RefreshCoins(int balance);
}

/// <summary>
/// The display targets named by coin changes: "map" (the map's counter), "game" (the board's); any other name,
/// "none" included, refreshes nothing.
/// </summary>
public static class CoinDisplays
{
    public const string Map = "map", Game = "game", None = "none";

    private static Dictionary<string, ICoinDisplay> Displays => GameState.Current.CoinDisplays;

    /// <summary>Registers the counter of a target; a later scene's counter replaces the earlier one.</summary>
    public static void Register(string target, ICoinDisplay display)
    {
        if (target is Map or Game) Displays[target] = display;
    }

    /// <summary>Removes the counter when it is still the registered one (a scene going away).</summary>
    public static void Unregister(string target, ICoinDisplay display)
    {
        if (Displays.TryGetValue(target, out var current) && ReferenceEquals(current, display)) Displays.Remove(target);
    }

    public static void Refresh(string target, int balance)
    {
        if (target is Map or Game && Displays.TryGetValue(target, out var display)) display.RefreshCoins(balance);
    }

}
