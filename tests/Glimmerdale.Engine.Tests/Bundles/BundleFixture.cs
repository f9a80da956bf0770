/*
 * Builds zip bundles, manifests, templates and PNG pictures in memory, for tests that need to know
 * or spoil particular bytes. Valid joins the pieces into a bundle whose parts agree: the
 * manifest's paths and picture size match the entries, and the template's regions fit the 4 x 2
 * atlas. Tests either pass changed pieces to Zip or alter finished bytes with helpers such as
 * LieAboutSizes. Checksums are written last, over the data as it then stands, so a piece spoiled
 * beforehand still carries a matching one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Glimmerdale.Engine.Tests.Bundles;

/// <summary>Hand-made bundles: a small valid one, and the pieces to spoil it in every way a hostile file could.</summary>
internal static class BundleFixture
{
    public const string PictureName = "atlas";
    public const string TemplateName = "2026-12-23";

    public static byte[] Zip(params (string Name, byte[] Data)[] entries) => Zip(CompressionLevel.Fastest, entries);

    public static byte[] Zip(CompressionLevel level, params (string Name, byte[] Data)[] entries)
    {
        using var output = new MemoryStream();
        // The zip's central directory is written when the archive is disposed, so the bytes may be
        // taken only after this block.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, data) in entries)
            {
                // In Create mode only one entry can be open at a time; s is disposed at the end of
                // each pass, before the next entry is created. CreateEntry accepts a name already
                // used, which makes the duplicate-entry case possible.
                using var s = zip.CreateEntry(name, level).Open();
                s.Write(data);
            }
        return output.ToArray();
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The text goes between the brackets as it is: the caller puts commas between assets, and an
    /// empty string gives an empty list.
    /// </summary>
    public static string Manifest(string assets) =>
        $$"""{ "format": "glimmerdale-bundle", "version": 1, "name": "puzzle2026-12-23", "assets": [ {{assets}} ] }""";

    public static string PictureAsset(int width = 4, int height = 2, string name = PictureName, string path = "pictures/atlas.png") =>
        $$"""{ "name": "{{name}}", "kind": "picture", "path": "{{path}}", "width": {{width}}, "height": {{height}} }""";

    public static string TemplateAsset(string name = TemplateName, string path = "templates/puzzle.json") =>
        $$"""{ "name": "{{name}}", "kind": "template", "path": "{{path}}" }""";

    /// <summary>
    /// Piece 1-1 takes the left 2 x 2 half of the atlas and 1-2 the right half. Tests replace exact
    /// fragments of this text, spacing included.
    /// </summary>
    public const string Template = """
        { "name": "2026-12-23", "children": [
            { "name": "1-1", "position": [-1.5, 0.5], "tags": ["PuzzlePiece"],
              "picture": { "asset": "atlas", "region": [0, 0, 2, 2], "size": [2, 2], "pivot": [0.5, 0.5] },
              "children": [ { "name": "hitBox", "hit": "alpha",
                              "picture": { "asset": "atlas", "region": [0, 0, 2, 2], "color": "#FFFFFF00" } } ] },
            { "name": "1-2", "active": false, "rotation": 90, "scale": [2, 2],
              "picture": { "asset": "atlas", "region": [2, 0, 2, 2] } } ] }
        """;

    /// <summary>A sound bundle: one 4 x 2 picture and one puzzle template.</summary>
    public static byte[] Valid() => Zip(
        ("manifest.json", Utf8(Manifest(TemplateAsset() + "," + PictureAsset()))),
        ("templates/puzzle.json", Utf8(Template)),
        ("pictures/atlas.png", Png(4, 2)));

    /// <summary>
    /// An 8-bit PNG written by hand, so the tests know every byte: by default RGBA with a gradient; otherwise of
    /// <paramref name="colourType"/> (0 grey, 2 RGB, 4 grey and alpha, 6 RGBA) with the samples <paramref name="pixel"/> gives.
    /// </summary>
    public static byte[] Png(int width, int height, Func<byte[], byte[]>? spoil = null, Func<int, int, byte[]>? pixel = null, byte colourType = 6)
    {
        // The casts keep the low 8 bits, so red wraps from x = 5 on: 300 becomes 44. A custom
        // function must return as many bytes as the colour type has channels.
        pixel ??= (x, y) => [(byte)(x * 60), (byte)(y * 100), 200, 255];
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each row starts with its own filter byte, so a 4 x 2 RGBA picture is 2 * (1 + 16) =
            // 34 bytes before compression.
            raw.WriteByte(0); // filter: none
            for (var x = 0; x < width; x++) raw.Write(pixel(x, y));
        }
        var compressed = new MemoryStream();
        // Disposing the stream writes out the last data and zlib's closing checksum, so compressed
        // is read only afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var idat = compressed.ToArray();
        // Spoiling happens between compression and Chunk, so the chunk's CRC covers the spoiled
        // bytes and only decoding the pixels can reveal them.
        if (spoil is not null) idat = spoil(idat);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        ihdr[8] = 8; ihdr[9] = colourType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The same PNG with its header claiming another size (and a matching header CRC), the pixels unchanged.</summary>
    public static byte[] ClaimingSize(byte[] png, int width, int height)
    {
        var bytes = (byte[])png.Clone();
        // The signature takes 8 bytes and the chunk's length and type 4 each, so width is at 16
        // and height at 20. The 13 bytes of IHDR data end at 29, where the CRC sits; it covers
        // type and data, 17 bytes from offset 12.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(12, 17)));
        return bytes;
    }

    /// <summary>
    /// The length counts the data alone while the CRC covers type and data, so the empty IEND has
    /// length 0 and a CRC over its 4 letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        s.Write(header);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(header, System.IO.Hashing.Crc32.HashToUInt32(body));
        s.Write(header);
    }

    /// <summary>Rewrites the uncompressed size of every entry in both zip headers, so the archive lies about it.</summary>
    public static byte[] LieAboutSizes(byte[] zip, uint claimed)
    {
        var bytes = (byte[])zip.Clone();
        for (var i = 0; i + 4 <= bytes.Length; i++)
        {
            var sig = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i));
            // The uncompressed size is at offset 22 in a local header and at 24 in a central
            // directory record, which has one more 2-byte field before it. The stored CRC and
            // compressed size are left alone and still describe the real data.
            if (sig == 0x04034b50) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 22), claimed);
            else if (sig == 0x02014b50) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i + 24), claimed);
        }
        return bytes;
    }
}
