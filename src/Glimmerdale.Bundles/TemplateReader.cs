/*
 * Turns a template's JSON into a tree of TemplateNode records, or throws a BundleException naming
 * the template and the first thing found wrong. Read parses the text, then the local function Node
 * descends depth first, handing pictures to Picture and numeric members to Pair and Number. These
 * local functions share the asset name, the known pictures and one running node count. Absent
 * optional members get defaults, and TemplateJson leaves members out on the strength of those same
 * defaults, so the two must change together.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Glimmerdale.Bundles;

/// <summary>Reads and checks one template file of a bundle (the node tree of docs/bundle-format.md).</summary>
internal static class TemplateReader
{
    public static TemplateNode Read(string asset, byte[] json, IReadOnlyDictionary<string, ManifestAsset> pictures)
    {
        JsonDocument doc;
        // A node at depth d sits at JSON depth 2d + 1, because each level adds an object and its
        // "children" array. The parser therefore lets nodes through down to depth 127 at most;
        // deeper text fails here as invalid JSON.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 }); }
        catch (JsonException e) { throw new BundleException($"template '{asset}' is not valid JSON: {e.Message}", e); }
        // The elements read from the document are valid only until it is disposed, so the whole
        // tree is built inside this block. The finished nodes hold strings and numbers of their
        // own and outlive it.
        using (doc)
        {
            var count = 0;
            return Node(doc.RootElement, 0);

            TemplateNode Node(JsonElement e, int depth)
            {
                // Counts nodes over the whole tree, not per level, and stops before the surplus
                // node is read.
                if (++count > BundleLimits.MaxTemplateNodes) throw Bad("it has too many nodes");
                // The root has depth 0, so a node exactly at the limit is still accepted.
                if (depth > BundleLimits.MaxTemplateDepth) throw Bad("it is nested too deeply");
                if (e.ValueKind != JsonValueKind.Object) throw Bad("a node is not an object");
                var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
                if (string.IsNullOrEmpty(name) || name.Length > BundleLimits.MaxNameLength) throw Bad("a node has no valid \"name\"");

                var active = true;
                if (e.TryGetProperty("active", out var a))
                {
                    // An explicit null is refused here, whereas for "picture", "hit" and "region"
                    // null means the same as absent.
                    if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad($"node '{name}': \"active\" is not true or false");
                    active = a.GetBoolean();
                }
                var position = e.TryGetProperty("position", out var p) ? Pair(p, name, "position") : Vector2.Zero;
                var rotation = e.TryGetProperty("rotation", out var r) ? Number(r, name, "rotation") : 0f;
                var scale = e.TryGetProperty("scale", out var s) ? Pair(s, name, "scale") : Vector2.One;
                // Read before "hit", whose alpha check needs to know whether the node has a
                // picture.
                var picture = e.TryGetProperty("picture", out var pic) && pic.ValueKind != JsonValueKind.Null ? Picture(pic, name) : null;

                string? hit = null;
                if (e.TryGetProperty("hit", out var h) && h.ValueKind != JsonValueKind.Null)
                {
                    hit = h.ValueKind == JsonValueKind.String ? h.GetString() : null;
                    if (hit is not (TemplateNode.HitAlpha or TemplateNode.HitRect)) throw Bad($"node '{name}': \"hit\" is not \"alpha\" or \"rect\"");
                    if (hit == TemplateNode.HitAlpha && picture is null) throw Bad($"node '{name}': an alpha hit area needs a picture");
                }

                var tags = new List<string>();
                if (e.TryGetProperty("tags", out var t))
                {
                    if (t.ValueKind != JsonValueKind.Array) throw Bad($"node '{name}': \"tags\" is not an array");
                    foreach (var tag in t.EnumerateArray())
                    {
                        // Order and duplicates are kept as written; only empty or non-string tags
                        // are refused.
                        if (tag.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(tag.GetString())) throw Bad($"node '{name}': a tag is not a name");
                        tags.Add(tag.GetString()!);
                    }
                }

                var children = new List<TemplateNode>();
                if (e.TryGetProperty("children", out var c))
                {
                    if (c.ValueKind != JsonValueKind.Array) throw Bad($"node '{name}': \"children\" is not an array");
                    foreach (var child in c.EnumerateArray()) children.Add(Node(child, depth + 1));
                }
                return new TemplateNode(name, active, position, rotation, scale, picture, hit, tags, children);
            }

            TemplatePicture Picture(JsonElement e, string node)
            {
                if (e.ValueKind != JsonValueKind.Object) throw Bad($"node '{node}': \"picture\" is not an object");
                var assetName = e.TryGetProperty("asset", out var an) && an.ValueKind == JsonValueKind.String ? an.GetString()! : "";
                // Only names in the given dictionary can be drawn, and the entry found supplies
                // the width and height for the region check and the default size.
                if (!pictures.TryGetValue(assetName, out var target)) throw Bad($"node '{node}' draws '{assetName}', which is not a picture of this bundle");

                PictureRegion? region = null;
                if (e.TryGetProperty("region", out var rg) && rg.ValueKind != JsonValueKind.Null)
                {
                    if (rg.ValueKind != JsonValueKind.Array || rg.GetArrayLength() != 4) throw Bad($"node '{node}': \"region\" is not four numbers");
                    var v = new int[4];
                    var i = 0;
                    foreach (var x in rg.EnumerateArray())
                    {
                        // Takes whole numbers in int range only; 1.5 and 3000000000 both fail.
                        if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out v[i])) throw Bad($"node '{node}': \"region\" holds a non-integer");
                        i++;
                    }
                    // The sums are made in long so that two large ints can't wrap around and pass.
                    // In a picture 100 wide, x 60 with width 40 reaches exactly 100 and fits;
                    // width 41 does not.
                    if (v[0] < 0 || v[1] < 0 || v[2] < 1 || v[3] < 1 || (long)v[0] + v[2] > target.Width || (long)v[1] + v[3] > target.Height)
                        throw Bad($"node '{node}': region {v[0]},{v[1]},{v[2]},{v[3]} lies outside '{assetName}' ({target.Width} x {target.Height})");
                    region = new PictureRegion(v[0], v[1], v[2], v[3]);
                }
                // Without a "size" the picture is drawn at one unit per pixel, of the region if
                // there is one, else of the whole picture.
                var size = e.TryGetProperty("size", out var sz)
                    ? Pair(sz, node, "size")
                    : region is { } rr ? new Vector2(rr.Width, rr.Height) : new Vector2(target.Width, target.Height);
                var pivot = e.TryGetProperty("pivot", out var pv) ? Pair(pv, node, "pivot") : new Vector2(0.5f, 0.5f);
                var color = Vector4.One;
                if (e.TryGetProperty("color", out var col))
                    color = col.ValueKind == JsonValueKind.String && ParseColor(col.GetString()!) is { } parsed
                        ? parsed
                        : throw Bad($"node '{node}': \"color\" is not #RRGGBB or #RRGGBBAA");
                return new TemplatePicture(assetName, region, size, pivot, color);
            }

            Vector2 Pair(JsonElement e, string node, string member)
            {
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Bad($"node '{node}': \"{member}\" is not two numbers");
                return new Vector2(Number(e[0], node, member), Number(e[1], node, member));
            }

            float Number(JsonElement e, string node, string member)
            {
                // The bound of ten million either way is tested on the double, before narrowing,
                // so the float returned is finite.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 1e7)
                    throw Bad($"node '{node}': \"{member}\" is not a finite number");
                return (float)d;
            }

            // Only builds the exception; callers write "throw Bad(...)", which lets the compiler
            // see that the path ends there.
            BundleException Bad(string why) => new($"template '{asset}' is malformed: {why}");
        }
    }

    /// <summary>
    /// Gives null for anything but # and six or eight hex digits, leaving the caller to word the
    /// error.
    /// </summary>
    internal static Vector4? ParseColor(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#') return null;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return null;
        // Six digits get a full alpha byte appended, so both forms unpack alike: "#FF8000" becomes
        // FF8000FF, giving red 1, green 128/255, blue 0 and alpha 1.
        if (text.Length == 7) v = (v << 8) | 0xFF;
        return new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
