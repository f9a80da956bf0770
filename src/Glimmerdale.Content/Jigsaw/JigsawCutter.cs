using System.Numerics;
using System.Runtime.InteropServices;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Bundles;
using SkiaSharp;

namespace Glimmerdale.Content.Jigsaw;

/// <summary>
/// Cuts a picture into jigsaw pieces on an R x C grid. Every inner edge is one <see cref="EdgeShape"/> shared by
/// its two cells; each piece is that outline rasterised with anti-aliasing, lit with a bevel and packed into atlas
/// pictures. Where two pieces' soft edges overlap, their coverage is normalised so that the solved puzzle covers
/// every pixel of the picture exactly once.
/// </summary>
public static class JigsawCutter
{
    private const int AtlasGap = 2;
    private const int MinCellSide = 6;
    private const int HardAtlasLimit = BundleLimits.MaxPictureSide;

    public static CutPuzzle Cut(RgbaImage picture, JigsawOptions options)
    {
        var (rows, cols) = (options.Rows, options.Columns);
        if (rows < 1 || cols < 1) throw new ArgumentOutOfRangeException(nameof(options), "A cut needs at least one row and one column.");
        if (picture.Width / cols < MinCellSide || picture.Height / rows < MinCellSide)
            throw new ArgumentOutOfRangeException(nameof(options), $"A {picture.Width} x {picture.Height} picture is too small for {rows} x {cols} pieces.");
        var include = options.Include ?? ((_, _) => true);

        // Cell boundaries on whole pixels: a piece then moves by whole pixels and its outline lines up exactly.
        var xs = Enumerable.Range(0, cols + 1).Select(j => (int)Math.Round((double)j * picture.Width / cols)).ToArray();
        var ys = Enumerable.Range(0, rows + 1).Select(i => (int)Math.Round((double)i * picture.Height / rows)).ToArray();
        var minSide = Math.Min(Enumerable.Range(0, cols).Min(j => xs[j + 1] - xs[j]), Enumerable.Range(0, rows).Min(i => ys[i + 1] - ys[i]));
        var (horizontal, vertical) = Edges(xs, ys, rows, cols, minSide, options.Seed, include);

        var shapes = new List<Shape>();
        for (var r = 1; r <= rows; r++)
            for (var c = 1; c <= cols; c++)
                if (include(r, c)) shapes.Add(Outline(r, c, horizontal, vertical));
        try
        {
            var masks = Rasterise(shapes);
            NormaliseCoverage(shapes, masks, picture.Width, picture.Height);

            var placements = AtlasPacker.Pack(shapes.Select(s => (s.Bounds.Width, s.Bounds.Height)).ToList(), options.MaxAtlasSide, HardAtlasLimit, AtlasGap, out var atlasSizes);
            var atlases = atlasSizes.Select(s => new RgbaImage(s.Width, s.Height)).ToList();
            var blurRadius = options.Bevel ? Math.Clamp((int)Math.Round(minSide * 0.03), 1, 4) : 0;
            var scratch = new BevelScratch(shapes.Max(s => s.Bounds.Width * s.Bounds.Height));
            var pieces = new List<CutPiece>(shapes.Count);
            for (var k = 0; k < shapes.Count; k++)
            {
                var shape = shapes[k];
                var (r, c) = (shape.Row, shape.Col);
                var b = shape.Bounds;
                var place = placements[k];
                Compose(picture, masks[k], b, atlases[place.Atlas], place.X, place.Y, blurRadius, scratch);
                // The cell's centre, in picture pixels (y down); it is both the solved position and the pivot.
                var (cx, cy) = ((xs[c - 1] + xs[c]) / 2f, (ys[r - 1] + ys[r]) / 2f);
                var centre = new Vector2(cx - picture.Width / 2f, picture.Height / 2f - cy);
                var pivot = new Vector2((cx - b.X) / b.Width, (b.Y + b.Height - cy) / b.Height);
                pieces.Add(new CutPiece(r, c, place.Atlas, new PictureRegion(place.X, place.Y, b.Width, b.Height), b.X, b.Y, centre, pivot));
            }
            return new CutPuzzle
            {
                Rows = rows, Columns = cols, Width = picture.Width, Height = picture.Height,
                Pieces = pieces, Atlases = atlases,
            };
        }
        finally
        {
            foreach (var shape in shapes) shape.Path.Dispose();
        }
    }

    /// <summary>A piece's outline in picture pixels and the whole-pixel box around it (one pixel of margin).</summary>
    private sealed record Shape(int Row, int Col, SKPath Path, PictureRegion Bounds);

    private static Shape Outline(int r, int c, EdgeShape[,] horizontal, EdgeShape[,] vertical)
    {
        var path = new SKPath();
        var first = true;
        Trace(path, horizontal[r - 1, c].Points, false, ref first);
        Trace(path, vertical[r, c].Points, false, ref first);
        Trace(path, horizontal[r, c].Points, true, ref first);
        Trace(path, vertical[r, c - 1].Points, true, ref first);
        path.Close();
        var t = path.TightBounds;
        // The margin leaves a transparent ring even on the picture's border, so the bevel sees every side's edge.
        var (x0, y0) = ((int)Math.Floor(t.Left) - 1, (int)Math.Floor(t.Top) - 1);
        var (x1, y1) = ((int)Math.Ceiling(t.Right) + 1, (int)Math.Ceiling(t.Bottom) + 1);
        return new Shape(r, c, path, new PictureRegion(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>
    /// Horizontal edges [boundary row 0..R, column 1..C] and vertical edges [row 1..R, boundary column 0..C].
    /// Outer edges and edges next to a left-out cell are straight.
    /// </summary>
    private static (EdgeShape[,] Horizontal, EdgeShape[,] Vertical) Edges(int[] xs, int[] ys, int rows, int cols, int scale, int seed, Func<int, int, bool> include)
    {
        var horizontal = new EdgeShape[rows + 1, cols + 1];
        var vertical = new EdgeShape[rows + 1, cols + 1];
        for (var i = 0; i <= rows; i++)
            for (var j = 1; j <= cols; j++)
            {
                var inner = i > 0 && i < rows && include(i, j) && include(i + 1, j);
                horizontal[i, j] = inner
                    ? Tab(xs[j - 1], ys[i], xs[j], ys[i], SplitMix.Mix(seed, 1, i, j))
                    : EdgeShape.Straight(xs[j - 1], ys[i], xs[j], ys[i]);
            }
        for (var i = 1; i <= rows; i++)
            for (var j = 0; j <= cols; j++)
            {
                var inner = j > 0 && j < cols && include(i, j) && include(i, j + 1);
                vertical[i, j] = inner
                    ? Tab(xs[j], ys[i - 1], xs[j], ys[i], SplitMix.Mix(seed, 2, i, j))
                    : EdgeShape.Straight(xs[j], ys[i - 1], xs[j], ys[i]);
            }
        return (horizontal, vertical);

        EdgeShape Tab(double x0, double y0, double x1, double y1, ulong variation)
            => EdgeShape.Tab(x0, y0, x1, y1, scale, (variation & 1) == 0 ? 1 : -1, variation >> 1);
    }

    private static List<byte[]> Rasterise(List<Shape> shapes)
    {
        var maxW = shapes.Max(s => s.Bounds.Width);
        var maxH = shapes.Max(s => s.Bounds.Height);
        var info = new SKImageInfo(maxW, maxH, SKColorType.Alpha8, SKAlphaType.Premul);
        var buffer = new byte[info.RowBytes * maxH];
        var handle = GCHandle.Alloc(buffer, GCHandleType.Pinned);
        var masks = new List<byte[]>(shapes.Count);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), info.RowBytes)
                ?? throw new InvalidOperationException("Could not create a drawing surface.");
            using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
            var canvas = surface.Canvas;
            foreach (var shape in shapes)
            {
                var b = shape.Bounds;
                canvas.Clear(SKColors.Transparent);
                canvas.Save();
                canvas.Translate(-b.X, -b.Y); // whole pixels, so every piece samples its curves at the same sub-pixel phase
                canvas.DrawPath(shape.Path, paint);
                canvas.Restore();
                canvas.Flush();
                var mask = new byte[b.Width * b.Height];
                for (var y = 0; y < b.Height; y++) Array.Copy(buffer, y * info.RowBytes, mask, y * b.Width, b.Width);
                masks.Add(mask);
            }
        }
        finally { handle.Free(); }
        return masks;
    }

    private static void Trace(SKPath path, (double X, double Y)[] points, bool reversed, ref bool first)
    {
        var n = points.Length;
        SKPoint P(int i) { var p = points[reversed ? n - 1 - i : i]; return new SKPoint((float)p.X, (float)p.Y); }
        if (first) { path.MoveTo(P(0)); first = false; }
        for (var i = 1; i + 2 < n; i += 3) path.CubicTo(P(i), P(i + 1), P(i + 2));
    }

    /// <summary>
    /// Anti-aliasing of the two sides of one curve is only nearly complementary; dividing each piece's coverage by
    /// the pieces' summed coverage makes it exact (to rounding), so no seam shows through and nothing is doubled.
    /// </summary>
    private static void NormaliseCoverage(List<Shape> shapes, List<byte[]> masks, int width, int height)
    {
        var sum = new ushort[width * height];
        ForEachPixel((mask, i, p) => sum[p] += mask[i]);
        ForEachPixel((mask, i, p) =>
        {
            var total = sum[p];
            if (total != 255 && total != 0) mask[i] = (byte)Math.Min(255, (mask[i] * 255 + total / 2) / total);
        });

        void ForEachPixel(Action<byte[], int, int> visit)
        {
            for (var k = 0; k < shapes.Count; k++)
            {
                var b = shapes[k].Bounds;
                var mask = masks[k];
                for (var y = 0; y < b.Height; y++)
                {
                    var py = b.Y + y;
                    for (var x = 0; x < b.Width; x++)
                    {
                        var m = y * b.Width + x;
                        if (mask[m] == 0) continue;
                        var px = b.X + x;
                        // Nothing may show outside the picture; only anti-aliasing of a border side could reach there.
                        if ((uint)px >= (uint)width || (uint)py >= (uint)height) mask[m] = 0;
                        else visit(mask, m, py * width + px);
                    }
                }
            }
        }
    }

    /// <summary>Work buffers of the bevel, sized once for the largest piece.</summary>
    private sealed class BevelScratch(int size)
    {
        public readonly float[] Coverage = new float[size];
        public readonly float[] Blurred = new float[size];
        public readonly float[] Temp = new float[size];
        public readonly float[] Light = new float[size];
        public readonly byte[] NearRows = new byte[size];
        public readonly byte[] Near = new byte[size];
    }

    /// <summary>How far past a piece's outline its colour is kept under zero alpha.</summary>
    internal const int ColourMargin = 2;

    /// <summary>Marks every pixel within <see cref="ColourMargin"/> of the piece (a square dilation of its mask).</summary>
    private static void MarkNear(byte[] mask, int w, int h, byte[] rows, byte[] near)
    {
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                byte any = 0;
                for (int dx = Math.Max(0, x - ColourMargin), end = Math.Min(w - 1, x + ColourMargin); dx <= end && any == 0; dx++)
                    any = mask[y * w + dx];
                rows[y * w + x] = any;
            }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                byte any = 0;
                for (int dy = Math.Max(0, y - ColourMargin), end = Math.Min(h - 1, y + ColourMargin); dy <= end && any == 0; dy++)
                    any = rows[dy * w + x];
                near[y * w + x] = any;
            }
    }

    private static void Compose(RgbaImage picture, byte[] mask, PictureRegion b, RgbaImage atlas, int ax, int ay, int bevelRadius, BevelScratch scratch)
    {
        var (w, h, ox, oy) = (b.Width, b.Height, b.X, b.Y);
        float[]? light = null;
        if (bevelRadius > 0)
        {
            for (var i = 0; i < w * h; i++) scratch.Coverage[i] = mask[i] / 255f;
            PieceBevel.Lighting(scratch.Coverage, w, h, bevelRadius, scratch.Temp, scratch.Blurred, scratch.Light);
            light = scratch.Light;
        }
        MarkNear(mask, w, h, scratch.NearRows, scratch.Near);
        var near = scratch.Near;
        var src = picture.Pixels;
        var dst = atlas.Pixels;
        for (var y = 0; y < h; y++)
        {
            var py = oy + y;
            for (var x = 0; x < w; x++)
            {
                var px = ox + x;
                var m = y * w + x;
                var d = ((ay + y) * atlas.Width + ax + x) * 4;
                // Colour is kept under zero alpha next to the outline, so filtering there never pulls in black; further
                // out it is left clear, which makes the atlas a sixth smaller.
                if (near[m] != 0 && (uint)px < (uint)picture.Width && (uint)py < (uint)picture.Height)
                {
                    var s = (py * picture.Width + px) * 4;
                    if (light is not null && mask[m] != 0 && light[m] != 0)
                    {
                        var l = light[m];
                        dst[d] = PieceBevel.Apply(src[s], l);
                        dst[d + 1] = PieceBevel.Apply(src[s + 1], l);
                        dst[d + 2] = PieceBevel.Apply(src[s + 2], l);
                    }
                    else
                    {
                        dst[d] = src[s];
                        dst[d + 1] = src[s + 1];
                        dst[d + 2] = src[s + 2];
                    }
                }
                dst[d + 3] = mask[m];
            }
        }
    }
}
