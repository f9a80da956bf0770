using System.Runtime.InteropServices;
using SkiaSharp;

namespace Glimmerdale.Content.Imaging;

/// <summary>PNG encoding for bundles and CDN pictures.</summary>
public static class Png
{
    // Level 4 with the adaptive filters costs about half the time of the default for a few percent of size,
    // which matters because a day's bundle is made while a player waits for it.
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 4);

    public static byte[] Encode(RgbaImage image)
    {
        // an opaque picture (a day's solution) is written without its alpha channel: about a twentieth of a day's
        // bundle, and the game's reader expands it to RGBA as it decodes
        var alpha = Opaque(image.Pixels) ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var handle = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, alpha), handle.AddrOfPinnedObject());
            using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed.");
            return data.ToArray();
        }
        finally { handle.Free(); }
    }

    private static bool Opaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels() ?? throw new InvalidOperationException("Bitmap has no pixels.");
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encoding failed.");
        return data.ToArray();
    }
}
