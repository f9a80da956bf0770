using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Game.Board;

/// <summary>Where a free puzzle's picture was found and how many pieces were asked for, to cut it again.</summary>
public sealed record FreeSource(string Path, int Pieces);

/// <summary>
/// The pictures of free puzzles by their key, on this device only (one file beside the best times, 0600), so a
/// kept free board can be continued from the map after a restart without bringing its picture again. The cut
/// is made again from the file and opened only when it is the same puzzle (same bytes, same grid).
/// </summary>
public static class FreeSources
{
    public const long MaxBytes = 512 * 1024;
    public const int MaxEntries = 500;

    public static string FileOf(PlatformServices platform) => Path.Combine(platform.PersistentDataPath, "pictures", "sources.json");

    public static IReadOnlyDictionary<string, FreeSource> All(PlatformServices platform) => Read(FileOf(platform));

    public static FreeSource? Find(PlatformServices platform, string key) => Read(FileOf(platform)).GetValueOrDefault(key);

    public static void Record(PlatformServices platform, string key, string path, int pieces)
    {
        var file = FileOf(platform);
        var all = Read(file);
        all[key] = new FreeSource(path, pieces);
        // The oldest go first: a dictionary keeps the order entries were added in.
        while (all.Count > MaxEntries) all.Remove(all.Keys.First());
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllBytes(file, JsonSerializer.SerializeToUtf8Bytes(all, FreeSourcesJson.Default.DictionaryStringFreeSource),
                UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"free puzzles: where the picture was could not be kept: {e.Message}");
        }
    }

    private static Dictionary<string, FreeSource> Read(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return new();
            if (info.Length > MaxBytes) throw new InvalidDataException($"{info.Length} bytes");
            var all = JsonSerializer.Deserialize(File.ReadAllBytes(file), FreeSourcesJson.Default.DictionaryStringFreeSource) ?? new();
            return all.Where(kv => kv.Value is { Path.Length: > 0, Pieces: > 0 } && System.IO.Path.IsPathFullyQualified(kv.Value.Path))
                .ToDictionary(kv => kv.Key, kv => kv.Value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"free puzzles: the pictures' places do not read ({e.Message}); they start afresh");
            return new();
        }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, FreeSource>))]
internal sealed partial class FreeSourcesJson : System.Text.Json.Serialization.JsonSerializerContext;
