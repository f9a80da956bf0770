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
    public static Areas.FreePuzzle? freePuzzle { get => GameState.Current.freePuzzle; set => GameState.Current.freePuzzle = value; }

    public static void SelectDaily() { isBonus = false; isPuzzAd = false; freePuzzle = null; }
    public static void SelectBonus() { isBonus = true; isPuzzAd = false; freePuzzle = null; }
    public static void SelectAdventure() { isBonus = false; isPuzzAd = true; freePuzzle = null; }

    /// <summary>Selects a free puzzle of the player's own picture: nothing to pay, no records.</summary>
    public static void SelectFree(Areas.FreePuzzle puzzle) { isBonus = false; isPuzzAd = false; freePuzzle = puzzle; }
}
