using System.Text.Json;
using System.Text.Json.Serialization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Game.Board;

/// <summary>
/// An unfinished board as it stood: every piece's place and turn, the groups, the timer's count, the tools bought
/// and their state, the power piece, and the play the server started. Written while the board is played and on
/// leaving, read when the same puzzle is opened again, dropped when it is finished.
/// </summary>
public sealed record KeptBoard
{
    /// <summary>The form written here; another form (an older or newer game) is not read.</summary>
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;

    /// <summary>Which puzzle: its kind and name (<see cref="BoardKeeper.PuzzleKey"/>).</summary>
    public string Puzzle { get; init; } = "";

    /// <summary>The server's id of the play this board belongs to, when the server started one.</summary>
    public string? PlayId { get; init; }

    /// <summary>The timer's count in seconds: up for daily and bonus puzzles, the seconds left on an adventure level.</summary>
    public float Time { get; init; }

    /// <summary>Extra time bought on an adventure level, and whether its count-down had run out.</summary>
    public int Retries { get; init; }
    public bool TimeOut { get; init; }

    /// <summary>The next group number to give.</summary>
    public int NextGroup { get; init; } = 1;

    public bool RotateUsed { get; init; }
    public bool GuideBought { get; init; }
    public bool SortBought { get; init; }
    public bool SortOn { get; init; }

    /// <summary>The power piece: when it comes, whether it came, whether its coin was paid, and the one on the board now.</summary>
    public int PowerPieceAt { get; init; }
    public bool PowerPieceDone { get; init; }
    public bool PowerPiecePaid { get; init; }
    public string? PowerPiece { get; init; }
    public float PowerPieceLeft { get; init; }

    /// <summary>The pieces in draw order: each group's root, then its members.</summary>
    public List<KeptPiece> Pieces { get; init; } = new();
}

/// <summary>One piece: its place and turn on the board, its group (0 when single), and, while the edge sort hides it, where it returns.</summary>
public sealed record KeptPiece(string Name, float X, float Y, float Turn, int Group, bool Hidden = false, float ReturnX = 0, float ReturnY = 0);

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(KeptBoard))]
internal sealed partial class KeptBoardJson : JsonSerializerContext;

/// <summary>
/// The player's kept boards on this device: one file per puzzle in the player's own folder under the game's data
/// folder (folders 0700, files 0600), each written whole through a rename, so a crash leaves the last board kept.
/// </summary>
public static class KeptBoards
{
    /// <summary>A kept board larger than this is not read (a 2,000-piece board takes about 150 kB).</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The folder of the signed-in player (or of the player without an account, for a local puzzle).</summary>
    public static string Folder(PlatformServices platform, string? player)
    {
        var id = string.IsNullOrEmpty(player) ? "local" : new string(player.Where(char.IsAsciiLetterOrDigit).ToArray());
        if (id.Length == 0) id = "local";
        return Path.Combine(platform.PersistentDataPath, "boards", id);
    }

    /// <summary>The file that keeps one puzzle's board: its key made safe as a file name.</summary>
    public static string FileOf(string folder, string puzzle) =>
        Path.Combine(folder, Uri.EscapeDataString(puzzle).Replace('%', '~') + ".board");

    public static bool Exists(string folder, string puzzle) => File.Exists(FileOf(folder, puzzle));

    public static byte[] Serialize(KeptBoard board) => JsonSerializer.SerializeToUtf8Bytes(board, KeptBoardJson.Default.KeptBoard);

    /// <summary>Writes the board whole, or leaves the one kept before.</summary>
    public static void Write(string folder, string puzzle, ReadOnlySpan<byte> bytes)
    {
        MakeFolder(Path.GetDirectoryName(folder)!);
        MakeFolder(folder);
        AtomicFile.WriteAllBytes(FileOf(folder, puzzle), bytes, FileMode);
    }

    public static void Drop(string folder, string puzzle)
    {
        try { File.Delete(FileOf(folder, puzzle)); }
        catch (IOException e) { Log.Warning($"kept board '{puzzle}' could not be removed: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Warning($"kept board '{puzzle}' could not be removed: {e.Message}"); }
    }

    /// <summary>
    /// The board kept for <paramref name="puzzle"/> when there is one that reads and fits the pieces named; a file
    /// that does not (another version, damage, another puzzle's pieces) is removed with one log line.
    /// </summary>
    public static KeptBoard? Read(string folder, string puzzle, IReadOnlyCollection<string> pieceNames)
    {
        var file = FileOf(folder, puzzle);
        if (!File.Exists(file)) return null;
        string? fault;
        KeptBoard? board = null;
        try
        {
            var info = new FileInfo(file);
            if (info.Length > MaxBytes) fault = $"{info.Length} bytes is more than a board takes";
            else
            {
                board = JsonSerializer.Deserialize(File.ReadAllBytes(file), KeptBoardJson.Default.KeptBoard);
                fault = board is null ? "empty" : Check(board, puzzle, pieceNames);
            }
        }
        catch (JsonException e) { fault = "not a board: " + e.Message; }
        catch (IOException e) { fault = e.Message; }
        catch (UnauthorizedAccessException e) { fault = e.Message; }
        if (fault is null) return board;
        Log.Warning($"kept board '{puzzle}' does not read ({fault}); the puzzle starts afresh");
        Drop(folder, puzzle);
        return null;
    }

    private static readonly float[] Turns = [0f, 90f, 180f, 270f];

    /// <summary>What makes a kept board unusable for these pieces, or null when it fits.</summary>
    public static string? Check(KeptBoard board, string puzzle, IReadOnlyCollection<string> pieceNames)
    {
        if (board.Version != KeptBoard.CurrentVersion) return $"version {board.Version}, this game reads {KeptBoard.CurrentVersion}";
        if (board.Puzzle != puzzle) return $"kept for '{board.Puzzle}'";
        if (board.Pieces is null || board.Pieces.Count != pieceNames.Count) return $"{board.Pieces?.Count ?? 0} pieces for a puzzle of {pieceNames.Count}";
        var names = new HashSet<string>(pieceNames, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var roots = new HashSet<int>();
        foreach (var p in board.Pieces)
        {
            if (p is null || !names.Contains(p.Name) || !seen.Add(p.Name)) return $"piece '{p?.Name}' is not one of the puzzle's, or twice";
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.ReturnX) || !float.IsFinite(p.ReturnY)
                || Math.Abs(p.X) > 10_000 || Math.Abs(p.Y) > 10_000)
                return $"piece '{p.Name}' lies nowhere";
            if (Array.IndexOf(Turns, p.Turn) < 0) return $"piece '{p.Name}' is turned {p.Turn}";
            if (p.Group < 0 || p.Group >= board.NextGroup) return $"piece '{p.Name}' is in group {p.Group}";
            // The first piece of a group in draw order is its root; its members follow it.
            if (p.Group != 0) roots.Add(p.Group);
        }
        if (!float.IsFinite(board.Time) || board.Time < 0 || board.Time > 1_000_000) return $"a timer at {board.Time}";
        if (!float.IsFinite(board.PowerPieceLeft) || board.PowerPieceLeft < 0) return "a power piece's countdown out of range";
        if (board.PowerPiece is { } power && !names.Contains(power)) return $"power piece '{power}' is not one of the puzzle's";
        if (board.Retries < 0) return "negative extra time";
        return null;
    }

    private static void MakeFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else
        {
            Directory.CreateDirectory(folder, FolderMode);
            // A folder made before by another path keeps the player's own.
            if ((File.GetUnixFileMode(folder) & ~FolderMode) != 0) File.SetUnixFileMode(folder, FolderMode);
        }
    }
}
