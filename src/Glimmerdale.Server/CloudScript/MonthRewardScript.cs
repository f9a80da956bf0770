using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Currency;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.UserData;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.CloudScript;

/// <summary>
/// "ClaimMonthReward": pays the reward of a finished month once. Marking the month in "MonthsDone" and paying
/// happen in one transaction, so a lost answer, a retry or a second device can neither lose the reward nor pay it
/// twice; and only a month whose stored record has every day completed, up to the server's current month, pays.
/// </summary>
public sealed class MonthRewardScript(IDatabase db, TimeProvider clock) : ICloudScript
{
    public const int Reward = 10;
    public const string MonthsDoneKey = "MonthsDone";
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
            var rows = UserDataStore.Read(tx.Connection!, tx, playerId, [month, MonthsDoneKey]);
            var record = rows.FirstOrDefault(r => r.Key == month)?.Value;
            if (record is null || !Finished(record, DateTime.DaysInMonth(first.Year, first.Month)))
                throw new ClientException(ClientErrorCode.InvalidParams, $"{month} is not finished");
            var done = ReadList(rows.FirstOrDefault(r => r.Key == MonthsDoneKey)?.Value);
            var paid = 0;
            int balance;
            if (done.Contains(month))
                balance = CurrencyStore.Balance(tx, playerId);
            else
            {
                done.Add(month);
                UserDataStore.Put(tx, playerId, MonthsDoneKey, JsonSerializer.Serialize(done), UserDataRules.Private,
                    clock.GetUtcNow().ToUnixTimeMilliseconds());
                UserDataStore.BumpVersion(tx, playerId);
                balance = CurrencyStore.Change(tx, playerId, Reward);
                paid = Reward;
            }
            return new JsonObject { ["Paid"] = paid, ["Balance"] = balance, ["MonthsDone"] = new JsonArray(done.Select(d => (JsonNode)d).ToArray()) };
        }, ct);
    }

    /// <summary>Every day of the month is in the record, and each is completed.</summary>
    private static bool Finished(string record, int days)
    {
        try
        {
            if (JsonNode.Parse(record)?["levels"] is not JsonArray levels || levels.Count != days) return false;
            return levels.All(l => l?["status"] is JsonValue s && s.TryGetValue<string>(out var status) && status == "completed");
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The stored list; a damaged one is started over rather than refusing every later month.</summary>
    private static List<string> ReadList(string? text)
    {
        if (text is null) return [];
        try { return JsonSerializer.Deserialize<List<string?>>(text)?.OfType<string>().Distinct(StringComparer.Ordinal).ToList() ?? []; }
        catch (JsonException) { return []; }
    }
}
