using System.Globalization;
using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The best times of free puzzles, on this device only: one small file in the game's data folder (0600), written
/// whole through a rename. Keyed by the puzzle's key, so the same picture cut another way has a time of its own.
/// </summary>
public static class FreeBestTimes
{
    /// <summary>A file larger than this is not read: a thousand pictures take about 80 kB.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>The pictures remembered; past this a new picture's time is shown but not kept.</summary>
    public const int MaxEntries = 5_000;

    public static string FileOf(PlatformServices platform) => Path.Combine(platform.PersistentDataPath, "pictures", "best-times.json");

    public static double? Best(PlatformServices platform, string key) =>
        Read(FileOf(platform)).TryGetValue(key, out var s) ? s : null;

    /// <summary>Keeps <paramref name="seconds"/> when it beats the time kept; returns the best time now.</summary>
    public static double Record(PlatformServices platform, string key, double seconds)
    {
        var path = FileOf(platform);
        var times = Read(path);
        if (times.TryGetValue(key, out var best) && best <= seconds) return best;
        if (!times.ContainsKey(key) && times.Count >= MaxEntries)
        {
            Log.Warning($"free puzzles: {MaxEntries} best times are kept already; this one is not");
            return seconds;
        }
        times[key] = seconds;
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(times, FreeBestTimesJson.Default.DictionaryStringDouble),
                UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"free puzzles: the best time could not be kept: {e.Message}");
        }
        return seconds;
    }

    public static string Format(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }

    private static Dictionary<string, double> Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new();
            if (info.Length > MaxBytes) throw new InvalidDataException($"{info.Length} bytes");
            var times = JsonSerializer.Deserialize(File.ReadAllBytes(path), FreeBestTimesJson.Default.DictionaryStringDouble) ?? new();
            // Only sane times count; a damaged entry is dropped rather than shown.
            return times.Where(kv => double.IsFinite(kv.Value) && kv.Value >= 0).ToDictionary(kv => kv.Key, kv => kv.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"free puzzles: the best times do not read ({e.Message}); they start afresh");
            return new();
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, double>))]
internal sealed partial class FreeBestTimesJson : System.Text.Json.Serialization.JsonSerializerContext;
