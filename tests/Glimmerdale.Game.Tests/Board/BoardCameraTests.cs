using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>The camera of a big board: zoom about the pointer, pan, fit, and the daily boards left as they are.</summary>
public class BoardCameraTests
{
    private static BoardFixture BigBoard()
    {
        var f = new BoardFixture(12, 12);
        f.SettleScatter();
        f.Host.Frame();
        Assert.True(f.Board.camera.IsOn);
        return f;
    }

    private static BoardCamera Camera(BoardFixture f) => f.Board.camera;

    /// <summary>Every piece in a small heap at a board point, so the table round it is bare.</summary>
    private static void Heap(BoardFixture f, Vector2 at)
    {
        var i = 0;
        foreach (var p in f.Board.puzzlePieces)
        {
            p.GameObject.SetParent(f.Board.puzzleMaster);
            p.BoardPosition = new Vector3(at + new Vector2(i % 12 * 4, i / 12 * 4), 0);
            i++;
        }
        f.Host.Frame();
    }

    [Theory]
    [InlineData(300f, 120f, 3f)]
    [InlineData(-500f, -200f, 2f)]
    [InlineData(0f, 0f, 5f)]
    public void The_wheel_zooms_about_the_point_under_the_pointer(float x, float y, float notches)
    {
        using var f = BigBoard();
        var pointer = new Vector2(x, y);
        var under = f.Board.ScreenToBoard(pointer);

        f.Host.Scroll(pointer, notches);
        Assert.True(Camera(f).Zoom > 1.5f, $"zoom {Camera(f).Zoom}");
        Assert.True(Vector2.Distance(under, f.Board.ScreenToBoard(pointer)) < 0.01f);

        // Back out: the same point stays under the pointer, and the view never shrinks past the whole table.
        f.Host.Scroll(pointer, -notches / 2);
        Assert.True(Vector2.Distance(under, f.Board.ScreenToBoard(pointer)) < 0.01f);
        f.Host.Scroll(pointer, -50);
        Assert.Equal(1f, Camera(f).Zoom, 3);
    }

    [Fact]
    public void A_piece_dragged_on_a_zoomed_board_stays_under_the_pointer()
    {
        using var f = BigBoard();
        Heap(f, new Vector2(-400, 200));
        var piece = f.Board.puzzlePieces[^1];
        f.Host.Scroll(f.CanvasOf(piece), 4);
        var from = f.CanvasOf(piece);
        f.Host.Press(from);
        f.Host.MoveTo(from + new Vector2(20, 0));
        f.Host.MoveTo(from + new Vector2(40, 0));
        var held = f.CanvasOf(piece);
        f.Host.MoveTo(from + new Vector2(110, -40));
        var at = f.CanvasOf(piece);
        f.Host.Release();
        // On the canvas the piece moves as far as the pointer does, whatever the zoom.
        Assert.True(Vector2.Distance(at - held, new Vector2(70, -40)) < 0.5f, $"piece moved {at - held}");
    }

    [Fact]
    public void Plus_minus_and_the_arrows_zoom_and_pan()
    {
        using var f = BigBoard();
        var middle = f.Board.ScreenToBoard(Vector2.Zero);
        f.Host.PressKey(Key.ZoomIn);
        f.Host.PressKey(Key.ZoomIn);
        Assert.Equal(BoardCamera.KeyStep * BoardCamera.KeyStep, Camera(f).Zoom, 3);
        Assert.True(Vector2.Distance(middle, f.Board.ScreenToBoard(Vector2.Zero)) < 0.01f);

        // Right shows what lies to the right: the middle of the canvas moves to a larger board x.
        f.Host.PressKey(Key.Right);
        Assert.True(f.Board.ScreenToBoard(Vector2.Zero).X > middle.X + 10);
        f.Host.PressKey(Key.Up);
        Assert.True(f.Board.ScreenToBoard(Vector2.Zero).Y > middle.Y + 10);

        f.Host.PressKey(Key.ZoomOut);
        Assert.Equal(BoardCamera.KeyStep, Camera(f).Zoom, 3);
    }

    [Fact]
    public void Dragging_the_bare_table_pans_and_the_view_never_leaves_the_table()
    {
        using var f = BigBoard();
        Heap(f, new Vector2(-600, 250));
        f.Host.Scroll(Vector2.Zero, 3);
        var before = f.Board.ScreenToBoard(Vector2.Zero);
        Assert.IsType<HitArea>(f.World.Pointer.Raycast(new Vector2(200, -50))!.GetComponent<HitArea>());

        f.Host.Drag(new Vector2(200, -50), new Vector2(100, -50), steps: 10);
        var after = f.Board.ScreenToBoard(Vector2.Zero);
        Assert.True(after.X > before.X + 20, $"{before} -> {after}");

        // However far the table is dragged, the middle of the canvas stays over the table the pieces can be on.
        for (var i = 0; i < 10; i++) f.Host.Drag(new Vector2(-400, -50), new Vector2(400, -50), steps: 10);
        Assert.True(f.Board.ScreenToBoard(Vector2.Zero).X >= -Scenes.GameSceneBuilder.LimiterX - 0.01f);
    }

    [Fact]
    public void The_fit_button_shows_every_piece()
    {
        using var f = BigBoard();
        var camera = Camera(f);
        Heap(f, new Vector2(300, -100));
        f.Board.puzzlePieces[0].BoardPosition = new Vector3(150, -180, 0);
        f.Host.Scroll(new Vector2(-600, 300), 12);
        Assert.Contains(f.Board.puzzlePieces, p => !InView(f, p));

        var fit = camera.fitButton!;
        Assert.True(fit.ActiveInHierarchy);
        f.Host.Click(new Vector2(fit.Position.X, fit.Position.Y));

        Assert.All(f.Board.puzzlePieces, p => Assert.True(InView(f, p), $"{p.Name} is out of view"));
        // A heap is brought close, not left as the whole table shows it.
        Assert.True(camera.Zoom > 1.5f, $"zoom {camera.Zoom}");
    }

    [Fact]
    public void A_daily_sized_board_keeps_its_view()
    {
        using var f = new BoardFixture(8, 10);
        f.SettleScatter();
        var camera = Camera(f);
        var under = f.Board.ScreenToBoard(new Vector2(100, 100));
        f.Host.Scroll(new Vector2(100, 100), 3);
        f.Host.PressKey(Key.ZoomIn);
        f.Host.PressKey(Key.Left);
        Assert.False(camera.IsOn);
        Assert.Equal(under, f.Board.ScreenToBoard(new Vector2(100, 100)));
        Assert.False(camera.fitButton!.ActiveInHierarchy);
        Assert.False(camera.tableGrip!.ActiveInHierarchy);
    }

    [Fact]
    public void The_space_bar_turns_the_piece_under_the_pointer_and_nothing_while_paused()
    {
        using var f = new BoardFixture(4, 6);
        f.SettleScatter();
        f.LayOutApart();
        f.Host.Frame();
        var piece = f.Piece("2-3");
        var others = f.Board.puzzlePieces.Where(p => p != piece).ToDictionary(p => p, p => p.GameObject.LocalRotation);
        var turn = piece.GameObject.LocalRotation;

        f.Host.MoveTo(f.CanvasOf(piece));
        f.Host.PressKey(Key.Space);
        Assert.Equal(Turn(turn - 90), Turn(piece.GameObject.LocalRotation), 3);
        Assert.All(others, o => Assert.Equal(o.Value, o.Key.GameObject.LocalRotation));

        // Over the bare table nothing turns; while paused, nothing either.
        f.Host.MoveTo(new Vector2(0, 40));
        f.Host.PressKey(Key.Space);
        f.Host.MoveTo(f.CanvasOf(piece));
        f.Board.Pause.Hold(PauseReason.PauseButton, pauseMusic: false);
        f.Host.PressKey(Key.Space);
        Assert.Equal(Turn(turn - 90), Turn(piece.GameObject.LocalRotation), 3);
        Assert.All(others, o => Assert.Equal(o.Value, o.Key.GameObject.LocalRotation));
    }

    private static float Turn(float degrees) => (degrees % 360 + 360) % 360;

    private static bool InView(BoardFixture f, PuzzlePiece p)
    {
        var (a, b) = p.GameObject.GetComponent<Image>()!.LocalRect;
        foreach (var corner in new[] { a, b, new Vector2(a.X, b.Y), new Vector2(b.X, a.Y) })
        {
            var c = p.GameObject.TransformPoint(corner);
            if (c.X < -GameWorld.CanvasWidth / 2f || c.X > GameWorld.CanvasWidth / 2f ||
                c.Y < -GameWorld.CanvasHeight / 2f || c.Y > GameWorld.CanvasHeight / 2f) return false;
        }
        return true;
    }

    [Fact]
    public void A_zoom_draws_the_board_from_one_picture_until_it_settles_or_a_piece_is_picked_up()
    {
        using var f = BigBoard();
        var camera = Camera(f);
        Assert.False(camera.HeldForZoom);

        // Each notch keeps the hold; it ends once the wheel has rested for the settling time, not before.
        f.Host.Scroll(new Vector2(100, 50), 1);
        Assert.True(camera.HeldForZoom);
        f.Host.Advance(BoardCamera.SettleSeconds * 0.6f);
        f.Host.Scroll(new Vector2(100, 50), 1);
        f.Host.Advance(BoardCamera.SettleSeconds * 0.6f);
        Assert.True(camera.HeldForZoom);
        f.Host.Advance(BoardCamera.SettleSeconds * 0.6f);
        Assert.False(camera.HeldForZoom);

        // The keys hold it as the wheel does; a press lets go at once, since it may pick a piece up.
        f.Host.PressKey(Engine.Input.Key.ZoomIn);
        Assert.True(camera.HeldForZoom);
        var piece = f.Board.puzzlePieces[0];
        f.Host.Press(f.CanvasOf(piece));
        Assert.False(camera.HeldForZoom);
        f.Host.Release();

        // A notch at the end of the zoom changes nothing, so nothing is held.
        f.Host.Advance(1);
        f.Host.Scroll(new Vector2(100, 50), 200);
        f.Host.Advance(1);
        f.Host.Scroll(new Vector2(100, 50), 1);
        Assert.False(camera.HeldForZoom);
    }

}
