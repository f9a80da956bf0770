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
    public static TemplateNode Build(string name, CutPuzzle cut)
    {
        var pieces = cut.Pieces.Select(p =>
        {
            var picture = PiecePicture(name, p, Vector4.One);
            var hitBox = new TemplateNode(HitBoxName, true, Vector2.Zero, 0, Vector2.One,
                picture with { Color = Invisible }, TemplateNode.HitAlpha, [], []);
            return new TemplateNode(p.Name, true, p.Centre, 0, Vector2.One, picture, null, [PieceTag], [hitBox]);
        }).ToList();
        return new TemplateNode(name, true, Vector2.Zero, 0, Vector2.One, null, null, [], pieces);
    }

    /// <summary>
    /// A piece's picture: its atlas region drawn at one unit per pixel with the pivot on the cell's centre, so the
    /// piece stands and turns about its solved position.
    /// </summary>
    public static TemplatePicture PiecePicture(string puzzle, CutPiece piece, Vector4 color)
        => new(AtlasName(puzzle, piece.Atlas), piece.Region, new Vector2(piece.Region.Width, piece.Region.Height), piece.Pivot, color);
}
