using System.Runtime.InteropServices;
using SkiaSharp;

namespace Glimmerdale.Content.Imaging;

/// <summary>
/// A picture as straight-alpha RGBA rows, top row first: the form the cutter works in and the form PNGs in a
/// bundle hold. Skia draws premultiplied, so pictures cross over through <see cref="FromBitmap"/> and <see cref="ToBitmap"/>.
/// </summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[checked(width * height * 4)];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
    }

    public int AlphaAt(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[(y * Width + x) * 4 + 3] : 0;

    public static RgbaImage FromBitmap(SKBitmap bitmap)
    {
        var image = new RgbaImage(bitmap.Width, bitmap.Height);
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var source = bitmap.PeekPixels();
            if (source is null || !source.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes))
                throw new InvalidOperationException("Could not read the bitmap's pixels.");
        }
        finally { handle.Free(); }
        return image;
    }

    public SKBitmap ToBitmap()
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var handle = GCHandle.Alloc(Pixels, GCHandleType.Pinned);
        try
        {
            using var source = new SKPixmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject());
            using var target = bitmap.PeekPixels();
            if (!source.ReadPixels(target)) throw new InvalidOperationException("Could not convert the picture.");
        }
        finally { handle.Free(); }
        return bitmap;
    }

    /// <summary>PNG bytes of the picture (8-bit RGBA, straight alpha, or RGB when opaque is promised).</summary>
    public byte[] EncodePng() => Png.Encode(this);
}
