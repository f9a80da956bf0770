using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects in code; loading one (at the end of the
/// current frame) destroys every root object except those kept across scenes, builds the new scene and wakes
/// it as a whole, so that every Awake has run before any Start.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld _world;
    private readonly Dictionary<string, Action<GameWorld>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(GameWorld world) => _world = world;

    public string? ActiveScene { get; private set; }
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<GameWorld> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = name;
    }

    /// <summary>Replaces the current scene now (for hosts starting the first scene).</summary>
    public void LoadNow(string name)
    {
        _pending = null;
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        foreach (var root in _world.Roots.ToArray())
            if (!root.KeepAcrossScenes) root.Destroy();
        ActiveScene = name;
        _world.RunOnMain(() => _world.Build(() => build(_world)));
        SceneLoaded?.Invoke(name);
    }

    internal void ApplyPending()
    {
        if (_pending is { } name) LoadNow(name);
    }

    public bool HasPendingLoad => _pending is not null;
}
