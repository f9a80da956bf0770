using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The sort of a big board: every loose edge piece goes just outside the picture's frame beside the side it
/// belongs to (a top-edge piece above the top, near its own column), and every other loose piece into a pile of
/// its colour on the table round it, the piles laid in the order of the colour wheel, the middle kept clear for
/// building. Pieces already joined stay where they are. Only boards of more than <see cref="MinPieces"/>
/// pieces have the button; it is free, and may be pressed again as often as the player likes.
/// </summary>
public sealed class TableSort : Component
{
    /// <summary>Boards of more pieces than this get the sort.</summary>
    public const int MinPieces = 1000;

    public const float FlightSeconds = 0.45f;

    private static readonly string[] Hues = ["red", "orange", "yellow", "green", "cyan", "blue", "purple", "pink"];

    /// <summary>
    /// The colour piles, in the order they are laid out: each hue round the wheel in a light, a middle and a dark
    /// shade (a sky of ten thousand pieces is not one pile), then the colourless.
    /// </summary>
    public static readonly string[] PileNames =
        [.. Hues.SelectMany(h => new[] { "light " + h, h, "dark " + h }), "light", "grey", "dark"];

    public GameManager board = null!;
    public GameObject? sortButton;

    private readonly Dictionary<PuzzlePiece, int> _colours = new();
    private bool _decided;

    /// <summary>True on a board big enough for the sort, once its pieces are placed.</summary>
    public bool IsOn { get; private set; }

    /// <summary>What the last sort did: the loose edge pieces laid round the frame, and each colour's pile.</summary>
    public SortResult? Last { get; private set; }

    protected override void Update()
    {
        if (_decided || board.puzzlePieces.Count == 0) return;
        _decided = true;
        IsOn = board.puzzlePieces.Count > MinPieces;
        sortButton?.SetActive(IsOn);
    }

    /// <summary>The sort button: nothing while the board is held (paused, a dialog) or finished.</summary>
    public void OnSelectSort()
    {
        if (!IsOn || !board.Pause.TimerSwitch || board.puzzleIsComplete || board.Pieces.draggingPiece is not null) return;
        SortNow();
    }

    /// <summary>Lays the loose pieces out as the sort does and sends each on its way.</summary>
    public SortResult SortNow()
    {
        var plan = Plan();
        var tools = board.Tools;
        var hidden = tools.sortOn ? new HashSet<PuzzlePiece>(tools.sortedPieces) : null;
        foreach (var (piece, place) in plan.Places)
        {
            // A piece the edge sort keeps hidden only learns where it will come back to.
            if (hidden is not null && hidden.Contains(piece))
            {
                piece.PrevPosition = place;
                continue;
            }
            PieceMotion.Move(piece, place, FlightSeconds);
        }
        Last = plan.Result;
        return plan.Result;
    }

    private (List<(PuzzlePiece Piece, Vector3 Place)> Places, SortResult Result) Plan()
    {
        var pieces = board.puzzlePieces;
        var places = new List<(PuzzlePiece, Vector3)>();
        var result = new SortResult();
        if (pieces.Count == 0) return (places, result);

        // The picture's frame, from where the pieces belong, and one cell of it.
        int maxRow = 1, maxCol = 1;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pieces)
        {
            var s = new Vector2(p.StartPos.X, p.StartPos.Y);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
            if (PuzzlePiece.TryParseName(p.GameObject.Name, out var r, out var c)) (maxRow, maxCol) = (Math.Max(maxRow, r), Math.Max(maxCol, c));
        }
        var cell = new Vector2(maxCol > 1 ? (max.X - min.X) / (maxCol - 1) : 1, maxRow > 1 ? (max.Y - min.Y) / (maxRow - 1) : 1);
        cell = Vector2.Max(cell, Vector2.One);
        var step = MathF.Max(cell.X, cell.Y);
        var (tableMinX, tableMaxX) = board.PlayAreaX;
        var table = (Min: new Vector2(tableMinX + step, PuzzlePiece.DragMinY + step), Max: new Vector2(tableMaxX - step, PuzzlePiece.DragMaxY - step));
        Vector3 OnTable(Vector2 p) => new(Math.Clamp(p.X, table.Min.X, table.Max.X), Math.Clamp(p.Y, table.Min.Y, table.Max.Y), 0);

        var loose = pieces.Where(p => p.IsSingle).ToList();
        // Edges: beside their own side, in two staggered rows so that neighbours' tabs do not overlap.
        var index = 0;
        foreach (var p in loose.Where(p => p.MaxNeighbors < 4).OrderBy(p => p.GameObject.Name, StringComparer.Ordinal))
        {
            var s = new Vector2(p.StartPos.X, p.StartPos.Y);
            var out1 = (index++ % 2 == 0 ? 1.6f : 2.8f) * step;
            var at = s;
            if (s.Y >= max.Y - cell.Y / 2) at.Y = max.Y + out1;
            else if (s.Y <= min.Y + cell.Y / 2) at.Y = min.Y - out1;
            if (s.X <= min.X + cell.X / 2) at.X = min.X - out1;
            else if (s.X >= max.X - cell.X / 2) at.X = max.X + out1;
            places.Add((p, OnTable(at)));
            result.Edges.Add(p);
        }

        // The rest in piles by colour, round a clear middle that also leaves room for the edge rows.
        var groups = new List<PuzzlePiece>[PileNames.Length];
        for (var g = 0; g < groups.Length; g++) groups[g] = new List<PuzzlePiece>();
        foreach (var p in loose.Where(p => p.MaxNeighbors == 4)) groups[ColourGroup(p)].Add(p);
        var clear = (Min: min - new Vector2(4.5f * step), Max: max + new Vector2(4.5f * step));
        var bands = Bands(table, clear);
        var piles = Pack(groups, bands, step);
        for (var g = 0; g < groups.Length; g++)
        {
            if (groups[g].Count == 0) continue;
            var (origin, side, pitch) = piles[g];
            var pile = new Pile(PileNames[g], groups[g]);
            for (var i = 0; i < groups[g].Count; i++)
            {
                var at = origin + new Vector2(i % side + 0.5f, -(i / side + 0.5f)) * pitch;
                places.Add((groups[g][i], OnTable(at)));
            }
            result.Piles.Add(pile);
        }
        return (places, result);
    }

    /// <summary>The table round the clear middle: left, right, then the strips below and above it.</summary>
    private static List<(Vector2 Min, Vector2 Max)> Bands((Vector2 Min, Vector2 Max) table, (Vector2 Min, Vector2 Max) clear)
    {
        var bands = new List<(Vector2 Min, Vector2 Max)>
        {
            (table.Min, new Vector2(MathF.Min(clear.Min.X, table.Max.X), table.Max.Y)),
            (new Vector2(MathF.Max(clear.Max.X, table.Min.X), table.Min.Y), table.Max),
            (new Vector2(MathF.Max(clear.Min.X, table.Min.X), table.Min.Y), new Vector2(MathF.Min(clear.Max.X, table.Max.X), MathF.Min(clear.Min.Y, table.Max.Y))),
            (new Vector2(MathF.Max(clear.Min.X, table.Min.X), MathF.Max(clear.Max.Y, table.Min.Y)), new Vector2(MathF.Min(clear.Max.X, table.Max.X), table.Max.Y)),
        };
        bands.RemoveAll(b => b.Max.X - b.Min.X <= 0 || b.Max.Y - b.Min.Y <= 0);
        return bands;
    }

    /// <summary>
    /// Square piles laid in rows across the bands, in colour order; the pitch starts with room round each piece
    /// and shrinks (the piles grow denser, pieces overlapping more) until every pile fits.
    /// </summary>
    private static (Vector2 Origin, int Side, float Pitch)[] Pack(List<PuzzlePiece>[] groups, List<(Vector2 Min, Vector2 Max)> bands, float step)
    {
        var piles = new (Vector2 Origin, int Side, float Pitch)[groups.Length];
        for (var pitch = step * 1.3f; ; pitch *= 0.9f)
        {
            // At the densest, what does not fit is laid over the last band's end (and kept on the table).
            var last = pitch < step * 0.3f || bands.Count == 0;
            if (TryPack(groups, bands, pitch, piles) || last)
            {
                for (var g = 0; g < piles.Length; g++)
                    if (piles[g].Side == 0)
                        piles[g] = (bands.Count > 0 ? new Vector2(bands[^1].Min.X, bands[^1].Max.Y) : Vector2.Zero,
                            Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(groups[g].Count))), pitch);
                return piles;
            }
        }
    }

    private static bool TryPack(List<PuzzlePiece>[] groups, List<(Vector2 Min, Vector2 Max)> bands, float pitch,
        (Vector2 Origin, int Side, float Pitch)[] piles)
    {
        Array.Clear(piles);
        var band = 0;
        float x = bands[0].Min.X, y = bands[0].Max.Y, shelf = 0;
        for (var g = 0; g < groups.Length; g++)
        {
            if (groups[g].Count == 0) continue;
            var n = groups[g].Count;
            int side;
            Vector2 size;
            while (true)
            {
                if (band >= bands.Count) return false;
                var b = bands[band];
                // Square, or as wide as the band and as tall as it takes.
                side = Math.Clamp((int)((b.Max.X - b.Min.X) / pitch), 1, Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))));
                size = new Vector2(side, MathF.Ceiling(n / (float)side)) * pitch;
                // A new shelf below when the pile does not fit beside the last; a pile wider than the band still
                // starts a shelf of its own.
                if (x + size.X > b.Max.X && x > b.Min.X)
                {
                    (x, y) = (b.Min.X, y - shelf - pitch);
                    shelf = 0;
                }
                if (y - size.Y >= b.Min.Y && x + size.X <= b.Max.X + pitch) break;
                if (++band < bands.Count) (x, y, shelf) = (bands[band].Min.X, bands[band].Max.Y, 0);
            }
            piles[g] = (new Vector2(x, y), side, pitch);
            x += size.X + pitch;
            shelf = MathF.Max(shelf, size.Y);
        }
        return true;
    }

    /// <summary>The pile a piece's colour belongs in (an index of <see cref="PileNames"/>).</summary>
    public int ColourGroup(PuzzlePiece piece)
    {
        if (_colours.TryGetValue(piece, out var known)) return known;
        var group = GroupOf(AverageColour(piece.GameObject.GetComponent<Image>()));
        _colours[piece] = group;
        return group;
    }

    /// <summary>The mean colour of what a piece shows: its picture's covered pixels, tinted.</summary>
    public static Color AverageColour(Image? image)
    {
        if (image is null) return Color.White;
        var tint = image.Color;
        if (image.Texture is not Texture t) return tint;
        var src = image.SourceRect;
        var x0 = Math.Clamp(src.X, 0, t.Width);
        var y0 = Math.Clamp(src.Y, 0, t.Height);
        var x1 = Math.Clamp(src.X + src.Width, 0, t.Width);
        var y1 = Math.Clamp(src.Y + src.Height, 0, t.Height);
        // About twenty samples a side: plenty for a mean, and cheap for ten thousand pieces.
        var stride = Math.Max(1, Math.Max(x1 - x0, y1 - y0) / 20);
        double r = 0, g = 0, b = 0, n = 0;
        var px = t.Rgba;
        for (var y = y0; y < y1; y += stride)
            for (var x = x0; x < x1; x += stride)
            {
                var i = (y * t.Width + x) * 4;
                if (px[i + 3] < 128) continue;
                r += px[i]; g += px[i + 1]; b += px[i + 2]; n++;
            }
        if (n == 0) return tint;
        return new Color((float)(r / n / 255) * tint.R, (float)(g / n / 255) * tint.G, (float)(b / n / 255) * tint.B);
    }

    /// <summary>A colour's pile: eight hues round the wheel, then light, grey and dark for the colourless.</summary>
    public static int GroupOf(Color c)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var saturation = max <= 0 ? 0 : (max - min) / max;
        var neutral = Hues.Length * 3;
        if (max < 0.22f) return neutral + 2;
        if (saturation < 0.18f) return max > 0.75f ? neutral : max < 0.4f ? neutral + 2 : neutral + 1;
        var lightness = (max + min) / 2;
        var shade = lightness > 0.68f ? 0 : lightness < 0.3f ? 2 : 1;
        float hue;
        if (max == c.R) hue = 60 * ((c.G - c.B) / (max - min));
        else if (max == c.G) hue = 60 * ((c.B - c.R) / (max - min) + 2);
        else hue = 60 * ((c.R - c.G) / (max - min) + 4);
        if (hue < 0) hue += 360;
        return 3 * hue switch
        {
            < 15 => 0,
            < 45 => 1,
            < 70 => 2,
            < 160 => 3,
            < 200 => 4,
            < 250 => 5,
            < 290 => 6,
            < 330 => 7,
            _ => 0,
        } + shade;
    }
}

/// <summary>The loose pieces of one colour, laid together.</summary>
public sealed record Pile(string Colour, IReadOnlyList<PuzzlePiece> Pieces);

/// <summary>What a sort laid out.</summary>
public sealed class SortResult
{
    public List<PuzzlePiece> Edges { get; } = new();
    public List<Pile> Piles { get; } = new();
}
