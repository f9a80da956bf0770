/*
 * Checks a puzzle named by a client and gives back the kind, name and piece count that belong to
 * it. ResolveAsync branches on the kind: days pass through DayAsync, which parses the text and
 * asks DayExistsAsync whether the date is open, while bonus keys and adventure levels are looked
 * up in lists the server holds. Hunt and adventure data are read from title data on each call;
 * bonus keys and the map's first month come from CdnNames, which is refreshed before it is asked.
 * Whatever fails a check ends in the ClientException that Bad builds.
 */
using System.Globalization;
using System.Text.Json;
using Glimmerdale.Content.Generation;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Plays;

/// <summary>
/// Turns a client's puzzle identity into the puzzle the server knows: its kind, its stored name and its piece
/// count, which comes from the same content rules that cut it, never from the client.
/// </summary>
public sealed class PuzzleCatalog(IDatabase db, CdnNames names, TimeProvider clock, IOptions<ServerSettings> settings)
{
    /// <summary>
    /// The kinds a Puzzle carries, in lower case, unlike the capitalised kinds a request sends. A
    /// hunt has none of its own, because it resolves to Daily.
    /// </summary>
    public const string Daily = "daily", Bonus = "bonus", Adventure = "adventure";

    /// <summary>
    /// Name is the zero-padded date for a day, the key for a bonus puzzle and the level id, not its
    /// position, for an adventure.
    /// </summary>
    public sealed record Puzzle(string Kind, string Name, int Pieces);

    public async Task<Puzzle> ResolveAsync(PuzzleId? id, CancellationToken ct)
    {
        if (id is null) throw Bad("Puzzle is required: {\"Kind\": \"Daily\", \"Day\": \"2026-12-5\"} or a Bonus Key, an Adventure Level, a Hunt Day");
        switch (id.Kind)
        {
            case "Daily":
            {
                var day = await DayAsync(id.Day, ct);
                return new Puzzle(Daily, DayName(day), PuzzleGrid.ForDay(day.Year, day.Month, day.Day).Pieces);
            }
            case "Hunt":
            {
                var day = await DayAsync(id.Day, ct);
                var spots = await db.ReadAsync(c => TitleDataStore.Read(c, ["puzHunt"]), ct);
                // HuntSpots reshapes the record so that CdnNames.Names can read it under "spots";
                // an absent or unusable record passes null instead.
                var hidden = CdnNames.Names(spots.GetValueOrDefault("puzHunt") is { } hunt ? HuntSpots(hunt) : null, "spots", "LevelId");
                // Spots are compared as dates, so 2026-12-5 and 2026-12-05 match; a spot that does
                // not parse gives null and equals no day.
                if (!hidden.Any(h => ParseDay(h) == day)) throw Bad("That day hides no golden piece of the running hunt");
                // A hunt's puzzle is the day's own puzzle and counts as one.
                return new Puzzle(Daily, DayName(day), PuzzleGrid.ForDay(day.Year, day.Month, day.Day).Pieces);
            }
            case "Bonus":
            {
                await names.RefreshAsync(ct);
                if (id.Key is null || names.Bonus(id.Key) is null) throw Bad("Key must be a bonus puzzle's key in \"bonusMaps\"");
                return new Puzzle(Bonus, id.Key, PuzzleGrid.Bonus.Pieces);
            }
            case "Adventure":
            {
                var levels = await AdventureLevelsAsync(ct);
                // The grid depends on the level's place in the list, not on its id: with levels
                // 40, 7, 12, level 7 has index 1 and is cut by ForAdventureLevel(1). Reordering
                // the list therefore changes piece counts. A missing level gives -1 and is
                // refused.
                var index = id.Level is { } level ? levels.IndexOf(level) : -1;
                if (index < 0) throw Bad("Level must be a level id of the adventure in \"puzAdventure\"");
                return new Puzzle(Adventure, id.Level!.Value.ToString(CultureInfo.InvariantCulture), PuzzleGrid.ForAdventureLevel(index).Pieces);
            }
            default:
                throw Bad("Puzzle.Kind must be \"Daily\", \"Hunt\", \"Bonus\" or \"Adventure\"");
        }
    }

    /// <summary>A day that has a puzzle: from the map's first month up to today (UTC plus one day covers every zone).</summary>
    public async Task<bool> DayExistsAsync(DateOnly day, CancellationToken ct)
    {
        await names.RefreshAsync(ct);
        var configured = settings.Value.Cdn.FirstMonth;
        // A configured month such as "2026-03" becomes 2026-03-01; a value of another length or
        // one that is no month falls back to the map's own first month.
        var (year, month) = configured.Length == 7 && DateOnly.TryParseExact(configured + "-01", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var f)
            ? (f.Year, f.Month) : names.MapFirstMonth();
        // At 23:30 UTC on 5 December the latest open day is 6 December.
        var latest = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime.AddDays(1));
        return day >= new DateOnly(year, month, 1) && day <= latest;
    }

    /// <summary>
    /// Both accepted spellings of a day end in this one padded form, so a puzzle has a single
    /// stored name.
    /// </summary>
    public static string DayName(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A day written as the game names its puzzles (2026-12-5) or with two-digit days.</summary>
    public static DateOnly? ParseDay(string? text) =>
        text is { Length: <= 10 } && DateOnly.TryParseExact(text, ["yyyy-MM-d", "yyyy-MM-dd"], CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : null;

    private async Task<DateOnly> DayAsync(string? text, CancellationToken ct)
    {
        if (ParseDay(text) is not { } day) throw Bad("Day must be a puzzle day written yyyy-MM-d (2026-12-5)");
        if (!await DayExistsAsync(day, ct)) throw Bad("That day has no puzzle (before the map's first month or not yet open)");
        return day;
    }

    public async Task<List<int>> AdventureLevelsAsync(CancellationToken ct)
    {
        var records = await db.ReadAsync(c => TitleDataStore.Read(c, ["puzAdventure"]), ct);
        var levels = new List<int>();
        if (records.GetValueOrDefault("puzAdventure") is not { } json) return levels;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // Entries without a usable id are skipped and hold no place, so the levels after them
            // move up one index.
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("EventLevels", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("id", out var v) && v.TryGetInt32(out var n)) levels.Add(n);
        }
        catch (JsonException) { }
        // Parse throws before a level is added, so malformed JSON gives an empty list and
        // ResolveAsync then refuses every level.
        return levels;
    }

    /// <summary>The hunt's hiding spots as {"spots": [...]} so the one name reader serves both records.</summary>
    private static string? HuntSpots(string hunt)
    {
        try
        {
            using var doc = JsonDocument.Parse(hunt);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("EventPuzzHunt", out var h) &&
                   h.ValueKind == JsonValueKind.Object && h.TryGetProperty("EventHiddingSpots", out var spots)
                ? "{\"spots\":" + spots.GetRawText() + "}" : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static ClientException Bad(string message) => new(ClientErrorCode.InvalidParams, message);
}
