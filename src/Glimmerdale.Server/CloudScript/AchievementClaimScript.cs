using System.Text.Json;
using System.Text.Json.Nodes;
using System.Data.Common;
using Glimmerdale.Server.Currency;
using Glimmerdale.Server.Plays;
using Glimmerdale.Server.Statistics;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.UserData;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.CloudScript;

/// <summary>
/// "ClaimAchievement": pays one achievement of the master list once. Adding its code to the player's claimed list
/// (a key only this script writes), marking it completed in "playerAchieve" and paying its coins happen in one
/// transaction, so a lost answer, leaving the claim midway or an upload of old records can never pay it twice.
/// It pays only when the plays the server saw reach its target (<see cref="Reached"/>), whatever the stored records say.
/// </summary>
public sealed class AchievementClaimScript(IDatabase db, TimeProvider clock) : ICloudScript
{
    public const string ClaimedKey = "AchievementsClaimed", RecordsKey = "playerAchieve", MasterKey = "Achievements", TimeCategory = "time";
    public const int MaxCodeLength = 64, MaxCoins = 1000;

    public string Name => "ClaimAchievement";

    public async Task<JsonNode?> RunAsync(string playerId, JsonNode? parameter, CancellationToken ct)
    {
        if (parameter is not JsonObject p || p["code"] is not JsonValue v || !v.TryGetValue<string>(out var code) ||
            code.Length is 0 or > MaxCodeLength)
            throw new ClientException(ClientErrorCode.InvalidParams, $"FunctionParameter.code must be an achievement code of 1 to {MaxCodeLength} characters");

        var master = await db.ReadAsync(c => TitleDataStore.Read(c, [MasterKey]), ct);
        var entry = master.TryGetValue(MasterKey, out var list) ? FindEntry(list, code) : null;
        if (entry is null) throw new ClientException(ClientErrorCode.InvalidParams, "No achievement has that code");
        var (category, required, coins) = entry.Value;

        return await db.WriteAsync<JsonNode?>(tx =>
        {
            var rows = UserDataStore.Read(tx.Connection!, tx, playerId, [ClaimedKey, RecordsKey]);
            var claimed = ReadList(rows.FirstOrDefault(r => r.Key == ClaimedKey)?.Value);
            var recordsRow = rows.FirstOrDefault(r => r.Key == RecordsKey);
            var records = ReadRecords(recordsRow?.Value);
            var record = records?.OfType<JsonObject>().FirstOrDefault(r => r["code"] is JsonValue c && c.TryGetValue<string>(out var s) && s == code);
            if (claimed.Contains(code))
                return Answer(0, CurrencyStore.Balance(tx, playerId));
            if (!Reached(tx, playerId, category, required))
                throw new ClientException(ClientErrorCode.InvalidParams, "That achievement has not reached its target in the plays this server saw");

            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            claimed.Add(code);
            UserDataStore.Put(tx, playerId, ClaimedKey, JsonSerializer.Serialize(claimed), UserDataRules.Private, now);
            if (records is not null)
            {
                if (record is null) records.Add(record = new JsonObject { ["code"] = code, ["currentCount"] = 0, ["completed"] = false });
                record["completed"] = true;
                UserDataStore.Put(tx, playerId, RecordsKey, records.ToJsonString(), recordsRow?.Permission ?? UserDataRules.Private, now);
            }
            UserDataStore.BumpVersion(tx, playerId);
            StatisticsStore.Increment(tx, playerId, StatisticsApi.Achieve, 0, now);
            return Answer(coins, CurrencyStore.Change(tx, playerId, coins));
        }, ct);
    }

    private static readonly string[] Weekdays = ["sunPuzzle", "monPuzzle", "tuePuzzle", "wedPuzzle", "thuPuzzle", "friPuzzle", "satPuzzle"];

    /// <summary>
    /// The achievement's target against what the server saw: finished daily plays (all of them, or those of one
    /// weekday), a finished daily play's kept time, any first finished play, a sign-in with the social identity.
    /// </summary>
    public static bool Reached(DbTransaction tx, string playerId, string category, int required)
    {
        if (category == "login")
            return tx.Scalar<string>("SELECT facebook_id FROM players WHERE id = @p", ("@p", playerId)) is not null;
        if (category == "tutorial") return PlayStore.FinishedCount(tx, playerId) >= Math.Max(1, required);
        var daily = PlayStore.Finished(tx, playerId, PuzzleCatalog.Daily);
        if (category == TimeCategory) return daily.Values.Any(d => d.BestTime <= required);
        if (category == "puzzle") return daily.Values.Sum(d => d.Count) >= required;
        if (Array.IndexOf(Weekdays, category) is >= 0 and var weekday)
            return daily.Where(d => PuzzleCatalog.ParseDay(d.Key) is { } day && (int)day.DayOfWeek == weekday).Sum(d => d.Value.Count) >= required;
        // A category the server does not see played is never paid on the client's word.
        return false;
    }

    private static JsonObject Answer(int paid, int balance) => new() { ["Paid"] = paid, ["Balance"] = balance };

    /// <summary>The master entry of the code: its category, target and coins (kept within the cap).</summary>
    private static (string Category, int Required, int Coins)? FindEntry(string master, string code)
    {
        try
        {
            if (JsonNode.Parse(master)?["achievements"] is not JsonArray list) return null;
            foreach (var a in list.OfType<JsonObject>())
            {
                if (a["code"] is not JsonValue c || !c.TryGetValue<string>(out var s) || s != code) continue;
                var category = a["category"] is JsonValue k && k.TryGetValue<string>(out var cat) ? cat : "";
                var required = a["required"] is JsonValue r && r.TryGetValue<int>(out var req) ? req : int.MaxValue;
                var coins = a["coin"] is JsonValue m && m.TryGetValue<int>(out var coin) ? Math.Clamp(coin, 0, MaxCoins) : 0;
                return (category, required, coins);
            }
        }
        catch (JsonException) { }
        return null;
    }

    private static List<string> ReadList(string? text)
    {
        if (text is null) return [];
        try { return JsonSerializer.Deserialize<List<string?>>(text)?.OfType<string>().Distinct(StringComparer.Ordinal).ToList() ?? []; }
        catch (JsonException) { return []; }
    }

    /// <summary>The stored records, or none when there are none or they do not read (then they are left as they are).</summary>
    private static JsonArray? ReadRecords(string? text)
    {
        if (text is null) return new JsonArray();
        try { return JsonNode.Parse(text) as JsonArray; }
        catch (JsonException) { return null; }
    }
}
