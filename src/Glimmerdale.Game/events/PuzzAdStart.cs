using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Events;

/// <summary>One button of the adventure map; the level chosen last is process-wide, for the board.</summary>
public sealed partial class PuzzAdStart : Component
{
    public static int puzzAdLevelSelected { get => GameState.Current.puzzAdLevelSelected; set => GameState.Current.puzzAdLevelSelected = value; }

    public static string selectedPuzzAd { get => GameState.Current.Events.selectedPuzzAd; set => GameState.Current.Events.selectedPuzzAd = value; }

    /// <summary>The level this button starts; the reward box is level 11.</summary>
    public int level;

    public DerediAdventure adventure = null!;

    public void startBonusLevel() => adventure.startBonusLevel(this, level);
}
