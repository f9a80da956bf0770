namespace Glimmerdale.Game.Areas;

/// <summary>The puzzle adventure's path of levels, told what the board did with a level.</summary>
public interface IAdventureArea
{
    /// <summary>Adventure level <paramref name="level"/> was finished (its progress is already saved).</summary>
    void LevelFinished(int level);
}

/// <summary>No adventure map to move on.</summary>
public sealed class NoAdventure : IAdventureArea
{
    public void LevelFinished(int level) { }
}
