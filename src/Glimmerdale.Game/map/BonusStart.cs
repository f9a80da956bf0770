/*
 * Turns a press on a bonus tile into a board start: the puzzle's key, the bundle path and the
 * coins to charge go into shared state before the game scene loads, while a player who cannot pay
 * gets the out-of-coins dialog instead.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Map;

/// <summary>A bonus tile's start: selects the bonus puzzle by the tile's name (its key) and opens the board, or the out-of-coins dialog.</summary>
public sealed partial class BonusStart : Component
{
    public static string selectedBonus { get => GameState.Current.selectedBonus; set => GameState.Current.selectedBonus = value; }

    public BonusPuzzleManager manager = null!;

    public void startBonusLevel()
    {
        if (!BonusPuzzleManager.TilesUsable) return;
        // BonusPuzzleManager.populateImages names each tile after its entry's key, which is what
        // lets EntryFor find the cost below.
        selectedBonus = Name;
        AssetBundleLoader.SelectBonus();
        if (Backend.PlayFabDataCalls.Session is { } session) AssetManager.initializePath(session.CdnBase + "/V2Bundles56/Bonus/");
        manager.setSelectedBonus();
        var cost = manager.EntryFor(selectedBonus)?.cost ?? 0;
        if (PlayerData.checkCoinCount(cost))
        {
            // Both branches write the amount, so a free puzzle replaces one left by an earlier
            // paid start.
            if (cost > 0)
            {
                World.Area<IAnalytics>().LogAppEvent("fb_mobile_spent_credits",
                    new Dictionary<string, object> { ["fb_content_id"] = "bonus_puzzle" });
                GameManager.coinsToSubtract = cost;
            }
            else GameManager.coinsToSubtract = 0;
            World.Scenes.Load(Scenes.GameSceneBuilder.SceneName);
            return;
        }
        manager.progress.closeDialogBox(false);
        manager.progress.openOutOfCoins();
    }
}
