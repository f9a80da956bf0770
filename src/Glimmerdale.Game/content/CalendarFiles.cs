using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Game.Content;

/// <summary>
/// The one bundle kept on disk: the month's calendar art, "cal" + month in the persistent data folder, written
/// by the start-up's calendar check and read by the map. Names are checked before they become file names.
/// </summary>
public static class CalendarFiles
{
    public static bool IsCalendarName(string name) =>
        name.Length == 10 && name.StartsWith("cal", StringComparison.Ordinal) &&
        DateTime.TryParseExact(name[3..], "yyyy-MM", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out _);

    public static string FileName(string month) => "cal" + month;

    public static string? PathOf(PlatformServices platform, string bundleName) =>
        IsCalendarName(bundleName) ? Path.Combine(platform.PersistentDataPath, bundleName) : null;

    public static bool Exists(PlatformServices platform, string bundleName) =>
        PathOf(platform, bundleName) is { } p && File.Exists(p);

    /// <summary>Stores the downloaded calendar bundle, replacing the old copy whole or not at all.</summary>
    public static void Write(PlatformServices platform, string month, byte[] bytes)
    {
        var p = PathOf(platform, FileName(month)) ?? throw new ArgumentException($"'{month}' is not a month name.", nameof(month));
        AtomicFile.WriteAllBytes(p, bytes);
    }

    public static byte[]? Read(PlatformServices platform, string month) =>
        PathOf(platform, FileName(month)) is { } p && File.Exists(p) ? File.ReadAllBytes(p) : null;
}
