using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Platform;

/// <summary>
/// The preferences store: string, int and float values by key in one JSON file, written atomically (a temporary
/// file renamed over the old one) on every change, so a crash never leaves half a file. A file that does not
/// read back is set aside and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private readonly string? _file;
    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);

    /// <summary>A store kept only in memory.</summary>
    public Preferences() { }

    /// <param name="clock">stamps the name of a file that did not read back; the wall clock when not given</param>
    public Preferences(string file, TimeProvider? clock = null)
    {
        _file = file;
        Load(clock ?? PlatformServices.WallClock);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<double>(out var d) ? (float)d : defaultValue;

    public void SetString(string key, string value) { _values[key] = JsonValue.Create(value); Save(); }
    public void SetInt(string key, int value) { _values[key] = JsonValue.Create(value); Save(); }
    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: kept, such a value would make every later save of any key fail.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"'{key}' needs a finite number.");
        _values[key] = JsonValue.Create((double)value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Load(TimeProvider clock)
    {
        if (_file is null || !File.Exists(_file)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_file)) as JsonObject
                ?? throw new JsonException("not an object");
            foreach (var (k, v) in root)
                if (v is JsonValue value) _values[k] = value;
        }
        // A key written twice surfaces as an ArgumentException from the JSON object, not as a JsonException.
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or ArgumentException)
        {
            var aside = _file + ".broken-" + clock.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Warning($"preferences: '{_file}' did not read back ({e.Message}); kept as '{aside}' and starting empty");
            try { File.Move(_file, aside, overwrite: true); } catch (IOException) { }
            _values.Clear();
        }
    }

    private void Save()
    {
        if (_file is null) return;
        var root = new JsonObject();
        foreach (var (k, v) in _values) root[k] = v.DeepClone();
        AtomicFile.WriteAllText(_file, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}

public static class AtomicFile
{
    /// <summary>Writes to a temporary file beside the target and renames it over the target.</summary>
    /// <param name="unixMode">the file's permissions from its creation on (ignored on Windows); the player's alone unless told</param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode unixMode = PrivateFiles.FileMode)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        PrivateFiles.Folder(dir, narrow: false);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = unixMode;
        using (var fs = new FileStream(temp, options))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
