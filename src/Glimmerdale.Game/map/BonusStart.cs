using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Map;

/// <summary>The bonus puzzles' starter; the selected key is process-wide.</summary>
public sealed partial class BonusStart
{
    public static string selectedBonus { get => GameState.Current.selectedBonus; set => GameState.Current.selectedBonus = value; }
}
