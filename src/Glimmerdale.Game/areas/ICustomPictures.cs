using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Game.Areas;

/// <summary>A puzzle cut from a player's own picture, ready in memory.</summary>
/// <param name="Identity">the picture's identity ("custom-" and a digest of its bytes)</param>
public sealed record FreePuzzle(string Identity, int Rows, int Columns, BoardPuzzle Puzzle)
{
    /// <summary>Keys the kept board and the best time: the same picture cut another way is another puzzle.</summary>
    public string Key => "custom:" + Identity + ":" + Rows.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" +
        Columns.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The picture cannot be used; the message says why, in the player's words.</summary>
public sealed class PictureRefusedException(string message) : Exception(message);

/// <summary>
/// Reads and cuts a player's own pictures. Both calls do their work off the frame thread; the executable fills
/// this with the content generator, which the game does not reference.
/// </summary>
public interface ICustomPictures
{
    /// <summary>The most pieces this picture may be cut into.</summary>
    /// <exception cref="PictureRefusedException">unreadable, too large or too small</exception>
    Task<int> MaxPiecesAsync(string path, CancellationToken cancel = default);

    /// <summary>Cuts the picture into about <paramref name="pieces"/> pieces, reporting 0 to 1 from a worker thread.</summary>
    /// <exception cref="PictureRefusedException">unreadable, too large or too small</exception>
    Task<FreePuzzle> MakeAsync(string path, int pieces, IProgress<double> progress, CancellationToken cancel = default);
}
