/*
 * Runs the named scripts of the social leaderboard: one reads the boards of two id lists, the
 * other uploads a batch of the player's own times. RunAsync picks the script, which validates its
 * JSON parameters completely before it touches the score tables and throws ClientException on bad
 * ones. Reading goes through SocialStore for friends' times, and writing first tests each time
 * with Playable. IsDayBoard, DayOf and Playable also serve the score route, and the latter two
 * need an id that IsDayBoard has accepted.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Server.Plays;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.SocialLeaderboard;

/// <summary>The social service's cloud scripts: "GetMonthlyScores" and "UpdateLB".</summary>
public sealed class SocialScripts(IDatabase db, TimeProvider clock, PublicBase publicBase, PuzzleCatalog catalog)
{
    /// <summary>
    /// The default limit of BoardIds; UpdateBoards passes MaxUpdates instead.
    /// </summary>
    public const int MaxIdsPerList = 31;
    public const int MaxCount = 100;
    public const int MaxUpdates = 400;
    /// <summary>A best time of more than about eleven days is no time the game keeps.</summary>
    public const long MaxScore = 1_000_000;

    /// <summary>
    /// Script names match exactly, case included.
    /// </summary>
    public async Task<JsonNode?> RunAsync(string name, string profileId, JsonObject data, CancellationToken ct) => name switch
    {
        "GetMonthlyScores" => await MonthlyScores(profileId, data, ct),
        "UpdateLB" => await UpdateBoards(profileId, data, ct),
        _ => throw new UnknownScriptException(name),
    };

    private async Task<JsonNode?> MonthlyScores(string profileId, JsonObject data, CancellationToken ct)
    {
        // An absent list counts as empty and yields a board set with no boards, not an error.
        var ids1 = BoardIds(data["lbIds1"], "lbIds1");
        var ids2 = BoardIds(data["lbIds2"], "lbIds2");
        // An absent count, or one that is no 32-bit whole number such as "10" or 2.5, falls back
        // to 6. A whole number outside the range is refused on the next line.
        var count = data["count"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 6;
        if (count is < 1 or > MaxCount) throw Bad($"count must be 1 to {MaxCount}");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var pictureBase = publicBase.For() + "/social/";
        var (lb1, lb2) = await db.ReadAsync(c => (Boards(c, ids1, profileId, count, now, pictureBase), Boards(c, ids2, profileId, count, now, pictureBase)), ct);
        return new JsonObject
        {
            ["lb1"] = JsonSerializerNode(lb1),
            ["lb2"] = JsonSerializerNode(lb2),
        };
    }

    private async Task<JsonNode?> UpdateBoards(string profileId, JsonObject data, CancellationToken ct)
    {
        var levels = BoardIds(data["levels"], "levels", MaxUpdates);
        // IsDayBoard is stricter than the id check in BoardIds, and DayOf below relies on it.
        // Repeated days are refused, so a board gets at most one time per call.
        if (levels.Any(l => !IsDayBoard(l)) || levels.Distinct(StringComparer.Ordinal).Count() != levels.Count)
            throw Bad("levels must hold different day ids, \"HS\" + yyyyMM + the day (HS2018035)");
        // Unlike levels, scores may not be absent: a call with neither member fails here.
        if (data["scores"] is not JsonArray scoresNode) throw Bad("scores must be an array");
        var scores = new List<long>();
        // One bad value refuses the whole call, whereas a valid time that is merely not playable
        // is skipped later. Zero is refused here.
        foreach (var s in scoresNode)
            if (s is JsonValue sv && sv.TryGetValue<long>(out var score) && score is >= 1 and <= MaxScore) scores.Add(score);
            else throw Bad($"scores must hold whole numbers of seconds from 1 to {MaxScore}");
        if (scores.Count != levels.Count) throw Bad("levels and scores must be of the same length");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Filled in the order of levels, so existing[i], levels[i] and scores[i] belong together.
        // The lookups are awaited here because the transaction body below is synchronous.
        var existing = new List<bool>();
        foreach (var level in levels) existing.Add(await catalog.DayExistsAsync(DayOf(level), ct));
        // A time is ranked only for a day that exists and only as good as a finished play of it; the rest is
        // answered and left out, so the start-up's upload of old records never fails on them.
        var ranked = await db.WriteAsync(tx =>
        {
            // Counts the times handed to Post, including those that did not beat the time already
            // kept.
            var posted = 0;
            for (var i = 0; i < levels.Count; i++)
                if (existing[i] && Playable(tx, profileId, levels[i], scores[i]))
                {
                    SocialStore.Post(tx, levels[i], profileId, scores[i], now);
                    posted++;
                }
            return posted;
        }, ct);
        return new JsonObject { ["updated"] = ranked };
    }

    private static LeaderboardData Boards(System.Data.Common.DbConnection c, List<string> ids, string profileId, int count, long now, string pictureBase)
    {
        var boards = new List<SocialLeaderboard>();
        foreach (var id in ids)
        {
            var entries = SocialStore.BestAmongFriends(c, id, profileId, count);
            // The query returns at most count entries, best first. A player who falls outside them
            // is added at the end, so the list can hold count + 1: with count 6 and the player
            // ranked ninth, the own entry stands at index 6.
            if (entries.All(e => e.ProfileId != profileId) && SocialStore.Own(c, id, profileId) is { } own) entries.Add(own);
            var self = entries.FindIndex(e => e.ProfileId == profileId);
            // FindIndex gives -1 for a player without a time, which goes out as a null selfIndex.
            boards.Add(new SocialLeaderboard(id, entries.Select(e => new SocialLeaderboardEntry(e.ExternalId, e.Name,
                pictureBase + Uri.EscapeDataString(e.ExternalId) + "/picture?type=square", e.ProfileId, "Facebook", e.Score, e.CreatedAt, e.UpdatedAt)).ToList(),
                self >= 0 ? self : null));
        }
        return new LeaderboardData(200, new LeaderboardDataBody(now, boards));
    }

    /// <summary>
    /// A single bad item or too many items refuse the whole list. IsBoardId accepts more than day
    /// ids, so a caller that needs days has to test them with IsDayBoard.
    /// </summary>
    private static List<string> BoardIds(JsonNode? node, string member, int max = MaxIdsPerList)
    {
        if (node is null) return [];
        if (node is not JsonArray list || list.Count > max) throw Bad($"{member} must be an array of at most {max} leaderboard ids");
        var ids = new List<string>();
        foreach (var item in list)
            if (item is JsonValue v && v.TryGetValue<string>(out var id) && SocialStore.IsBoardId(id)) ids.Add(id);
            else throw Bad($"{member} must hold leaderboard ids");
        return ids;
    }

    /// <summary>"HS" + a year, a month 01 to 12 and a day of that month without a leading zero.</summary>
    public static bool IsDayBoard(string id)
    {
        // The length fits "HS", six digits of year and month, and one or two of the day. With only
        // ASCII digits after the prefix, the parses below can not fail.
        if (id.Length is < 9 or > 10 || !id.StartsWith("HS", StringComparison.Ordinal) || !id.AsSpan(2).ToString().All(char.IsAsciiDigit)) return false;
        var year = int.Parse(id.AsSpan(2, 4), System.Globalization.CultureInfo.InvariantCulture);
        var month = int.Parse(id.AsSpan(6, 2), System.Globalization.CultureInfo.InvariantCulture);
        var dayText = id.AsSpan(8);
        // Refusing a leading zero gives each day one id: HS2018035 is 5 March 2018, and HS20180305
        // is refused. The month has to be checked before DaysInMonth, which throws for a month
        // such as 13.
        if (dayText[0] == '0' || year is < 2000 or > 2999 || month is < 1 or > 12) return false;
        var day = int.Parse(dayText, System.Globalization.CultureInfo.InvariantCulture);
        return day >= 1 && day <= DateTime.DaysInMonth(year, month);
    }

    /// <summary>The day of a day board id (checked with <see cref="IsDayBoard"/> first).</summary>
    public static DateOnly DayOf(string id) => new(
        int.Parse(id.AsSpan(2, 4), System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(id.AsSpan(6, 2), System.Globalization.CultureInfo.InvariantCulture),
        int.Parse(id.AsSpan(8), System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The time is no better than the best finished play of that day by the profile's player.</summary>
    public static bool Playable(System.Data.Common.DbTransaction tx, string profileId, string boardId, long score) =>
        PlayStore.BestDayTimeOfProfile(tx, profileId, PuzzleCatalog.DayName(DayOf(boardId))) is { } best && score >= best;

    private static JsonNode? JsonSerializerNode(LeaderboardData data) => System.Text.Json.JsonSerializer.SerializeToNode(data, ClientJson.Options);

    private static ClientException Bad(string message) => new(ClientErrorCode.InvalidParams, message);
}

public sealed class UnknownScriptException(string name) : Exception($"\"{Client.Echo(name)}\" is not a script of this service");
