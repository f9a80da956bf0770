namespace Glimmerdale.Server.Plays;

/// <summary>
/// Which puzzle a play is of: "Daily" with <c>Day</c> (yyyy-MM-d, the puzzle's name), "Hunt" with the <c>Day</c> of a
/// hidden golden piece, "Bonus" with <c>Key</c>, or "Adventure" with the level's <c>Level</c> id.
/// </summary>
public sealed record PuzzleId(string? Kind, string? Day = null, string? Key = null, int? Level = null);

public sealed record StartPlayRequest(PuzzleId? Puzzle);
public sealed record StartPlayResult(string PlayId, int Pieces, string StartedAt);

/// <param name="Time">The board timer's whole seconds at the finish (a count-down level: the seconds it ran).</param>
public sealed record FinishPlayRequest(string? PlayId, int Time);
public sealed record FinishPlayResult(string PlayId, int Time, int Pieces, string FinishedAt, List<string> Counted);

public sealed record StartClipRequest;
public sealed record StartClipResult(string ClipId, int Seconds, string StartedAt);
