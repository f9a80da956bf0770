using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;

namespace Glimmerdale.Content.Tests.Generation;

/// <summary>Checks every puzzle template must pass, whatever made it.</summary>
internal static class PuzzleChecks
{
    /// <summary>
    /// The template's structure (complete r-c grid, tags, hit boxes, solved grid positions) and that the finished
    /// picture, centred on the root, covers exactly the solved pieces: summed piece alpha is 255 on every pixel of
    /// the picture and nothing lies outside it.
    /// </summary>
    public static void SolvedPuzzleMatchesItsSolution(AssetBundle bundle, string puzzle, int rows, int cols)
    {
        Assert.True(bundle.TryGetTemplate(puzzle, out var root), $"no template '{puzzle}'");
        Assert.Equal(puzzle, root.Name);
        Assert.True(bundle.TryGetPicture(puzzle + "Solution", out var solution));
        var (w, h) = (solution.Width, solution.Height);

        var names = root.Children.Select(c => c.Name).ToList();
        var expected = Enumerable.Range(1, rows).SelectMany(r => Enumerable.Range(1, cols).Select(c => $"{r}-{c}")).ToList();
        Assert.Equal(expected.Order(), names.Order());

        var cellW = (float)w / cols;
        var cellH = (float)h / rows;
        var coverage = new int[w * h];
        foreach (var piece in root.Children)
        {
            var rc = piece.Name.Split('-').Select(int.Parse).ToArray();
            Assert.Equal(["PuzzlePiece"], piece.Tags);
            Assert.Equal(0, piece.Rotation);
            Assert.True(piece.Active);
            // Solved position: the cell's centre, row 1 at the top, centred on the root.
            Assert.Equal(-w / 2f + (rc[1] - 0.5f) * cellW, piece.Position.X, 0.51f);
            Assert.Equal(h / 2f - (rc[0] - 0.5f) * cellH, piece.Position.Y, 0.51f);

            var picture = piece.Picture!;
            var hitBox = piece.Children[0];
            Assert.Equal("hitBox", hitBox.Name);
            Assert.Equal(TemplateNode.HitAlpha, hitBox.Hit);
            Assert.Equal((picture.Asset, picture.Region, picture.Size, picture.Pivot), (hitBox.Picture!.Asset, hitBox.Picture.Region, hitBox.Picture.Size, hitBox.Picture.Pivot));
            Assert.Equal(0, hitBox.Picture.Color.W);
            Assert.Equal(1, picture.Color.W);

            Assert.True(bundle.TryGetPicture(picture.Asset, out var atlas));
            var region = picture.Region!.Value;
            Assert.Equal((region.Width, region.Height), ((int)picture.Size.X, (int)picture.Size.Y)); // one unit per pixel
            var left = piece.Position.X - picture.Pivot.X * picture.Size.X + w / 2f;
            var top = h / 2f - (piece.Position.Y + (1 - picture.Pivot.Y) * picture.Size.Y);
            Assert.Equal(Math.Round(left), left, 0.001);
            Assert.Equal(Math.Round(top), top, 0.001);
            for (var y = 0; y < region.Height; y++)
                for (var x = 0; x < region.Width; x++)
                {
                    var a = atlas.AlphaAt(region.X + x, region.Y + y);
                    if (a == 0) continue;
                    var (px, py) = ((int)Math.Round(left) + x, (int)Math.Round(top) + y);
                    Assert.True((uint)px < (uint)w && (uint)py < (uint)h, $"piece {piece.Name} shows outside the finished picture");
                    coverage[py * w + px] += a;
                }
        }
        var worst = coverage.Max(s => Math.Abs(s - 255));
        Assert.True(worst <= 1, $"the solved pieces leave a gap or overlap (off by {worst})");
    }
}
