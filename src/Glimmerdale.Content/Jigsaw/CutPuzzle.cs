using System.Numerics;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Bundles;

namespace Glimmerdale.Content.Jigsaw;

/// <summary>How to cut: the grid, the seed that varies every edge, and which cells get a piece.</summary>
public sealed record JigsawOptions(int Rows, int Columns, int Seed)
{
    /// <summary>Largest atlas side; a single piece bigger than this gets an atlas of its own size.</summary>
    public int MaxAtlasSide { get; init; } = 2048;
    /// <summary>Cells (row, column, from 1) that get a piece; null = all. Edges next to a left-out cell are straight.</summary>
    public Func<int, int, bool>? Include { get; init; }
    /// <summary>The highlight and shade along each outline that make the pieces read as cut cardboard.</summary>
    public bool Bevel { get; init; } = true;
}

/// <summary>
/// One piece: its cell (row and column from 1, row 1 at the top of the picture), where its picture lies in its
/// atlas, where that picture lies in the source picture (<see cref="PictureX"/>, <see cref="PictureY"/>, top-left;
/// one pixel of transparent margin may reach past the picture's border), its solved position (the cell's centre in
/// board units relative to the picture's centre, y up) and its <see cref="Pivot"/>: where that centre lies in the
/// piece's picture, 0..1 from the lower-left. A piece's picture is the tight box around its outline, so the pivot
/// is rarely the middle.
/// </summary>
public sealed record CutPiece(int Row, int Column, int Atlas, PictureRegion Region, int PictureX, int PictureY, Vector2 Centre, Vector2 Pivot)
{
    public string Name => $"{Row}-{Column}";
}

/// <summary>The result of a cut: the pieces in row-major order and the atlas pictures holding them.</summary>
public sealed class CutPuzzle
{
    public required int Rows { get; init; }
    public required int Columns { get; init; }
    /// <summary>Size of the source picture, which is the size of the assembled puzzle in board units.</summary>
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required IReadOnlyList<CutPiece> Pieces { get; init; }
    public required IReadOnlyList<RgbaImage> Atlases { get; init; }
}
