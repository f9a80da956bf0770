/*
 * Checks the table sort on a generated board of 26 by 40 pieces: where loose edges and colour
 * piles land, which pieces keep their place, and how the move is shown. The tests build that board
 * through BigBoard, start the sort by its button, OnSelectSort or SortNow, and then advance the
 * host, because pieces reach their places only as time passes. Expected places are not fixed
 * coordinates. Box takes the picture's frame from the pieces' StartPos, and the sorted positions
 * are compared with that rectangle.
 */
using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>The sort of a very big board: loose edges round the frame, the rest in piles by colour.</summary>
public class TableSortTests
{
    private const int Rows = 26, Cols = 40; // 1,040 pieces: just past the size that gets the sort

    /// <summary>
    /// The fixed seed keeps the puzzle the same from run to run. The scatter has to settle before a
    /// test records positions, or the opening movement would be mixed up with the sort's. The
    /// caller disposes the fixture.
    /// </summary>
    private static BoardFixture BigBoard(PlatformServices? platform = null)
    {
        var bundle = AssetBundle.Open(PuzzleBundles.Custom(2026, 12, 23, Rows, Cols, seed: 42));
        var f = new BoardFixture(Rows, Cols, generated: new BoardPuzzle(bundle, "2026-12-23", "2026-12-23Solution", "2026-12-23Text"),
            platform: platform);
        f.SettleScatter();
        f.Host.Frame();
        return f;
    }

    /// <summary>
    /// Folds the points into their smallest enclosing rectangle, ignoring Z. It starts from
    /// inverted extremes so that the first point replaces both corners: (1, 5) and (3, 2) give Min
    /// (1, 2) and Max (3, 5).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(IEnumerable<Vector3> points) =>
        points.Aggregate((Min: new Vector2(float.MaxValue), Max: new Vector2(float.MinValue)),
            (b, p) => (Vector2.Min(b.Min, new Vector2(p.X, p.Y)), Vector2.Max(b.Max, new Vector2(p.X, p.Y))));

    [Fact]
    public void Sorting_lays_loose_edges_round_the_frame_and_the_rest_in_separate_piles_of_one_colour_leaving_joined_pieces()
    {
        using var f = BigBoard();
        var sort = f.Board.GetComponent<TableSort>()!;
        Assert.True(sort.IsOn);
        Assert.True(sort.sortButton!.ActiveInHierarchy);

        // Two pieces joined by the player stay where they were put.
        var a = f.Piece("1-1");
        var b = f.Piece("1-2");
        a.GameObject.LocalRotation = b.GameObject.LocalRotation = 0;
        a.BoardPosition = new Vector3(10, 10, 0);
        // Puts b at the same offset from a as in the finished picture. With both rotations at zero
        // the two fit, so the neighbour check below can join them.
        b.BoardPosition = a.BoardPosition + (b.StartPos - a.StartPos);
        b.checkForCloseNeighbors(true, null);
        f.Host.Frame();
        // Without this the later check on the pair would prove nothing, since unjoined edge pieces
        // are meant to be moved.
        Assert.False(a.IsSingle);
        var joined = (a.BoardPosition, b.BoardPosition);

        // Every interior piece tinted pure red or pure blue, alternately by column: the colour is read through the tint.
        var interior = f.Board.puzzlePieces.Where(p => p.MaxNeighbors == 4).ToList();
        foreach (var p in interior)
        {
            PuzzlePiece.TryParseName(p.GameObject.Name, out _, out var col);
            p.GameObject.GetComponent<Image>()!.Color = col % 2 == 0 ? new Color(1, 0, 0) : new Color(0, 0, 1);
        }

        var button = sort.sortButton.Position;
        f.Host.Click(new Vector2(button.X, button.Y));
        // The extra 0.2 seconds make sure that the flight has ended before positions are read.
        f.Host.Advance(TableSort.FlightSeconds + 0.2f);
        var result = sort.Last!;

        Assert.Equal(joined, (a.BoardPosition, b.BoardPosition));
        var frame = Box(f.Board.puzzlePieces.Select(p => p.StartPos));
        // Forty columns of start positions have 39 steps between the first and the last, hence
        // Cols - 1.
        var cell = (frame.Max.X - frame.Min.X) / (Cols - 1);
        var looseEdges = f.Board.edgePieces.Where(p => p.IsSingle).ToList();
        // Both sides are ordered by name, so only the set of pieces counts and not the order in
        // which the sort placed them.
        Assert.Equal(looseEdges.OrderBy(p => p.GameObject.Name), result.Edges.OrderBy(p => p.GameObject.Name));
        foreach (var p in looseEdges)
        {
            var at = new Vector2(p.BoardPosition.X, p.BoardPosition.Y);
            // Being past one side is enough: an edge piece above the picture still has an X within
            // the frame.
            var outside = at.X < frame.Min.X || at.X > frame.Max.X || at.Y < frame.Min.Y || at.Y > frame.Max.Y;
            Assert.True(outside, $"edge {p.GameObject.Name} at {at} lies on the picture");
            Assert.True(Vector2.Distance(at, new Vector2(p.StartPos.X, p.StartPos.Y)) < 4 * cell, $"edge {p.GameObject.Name} at {at} is far from its side");
        }

        // Interior pieces: clear of the middle and the edge rows, each pile of one colour, piles apart.
        var clear = (Min: frame.Min - new Vector2(3.5f * cell), Max: frame.Max + new Vector2(3.5f * cell));
        // The joined pair is in row 1 and so not among the pieces with four neighbours. All of
        // interior is therefore loose, and a piece left out of the piles would lower the sum.
        Assert.Equal(interior.Count, result.Piles.Sum(p => p.Pieces.Count));
        foreach (var p in interior)
        {
            var at = p.BoardPosition;
            // A piece is in the middle only when all four comparisons hold, so a pile may share
            // the picture's columns as long as it lies above or below the margin.
            Assert.False(at.X > clear.Min.X && at.X < clear.Max.X && at.Y > clear.Min.Y && at.Y < clear.Max.Y,
                $"{p.GameObject.Name} at {at} lies in the middle kept for building");
        }
        // Matching the end of the name gathers the shades: "red", "dark red" and "light red" all
        // count as red, while plain "dark" counts as neither colour.
        var red = result.Piles.Where(p => p.Colour.EndsWith("red", StringComparison.Ordinal)).SelectMany(p => p.Pieces).ToList();
        var blue = result.Piles.Where(p => p.Colour.EndsWith("blue", StringComparison.Ordinal)).SelectMany(p => p.Pieces).ToList();
        Assert.All(result.Piles, pile => Assert.Matches("^(dark |light )?(red|blue)$|^dark$", pile.Colour));
        // The interior is 24 by 38, or 912 pieces, so at least 730 must be in a red or blue pile.
        // The rest may be in "dark", where the picture leaves too little colour to tell.
        Assert.True(red.Count + blue.Count > interior.Count * 0.8, "most tinted pieces were not told apart by colour");
        // The blue tint has R at 0, so one blue piece in a red pile fails here.
        Assert.All(red, p => Assert.Equal(1, p.GameObject.GetComponent<Image>()!.Color.R));
        Assert.All(blue, p => Assert.Equal(1, p.GameObject.GetComponent<Image>()!.Color.B));
        var boxes = result.Piles.Select(p => (p.Colour, Box: Box(p.Pieces.Select(q => q.BoardPosition)))).ToList();
        // Two rectangles overlap only when their ranges cross on both axes. The strict comparisons
        // allow piles to share a border, and the colour test keeps a pile from being compared with
        // itself.
        foreach (var (c1, b1) in boxes)
            foreach (var (c2, b2) in boxes)
                if (c1 != c2)
                    Assert.False(b1.Min.X < b2.Max.X && b2.Min.X < b1.Max.X && b1.Min.Y < b2.Max.Y && b2.Min.Y < b1.Max.Y,
                        $"the {c1} pile overlaps the {c2} pile");
        var (tableMin, tableMax) = f.Board.PlayAreaX;
        Assert.All(f.Board.puzzlePieces, p => Assert.InRange(p.BoardPosition.X, tableMin, tableMax));
        Assert.All(f.Board.puzzlePieces, p => Assert.InRange(p.BoardPosition.Y, PuzzlePiece.DragMinY, PuzzlePiece.DragMaxY));
    }

    [Fact]
    public void With_the_edge_sort_on_hidden_pieces_only_learn_where_they_come_back_to_and_small_boards_have_no_sort()
    {
        // The block disposes the small board before the big one is built, so the two fixtures are
        // never alive together.
        using (var small = new BoardFixture(6, 8))
        {
            small.SettleScatter();
            small.Host.Frame();
            Assert.False(small.Board.GetComponent<TableSort>()!.IsOn);
            Assert.False(small.Board.GetComponent<TableSort>()!.sortButton!.ActiveInHierarchy);
        }

        using var f = BigBoard();
        var tools = f.Board.Tools;
        tools.activateSortBoost();
        f.Host.Advance(1);
        // A copy, because the same pieces are checked again after returnSortPieces has ended the
        // edge sort.
        var hidden = tools.sortedPieces.ToList();
        Assert.NotEmpty(hidden);
        var where = hidden.ToDictionary(p => p, p => p.BoardPosition);

        f.Board.GetComponent<TableSort>()!.OnSelectSort();
        f.Host.Advance(TableSort.FlightSeconds + 0.2f);
        // The sort may only note a new place for a hidden piece; moving or showing it now would
        // break the edge sort that is still on.
        Assert.All(hidden, p => Assert.Equal(where[p], p.BoardPosition));
        Assert.All(hidden, p => Assert.False(p.GameObject.ActiveSelf));

        // Switched off, they fly to their piles.
        tools.returnSortPieces();
        f.Host.Advance(1);
        var frame = Box(f.Board.puzzlePieces.Select(p => p.StartPos));
        // The new places show only now. Being off the picture is all that is checked here, not
        // which pile a piece joined.
        Assert.All(hidden, p => Assert.False(p.BoardPosition.X > frame.Min.X && p.BoardPosition.X < frame.Max.X &&
                                             p.BoardPosition.Y > frame.Min.Y && p.BoardPosition.Y < frame.Max.Y));
    }

    [Fact]
    public void With_reduced_motion_the_sort_fades_pieces_out_and_in_at_their_piles_instead_of_flying_them()
    {
        var root = Directory.CreateTempSubdirectory("table-sort-motion-").FullName;
        try
        {
            // The preference goes into a temporary folder and is set before the board is built, so
            // the sort runs with reduced motion from the start.
            var platform = new PlatformServices(GameFolders.Under(root), FreshGame.EnUs);
            platform.Preferences.SetInt(AccessSettings.MotionKey, 1);
            using var f = BigBoard(platform);
            var loose = f.Board.puzzlePieces.Where(p => p.IsSingle).ToList();
            var before = loose.ToDictionary(p => p, p => p.BoardPosition);

            // SortNow hands back the planned result at once, while the pieces themselves change
            // place later, as the host advances.
            var result = f.Board.GetComponent<TableSort>()!.SortNow();
            f.Host.Advance(TableSort.FlightSeconds / 4);
            // A quarter in, nothing has left its place; it is fading out there.
            Assert.All(loose, p => Assert.True(Vector3.Distance(before[p], p.BoardPosition) < 0.01f, $"{p.GameObject.Name} flew"));
            Assert.Contains(loose, p => p.GameObject.GetComponent<Graphic>()!.Color.A < 0.95f);

            f.Host.Advance(TableSort.FlightSeconds);
            var sorted = result.Edges.Concat(result.Piles.SelectMany(p => p.Pieces)).ToList();
            // One piece that moved is enough, since another may happen to lie close to its new
            // place already.
            Assert.Contains(sorted, p => Vector3.Distance(before[p], p.BoardPosition) > 1);
            Assert.All(loose, p => Assert.Equal(1f, p.GameObject.GetComponent<Graphic>()!.Color.A));
        }
        finally
        {
            // The board is disposed before this runs, as its using ends with the try block. A
            // folder that cannot be deleted for an IOException does not fail the test.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
