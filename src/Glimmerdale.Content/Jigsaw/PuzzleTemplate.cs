using System.Numerics;
using Glimmerdale.Bundles;

namespace Glimmerdale.Content.Jigsaw;

/// <summary>Turns a cut into the puzzle template of docs/bundle-format.md.</summary>
public static class PuzzleTemplate
{
    public const string PieceTag = "PuzzlePiece";
    public const string HitBoxName = "hitBox";
    private static readonly Vector4 Invisible = new(1, 1, 1, 0);

    /// <summary>The picture asset name of atlas <paramref name="index"/> of the puzzle named <paramref name="puzzle"/>.</summary>
    public static string AtlasName(string puzzle, int index) => $"{puzzle}_atlas{index}";

    /// <summary>
    /// Root named <paramref name="name"/> at the origin; one child "r-c" per piece at its solved position, rotation 0,
    /// tagged PuzzlePiece, whose first child "hitBox" has the same picture, invisible, with an alpha hit area.
    /// </summary>
    /// <param name="pixelsPerUnit">
    /// Picture pixels to one board unit: a big board is cut from a picture several times its size on the board, so
    /// that its small pieces stay crisp when the board is zoomed in.
    /// </param>
    public static TemplateNode Build(string name, CutPuzzle cut, int pixelsPerUnit = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerUnit, 1);
        var pieces = cut.Pieces.Select(p =>
        {
            var picture = PiecePicture(name, p, Vector4.One, pixelsPerUnit);
            var hitBox = new TemplateNode(HitBoxName, true, Vector2.Zero, 0, Vector2.One,
                picture with { Color = Invisible }, TemplateNode.HitAlpha, [], []);
            return new TemplateNode(p.Name, true, p.Centre / pixelsPerUnit, 0, Vector2.One, picture, null, [PieceTag], [hitBox]);
        }).ToList();
        return new TemplateNode(name, true, Vector2.Zero, 0, Vector2.One, null, null, [], pieces);
    }

    /// <summary>
    /// A piece's picture: its atlas region drawn at one unit per <paramref name="pixelsPerUnit"/> pixels with the
    /// pivot on the cell's centre, so the piece stands and turns about its solved position.
    /// </summary>
    public static TemplatePicture PiecePicture(string puzzle, CutPiece piece, Vector4 color, int pixelsPerUnit = 1)
        => new(AtlasName(puzzle, piece.Atlas), piece.Region,
            new Vector2(piece.Region.Width, piece.Region.Height) / pixelsPerUnit, piece.Pivot, color);
}
