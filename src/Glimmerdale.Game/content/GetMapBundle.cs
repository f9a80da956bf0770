using System.Collections;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Scenes;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Content;

/// <summary>
/// Puts the open month's calendar art into the map: from the calendar file when the start-up stored it (no
/// request at all), otherwise downloaded into the bundle cache.
/// </summary>
public sealed class GetMapBundle : Component
{
    /// <summary>The map's holder the art is made under (set by the map scene).</summary>
    public GameObject? holder;

    public GameObject? LastBackground { get; private set; }
    public GameObject? LastForeground { get; private set; }

    public void getMap() => StartCoroutine(GetMap());

    public IEnumerator GetMap()
    {
        if (PlayerData.myMapData is not { } mapData) yield break;
        var map = mapData.map;
        var name = "cal" + map;
        var assets = AssetManager.Ensure(World);
        if (assets.checkForBundle(name))
        {
            Log.Info("Loaded bundle found");
            if (CalendarFiles.PathOf(World.Platform, name) is { } file && File.Exists(file))
            {
                yield return null;
                AssetBundle? fromFile = null;
                try { fromFile = AssetBundle.OpenFile(file); }
                catch (BundleException e)
                {
                    // A damaged copy is set aside and the month is fetched again rather than waiting for ever.
                    Log.Error($"calendar file '{name}' is unusable ({e.Message}); fetching it again");
                    try { File.Delete(file); } catch (IOException) { }
                }
                if (fromFile is not null)
                {
                    Make(fromFile, map);
                    yield break;
                }
            }
        }
        else Log.Info("loaded bundle not found");

        if (!assets.loadedAssetBundles.ContainsKey(name))
        {
            AssetManager.initializePath(GameData.instance.getBundleLocation() + map + "/");
            yield return assets.getBundle(name);
        }
        yield return new WaitForSeconds(0.1f);
        if (assets.BundleOf(name) is not { } bundle || !bundle.TryGetTemplate(map + "Back", out _))
        {
            Log.Info("Couldn't load map asset bundle");
            yield break;
        }
        Make(bundle, map);
    }

    private void Make(AssetBundle bundle, string map)
    {
        if (!bundle.TryGetTemplate(map + "Back", out var back))
        {
            Log.Info("Couldn't load map asset bundle");
            return;
        }
        LastBackground = TemplateInstantiator.Instantiate(World, bundle, back, holder);
        LastForeground = bundle.TryGetTemplate(map + "Over", out var over) ? TemplateInstantiator.Instantiate(World, bundle, over, holder) : null;
        if (LastForeground is not null) World.Area<IMapArea>().setupMapAB(LastBackground, LastForeground);
    }
}
