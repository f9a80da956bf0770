using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Events;

// The hunt's queries: which puzzles hide a golden piece and which of them are found. They read the run's event
// records only, so the loader and the board ask them as the map does.
public sealed partial class PuzzHuntManager
{
    private static EventsState E => GameState.Current.Events;

    public static string currentPuzzleName { get => E.currentPuzzleName; set => E.currentPuzzleName = value; }
    public static bool showNewPiecePopup { get => E.showNewPiecePopup; set => E.showNewPiecePopup = value; }
    public static bool isPuzzleComplete { get => E.isPuzzleComplete; set => E.isPuzzleComplete = value; }

    private static List<EventHiddingSpot>? Spots =>
        PlayerData.eventCollection.GetEventData(EventCollection.PuzHunt)?.EventPuzzHunt?.EventHiddingSpots;

    public static void SetCurrentPuzzleName(string puzzleName) => currentPuzzleName = puzzleName;

    public static bool IsPuzzHunt() => IsPuzzHunt(currentPuzzleName);

    public static bool IsPuzzHunt(string? puzzleName) =>
        !string.IsNullOrEmpty(puzzleName) && Spots is { Count: > 0 } spots && spots.Any(s => s.LevelId == puzzleName);

    public static bool IsPuzzleFound() => IsPuzzleFound(currentPuzzleName);

    public static bool IsPuzzleFound(string? puzzleName)
    {
        if (string.IsNullOrEmpty(puzzleName)) return false;
        var args = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzHunt)?.OptionalArgs;
        return args is not null && args.TryGetValue(puzzleName, out var value) && bool.TryParse(value, out var found) && found;
    }

    public static void SetPuzzleAsFound() => SetPuzzleAsFound(currentPuzzleName);

    public static void SetPuzzleAsFound(string puzzleName)
    {
        if (PlayerData.eventCollection.GetEventProgress(EventCollection.PuzHunt) is not { } progress) return;
        progress.OptionalArgs ??= new Dictionary<string, string>();
        progress.OptionalArgs[puzzleName] = "True";
        PlayFabDataCalls.SaveEventProgress(EventCollection.PuzHunt);
    }

    /// <summary>The clue of the first hiding spot in that puzzle; empty when none.</summary>
    public static string GetPuzzleHint(string puzzleName) =>
        Spots?.FirstOrDefault(s => s.LevelId == puzzleName)?.Hint ?? "";
}
