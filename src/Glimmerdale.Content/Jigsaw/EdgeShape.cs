namespace Glimmerdale.Content.Jigsaw;

/// <summary>
/// One cut between two neighbouring cells: a chain of cubic Bezier segments from one grid corner to the next,
/// in picture pixels. Both neighbours trace this same chain (one of them backwards), which is what makes the
/// pieces meet with no gap and no overlap.
/// </summary>
internal sealed class EdgeShape
{
    /// <summary>Start point, then three points (two controls and an end) per cubic segment.</summary>
    public (double X, double Y)[] Points { get; }

    private EdgeShape((double X, double Y)[] points) => Points = points;

    public static EdgeShape Straight(double x0, double y0, double x1, double y1)
        => new([(x0, y0), (x0 + (x1 - x0) / 3, y0 + (y1 - y0) / 3), (x0 + 2 * (x1 - x0) / 3, y0 + 2 * (y1 - y0) / 3), (x1, y1)]);

    /// <summary>
    /// A tab (or, seen from the other side, a blank) on the edge from (x0, y0) to (x1, y1). <paramref name="direction"/>
    /// +1 pushes the tab along the edge's normal (down for a horizontal edge, right for a vertical one), -1 against it.
    /// <paramref name="scale"/> is the tab's size unit, the smaller cell side, so tabs keep their look on any grid.
    /// </summary>
    public static EdgeShape Tab(double x0, double y0, double x1, double y1, double scale, int direction, ulong variation)
    {
        var random = new SplitMix(variation);
        var length = Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        var (tx, ty) = ((x1 - x0) / length, (y1 - y0) / length);
        // Normal: down (+y) for a left-to-right edge, right (+x) for a top-to-bottom one.
        var (nx, ny) = (ty == 0 ? 0 : 1.0, ty == 0 ? 1.0 : 0);
        var s = scale;

        var centre = length * (0.5 + random.Range(-0.04, 0.04));
        var neck = s * random.Range(0.085, 0.105);
        var head = s * random.Range(0.172, 0.198);
        var top = s * random.Range(0.265, 0.300);
        var widest = top * random.Range(0.58, 0.66);
        var neckBase = s * random.Range(0.0, 0.025);
        var lean = s * random.Range(-0.03, 0.03);
        var shoulder1 = s * random.Range(-0.025, 0.025);
        var shoulder2 = s * random.Range(-0.025, 0.025);
        var pinch = s * random.Range(0.02, 0.04);
        var dip = s * random.Range(0.045, 0.07);

        var n1 = (U: centre - neck, V: neckBase);
        var h1 = (U: centre - head + lean * 0.5, V: widest);
        var tp = (U: centre + lean, V: top);
        var h2 = (U: centre + head + lean * 0.5, V: widest);
        var n2 = (U: centre + neck, V: neckBase);
        const double k = 0.5523; // quarter-ellipse handle length
        var rise1 = (h1.V - n1.V) * 0.4;
        var rise2 = (h2.V - n2.V) * 0.4;

        (double U, double V)[] local =
        [
            (0, 0),
            (n1.U * 0.5, shoulder1), (n1.U + pinch, n1.V - dip), n1,
            (n1.U - pinch, n1.V + dip), (h1.U, h1.V - rise1), h1,
            (h1.U, h1.V + k * (tp.V - h1.V)), (tp.U - k * (tp.U - h1.U), tp.V), tp,
            (tp.U + k * (h2.U - tp.U), tp.V), (h2.U, h2.V + k * (tp.V - h2.V)), h2,
            (h2.U, h2.V - rise2), (n2.U + pinch, n2.V + dip), n2,
            (n2.U - pinch, n2.V - dip), (n2.U + (length - n2.U) * 0.5, shoulder2), (length, 0),
        ];
        var points = new (double X, double Y)[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            var (u, v) = local[i];
            v *= direction;
            points[i] = (x0 + tx * u + nx * v, y0 + ty * u + ny * v);
        }
        points[^1] = (x1, y1); // exact corner, so the four edges of a corner meet in one point
        return new EdgeShape(points);
    }
}

/// <summary>A tiny seeded generator (SplitMix64): the same numbers on every machine and runtime.</summary>
internal struct SplitMix(ulong state)
{
    private ulong _state = state;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double low, double high) => low + (high - low) * NextDouble();

    /// <summary>Folds several numbers into one well-spread seed.</summary>
    public static ulong Mix(params long[] values)
    {
        var h = 0x243F6A8885A308D3UL;
        foreach (var v in values) h = new SplitMix(h ^ (ulong)v).Next();
        return h;
    }
}
