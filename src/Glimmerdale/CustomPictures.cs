/*
 * Puts the content generator's picture import and puzzle making behind tasks for the game, and
 * runs both through Refusing so that a refused picture surfaces as the game's own exception type.
 */
using Glimmerdale.Content.Generation;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale;

/// <summary>The player's own pictures, read and cut by the content generator on the thread pool.</summary>
public sealed class CustomPictures : ICustomPictures
{
    public Task<int> MaxPiecesAsync(string path, CancellationToken cancel = default) => Task.Run(() => Refusing(() =>
    {
        var picture = PictureImport.Decode(PictureImport.ReadFile(path));
        return PictureImport.MaxPieces(picture.Width, picture.Height);
    }), cancel);

    public Task<FreePuzzle> MakeAsync(string path, int pieces, IProgress<double> progress, CancellationToken cancel = default) =>
        Task.Run(() => Refusing(() =>
        {
            // Task.Run looks at the token only before the work starts; after that, the copy handed
            // to Make is what carries a cancel request.
            var made = CustomPuzzles.Make(PictureImport.ReadFile(path), pieces, progress, cancel);
            var puzzle = new BoardPuzzle(AssetBundle.Open(made.Bundle), made.PuzzleAsset, made.SolutionAsset, null);
            return new FreePuzzle(made.Identity, made.Rows, made.Columns, puzzle);
        }), cancel);

    /// <summary>The generator's refusal, as the game knows it.</summary>
    private static T Refusing<T>(Func<T> work)
    {
        // Both layers have an exception of this name, hence the qualified names. Only the message
        // crosses over; other exceptions pass through unchanged.
        try { return work(); }
        catch (Content.Imaging.PictureRefusedException e) { throw new Game.Areas.PictureRefusedException(e.Message); }
    }
}
