using StbImageSharp;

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

    /// <summary>Decodes a PNG (or any format stb reads) into RGBA. Throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture FromEncoded(string name, ReadOnlySpan<byte> data, int maxPixels = 8192 * 8192)
    {
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data.ToArray()))
                ?? throw new InvalidDataException($"'{name}' is not a picture.");
            if ((long)info.Width * info.Height > maxPixels || info.Width <= 0 || info.Height <= 0)
                throw new InvalidDataException($"'{name}' is {info.Width} x {info.Height} pixels, larger than allowed.");
            var image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e)
        {
            throw new InvalidDataException($"'{name}' does not decode as a picture: {e.Message}", e);
        }
    }

    /// <summary>A solid white 1 x 1 texture, for plain coloured panels.</summary>
    public static Texture White { get; } = new("white", 1, 1, [255, 255, 255, 255]);
}
