namespace Glimmerdale.Content.Jigsaw;

/// <summary>
/// Shelf packing of piece pictures into as few atlases as fit. Pieces of one grid row share a height, so shelves
/// fill with little waste; the atlas width is chosen near the square root of the total area.
/// </summary>
internal static class AtlasPacker
{
    public readonly record struct Placement(int Atlas, int X, int Y);

    public static List<Placement> Pack(IReadOnlyList<(int W, int H)> sizes, int maxSide, int hardLimit, int gap, out List<(int Width, int Height)> atlases)
    {
        var widest = sizes.Max(s => s.W) + gap;
        var tallest = sizes.Max(s => s.H) + gap;
        if (widest > hardLimit || tallest > hardLimit)
            throw new ArgumentOutOfRangeException(nameof(sizes), $"A piece of {widest} x {tallest} pixels is larger than an atlas may be ({hardLimit}).");
        var side = Math.Min(Math.Max(maxSide, Math.Max(widest, tallest)), hardLimit);
        var area = sizes.Sum(s => (long)(s.W + gap) * (s.H + gap));
        var width = (int)Math.Clamp(Math.Ceiling(Math.Sqrt(area * 1.08)), widest, side);

        var placements = new List<Placement>(sizes.Count);
        atlases = [];
        int atlas = 0, x = 0, y = 0, shelf = 0, usedW = 0, usedH = 0;
        foreach (var (w, h) in sizes)
        {
            if (x + w > width) { x = 0; y += shelf + gap; shelf = 0; }
            if (y + h > side)
            {
                atlases.Add((usedW, usedH));
                atlas++;
                (x, y, shelf, usedW, usedH) = (0, 0, 0, 0, 0);
            }
            placements.Add(new Placement(atlas, x, y));
            x += w + gap;
            shelf = Math.Max(shelf, h);
            usedW = Math.Max(usedW, x - gap);
            usedH = Math.Max(usedH, y + h);
        }
        atlases.Add((usedW, usedH));
        return placements;
    }
}
