using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// How much of a picture is plain: the share of the pieces of a grid cut (8 x 10, the Sunday puzzle's) whose
/// content is nearly flat, so that they can only be told apart by their edges. A piece is flat when hardly any of
/// its pixels shows a visible change of brightness or colour against its neighbours: open sky, a smooth gradient,
/// an even field of snow or water.
/// </summary>
internal static class Flatness
{
    public const int Rows = 8;
    public const int Columns = 10;

    /// <summary>Most pieces of a cut that may be flat: a third.</summary>
    public const double MostFlat = 1.0 / 3;

    /// <summary>A change smaller than this, summed over the three channels, is not seen as a detail.</summary>
    private const int Step = 16;

    /// <summary>
    /// A piece with fewer than this share of its pixels showing a change is flat: falling snowflakes and a few
    /// specks over open sky do not make it a piece anyone can place by its picture (an 8 x 10 cut of the old
    /// 2033-12-25, a snowy clearing under a wide sky, measures 30 of 80 pieces flat, as it looks).
    /// </summary>
    private const double DetailShare = 0.25;

    /// <summary>How far apart (in pixels) the compared pixels are, so a soft gradient is not a detail.</summary>
    private const int Gap = 4;

    public static double FlatShare(SKBitmap picture) => FlatPieces(picture).Count(f => f) / (double)(Rows * Columns);

    /// <summary>Whether each piece (row by row) is flat.</summary>
    public static bool[] FlatPieces(SKBitmap picture)
    {
        int w = picture.Width, h = picture.Height;
        var pixels = picture.GetPixelSpan();
        int bpp = picture.BytesPerPixel;
        var detail = new int[Rows * Columns];
        var count = new int[Rows * Columns];
        // compare each pixel with the one a few steps right and down
        for (int y = 0; y < h - Gap; y++)
        {
            int r = y * Rows / h;
            for (int x = 0; x < w - Gap; x++)
            {
                int o = (y * w + x) * bpp, right = o + Gap * bpp, down = o + Gap * w * bpp;
                int dx = Math.Abs(pixels[o] - pixels[right]) + Math.Abs(pixels[o + 1] - pixels[right + 1]) + Math.Abs(pixels[o + 2] - pixels[right + 2]);
                int dy = Math.Abs(pixels[o] - pixels[down]) + Math.Abs(pixels[o + 1] - pixels[down + 1]) + Math.Abs(pixels[o + 2] - pixels[down + 2]);
                int c = r * Columns + x * Columns / w;
                count[c]++;
                if (Math.Max(dx, dy) >= Step) detail[c]++;
            }
        }
        return Enumerable.Range(0, Rows * Columns).Select(c => detail[c] < DetailShare * count[c]).ToArray();
    }
}
