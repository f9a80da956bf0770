using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;

namespace Glimmerdale.Bundles;

/// <summary>
/// An opened, checked content bundle (docs/bundle-format.md): the archive, every entry name and size, the manifest,
/// every template and the structure of every PNG. The pixels are not decoded here; a picture is handed out as its
/// checked PNG bytes for the reader's own decoder. Nothing is ever written to disk.
/// </summary>
public sealed class BundleArchive
{
    private readonly Dictionary<string, ManifestAsset> _assets;
    private readonly Dictionary<string, TemplateNode> _templates;
    private readonly Dictionary<string, byte[]> _pngs;

    /// <summary>The bundle's own name from its manifest, for example "puzzle2026-12-23".</summary>
    public string Name { get; }

    /// <summary>Every asset of the bundle, pictures and templates, in manifest order.</summary>
    public IReadOnlyCollection<string> AssetNames { get; }

    private BundleArchive(BundleManifest manifest, Dictionary<string, TemplateNode> templates, Dictionary<string, byte[]> pngs)
    {
        Name = manifest.Name;
        AssetNames = manifest.Assets.Select(a => a.Name).ToArray();
        _assets = manifest.Assets.ToDictionary(a => a.Name, StringComparer.Ordinal);
        _templates = templates;
        _pngs = pngs;
    }

    /// <summary>Reads a bundle from a file, refusing one larger than <see cref="BundleLimits.MaxTotalBytes"/>.</summary>
    public static BundleArchive OpenFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new BundleException($"bundle file '{path}' does not exist");
        if (info.Length > BundleLimits.MaxTotalBytes) throw new BundleException($"bundle file is {info.Length} bytes, more than the {BundleLimits.MaxTotalBytes} allowed");
        return Open(File.ReadAllBytes(path));
    }

    /// <summary>Reads a bundle from its bytes. Throws <see cref="BundleException"/> saying why when it cannot be used.</summary>
    public static BundleArchive Open(ReadOnlyMemory<byte> data)
    {
        if (data.Length > BundleLimits.MaxTotalBytes) throw new BundleException($"bundle is {data.Length} bytes, more than the {BundleLimits.MaxTotalBytes} allowed");
        var declared = ZipDirectoryProbe.DeclaredEntries(data.Span) ?? throw new BundleException("bundle is not a zip archive (no end record; truncated?)");
        if (declared > BundleLimits.MaxEntries) throw new BundleException($"bundle declares {declared} entries, more than the {BundleLimits.MaxEntries} allowed");

        var entries = ReadEntries(data);
        if (!entries.TryGetValue(BundleManifest.EntryName, out var manifestBytes)) throw new BundleException("bundle has no manifest.json");
        if (manifestBytes.Length > BundleLimits.MaxManifestBytes) throw new BundleException("manifest.json is larger than allowed");
        var manifest = BundleManifest.Parse(manifestBytes);

        var pictures = manifest.Assets.Where(a => a.Kind == AssetKind.Picture).ToDictionary(a => a.Name, StringComparer.Ordinal);
        var pngs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var templates = new Dictionary<string, TemplateNode>(StringComparer.Ordinal);
        foreach (var asset in manifest.Assets)
        {
            if (!entries.TryGetValue(asset.Path, out var bytes)) throw new BundleException($"asset '{asset.Name}' names entry '{asset.Path}', which is missing");
            if (asset.Kind == AssetKind.Template)
            {
                templates[asset.Name] = TemplateReader.Read(asset.Name, bytes, pictures);
                continue;
            }
            var (width, height) = PngCheck.Inspect(bytes, out var problem);
            if (problem is not null) throw new BundleException($"picture '{asset.Name}' {problem}");
            if (width != asset.Width || height != asset.Height)
                throw new BundleException($"picture '{asset.Name}' is {width} x {height}, but the manifest says {asset.Width} x {asset.Height}");
            pngs[asset.Name] = bytes;
        }
        return new BundleArchive(manifest, templates, pngs);
    }

    /// <summary>
    /// The checked PNG of a picture asset and its size as the manifest states it; false when the bundle has none (or
    /// the name is a template). The chunks passed their checks at opening, the pixel data has not been inflated.
    /// </summary>
    public bool TryGetPicturePng(string name, out ReadOnlyMemory<byte> png, out int width, out int height)
    {
        if (_pngs.TryGetValue(name, out var bytes))
        {
            var asset = _assets[name];
            (png, width, height) = (bytes, asset.Width, asset.Height);
            return true;
        }
        (png, width, height) = (default, 0, 0);
        return false;
    }

    /// <summary>The template of that name; false when the bundle has none (or the name is a picture).</summary>
    public bool TryGetTemplate(string name, [NotNullWhen(true)] out TemplateNode? template)
        => _templates.TryGetValue(name, out template);

    /// <summary>Pixel size of a picture asset as the manifest states it, without decoding it.</summary>
    public bool TryGetPictureSize(string name, out int width, out int height)
    {
        if (_assets.TryGetValue(name, out var a) && a.Kind == AssetKind.Picture)
        {
            (width, height) = (a.Width, a.Height);
            return true;
        }
        (width, height) = (0, 0);
        return false;
    }

    private static Dictionary<string, byte[]> ReadEntries(ReadOnlyMemory<byte> data)
    {
        var stream = MemoryMarshal.TryGetArray(data, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(data.ToArray(), writable: false);
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        long total = 0;
        try
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            if (zip.Entries.Count > BundleLimits.MaxEntries) throw new BundleException($"bundle has {zip.Entries.Count} entries, more than the {BundleLimits.MaxEntries} allowed");
            var claimed = zip.Entries.Sum(e => Math.Max(0, e.Length));
            if (claimed > BundleLimits.MaxTotalBytes) throw new BundleException($"bundle's entries claim {claimed} bytes, more than the {BundleLimits.MaxTotalBytes} allowed");
            foreach (var entry in zip.Entries)
            {
                var name = entry.FullName;
                if (EntryNameProblem(name) is { } problem) throw new BundleException($"entry '{Printable(name)}' is refused: {problem}");
                if (name.EndsWith('/')) continue;
                if (entries.ContainsKey(name)) throw new BundleException($"entry '{name}' appears twice");
                if (entry.Length > BundleLimits.MaxEntryBytes) throw new BundleException($"entry '{name}' claims {entry.Length} bytes, more than the {BundleLimits.MaxEntryBytes} allowed");
                if (total + entry.Length > BundleLimits.MaxTotalBytes) throw new BundleException($"bundle inflates to more than the {BundleLimits.MaxTotalBytes} bytes allowed");
                // The sizes in the headers are the sender's word; count what really comes out of the inflater.
                var bytes = ReadCapped(entry, entry.Length);
                if (bytes.LongLength != entry.Length) throw new BundleException($"entry '{name}' inflates to {bytes.LongLength} bytes, not the {entry.Length} its header says");
                // ZipArchive hands out entries without comparing their CRC; a damaged download must not reach the game.
                if (Crc32.HashToUInt32(bytes) != entry.Crc32) throw new BundleException($"entry '{name}' is corrupt (CRC mismatch)");
                total += bytes.LongLength;
                entries[name] = bytes;
            }
        }
        catch (InvalidDataException e) { throw new BundleException($"bundle is not a readable zip archive: {e.Message}", e); }
        catch (IOException e) { throw new BundleException($"bundle is not a readable zip archive: {e.Message}", e); }
        return entries;
    }

    /// <summary>Inflates an entry, stopping as soon as it yields more than <paramref name="cap"/> bytes.</summary>
    private static byte[] ReadCapped(ZipArchiveEntry entry, long cap)
    {
        using var source = entry.Open();
        var buffer = new MemoryStream(capacity: (int)Math.Min(Math.Max(entry.Length, 0), cap));
        var chunk = new byte[81920];
        int read;
        while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > cap) throw new BundleException($"entry '{entry.FullName}' inflates past the {cap} bytes its header states (a zip bomb?)");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Why an entry name could climb out of the archive or confuse a file system; null when it is clean.</summary>
    internal static string? EntryNameProblem(string name)
    {
        if (name.Length == 0) return "empty name";
        if (name.Length > 260) return "name too long";
        if (name[0] == '/') return "absolute path";
        if (name.Contains('\\')) return "backslash in path";
        if (name.Contains(':')) return "drive letter or stream name in path";
        foreach (var c in name)
            if (char.IsControl(c)) return "control character in path";
        var parts = name.TrimEnd('/').Split('/');
        foreach (var part in parts)
        {
            if (part.Length == 0) return "empty path segment";
            if (part is "." or "..") return "'.' or '..' segment";
        }
        return null;
    }

    private static string Printable(string name)
        => new(name.Take(120).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
