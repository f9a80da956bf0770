using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Plays;

/// <summary>
/// Whether an event's reward is in force for a player by what the server saw: the event running (or in its day of
/// grace), every one of its puzzles finished in plays since it began, and the reward's hour not yet over. The hour
/// starts at the first payment that uses it, since the claim itself is the client's own record.
/// </summary>
public sealed class EventRewards(TimeProvider clock, IOptions<ServerSettings> settings)
{
    public static readonly TimeSpan RewardLasts = TimeSpan.FromHours(1);
    public static readonly TimeSpan Grace = TimeSpan.FromHours(24);
    public const string PaidKind = "event-reward";
    public static readonly string[] Events = ["puzAdventure", "puzHunt"];

    /// <summary>Starts or continues the reward's hour of an event whose reward is <paramref name="reward"/>; false when none is earned.</summary>
    /// <param name="records">The events' title data, read before the write.</param>
    public bool Use(DbTransaction tx, string playerId, string reward, IReadOnlyDictionary<string, string> records)
    {
        var now = clock.GetUtcNow();
        foreach (var name in Events)
        {
            if (records.GetValueOrDefault(name) is not { } json || Read(json, name) is not { } e || e.Reward != reward) continue;
            if (now < e.Start || now > e.End + Grace) continue;
            var subject = name + ":" + e.Start.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            if (PlayStore.PaidAt(tx, playerId, PaidKind, subject) is { } began)
            {
                if (now.ToUnixTimeMilliseconds() < began + (long)RewardLasts.TotalMilliseconds) return true;
                continue;
            }
            var since = e.Start.ToUnixTimeMilliseconds();
            var done = PlayStore.FinishedSince(tx, playerId, e.Kind, since);
            if (e.Puzzles.Count == 0 || !e.Puzzles.All(done.Contains)) continue;
            PlayStore.TakeOnce(tx, playerId, PaidKind, subject, now.ToUnixTimeMilliseconds());
            return true;
        }
        return false;
    }

    private sealed record Event(string Reward, DateTimeOffset Start, DateTimeOffset End, string Kind, List<string> Puzzles);

    private Event? Read(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var reward = Text(root, "Reward");
            var start = When(Text(root, "EventDate"), Text(root, "EventDateTime"));
            var end = When(Text(root, "EventDateEnd"), Text(root, "EventDateEndTime"));
            if (reward is null || start is null || end is null) return null;
            var puzzles = new List<string>();
            if (name == "puzAdventure")
            {
                if (root.TryGetProperty("EventLevels", out var levels) && levels.ValueKind == JsonValueKind.Array)
                    foreach (var l in levels.EnumerateArray())
                        if (l.ValueKind == JsonValueKind.Object && l.TryGetProperty("id", out var id) && id.TryGetInt32(out var n))
                            puzzles.Add(n.ToString(CultureInfo.InvariantCulture));
                return new Event(reward, start.Value, end.Value, PuzzleCatalog.Adventure, puzzles);
            }
            if (root.TryGetProperty("EventPuzzHunt", out var hunt) && hunt.ValueKind == JsonValueKind.Object &&
                hunt.TryGetProperty("EventHiddingSpots", out var spots) && spots.ValueKind == JsonValueKind.Array)
                foreach (var s in spots.EnumerateArray())
                    if (s.ValueKind == JsonValueKind.Object && PuzzleCatalog.ParseDay(Text(s, "LevelId")) is { } day) puzzles.Add(PuzzleCatalog.DayName(day));
            return new Event(reward, start.Value, end.Value, PuzzleCatalog.Daily, puzzles);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement e, string member) =>
        e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>An event's date and time of day as the seeded records write them, in the server's time zone.</summary>
    private DateTimeOffset? When(string? date, string? time)
    {
        if (date is null || time is null) return null;
        if (!DateTime.TryParse(date + " " + time, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.None, out var local)) return null;
        var zone = settings.Value.CloudScript.Zone();
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return new DateTimeOffset(unspecified, zone.GetUtcOffset(unspecified));
    }
}
