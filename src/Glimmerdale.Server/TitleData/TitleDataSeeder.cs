using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.TitleData;

/// <summary>
/// Fills title data from the files of Seed/ on the first start, so a fresh install is a full game. Each file
/// is one key (its name without ".json"). Dates in the event files are written relative to the day of the
/// first start: {Date+N} (M/d/yyyy), {Puzzle-N} (a day's puzzle name, yyyy-MM-d) and {LongDate-N}
/// ("Monday, December 21"), all in en-US so the game reads them back on any machine.
/// </summary>
public sealed partial class TitleDataSeeder(IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, ILogger<TitleDataSeeder> log)
{
    private const string SeededMark = "title_data_seeded";
    private static readonly CultureInfo Records = CultureInfo.GetCultureInfo("en-US");

    public static string SeedDirectory => Path.Combine(AppContext.BaseDirectory, "Seed");

    public async Task SeedAsync(CancellationToken ct)
    {
        var seeded = await db.ReadAsync(c => c.Scalar<string>("SELECT value FROM meta WHERE key = @k", ("@k", SeededMark)), ct);
        if (seeded is not null) return;
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(clock.GetUtcNow(), settings.Value.CloudScript.Zone()).DateTime);
        var records = Directory.EnumerateFiles(SeedDirectory, "*.json").Order(StringComparer.Ordinal)
            .Select(f => (Key: Path.GetFileNameWithoutExtension(f), Value: Prepare(File.ReadAllText(f), today, f)))
            .ToList();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var wrote = await db.WriteAsync(tx =>
        {
            // Asked again inside the write: instances starting together on one database all saw "not yet".
            if (tx.Scalar<string>("SELECT value FROM meta WHERE key = @k", ("@k", SeededMark)) is not null) return false;
            foreach (var (key, value) in records)
                if (tx.Scalar<string>("SELECT key FROM title_data WHERE key = @k", ("@k", key)) is null)
                    TitleDataStore.Put(tx, key, value, now);
            tx.Execute("INSERT INTO meta (key, value) VALUES (@k, @v)", ("@k", SeededMark), ("@v", now.ToString(CultureInfo.InvariantCulture)));
            return true;
        }, ct);
        if (wrote) log.LogInformation("Seeded {Count} title-data records", records.Count);
    }

    /// <summary>Substitutes the relative dates and stores the record compactly; a seed that is not JSON stops the start.</summary>
    public static string Prepare(string text, DateOnly today, string source = "seed")
    {
        var substituted = RelativeDate().Replace(text, m =>
        {
            var day = today.AddDays(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            return m.Groups[1].Value switch
            {
                "Date" => day.ToString("M/d/yyyy", Records),
                "Puzzle" => day.ToString("yyyy-MM-", Records) + day.Day.ToString(CultureInfo.InvariantCulture),
                _ => day.ToString("dddd, MMMM d", Records),
            };
        });
        var node = JsonNode.Parse(substituted) ?? throw new InvalidDataException($"{source} holds no JSON");
        var check = TitleDataStore.Check(Path.GetFileNameWithoutExtension(source), node.ToJsonString());
        if (check is not null) throw new InvalidDataException($"{source}: {check}");
        return node.ToJsonString(Wire.ClientJson.Options);
    }

    [GeneratedRegex(@"\{(Date|Puzzle|LongDate)([+-]\d{1,4})\}")]
    private static partial Regex RelativeDate();
}
