using System.Text.Json;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.TitleData;

/// <summary>
/// The bonus keys and adventure level names that the CDN may generate content for, read from title data.
/// Kept for a few seconds so a burst of content requests does not re-read and re-parse the records each time;
/// whoever asks the CDN refreshes them first, so the lookups themselves never wait on storage.
/// </summary>
public sealed class CdnNames(IDatabase db, TimeProvider clock)
{
    private static readonly TimeSpan KeepFor = TimeSpan.FromSeconds(5);
    private readonly SemaphoreSlim _gate = new(1, 1);
    private Snapshot? _current;

    public IReadOnlyCollection<string> BonusKeys() => _current?.Bonus ?? [];

    /// <summary>What the operators wrote of one bonus puzzle, by its exact key; none for a key not in the list.</summary>
    public BonusInfo? Bonus(string key) => _current?.BonusInfo.GetValueOrDefault(key);
    public IReadOnlyCollection<string> AdventureLevels() => _current?.Levels ?? [];

    /// <summary>The map's earliest month: month "minDate" of 2016 in "FlexSettings" (January when it is not a month).</summary>
    public (int Year, int Month) MapFirstMonth() => (2016, _current?.MinDate ?? 1);

    /// <summary>Reads the names again when there are none yet or those kept are older than a few seconds.</summary>
    public async Task RefreshAsync(CancellationToken ct)
    {
        if (IsFresh(_current)) return;
        await _gate.WaitAsync(ct);
        try
        {
            if (IsFresh(_current)) return;
            var records = await db.ReadAsync(conn => TitleDataStore.Read(conn, ["bonusMaps", "puzAdventure", "FlexSettings"]), ct);
            var bonus = records.GetValueOrDefault("bonusMaps");
            _current = new Snapshot(clock.GetUtcNow(), Names(bonus, "bonusPuzzles", "key"),
                Names(records.GetValueOrDefault("puzAdventure"), "EventLevels", "PuzzleName"), MinDate(records.GetValueOrDefault("FlexSettings")),
                BonusInfos(bonus));
        }
        finally
        {
            _gate.Release();
        }
    }

    private bool IsFresh(Snapshot? names) => names is not null && clock.GetUtcNow() - names.At < KeepFor;

    private sealed record Snapshot(DateTimeOffset At, string[] Bonus, string[] Levels, int MinDate, Dictionary<string, BonusInfo> BonusInfo);

    /// <summary>One bonus puzzle's cost and first-time award in coins (0 when not a whole number).</summary>
    public sealed record BonusInfo(string Key, int Cost, int Award);

    private static Dictionary<string, BonusInfo> BonusInfos(string? json)
    {
        var infos = new Dictionary<string, BonusInfo>(StringComparer.Ordinal);
        if (json is null) return infos;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bonusPuzzles", out var items) ||
                items.ValueKind != JsonValueKind.Array)
                return infos;
            foreach (var e in items.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("key", out var k) || k.ValueKind != JsonValueKind.String) continue;
                var key = k.GetString()!;
                infos.TryAdd(key, new BonusInfo(key, Whole(e, "cost"), Whole(e, "award")));
            }
        }
        catch (JsonException)
        {
            infos.Clear();
        }
        return infos;

        static int Whole(JsonElement e, string member) =>
            e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : 0;
    }

    private static int MinDate(string? json)
    {
        if (json is null) return 1;
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("minDate", out var m) &&
                   m.TryGetInt32(out var month) && month is >= 1 and <= 12 ? month : 1;
        }
        catch (JsonException)
        {
            return 1;
        }
    }

    /// <summary>The string member <paramref name="member"/> of each element of the array <paramref name="list"/>; a record that does not parse gives none.</summary>
    public static string[] Names(string? json, string list, string member)
    {
        if (json is null) return [];
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array)
                return [];
            return items.EnumerateArray()
                .Where(e => e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String)
                .Select(e => e.GetProperty(member).GetString()!)
                .ToArray();
        }
        catch (JsonException)
        {
            return [];
        }
    }
}
