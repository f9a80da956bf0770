using System.Diagnostics.CodeAnalysis;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Graphics;

namespace Glimmerdale.Engine.Bundles;

/// <summary>
/// A content bundle as the game uses it: the checked <see cref="BundleArchive"/> (docs/bundle-format.md) with its
/// pictures as textures. A picture is decoded the first time it is asked for and then kept.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, Lazy<Texture>> _pictures;

    /// <summary>The archive as read and checked, templates parsed, pictures still encoded.</summary>
    public BundleArchive Archive { get; }

    /// <summary>The bundle's own name from its manifest, for example "puzzle2026-12-23".</summary>
    public string Name => Archive.Name;

    /// <summary>Every asset of the bundle, pictures and templates, in manifest order.</summary>
    public IReadOnlyCollection<string> AssetNames => Archive.AssetNames;

    public AssetBundle(BundleArchive archive)
    {
        Archive = archive;
        _pictures = new Dictionary<string, Lazy<Texture>>(StringComparer.Ordinal);
        foreach (var name in archive.AssetNames)
        {
            if (!archive.TryGetPicturePng(name, out var png, out var width, out var height)) continue;
            _pictures[name] = new Lazy<Texture>(() => Decode(name, png, width, height), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>Reads a bundle from a file, refusing one larger than <see cref="BundleLimits.MaxTotalBytes"/>.</summary>
    public static AssetBundle OpenFile(string path) => new(BundleArchive.OpenFile(path));

    /// <summary>Reads a bundle from its bytes. Throws <see cref="BundleException"/> saying why when it cannot be used.</summary>
    public static AssetBundle Open(ReadOnlyMemory<byte> data) => new(BundleArchive.Open(data));

    /// <summary>
    /// The decoded picture of that name; false when the bundle has none (or the name is a template). Throws
    /// <see cref="BundleException"/> when its pixel data, which passed the checks at opening, still fails to decode.
    /// </summary>
    public bool TryGetPicture(string name, [NotNullWhen(true)] out Texture? picture)
    {
        if (_pictures.TryGetValue(name, out var lazy))
        {
            picture = lazy.Value;
            return true;
        }
        picture = null;
        return false;
    }

    /// <summary>The template of that name; false when the bundle has none (or the name is a picture).</summary>
    public bool TryGetTemplate(string name, [NotNullWhen(true)] out TemplateNode? template)
        => Archive.TryGetTemplate(name, out template);

    /// <summary>Pixel size of a picture asset as the manifest states it, without decoding it.</summary>
    public bool TryGetPictureSize(string name, out int width, out int height)
        => Archive.TryGetPictureSize(name, out width, out height);

    private static Texture Decode(string name, ReadOnlyMemory<byte> png, int width, int height)
    {
        Texture texture;
        try { texture = Texture.FromEncoded(name, png.Span, BundleLimits.MaxPictureSide * BundleLimits.MaxPictureSide); }
        catch (InvalidDataException e) { throw new BundleException($"picture '{name}' does not decode: {e.Message}", e); }
        if (texture.Width != width || texture.Height != height)
            throw new BundleException($"picture '{name}' decodes to {texture.Width} x {texture.Height}, not {width} x {height}");
        return texture;
    }
}
