using Glimmerdale.Content.Bundles;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;

namespace Glimmerdale.Content.Generation;

/// <summary>A player's picture cut into a puzzle: its identity, grid and the bundle the board loads it from.</summary>
public sealed record CustomPuzzle(string Identity, int Rows, int Columns, byte[] Bundle)
{
    public int Pieces => Rows * Columns;
    public string PuzzleAsset => Identity;
    public string SolutionAsset => ContentNames.Solution(Identity);
}

/// <summary>
/// Makes a puzzle of a player's picture, on whatever thread calls it (never the frame's): decode, cut, bundle,
/// reporting how far it has gone from 0 to 1. The picture lies on the same board area as the daily puzzles; a
/// picture with more pixels than that area has board units keeps them as the pieces' sharpness.
/// </summary>
public static class CustomPuzzles
{
    /// <exception cref="PictureRefusedException">The picture cannot be used; its message says why.</exception>
    public static CustomPuzzle Make(byte[] bytes, int pieces, IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        progress?.Report(0);
        var identity = PictureImport.Identity(bytes);
        var picture = PictureImport.Decode(bytes);
        cancel.ThrowIfCancellationRequested();
        progress?.Report(0.2);

        var (rows, cols) = PictureImport.GridFor(picture.Width, picture.Height, pieces);
        var density = Math.Max(1, (int)Math.Ceiling(Math.Max(picture.Width / (double)PuzzleGrid.BoardWidth,
            picture.Height / (double)PuzzleGrid.BoardHeight)));
        var cut = JigsawCutter.Cut(picture, new JigsawOptions(rows, cols, StableHash.Of(identity)));
        cancel.ThrowIfCancellationRequested();
        progress?.Report(0.7);

        var writer = new BundleWriter(identity);
        writer.AddTemplate(identity, PuzzleTemplate.Build(identity, cut, density));
        using (var source = picture.ToBitmap())
        using (var shown = Artwork.CoverCrop(source, Math.Max(1, picture.Width / density), Math.Max(1, picture.Height / density)))
            writer.AddPicture(ContentNames.Solution(identity), RgbaImage.FromBitmap(shown));
        for (var i = 0; i < cut.Atlases.Count; i++)
        {
            cancel.ThrowIfCancellationRequested();
            writer.AddPicture(PuzzleTemplate.AtlasName(identity, i), cut.Atlases[i]);
            progress?.Report(0.7 + 0.3 * (i + 1) / cut.Atlases.Count);
        }
        var bundle = writer.ToBytes();
        progress?.Report(1);
        return new CustomPuzzle(identity, rows, cols, bundle);
    }
}
