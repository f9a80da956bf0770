using System.Numerics;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>The outline of the held piece and of the pieces that belong beside it once near.</summary>
public class PieceOutlineTests
{
    private static PieceOutlines Outlines(BoardFixture f) => f.Board.GetComponent<PieceOutlines>()!;

    private static IEnumerable<Image> Shown(BoardFixture f) =>
        f.Board.puzzleMaster.Find("outlines")?.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<Image>()!) ?? [];

    [Fact]
    public void The_held_piece_is_outlined_and_its_neighbour_too_once_near_and_the_lines_go_on_release()
    {
        using var f = new BoardFixture(3, 3);
        f.SettleScatter();
        f.LayOutApart();
        var held = f.Piece("2-2");
        var beside = f.Piece("2-3");
        beside.BoardPosition = new Vector3(450, -100, 0);
        var from = f.CanvasOf(held);
        f.Host.Press(from);
        f.Host.MoveTo(from + new Vector2(20, 0));
        f.Host.Frame();
        Assert.Equal([held], Outlines(f).Held);
        Assert.Empty(Outlines(f).Near); // laid apart: nothing is near
        var line = Assert.Single(Shown(f));
        // The line lies round the piece: centred on it and larger than its picture.
        Assert.True(Vector2.Distance(new Vector2(line.GameObject.Position.X, line.GameObject.Position.Y),
            new Vector2(held.GameObject.Position.X, held.GameObject.Position.Y)) < 0.01f);
        Assert.True(line.Size.X > held.GetComponent<Image>()!.Size.X);
        // It lies under the held piece, above every other one.
        var layer = line.GameObject.Parent!;
        Assert.Equal(held.GameObject.GetSiblingIndex() - 1, layer.GetSiblingIndex());

        // Carried to within a cell of its place beside 2-3: both are outlined.
        var target = f.CanvasOf(held.TargetNextTo(beside) + new Vector2(25, 20));
        for (var i = 1; i <= 8; i++) f.Host.MoveTo(Vector2.Lerp(from + new Vector2(20, 0), target, i / 8f));
        Assert.Contains(beside, Outlines(f).Near);
        Assert.Equal(1 + Outlines(f).Near.Count, Shown(f).Count());

        f.Host.Release();
        f.Host.Frame();
        Assert.Empty(Shown(f));
        Assert.Empty(Outlines(f).Held);
    }

    [Fact]
    public void The_ring_is_a_dark_line_next_to_the_shape_then_a_light_one_and_nothing_inside()
    {
        // A 10 x 10 square in a 20 x 20 picture.
        var rgba = new byte[20 * 20 * 4];
        for (var y = 5; y < 15; y++)
            for (var x = 5; x < 15; x++) rgba[(y * 20 + x) * 4 + 3] = 255;
        var made = PieceOutlines.MakeRing(new Texture("square", 20, 20, rgba), new PixelRect(0, 0, 20, 20), 2, 2);
        var (ring, pad) = (made.Picture, made.Pad);
        Assert.Equal(1, made.Step);
        Assert.Equal(20 + 2 * pad, ring.Width);
        int Px(int x, int y) => ((y + pad) * ring.Width + x + pad) * 4;
        Assert.Equal(0, ring.Rgba[Px(10, 10) + 3]); // inside the shape: clear
        Assert.Equal(255, ring.Rgba[Px(4, 10) + 3]); // one pixel out: the dark line
        Assert.True(ring.Rgba[Px(4, 10)] < 40);
        Assert.Equal(255, ring.Rgba[Px(2, 10) + 3]); // three out: the light line
        Assert.Equal(255, ring.Rgba[Px(2, 10)]);
        Assert.Equal(0, ring.Rgba[Px(-2, 10) + 3]); // past both: clear
    }

    [Fact]
    public void A_large_piece_gets_a_ring_of_a_bounded_size_that_still_covers_it()
    {
        var texture = new Texture("big", 1000, 600, new byte[1000 * 600 * 4]);
        var made = PieceOutlines.MakeRing(texture, new PixelRect(0, 0, 1000, 600), 12, 12, maxSide: 250);
        Assert.Equal(4, made.Step);
        Assert.True(made.Picture.Width <= 250 + 2 * made.Pad);
        // What it covers, in the piece's pixels, is the piece and the lines round it.
        Assert.True(made.Picture.Width * made.Step >= 1000 + 2 * 6);
    }
}
