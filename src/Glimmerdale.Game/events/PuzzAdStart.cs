using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Events;

/// <summary>The adventure map's starter; the selected level is process-wide.</summary>
public sealed partial class PuzzAdStart
{
    public static int puzzAdLevelSelected { get => GameState.Current.puzzAdLevelSelected; set => GameState.Current.puzzAdLevelSelected = value; }
}
