using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Content;

/// <summary>
/// The puzzle-kind flags are process-wide: every start path sets both, so at most one is true (daily: neither).
/// </summary>
public sealed partial class AssetBundleLoader
{
    public static bool isBonus { get => GameState.Current.isBonus; set => GameState.Current.isBonus = value; }
    public static bool isPuzzAd { get => GameState.Current.isPuzzAd; set => GameState.Current.isPuzzAd = value; }

    /// <summary>Selects a daily puzzle: both kind flags off.</summary>
    public static void SelectDaily() { isBonus = false; isPuzzAd = false; }
    public static void SelectBonus() { isBonus = true; isPuzzAd = false; }
    public static void SelectAdventure() { isBonus = false; isPuzzAd = true; }
}
