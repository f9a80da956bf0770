using SkiaSharp;

namespace Glimmerdale.Engine.Graphics;

/// <summary>
/// A picture held in memory as straight-alpha RGBA rows, top row first. The renderer uploads it lazily and
/// keeps its own handle in <see cref="RendererHandle"/>; headless runs never upload anything.
/// </summary>
public sealed class Texture
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public string Name { get; }

    /// <summary>Set by the renderer once the pixels are on the GPU.</summary>
    public object? RendererHandle { get; set; }

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    /// <summary>Alpha (0..255) at a pixel counted from the top-left corner; 0 outside the picture.</summary>
    public byte AlphaAt(int x, int y)
        => (uint)x < (uint)Width && (uint)y < (uint)Height ? Rgba[(y * Width + x) * 4 + 3] : (byte)0;

    /// <summary>
    /// Decodes a PNG, JPEG, GIF, BMP or WebP picture into RGBA. The size in the header is checked against
    /// <paramref name="maxPixels"/> before any pixel is inflated. Throws <see cref="InvalidDataException"/> on bad data.
    /// </summary>
    public static unsafe Texture FromEncoded(string name, ReadOnlySpan<byte> data, int maxPixels = 8192 * 8192)
    {
        if (data.IsEmpty) throw new InvalidDataException($"'{name}' is not a picture.");
        // The decoder reads the caller's bytes where they lie and writes the pixels straight into the texture's
        // buffer: no copy of the encoded data and none of the decoded pixels.
        fixed (byte* encoded = data)
        {
            using var wrapped = SKData.Create((IntPtr)encoded, data.Length);
            using var codec = SKCodec.Create(wrapped) ?? throw new InvalidDataException($"'{name}' is not a picture.");
            var (width, height) = (codec.Info.Width, codec.Info.Height);
            if (width <= 0 || height <= 0 || (long)width * height > maxPixels)
                throw new InvalidDataException($"'{name}' is {width} x {height} pixels, larger than allowed.");
            var rgba = new byte[width * height * 4];
            // No colour space on the target: the pixels come as stored, as the content generator wrote them.
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            SKCodecResult result;
            fixed (byte* pixels = rgba) result = codec.GetPixels(info, (IntPtr)pixels);
            if (result != SKCodecResult.Success)
                throw new InvalidDataException($"'{name}' does not decode as a picture: {result}");
            return new Texture(name, width, height, rgba);
        }
    }

    /// <summary>A solid white 1 x 1 texture, for plain coloured panels.</summary>
    public static Texture White { get; } = new("white", 1, 1, [255, 255, 255, 255]);
}
