using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// How alike two pictures are in which shapes stand where, whatever their sky and colours. Two prints, both taken at
/// the picture's own size on the logarithm of its brightness (an edge is a ratio of brightness, the same under a dim
/// dusk as under a bright noon), weigh half each:
/// <list type="bullet">
/// <item>a grid of 8 x 10 cells, each with the strength of its fine edges (texture, windows, twigs), of its coarse
/// ones (outlines and masses), its darkness against the picture, and which way its outlines run (eight directions:
/// a trunk, a roof's slope, a horizon, a peak), matched cell by cell against the best of the other's cells within
/// two rows and columns (a subject moved a little, a horizon framed higher), and against the other's mirror image;</item>
/// <item>a profile down the picture (<see cref="Profile"/>): what lies at each height, wherever along it.</item>
/// </list>
/// </summary>
internal sealed class Structure
{
    public const int Columns = 10;
    public const int Rows = 8;

    /// <summary>How far (in cells) a cell of one print may be matched away from the other's.</summary>
    private const int Reach = 2;

    /// <summary>Outlines' directions, over half a turn.</summary>
    private const int Bins = 8;
    private const int Features = 3 + Bins;

    private readonly Profile _profile;
    private readonly float[] _plain;
    private readonly float[] _mirror;

    private Structure(Profile profile, float[] plain, float[] mirror)
    {
        _profile = profile;
        _plain = plain;
        _mirror = mirror;
    }

    /// <summary>
    /// Two pictures nearer than this are alike: set so that the five snowy village streets of 2033-12, the four
    /// villages and the three mountain lakes with their cabin of 2027-02 and the three snowfields of 2035-02, as they
    /// were painted before their compositions were parted, each group together (content.md gives the figures).
    /// </summary>
    public const double AlikeBelow = 55;

    /// <summary>
    /// Two pictures nearer than this are one composition under another sky: nine in ten of the days of 2026 painted
    /// again under another of their lights come nearer (median 18). No two days of a month may be this near.
    /// </summary>
    public const double RepeatBelow = 32;

    public static Structure Of(SKBitmap picture)
    {
        int w = picture.Width, h = picture.Height;
        var (fine, coarse) = Profile.Edges(picture);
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
                double cm = Math.Sqrt(cx * cx + cyy * cyy);
                cells[c * Features] += Math.Sqrt(fx * fx + fy * fy);
                cells[c * Features + 1] += cm;
                cells[c * Features + 2] -= coarse[i];
                double angle = Math.Atan2(cyy, cx);
                if (angle < 0) angle += Math.PI;
                int bin = Math.Min(Bins - 1, (int)(angle / Math.PI * Bins));
                cells[c * Features + 3 + bin] += cm;
                counts[c]++;
            }
        }
        var plain = new float[cells.Length];
        for (int c = 0; c < cells.Length; c++) plain[c] = (float)(cells[c] / Math.Max(1, counts[c / Features]));
        // the directions are a share of the cell's outlines, so a faint and a strong outline of one shape match
        for (int c = 0; c < Columns * Rows; c++)
            {
                double e = 1e-6;
                for (int b = 0; b < Bins; b++) e += plain[c * Features + 3 + b];
                for (int b = 0; b < Bins; b++) plain[c * Features + 3 + b] = (float)(plain[c * Features + 3 + b] / e);
            }
        var mirror = new float[cells.Length];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                for (int f = 0; f < Features; f++)
                    mirror[(r * Columns + c) * Features + f] = plain[(r * Columns + Columns - 1 - c) * Features + f];
        return new Structure(Profile.Of(w, h, fine, coarse), RanksPerFeature(plain), RanksPerFeature(mirror));
    }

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
    public double DistanceTo(Structure other) => (_profile.DistanceTo(other._profile) + Grid(other)) / 2;

    private double Grid(Structure other) =>
        100 * Math.Min(Gap(_plain, other._plain) + Gap(other._plain, _plain), Gap(_plain, other._mirror) + Gap(other._mirror, _plain)) / 2 / RandomGap;

    /// <summary>The grid's gap scaled so that unrelated pictures measure about 100.</summary>
    private const double RandomGap = 0.2;

    /// <summary>The mean over a's cells of the gap to the nearest-looking cell of b within reach.</summary>
    private static double Gap(float[] a, float[] b)
    {
        double sum = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                double best = double.MaxValue;
                for (int dr = -Reach; dr <= Reach; dr++)
                {
                    int rr = r + dr;
                    if (rr < 0 || rr >= Rows) continue;
                    for (int dc = -Reach; dc <= Reach; dc++)
                    {
                        int cc = c + dc;
                        if (cc < 0 || cc >= Columns) continue;
                        double gap = 0;
                        int ia = (r * Columns + c) * Features, ib = (rr * Columns + cc) * Features;
                        for (int f = 0; f < Features; f++) gap += Math.Abs(a[ia + f] - b[ib + f]);
                        best = Math.Min(best, gap / Features);
                    }
                }
                sum += best;
            }
        return sum / (Rows * Columns);
    }
}

/// <summary>
/// Half of <see cref="Structure"/>: what lies at each height of a picture, wherever along it. A picture's print is measured at the picture's own size on the logarithm of
/// its brightness (an edge is a ratio of brightness, the same under a dim dusk as under a bright noon): for each of
/// 40 bands from top to bottom, the strength of its fine edges (texture, windows, twigs), of its coarse ones
/// (outlines and masses: a roof line, a hillside, a lake's shore) and how much of them stand upright or lie flat,
/// each ranked over the bands. Two prints are matched band by band in order, a band of one against a band of the
/// other at most a quarter of the height away, so that a horizon framed higher over the same foreground still
/// matches (a warped matching); the distance is the mean gap of the best matching.
/// </summary>
internal sealed class Profile
{
    /// <summary>The print is a profile down the picture: one band of cells per row, 40 rows.</summary>
    public const int Columns = 1;
    public const int Rows = 40;

    private readonly float[] _plain;
    private readonly float[] _mirror;

    private Profile(float[] plain, float[] mirror)
    {
        _plain = plain;
        _mirror = mirror;
    }

    public static Profile Of(SKBitmap picture)
    {
        var (fine, coarse) = Edges(picture);
        return Of(picture.Width, picture.Height, fine, coarse);
    }

    // two scales of edges: the fine ones of texture and detail (cobbles, windows, twigs) and the coarse ones of
    // outlines and masses (a roof line, a hillside, a lighthouse), and which way they run; flakes of snow and
    // specks weigh little once blurred
    internal static (float[] Fine, float[] Coarse) Edges(SKBitmap picture)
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
        var fine = Blur(luma, w, h);
        return (fine, Blur(Blur(Blur(fine, w, h), w, h), w, h));
    }

    internal static Profile Of(int w, int h, float[] fine, float[] coarse)
    {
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
        return new Profile(RanksPerFeature(plain), RanksPerFeature(mirror));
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
    public double DistanceTo(Profile other) =>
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

    internal static float[] Blur(float[] src, int w, int h)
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
