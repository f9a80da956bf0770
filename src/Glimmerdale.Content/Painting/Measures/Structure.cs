using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// How alike two pictures are in what stands in them, whatever their sky: the layout of their edges and masses
/// down the picture, colour ignored. A picture's print is measured at the picture's own size on the logarithm of
/// its brightness (an edge is a ratio of brightness, the same under a dim dusk as under a bright noon): for each of
/// 40 bands from top to bottom, the strength of its fine edges (texture, windows, twigs), of its coarse ones
/// (outlines and masses: a roof line, a hillside, a lake's shore) and how much of them stand upright or lie flat,
/// each ranked over the bands. Two prints are matched band by band in order, a band of one against a band of the
/// other at most a quarter of the height away, so that a horizon framed higher over the same foreground still
/// matches (a warped matching); the distance is the mean gap of the best matching.
/// </summary>
internal sealed class Structure
{
    /// <summary>The print is a profile down the picture: one band of cells per row, 40 rows.</summary>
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
    /// Two pictures nearer than this are alike: set so that the five snowy village streets of 2033-12 and the three
    /// mountain lakes with their cabin of 2027-02 as they were painted before their compositions were parted all
    /// group together (content.md gives the figures).
    /// </summary>
    public const double AlikeBelow = 30;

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
            // on a log scale an edge is a ratio of brightness, the same under a dim dusk as under a bright noon
            luma[i] = 40f * MathF.Log(8f + 0.299f * r + 0.587f * g + 0.114f * b);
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

    /// <summary>How far apart two pictures' structures are: 0 one layout, about 100 unrelated.</summary>
    public double DistanceTo(Structure other) =>
        100 * Math.Min(Warp(_plain, other._plain), Warp(_plain, other._mirror)) / RandomGap;

    /// <summary>How far (in rows, a quarter of the height) one print's rows may be matched away from the other's.</summary>
    private const int Band = 10;

    /// <summary>The mean gap between the ranks of two unrelated prints (a third).</summary>
    private const double RandomGap = 1.0 / 3;

    /// <summary>
    /// The rows of two prints matched in order, each row of one to a row of the other not far from it, stretching
    /// where one picture's horizon sits higher than the other's over the same foreground: the mean gap of the
    /// best such matching.
    /// </summary>
    private static double Warp(float[] a, float[] b)
    {
        int n = Rows, k = Columns * Features, band = Band;
        var cost = new double[n + 1, n + 1];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++) cost[i, j] = double.PositiveInfinity;
        cost[0, 0] = 0;
        for (int i = 1; i <= n; i++)
            for (int j = Math.Max(1, i - band); j <= Math.Min(n, i + band); j++)
            {
                double gap = 0;
                for (int f = 0; f < k; f++) gap += Math.Abs(a[(i - 1) * k + f] - b[(j - 1) * k + f]);
                gap /= k;
                // a diagonal step counts twice, so every matching is weighed over the same length, 2n
                cost[i, j] = Math.Min(cost[i - 1, j - 1] + 2 * gap, Math.Min(cost[i - 1, j], cost[i, j - 1]) + gap);
            }
        return cost[n, n] / (2 * n);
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
