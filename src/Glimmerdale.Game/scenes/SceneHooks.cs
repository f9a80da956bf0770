using Glimmerdale.Game.Map;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Scenes;

/// <summary>
/// The scene builders' hooks and settings, and what the last build of each scene made, for one run: they start
/// over with the run's state, so a hook one test set is never the next test's.
/// </summary>
public sealed class SceneHooks
{
    /// <summary>Makes the loader for a freshly built board (the puzzle source differs by how the game was opened).</summary>
    public Action<GameSceneRefs> AttachLoader { get; set; } = refs => GameSceneBuilder.AttachContentLoader(refs);

    /// <summary>The board's free-coins button of the last board built.</summary>
    public Rewards.AdManager? FreeCoins { get; set; }

    public StartupSettings Startup { get; set; } = new();
    public MapSettings Map { get; set; } = new();

    /// <summary>The last map scene built, and its social and event parts.</summary>
    public MapSceneRefs? LastMap { get; set; }
    public MapSocialRefs? LastSocial { get; set; }
    public MapEventRefs? LastEvents { get; set; }
}
