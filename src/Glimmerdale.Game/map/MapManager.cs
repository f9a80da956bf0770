using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Map;

/// <summary>The month archive's year page; the year it shows outlives the scene.</summary>
public sealed class MapManager : Component
{
    public static int currentDisplayedYear { get => GameState.Current.Map.currentDisplayedYear; set => GameState.Current.Map.currentDisplayedYear = value; }

    /// <summary>The map moved to a month of <paramref name="year"/>: the archive opens on that year.</summary>
    public static void updateYear(int year) => currentDisplayedYear = year;
}
