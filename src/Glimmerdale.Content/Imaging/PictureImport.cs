using System.Security.Cryptography;
using SkiaSharp;

namespace Glimmerdale.Content.Imaging;

/// <summary>Why a player's picture was not taken, in words the player is shown.</summary>
public sealed class PictureRefusedException(string message) : Exception(message);

/// <summary>
/// A player's own picture, read for cutting: only PNG and JPEG, bounded in bytes and pixels before any pixel is
/// decoded, turned upright as its camera recorded, and scaled down to what a cut can use.
/// </summary>
public static class PictureImport
{
    public const long MaxBytes = 64L * 1024 * 1024;
    public const long MaxPixels = 50_000_000;
    public const int MinSide = 240;
    /// <summary>The most pixels kept for the cut; a larger picture is scaled down to this.</summary>
    public const long MaxCutPixels = 16_000_000;

    public const string UnreadableMessage = "This file could not be read as a picture. Choose a PNG or JPEG picture.";
    public const string TooManyBytesMessage = "This picture is too large: files of up to 64 MB can be used.";
    public const string TooManyPixelsMessage = "This picture is too large: pictures of up to 50 megapixels can be used.";
    public const string TooSmallMessage = "This picture is too small for a puzzle: it needs at least 240 pixels on each side.";

    /// <summary>Reads a file, refusing one too large before reading it.</summary>
    public static byte[] ReadFile(string path)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException(UnreadableMessage);
        }
        if (!info.Exists) throw new PictureRefusedException(UnreadableMessage);
        if (info.Length > MaxBytes) throw new PictureRefusedException(TooManyBytesMessage);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is read again from the open file: it may have grown since it was looked at.
            if (stream.Length > MaxBytes) throw new PictureRefusedException(TooManyBytesMessage);
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureRefusedException(UnreadableMessage);
        }
    }

    /// <summary>The picture's identity for keeping its board and its best time: the same bytes, the same puzzle.</summary>
    public static string Identity(ReadOnlySpan<byte> bytes) => "custom-" + Convert.ToHexStringLower(SHA256.HashData(bytes))[..32];

    /// <summary>Decodes a PNG or JPEG upright, at most <see cref="MaxCutPixels"/> pixels.</summary>
    /// <exception cref="PictureRefusedException">Not a PNG or JPEG, damaged, too large or too small.</exception>
    public static RgbaImage Decode(byte[] bytes)
    {
        if (bytes.LongLength > MaxBytes) throw new PictureRefusedException(TooManyBytesMessage);
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data) ?? throw new PictureRefusedException(UnreadableMessage);
        if (codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
            throw new PictureRefusedException(UnreadableMessage);
        var (w, h) = (codec.Info.Width, codec.Info.Height);
        if (w <= 0 || h <= 0) throw new PictureRefusedException(UnreadableMessage);
        if ((long)w * h > MaxPixels) throw new PictureRefusedException(TooManyPixelsMessage);
        if (Math.Min(w, h) < MinSide) throw new PictureRefusedException(TooSmallMessage);

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var decoded = new SKBitmap(info);
        var result = codec.GetPixels(info, decoded.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) throw new PictureRefusedException(UnreadableMessage);

        using var upright = Upright(decoded, codec.EncodedOrigin);
        var scale = Math.Min(1.0, Math.Sqrt(MaxCutPixels / ((double)upright.Width * upright.Height)));
        if (scale >= 1.0) return RgbaImage.FromBitmap(upright);
        var (sw, sh) = (Math.Max(1, (int)(upright.Width * scale)), Math.Max(1, (int)(upright.Height * scale)));
        using var scaled = upright.Resize(new SKImageInfo(sw, sh, SKColorType.Rgba8888, SKAlphaType.Premul),
            new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear)) ?? throw new PictureRefusedException(UnreadableMessage);
        return RgbaImage.FromBitmap(scaled);
    }

    /// <summary>Turns and mirrors the stored pixels as the picture's orientation tag says they were taken.</summary>
    private static SKBitmap Upright(SKBitmap source, SKEncodedOrigin origin)
    {
        var (w, h) = (source.Width, source.Height);
        var swaps = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var target = new SKBitmap(new SKImageInfo(swaps ? h : w, swaps ? w : h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(target);
        // Each matrix maps a stored pixel to where it is seen.
        var m = origin switch
        {
            SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
            SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightTop => new SKMatrix(0, -1, h, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, h, -1, 0, w, 0, 0, 1),
            SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, w, 0, 0, 1),
            _ => SKMatrix.Identity,
        };
        canvas.SetMatrix(m);
        canvas.DrawBitmap(source, 0, 0);
        canvas.Flush();
        return target;
    }

    /// <summary>The most pieces a picture may be cut into: 1,000, and 10,000 on a picture of 8 megapixels or more.</summary>
    public static int MaxPieces(int width, int height) => (long)width * height >= 8_000_000 ? 10_000 : 1_000;

    public const int MinPieces = 24;

    /// <summary>The grid nearest <paramref name="pieces"/> with cells as square as the picture allows.</summary>
    public static (int Rows, int Columns) GridFor(int width, int height, int pieces)
    {
        pieces = Math.Clamp(pieces, MinPieces, MaxPieces(width, height));
        var cols = Math.Max(2, (int)Math.Round(Math.Sqrt(pieces * (double)width / height)));
        var rows = Math.Max(2, (int)Math.Round(pieces / (double)cols));
        return (rows, cols);
    }
}
