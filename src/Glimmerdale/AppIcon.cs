using System.Numerics;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Game.UI;

namespace Glimmerdale;

/// <summary>
/// The game's icon for a desktop entry or a shortcut: the golden piece on a round night-purple badge with a gold
/// rim, painted from the same shapes the game draws, so an install needs no picture file of its own.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    public static void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Paint().EncodePng());
    }

    public static RgbaImage Paint()
    {
        var piece = InterfaceIcons.GoldenPiece;
        var image = new RgbaImage(Size, Size);
        var px = image.Pixels;
        var centre = new Vector2(Size / 2f, Size / 2f);
        const float radius = Size / 2f - 4, rim = 10;
        var inner = 0.86f * Size; // the piece's box
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
            var coverage = Math.Clamp(radius - d + 0.5f, 0, 1);
            if (coverage <= 0) continue;
            // The badge: a rim of gold, then the night inside it, a little lighter towards the top.
            var (r, g, b) = d > radius - rim ? (255f, 200f, 61f) : (43f + 20 * (1 - y / (float)Size), 35f + 14 * (1 - y / (float)Size), 70f + 26 * (1 - y / (float)Size));
            // The piece over it, sampled from its own picture.
            var u = (x + 0.5f - (Size - inner) / 2) / inner * piece.Width;
            var v = (y + 0.5f - (Size - inner) / 2) / inner * piece.Height;
            if (u >= 0 && v >= 0 && u < piece.Width && v < piece.Height && d <= radius - rim)
            {
                var i = ((int)v * piece.Width + (int)u) * 4;
                var a = piece.Rgba[i + 3] / 255f;
                r = r * (1 - a) + piece.Rgba[i] * a;
                g = g * (1 - a) + piece.Rgba[i + 1] * a;
                b = b * (1 - a) + piece.Rgba[i + 2] * a;
            }
            var o = (y * Size + x) * 4;
            px[o] = (byte)r;
            px[o + 1] = (byte)g;
            px[o + 2] = (byte)b;
            px[o + 3] = (byte)(coverage * 255);
        }
        return image;
    }
}
