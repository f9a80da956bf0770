using System.IO.Compression;
using System.Text.Json;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Bundles;

namespace Glimmerdale.Content.Bundles;

/// <summary>
/// Builds one bundle in the container of docs/bundle-format.md. The output is byte-for-byte the same for the same
/// assets (fixed entry times, manifest order = insertion order), so a regenerated bundle keeps its ETag.
/// </summary>
public sealed class BundleWriter
{
    // Zip needs a date; a fixed one keeps the bytes reproducible.
    private static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _name;
    private readonly List<(string Asset, string Kind, string Path, int Width, int Height, byte[] Bytes)> _assets = [];
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public BundleWriter(string bundleName) => _name = bundleName;

    public void AddPicture(string assetName, RgbaImage picture) => AddPng(assetName, picture.EncodePng(), picture.Width, picture.Height);

    /// <summary>Adds an already encoded PNG of the stated size.</summary>
    public void AddPng(string assetName, byte[] png, int width, int height)
        => Add(assetName, "picture", $"pictures/{FileName(assetName)}.png", width, height, png);

    public void AddTemplate(string assetName, TemplateNode root)
        => Add(assetName, "template", $"templates/{FileName(assetName)}.json", 0, 0, TemplateJson.Write(root));

    private void Add(string asset, string kind, string path, int width, int height, byte[] bytes)
    {
        if (!_names.Add(asset)) throw new ArgumentException($"Asset '{asset}' is already in bundle '{_name}'.", nameof(asset));
        var unique = path;
        for (var i = 2; !_paths.Add(unique); i++) unique = path.Insert(path.LastIndexOf('.'), "-" + i);
        _assets.Add((asset, kind, unique, width, height, bytes));
    }

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleManifest(), "manifest.json", CompressionLevel.Optimal);
            foreach (var a in _assets)
                // PNG data is already deflated; storing it saves time and nothing else.
                Write(zip, a.Bytes, a.Path, a.Kind == "picture" ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
        return output.ToArray();
    }

    private static void Write(ZipArchive zip, byte[] bytes, string path, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    private byte[] BundleManifest()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", "glimmerdale-bundle");
            w.WriteNumber("version", 1);
            w.WriteString("name", _name);
            w.WriteStartArray("assets");
            foreach (var a in _assets)
            {
                w.WriteStartObject();
                w.WriteString("name", a.Asset);
                w.WriteString("kind", a.Kind);
                w.WriteString("path", a.Path);
                if (a.Kind == "picture")
                {
                    w.WriteNumber("width", a.Width);
                    w.WriteNumber("height", a.Height);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Entry file names keep to letters, digits, '-' and '_' whatever the asset is called.</summary>
    private static string FileName(string asset)
    {
        var chars = asset.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "asset" : new string(chars);
    }
}
