/*
 * Exercises PictureImport from raw bytes to finished image: which inputs are refused and with
 * which message, how accepted ones are turned and scaled, how the piece count is bounded and how a
 * picture gets its identity. The inputs are built in memory: Encode makes a real picture, and
 * PngClaiming and WithOrientation patch the bytes of such a picture so that just one property
 * differs. Only the ReadFile test touches the disk, and it removes its own temporary file.
 */
using System.Buffers.Binary;
using Glimmerdale.Content.Imaging;
using SkiaSharp;

namespace Glimmerdale.Content.Tests.Generation;

/// <summary>A player's own picture: what is refused and why, and what is taken turned upright.</summary>
public class PictureImportTests
{
    /// <summary>
    /// Without a paint function every pixel gets the same blue, so two calls with equal arguments
    /// describe the same picture. The quality of 90 matters to lossy formats such as JPEG, which is
    /// why colours are later compared with a margin.
    /// </summary>
    private static byte[] Encode(int w, int h, SKEncodedImageFormat format, Func<int, int, SKColor>? paint = null)
    {
        using var bitmap = new SKBitmap(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                bitmap.SetPixel(x, y, paint?.Invoke(x, y) ?? new SKColor(40, 120, 200));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>A PNG whose header claims another size (the pixels are never reached: the size alone refuses it).</summary>
    private static byte[] PngClaiming(int w, int h)
    {
        // Starting from a real 8 by 8 PNG keeps the signature and chunk layout valid, so only the
        // claimed size is out of the ordinary.
        var png = Encode(8, 8, SKEncodedImageFormat.Png);
        // IHDR is the first chunk: length (8..11), type (12..15), width (16..19), height (20..23), CRC after 13 bytes.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        // A PNG chunk's CRC covers its type and data but not its length: 4 + 13 = 17 bytes from
        // offset 12, which puts the CRC itself at 29. Left stale, it could get the file refused as
        // damaged before its size counts.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// The bit-by-bit CRC-32 that PNG prescribes: the register starts as all ones, takes each byte
    /// lowest bit first, and is inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>A JPEG with an orientation tag: an APP1 block with one IFD entry right after the start marker.</summary>
    private static byte[] WithOrientation(byte[] jpeg, ushort orientation)
    {
        // A little-endian TIFF header whose directory starts at offset 8 and holds one entry: tag
        // 0x0112 (orientation), type 3 (16-bit), count 1, then the value. Only the low byte of the
        // orientation is written, enough for the values 1 to 8.
        byte[] tiff = [(byte)'I', (byte)'I', 42, 0, 8, 0, 0, 0, 1, 0, 0x12, 0x01, 3, 0, 1, 0, 0, 0,
            (byte)orientation, 0, 0, 0, 0, 0, 0, 0];
        byte[] exif = [.. "Exif"u8, 0, 0, .. tiff];
        // The segment length counts its own two bytes but not the marker: 6 + 26 bytes of content
        // give 34, written high byte first as 0x00 0x22.
        var length = exif.Length + 2;
        byte[] app1 = [0xFF, 0xE1, (byte)(length >> 8), (byte)length, .. exif];
        return [.. jpeg.AsSpan(0, 2), .. app1, .. jpeg.AsSpan(2)];
    }

    /// <summary>
    /// The cut PNG keeps its 33 bytes of signature and header, so it fails for lack of image data.
    /// The sliver has 120,000 pixels, more than the 300 by 240 photo accepted below, so area alone
    /// cannot be what refuses it. The oversized array is all zeros and no picture either, so its
    /// message shows that length is checked before format.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refused => new()
    {
        { "text", () => "not a picture at all"u8.ToArray(), PictureImport.UnreadableMessage },
        { "nothing", () => [], PictureImport.UnreadableMessage },
        { "a WebP", () => Encode(300, 300, SKEncodedImageFormat.Webp), PictureImport.UnreadableMessage },
        { "a PNG cut short", () => Encode(300, 300, SKEncodedImageFormat.Png)[..40], PictureImport.UnreadableMessage },
        { "56 megapixels", () => PngClaiming(8000, 7000), PictureImport.TooManyPixelsMessage },
        { "a sliver", () => Encode(1200, 100, SKEncodedImageFormat.Png), PictureImport.TooSmallMessage },
        { "65 MB", () => new byte[PictureImport.MaxBytes + 1], PictureImport.TooManyBytesMessage },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_that_cannot_be_used_is_refused_with_its_message(string what, Func<byte[]> bytes, string message)
    {
        var e = Assert.Throws<PictureRefusedException>(() => PictureImport.Decode(bytes()));
        Assert.True(e.Message == message, $"{what}: {e.Message}");
    }

    [Fact]
    public void A_file_too_large_is_refused_before_it_is_read_and_a_missing_one_is_unreadable()
    {
        var path = Path.Combine(Path.GetTempPath(), $"glimmerdale-big-{Guid.NewGuid():N}.png");
        try
        {
            // The inner using closes the file before ReadFile opens it.
            using (var f = File.Create(path)) f.SetLength(PictureImport.MaxBytes + 1); // sparse: nothing is written
            Assert.Equal(PictureImport.TooManyBytesMessage, Assert.Throws<PictureRefusedException>(() => PictureImport.ReadFile(path)).Message);
        }
        finally { File.Delete(path); }
        // The finally block has deleted the file by now, so the same path serves as the missing
        // one.
        Assert.Equal(PictureImport.UnreadableMessage, Assert.Throws<PictureRefusedException>(() => PictureImport.ReadFile(path)).Message);
    }

    [Theory]
    [InlineData(1, 300, 240, "red", "blue")] // as stored: red on the left
    [InlineData(6, 240, 300, "red", "blue")] // turned a quarter clockwise: the left edge is now the top
    [InlineData(8, 240, 300, "blue", "red")] // a quarter anticlockwise: the right edge is the top
    [InlineData(3, 300, 240, "blue", "red")] // upside down
    public void A_photo_is_turned_upright_as_its_orientation_tag_says(ushort orientation, int w, int h, string first, string second)
    {
        var jpeg = Encode(300, 240, SKEncodedImageFormat.Jpeg, (x, _) => x < 150 ? SKColors.Red : SKColors.Blue);
        var image = PictureImport.Decode(WithOrientation(jpeg, orientation));
        // A quarter turn swaps the sides, so 300 by 240 becomes 240 by 300. The samples below sit
        // 20 pixels in from opposite edges, far from the blurred seam between the colours.
        Assert.Equal((w, h), (image.Width, image.Height));
        // Along the way the stored picture runs from left to right, after turning.
        var (a, b) = orientation is 6 or 8 ? ((w / 2, 20), (w / 2, h - 20)) : ((20, h / 2), (w - 20, h / 2));
        Assert.Equal(first, Colour(image, a.Item1, a.Item2));
        Assert.Equal(second, Colour(image, b.Item1, b.Item2));
    }

    private static string Colour(RgbaImage image, int x, int y)
    {
        // Four bytes per pixel in RGBA order, rows from the top: red is at i and blue at i + 2.
        var i = (y * image.Width + x) * 4;
        return image.Pixels[i] > 200 && image.Pixels[i + 2] < 60 ? "red" : image.Pixels[i + 2] > 200 && image.Pixels[i] < 60 ? "blue" : "other";
    }

    [Fact]
    public void A_picture_beyond_the_cut_budget_is_scaled_down_keeping_its_shape()
    {
        var image = PictureImport.Decode(Encode(5000, 4000, SKEncodedImageFormat.Jpeg));
        Assert.True((long)image.Width * image.Height <= PictureImport.MaxCutPixels);
        // Compared to two decimals, because rounding the sides to whole pixels can shift the ratio
        // slightly.
        Assert.Equal(1.25, image.Width / (double)image.Height, 2);
    }

    [Theory]
    [InlineData(4000, 3000, 1000, 10_000)]
    [InlineData(2000, 1500, 24, 1_000)]
    public void The_piece_count_is_bounded_by_the_picture_and_the_cells_are_near_square(int w, int h, int asked, int most)
    {
        Assert.Equal(most, PictureImport.MaxPieces(w, h));
        var (rows, cols) = PictureImport.GridFor(w, h, asked);
        // A whole grid can't hit every number, so a tenth either way is allowed. For 24 pieces
        // from 2000 by 1500, 4 rows of 6 would pass: cells of 333 by 375, a ratio of 0.89.
        Assert.InRange(rows * cols, asked * 0.9, asked * 1.1);
        Assert.InRange(w / (double)cols / (h / (double)rows), 0.8, 1.25);
        var (r2, c2) = PictureImport.GridFor(w, h, 1_000_000);
        Assert.InRange(r2 * c2, most * 0.95, most * 1.05);
    }

    [Fact]
    public void The_same_bytes_are_the_same_puzzle()
    {
        var a = Encode(300, 300, SKEncodedImageFormat.Png);
        var b = Encode(300, 300, SKEncodedImageFormat.Png, (_, _) => SKColors.Green);
        // The copy is a different array with equal content, so the identity must come from the
        // bytes and not from the reference.
        Assert.Equal(PictureImport.Identity(a), PictureImport.Identity(a.ToArray()));
        Assert.NotEqual(PictureImport.Identity(a), PictureImport.Identity(b));
        Assert.StartsWith("custom-", PictureImport.Identity(a));
    }
}
