using System.Text.Json;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.TitleData;

/// <summary>
/// The bonus keys and adventure level names that the CDN may generate content for, read from title data.
/// Kept for a few seconds so a burst of content requests does not re-read and re-parse the records each time.
/// </summary>
public sealed class CdnNames(IDatabase db)
{
    private static readonly TimeSpan KeepFor = TimeSpan.FromSeconds(5);
    private readonly Lock _gate = new();
    private (DateTime At, string[] Bonus, string[] Levels)? _cached;

    public IReadOnlyCollection<string> BonusKeys() => Current().Bonus;
    public IReadOnlyCollection<string> AdventureLevels() => Current().Levels;

    private (DateTime At, string[] Bonus, string[] Levels) Current()
    {
        lock (_gate)
        {
            if (_cached is { } c && DateTime.UtcNow - c.At < KeepFor) return c;
            var records = db.ReadAsync(conn => TitleDataStore.Read(conn, ["bonusMaps", "puzAdventure"])).GetAwaiter().GetResult();
            var fresh = (DateTime.UtcNow, Names(records.GetValueOrDefault("bonusMaps"), "bonusPuzzles", "key"),
                Names(records.GetValueOrDefault("puzAdventure"), "EventLevels", "PuzzleName"));
            _cached = fresh;
            return fresh;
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
