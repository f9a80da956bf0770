using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Currency;
using Glimmerdale.Server.Plays;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.UserData;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.CloudScript;

/// <summary>
/// "ClaimMonthReward": pays the reward of a finished month once per player. The claim is recorded in the server's
/// own table in the same transaction as the payment, so a lost answer, a retry, a second device or a "MonthsDone"
/// removed or emptied can never pay it twice; and only a month whose every day the server saw finished in a play,
/// up to the server's current month, pays.
/// </summary>
public sealed class MonthRewardScript(IDatabase db, TimeProvider clock) : ICloudScript
{
    public const int Reward = 10;
    public const string MonthsDoneKey = "MonthsDone", PaidKind = "month-reward";
    public static readonly DateTime EarliestMonth = new(2000, 1, 1);

    public string Name => "ClaimMonthReward";

    public async Task<JsonNode?> RunAsync(string playerId, JsonNode? parameter, CancellationToken ct)
    {
        if (parameter is not JsonObject p || p["month"] is not JsonValue m || !m.TryGetValue<string>(out var month) ||
            !DateTime.TryParseExact(month, "yyyy'-'MM", CultureInfo.InvariantCulture, DateTimeStyles.None, out var first))
            throw new ClientException(ClientErrorCode.InvalidParams, "FunctionParameter.month must be a month name such as 2026-12");
        // A day ahead of UTC covers every time zone the players' calendars run in.
        var latest = clock.GetUtcNow().UtcDateTime.AddDays(1);
        if (first < EarliestMonth || first > new DateTime(latest.Year, latest.Month, 1))
            throw new ClientException(ClientErrorCode.InvalidParams, $"{month} is not a month that can be finished yet");

        return await db.WriteAsync<JsonNode?>(tx =>
        {
            // Every day of the month finished in a play the server saw; the month record is the client's own word.
            var days = DateTime.DaysInMonth(first.Year, first.Month);
            var finished = PlayStore.Finished(tx, playerId, PuzzleCatalog.Daily);
            for (var day = 1; day <= days; day++)
                if (!finished.ContainsKey(PuzzleCatalog.DayName(new DateOnly(first.Year, first.Month, day))))
                    throw new ClientException(ClientErrorCode.InvalidParams, $"{month} is not finished: day {day} has no finished play");
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // The claim lives in the server's own table; "MonthsDone" is the players' copy, rewritten from it.
            var paid = PlayStore.TakeOnce(tx, playerId, PaidKind, month, now) ? Reward : 0;
            var stored = ReadList(UserDataStore.Read(tx.Connection!, tx, playerId, [MonthsDoneKey]).FirstOrDefault()?.Value);
            var done = stored.Union(PlayStore.PaidSubjects(tx, playerId, PaidKind), StringComparer.Ordinal).ToList();
            if (paid > 0 || done.Count != stored.Count)
            {
                UserDataStore.Put(tx, playerId, MonthsDoneKey, JsonSerializer.Serialize(done), UserDataRules.Private, now);
                UserDataStore.BumpVersion(tx, playerId);
            }
            var balance = paid > 0 ? CurrencyStore.Change(tx, playerId, Reward) : CurrencyStore.Balance(tx, playerId);
            return new JsonObject { ["Paid"] = paid, ["Balance"] = balance, ["MonthsDone"] = new JsonArray(done.Select(d => (JsonNode)d).ToArray()) };
        }, ct);
    }

    /// <summary>The stored list; a damaged one is started over rather than refusing every later month.</summary>
    private static List<string> ReadList(string? text)
    {
        if (text is null) return [];
        try { return JsonSerializer.Deserialize<List<string?>>(text)?.OfType<string>().Distinct(StringComparer.Ordinal).ToList() ?? []; }
        catch (JsonException) { return []; }
    }
}
