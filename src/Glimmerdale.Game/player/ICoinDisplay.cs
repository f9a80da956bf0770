using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Player;

/// <summary>A coin counter on screen; it shows every balance the wallet announces.</summary>
public interface ICoinDisplay
{
    void RefreshCoins(int balance);
}

/// <summary>
/// The display targets named by coin changes: "map" (the map's counter), "game" (the board's); any other name,
/// "none" included, names none. Every registered counter listens to the wallet's one change event; a target
/// only names the counter an explicit refresh is for.
/// </summary>
public static class CoinDisplays
{
    public const string Map = "map", Game = "game", None = "none";

    private static Dictionary<string, ICoinDisplay> Displays => GameState.Current.CoinDisplays;

    /// <summary>Registers the counter of a target; a later scene's counter replaces the earlier one.</summary>
    public static void Register(string target, ICoinDisplay display)
    {
        if (target is not (Map or Game)) return;
        if (Displays.TryGetValue(target, out var old)) GameState.Area<IWallet>().Changed -= old.RefreshCoins;
        Displays[target] = display;
        GameState.Area<IWallet>().Changed += display.RefreshCoins;
    }

    /// <summary>Removes the counter when it is still the registered one (a scene going away).</summary>
    public static void Unregister(string target, ICoinDisplay display)
    {
        if (!Displays.TryGetValue(target, out var current) || !ReferenceEquals(current, display)) return;
        Displays.Remove(target);
        if (GameState.Current.World is not null) GameState.Area<IWallet>().Changed -= display.RefreshCoins;
    }

    public static void Refresh(string target, int balance)
    {
        if (target is Map or Game && Displays.TryGetValue(target, out var display)) display.RefreshCoins(balance);
    }
}
