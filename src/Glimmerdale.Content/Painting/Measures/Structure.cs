using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// How alike two pictures are in what stands in them, whatever their sky: the layout of their edges and masses,
/// colour ignored. A picture's print is the strength of its luminance edges, measured at the picture's own size,
/// pooled into a grid over the picture and ranked (so a dim dusk and a bright noon over one scene give one print);
/// two prints are compared by rank correlation, also against the other's mirror image.
/// </summary>
internal sealed class Structure
{
    public const int Columns = 1;
    public const int Rows = 40;

    private readonly float[] _plain;
    private readonly float[] _mirror;

    private Structure(float[] plain, float[] mirror)
    {
        _plain = plain;
        _mirror = mirror;
    }

    /// <summary>
    /// Two pictures with a distance below this show one composition: the same scene under two skies measures
    /// far below it, different scenes above it (see content.md for how it was set).
    /// </summary>
    public const double AlikeBelow = Threshold;

    internal const double Threshold = 25;

    public static Structure Of(SKBitmap picture)
    {
        int w = picture.Width, h = picture.Height;
        var luma = new float[w * h];
        var pixels = picture.GetPixelSpan();
        int bpp = picture.BytesPerPixel;
        bool bgra = picture.ColorType == SKColorType.Bgra8888;
        for (int i = 0; i < w * h; i++)
        {
            int o = i * bpp;
            byte r = pixels[o + (bgra ? 2 : 0)], g = pixels[o + 1], b = pixels[o + (bgra ? 0 : 2)];
            luma[i] = 0.299f * r + 0.587f * g + 0.114f * b;
        }
        // two scales of edges: the fine ones of texture and detail (cobbles, windows, twigs) and the coarse ones of
        // outlines and masses (a roof line, a hillside, a lighthouse), and which way they run; flakes of snow and
        // specks weigh little once blurred
        var fine = Blur(luma, w, h);
        var coarse = Blur(Blur(Blur(fine, w, h), w, h), w, h);
        var cells = new double[Features * Columns * Rows];
        var counts = new int[Columns * Rows];
        for (int y = 2; y < h - 2; y++)
        {
            int cy = y * Rows / h;
            for (int x = 2; x < w - 2; x++)
            {
                int i = y * w + x, c = cy * Columns + x * Columns / w;
                float fx = fine[i + 1] - fine[i - 1], fy = fine[i + w] - fine[i - w];
                float cx = coarse[i + 2] - coarse[i - 2], cyy = coarse[i + 2 * w] - coarse[i - 2 * w];
                double fm = Math.Sqrt(fx * fx + fy * fy), cm = Math.Sqrt(cx * cx + cyy * cyy);
                cells[c * Features] += fm;
                cells[c * Features + 1] += cm;
                // edges across x are upright lines (posts, walls, trunks); across y lying ones (horizons, rows)
                cells[c * Features + 2] += Math.Abs(cx);
                cells[c * Features + 3] += Math.Abs(cyy);
                counts[c]++;
            }
        }
        var plain = new float[cells.Length];
        for (int c = 0; c < cells.Length; c++) plain[c] = (float)(cells[c] / Math.Max(1, counts[c / Features]));
        var mirror = new float[cells.Length];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                for (int f = 0; f < Features; f++)
                    mirror[(r * Columns + c) * Features + f] = plain[(r * Columns + Columns - 1 - c) * Features + f];
        return new Structure(RanksPerFeature(plain), RanksPerFeature(mirror));
    }

    private const int Features = 4;

    /// <summary>Each feature ranked over the picture's cells, so that the light of the day changes no rank much.</summary>
    private static float[] RanksPerFeature(float[] values)
    {
        var ranks = new float[values.Length];
        int n = values.Length / Features;
        for (int f = 0; f < Features; f++)
        {
            var order = Enumerable.Range(0, n).OrderBy(i => values[i * Features + f]).ToArray();
            for (int r = 0; r < n; r++) ranks[order[r] * Features + f] = r / (float)n;
        }
        return ranks;
    }

    /// <summary>
    /// How far apart two pictures' structures are: 100 x (1 - rank correlation), nearer of plain and mirrored;
    /// 0 is one layout, 100 unrelated.
    /// </summary>
    public double DistanceTo(Structure other)
    {
        // a day's framing moves its horizon by up to a fifth of the height and its width changes with the weekday:
        // the scene is the same, so the prints are compared at the best of small shifts
        double best = -1;
        foreach (var theirs in new[] { other._plain, other._mirror })
            for (int dy = -MaxShiftRows; dy <= MaxShiftRows; dy++)
                for (int dx = -MaxShiftColumns; dx <= MaxShiftColumns; dx++)
                    best = Math.Max(best, Correlation(_plain, theirs, dx, dy));
        return 100 * (1 - best);
    }

    private const int MaxShiftRows = 10, MaxShiftColumns = 0;

    /// <summary>The correlation of a's cells with b's shifted by (dx, dy) cells, over the cells both cover.</summary>
    private static double Correlation(float[] a, float[] b, int dx, int dy)
    {
        double sa = 0, sb = 0, sab = 0, saa = 0, sbb = 0;
        int n = 0;
        for (int r = Math.Max(0, -dy); r < Math.Min(Rows, Rows - dy); r++)
            for (int c = Math.Max(0, -dx); c < Math.Min(Columns, Columns - dx); c++)
            {
                for (int f = 0; f < Features; f++)
                {
                    double va = a[(r * Columns + c) * Features + f], vb = b[((r + dy) * Columns + c + dx) * Features + f];
                    sa += va;
                    sb += vb;
                    sab += va * vb;
                    saa += va * va;
                    sbb += vb * vb;
                    n++;
                }
            }
        double cov = sab - sa * sb / n, va2 = saa - sa * sa / n, vb2 = sbb - sb * sb / n;
        return va2 <= 0 || vb2 <= 0 ? 0 : cov / Math.Sqrt(va2 * vb2);
    }

    private static float[] Blur(float[] src, int w, int h)
    {
        var tmp = new float[src.Length];
        var dst = new float[src.Length];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int l = Math.Max(0, x - 1), r = Math.Min(w - 1, x + 1);
                tmp[y * w + x] = (src[y * w + l] + 2 * src[y * w + x] + src[y * w + r]) / 4;
            }
        for (int y = 0; y < h; y++)
        {
            int u = Math.Max(0, y - 1), d = Math.Min(h - 1, y + 1);
            for (int x = 0; x < w; x++) dst[y * w + x] = (tmp[u * w + x] + 2 * tmp[y * w + x] + tmp[d * w + x]) / 4;
        }
        return dst;
    }
}
