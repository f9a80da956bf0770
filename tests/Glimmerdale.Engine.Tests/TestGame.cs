using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests;

/// <summary>A headless game over its own temporary folders, removed afterwards, so no test sees another's files.</summary>
internal sealed class TestGame : IDisposable
{
    public TestGame()
    {
        Root = Path.Combine(Path.GetTempPath(), "glimmerdale-engine-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new PlatformServices(GameFolders.Under(Root)));
    }

    public string Root { get; }
    public HeadlessHost Host { get; }
    public GameWorld World => Host.World;

    public GameObject Object(string name, GameObject? parent = null) => new(World, name, parent);

    /// <summary>An object that takes the pointer in a box of <paramref name="size"/> units centred on <paramref name="at"/>.</summary>
    public GameObject Box(string name, Vector2 at, float size = 100, GameObject? parent = null)
    {
        var o = Object(name, parent);
        o.Position = new Vector3(at, 0);
        o.AddComponent<HitArea>().Size = new Vector2(size, size);
        return o;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>What happened, in order, as short lines ("a.Awake"); shared by the components under test.</summary>
internal sealed class Journal
{
    private readonly List<string> _lines = new();
    public IReadOnlyList<string> Lines => _lines;
    public void Add(string line) => _lines.Add(line);
    public void Clear() => _lines.Clear();

    /// <summary>The lines of one object, or those ending in one step.</summary>
    public IReadOnlyList<string> Of(string tag) => _lines.Where(l => l.StartsWith(tag + ".", StringComparison.Ordinal)).ToList();
    public IReadOnlyList<string> Steps(string step) => _lines.Where(l => l.EndsWith("." + step, StringComparison.Ordinal)).ToList();
    public int IndexOf(string line) => _lines.IndexOf(line);
}

/// <summary>A component that writes every lifecycle step to its journal.</summary>
internal sealed class Probe : Component
{
    public Journal Journal { get; set; } = new();
    public string Tag { get; set; } = "probe";
    public Action<Probe>? OnAwake, OnStart, OnUpdate;
    public int Updates { get; private set; }

    private void Note(string step) => Journal.Add($"{Tag}.{step}");

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); Updates++; OnUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

internal static class OtherThread
{
    /// <summary>Runs <paramref name="action"/> on a thread of its own and waits for it, as a network thread would answer.</summary>
    public static void Run(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
