/*
 * Downloads the open month's thumbnail bundle into the shared AssetManager cache, then has the
 * social area build its share content. LoadMapBundles must come first: it sets currentBundle, the
 * key under which LoadSingle later finds each picture.
 */
using System.Collections;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Content;

/// <summary>The month's thumbnails: one per run, kept across scenes; a second one removes itself.</summary>
public sealed class ABLoaderThumbnails : Component
{
    public static ABLoaderThumbnails? instance { get => GameState.Current.Instance<ABLoaderThumbnails>(); set => GameState.Current.SetInstance(value); }

    /// <summary>The thumbnail bundle of the last month asked for.</summary>
    public string currentBundle = "";

    public static ABLoaderThumbnails Ensure(GameWorld world)
    {
        if (instance is { IsDestroyed: false } existing && existing.World == world) return existing;
        var o = new GameObject(world, "ABLoaderThumbnails");
        o.KeepAcross();
        return o.AddComponent<ABLoaderThumbnails>();
    }

    protected override void Awake()
    {
        // Only a living instance of the same world wins; one destroyed or left from another world
        // is replaced below.
        if (instance is { IsDestroyed: false } && instance != this && instance.World == World)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
    }

    public void loadMapBundles() => StartCoroutine(LoadMapBundles());

    public IEnumerator LoadMapBundles()
    {
        if (PlayerData.myMapData is not { } mapData) yield break;
        currentBundle = mapData.map + "thumbnails";
        // The path is shared by all bundle downloads, and getBundle reads it when a download
        // starts, so it is set just before.
        AssetManager.initializePath(GameData.instance.getBundleLocation() + mapData.map + "/");
        yield return AssetManager.Ensure(World).getBundle(currentBundle);
        // Reached after a failed download too, because getBundle records the error and ends
        // normally.
        World.Area<ISocialArea>().initShareContent();
    }

    public void LoadSingleThumbnail(string thumbnailName, Image picture) => StartCoroutine(LoadSingle(thumbnailName, picture));

    public IEnumerator LoadSingle(string thumbnailName, Image picture)
    {
        yield return new WaitForSeconds(0.1f);
        // One lookup, in memory only: if bundle or picture is missing, the image stays untouched.
        if (AssetManager.instance?.getSprite(currentBundle, thumbnailName) is not { } texture) yield break;
        picture.Texture = texture;
        picture.Region = null;
        picture.GameObject.SetActive(true);
    }
}
