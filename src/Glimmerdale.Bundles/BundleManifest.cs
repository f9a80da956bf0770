/*
 * Turns the bytes of manifest.json into a checked list of assets, or throws a BundleException
 * naming the first problem found. Parse goes from the outside in: the root, format and version,
 * the bundle's name, then each asset in listed order. Members it does not look for are ignored.
 * Whether an asset's entry exists and a picture really has the stated size is checked afterwards
 * by BundleArchive.Open.
 */
using System.Text.Json;

namespace Glimmerdale.Bundles;

internal enum AssetKind { Picture, Template }

/// <summary>
/// Path must equal the zip entry's name exactly. Width and Height are 1 to 4096 for a picture and 0
/// for a template.
/// </summary>
internal sealed record ManifestAsset(string Name, AssetKind Kind, string Path, int Width, int Height);

/// <summary>The parsed, checked manifest.json of a bundle.</summary>
internal sealed record BundleManifest(string Name, IReadOnlyList<ManifestAsset> Assets)
{
    public const string EntryName = "manifest.json";
    public const string Format = "glimmerdale-bundle";
    public const int Version = 1;

    public static BundleManifest Parse(byte[] json)
    {
        JsonDocument doc;
        // A valid manifest needs three levels (root, assets array, asset); nesting past 8 fails as
        // a JsonException and is rethrown as a BundleException.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new BundleException($"manifest.json is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("its root is not an object");
            if (String(root, "format") != Format) throw Bad($"\"format\" is not \"{Format}\"");
            // The kind is tested first because TryGetInt32 throws on anything but a number; a
            // version written as the string "1" is refused.
            if (!root.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version != Version)
                throw Bad($"\"version\" is not {Version}");
            var name = CheckName(String(root, "name"), "bundle");
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array) throw Bad("\"assets\" is not an array");
            if (list.GetArrayLength() > BundleLimits.MaxEntries) throw Bad("it lists too many assets");

            var assets = new List<ManifestAsset>();
            // BundleArchive keys its dictionaries by asset name, so names must be unique. The
            // comparison is ordinal: "Cat" and "cat" are two assets.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var a in list.EnumerateArray())
            {
                if (a.ValueKind != JsonValueKind.Object) throw Bad("an asset is not an object");
                var assetName = CheckName(String(a, "name"), "asset");
                if (!seen.Add(assetName)) throw Bad($"asset '{assetName}' is listed twice");
                var path = String(a, "path") ?? throw Bad($"asset '{assetName}' has no \"path\"");
                // A missing or non-string kind arrives as null and ends in the last arm too.
                var kind = String(a, "kind") switch
                {
                    "picture" => AssetKind.Picture,
                    "template" => AssetKind.Template,
                    var k => throw Bad($"asset '{assetName}' has unknown kind '{k}'"),
                };
                // The folder and extension must agree with the kind, case included: a picture at
                // pictures/cat.png passes, one at templates/cat.png does not.
                var (folder, extension) = kind == AssetKind.Picture ? ("pictures/", ".png") : ("templates/", ".json");
                if (!path.StartsWith(folder, StringComparison.Ordinal) || !path.EndsWith(extension, StringComparison.Ordinal))
                    throw Bad($"asset '{assetName}' has path '{path}' outside {folder}*{extension}");
                int width = 0, height = 0;
                if (kind == AssetKind.Picture)
                {
                    width = Side(a, "width", assetName);
                    height = Side(a, "height", assetName);
                }
                assets.Add(new ManifestAsset(assetName, kind, path, width, height));
            }
            return new BundleManifest(name, assets);
        }
    }

    private static int Side(JsonElement a, string member, string asset)
    {
        // A side of 0 or 4097 is refused, as is a fraction such as 10.5, which TryGetInt32 does
        // not accept.
        if (!a.TryGetProperty(member, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var n) || n < 1 || n > BundleLimits.MaxPictureSide)
            throw Bad($"picture '{asset}' has no valid \"{member}\" (1..{BundleLimits.MaxPictureSide})");
        return n;
    }

    /// <summary>
    /// Gives null both for a missing member and for one that is not a string, leaving the refusal
    /// to the caller. The element must be an object, or TryGetProperty throws.
    /// </summary>
    private static string? String(JsonElement o, string member)
        => o.TryGetProperty(member, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    internal static string CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name)) throw Bad($"a {what} has no name");
        if (name.Length > BundleLimits.MaxNameLength) throw Bad($"a {what} name is longer than {BundleLimits.MaxNameLength} characters");
        foreach (var c in name)
            if (char.IsControl(c)) throw Bad($"a {what} name holds a control character");
        return name;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    private static BundleException Bad(string why) => new($"manifest.json is malformed: {why}");
}
