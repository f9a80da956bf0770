using System.Collections;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Content;

/// <summary>A bundle downloaded in this run; kept until the game ends.</summary>
public sealed record LoadedBundle(AssetBundle Bundle, int ReferenceCount);

/// <summary>
/// The cache of downloaded bundles. One per run, kept across scenes; a bundle downloaded once is reused for
/// the rest of the run and never unloaded. Every download is <see cref="path"/> + the bundle's name.
/// </summary>
public sealed class AssetManager : Component
{
    public static AssetManager? instance { get => GameState.Current.Instance<AssetManager>(); set => GameState.Current.SetInstance(value); }

    /// <summary>The bundle folder currently selected (ends in the platform folder and "/").</summary>
    public static string path { get => GameState.Current.bundlePath; set => GameState.Current.bundlePath = value; }

    public readonly Dictionary<string, LoadedBundle> loadedAssetBundles = new(StringComparer.Ordinal);
    public bool errorEncounter;

    /// <summary>The error of the last failed download, for the log and the failure dialog.</summary>
    public string? LastError { get; private set; }

    private readonly Dictionary<string, Task<(AssetBundle? Bundle, string? Error)>> _inFlight = new(StringComparer.Ordinal);

    /// <summary>The platform folder name of the desktop bundle builds.</summary>
    public static string PlatformFolder =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";

    /// <summary>The kept cache, made on first use.</summary>
    public static AssetManager Ensure(GameWorld world)
    {
        if (instance is { IsDestroyed: false } existing && existing.World == world) return existing;
        var o = new GameObject(world, "AssetManager");
        o.KeepAcross();
        return o.AddComponent<AssetManager>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static void initializePath(string folder) => path = folder + PlatformFolder + "/";

    /// <summary>True when the bundle is on disk (the calendar file) or already in memory.</summary>
    public bool checkForBundle(string name) =>
        loadedAssetBundles.ContainsKey(name) || CalendarFiles.Exists(World.Platform, name);

    /// <summary>
    /// Frame routine: makes sure the bundle is in the cache, ending when its download ended. Pictures are decoded
    /// off the main thread before the bundle counts as loaded, so a broken picture fails the download, not the board.
    /// </summary>
    public IEnumerator getBundle(string name)
    {
        if (loadedAssetBundles.ContainsKey(name)) yield break;
        // A request whose waiter left with its scene may have failed since; that failure is not this call's answer.
        if (_inFlight.TryGetValue(name, out var task) && task.IsCompleted && task.CompletedResult().Bundle is null) task = null;
        if (task is null)
        {
            Log.Info("downloading bundle");
            // Bundle names come from the configuration too; as one escaped segment each stays inside its folder.
            task = Download(path + Uri.EscapeDataString(name));
            _inFlight[name] = task;
        }
        yield return task;
        _inFlight.Remove(name);
        if (loadedAssetBundles.ContainsKey(name)) yield break;
        var (bundle, error) = task.CompletedResult();
        if (bundle is null)
        {
            errorEncounter = true;
            LastError = error;
            Log.Info("ASSET MANAGER encountered an error " + error);
            yield break;
        }
        loadedAssetBundles[name] = new LoadedBundle(bundle, 1);
    }

    private async Task<(AssetBundle?, string?)> Download(string url)
    {
        var response = await World.Web.GetAsync(url);
        if (response.Error is { } err) return (null, err);
        if (!response.Ok) return (null, $"HTTP {response.Status}");
        return await Task.Run(() => OpenChecked(response.Body));
    }

    /// <summary>Opens a bundle and decodes every picture; any fault is a reason, never a crash.</summary>
    public static (AssetBundle?, string?) OpenChecked(byte[] bytes)
    {
        try
        {
            var bundle = AssetBundle.Open(bytes);
            foreach (var asset in bundle.AssetNames) bundle.TryGetPicture(asset, out _);
            return (bundle, null);
        }
        catch (BundleException e)
        {
            return (null, "the bundle is unusable: " + e.Message);
        }
    }

    public Texture? getSprite(string bundle, string asset) =>
        loadedAssetBundles.TryGetValue(bundle, out var b) && b.Bundle.TryGetPicture(asset, out var t) ? t : null;

    public TemplateNode? getGameobject(string bundle, string asset) =>
        loadedAssetBundles.TryGetValue(bundle, out var b) && b.Bundle.TryGetTemplate(asset, out var t) ? t : null;

    public AssetBundle? BundleOf(string name) => loadedAssetBundles.TryGetValue(name, out var b) ? b.Bundle : null;
}
