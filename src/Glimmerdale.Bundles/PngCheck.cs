/*
 * Walks a PNG chunk by chunk from the signature to IEND and gives either the picture's size or a
 * short reason for refusing it. Each pass of the loop first proves that the chunk lies inside the
 * data, then checks its type letters and CRC, and only then looks at its content, so the later
 * slices and indexes stay in bounds. The first chunk must supply the size, IDAT chunks are merely
 * noted as seen, and IEND ends the walk.
 */
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Glimmerdale.Bundles;

/// <summary>
/// A cheap walk over a PNG's chunks (signature, lengths, CRCs, header, order) made when a bundle is opened, so a
/// truncated or damaged picture is refused up front; the pixels themselves are only inflated on first use.
/// </summary>
internal static class PngCheck
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Returns the header's width and height, or the reason the data is not a sound PNG.</summary>
    public static (int Width, int Height) Inspect(ReadOnlySpan<byte> png, out string? problem)
    {
        problem = null;
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            problem = "is not a PNG (bad signature)";
            return default;
        }
        var pos = Signature.Length;
        int width = 0, height = 0, chunks = 0;
        var sawData = false;
        while (true)
        {
            // A chunk takes at least 12 bytes: 4 of length, 4 of type and 4 of CRC. Passing this
            // also keeps the subtraction in the next bounds check from going below zero.
            if (png.Length - pos < 12) { problem = "is truncated (no IEND chunk)"; return default; }
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // Compared while still unsigned, so a huge length is refused before any cast to int.
            // With 40 bytes left, 28 is the largest length accepted.
            if (length > int.MaxValue || length > (uint)(png.Length - pos - 12)) { problem = "is truncated (chunk runs past the end)"; return default; }
            // The CRC covers the type and the data but not the length field, so those two stay
            // together in one slice.
            var typeAndData = png.Slice(pos + 4, 4 + (int)length);
            var type = typeAndData[..4];
            foreach (var c in type)
                if (c is not ((>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z'))) { problem = "has a malformed chunk type"; return default; }
            var stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (Crc32.HashToUInt32(typeAndData) != stored) { problem = $"is corrupt (CRC mismatch in chunk {System.Text.Encoding.ASCII.GetString(type)})"; return default; }
            var data = typeAndData[4..];
            if (chunks == 0)
            {
                // The exact length of 13 is what makes the fixed indexes up to data[12] valid.
                if (!type.SequenceEqual("IHDR"u8) || length != 13) { problem = "does not start with an IHDR chunk"; return default; }
                var w = BinaryPrimitives.ReadUInt32BigEndian(data);
                var h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (w == 0 || h == 0 || w > BundleLimits.MaxPictureSide || h > BundleLimits.MaxPictureSide)
                { problem = $"has an unsupported size {w} x {h}"; return default; }
                (width, height) = ((int)w, (int)h);
                var depth = data[8];
                var colour = data[9];
                var validDepth = colour switch
                {
                    0 => depth is 1 or 2 or 4 or 8 or 16,
                    3 => depth is 1 or 2 or 4 or 8,
                    2 or 4 or 6 => depth is 8 or 16,
                    _ => false,
                };
                if (!validDepth || data[10] != 0 || data[11] != 0 || data[12] > 1) { problem = "has an invalid IHDR"; return default; }
            }
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData) { problem = "has no image data"; return default; }
                if (pos + 12 + (int)length != png.Length) { problem = "has bytes after IEND"; return default; }
                return (width, height);
            }
            chunks++;
            pos += 12 + (int)length;
        }
    }
}
