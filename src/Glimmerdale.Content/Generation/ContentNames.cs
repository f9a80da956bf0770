using System.Globalization;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// The names of every bundle and asset the game asks for. A month is "yyyy-MM" (2026-12); a day is its number
/// without a leading zero; a bonus key is lower-cased (invariant culture) with every space removed.
/// </summary>
public static class ContentNames
{
    public static string Month(int year, int month) => string.Create(CultureInfo.InvariantCulture, $"{year:D4}-{month:D2}");

    public static string CalendarBundle(string map) => "cal" + map;
    public static string CalendarBack(string map) => map + "Back";
    public static string CalendarOver(string map) => map + "Over";

    public static string ThumbnailsBundle(string map) => map + "thumbnails";
    public static string Thumbnail(string map, int day) => DailyPuzzle(map, day) + "thumbnail";

    public static string DailyBundle(string map, int day) => "puzzle" + DailyPuzzle(map, day);
    public static string DailyPuzzle(string map, int day) => map + "-" + day.ToString(CultureInfo.InvariantCulture);
    public static string Solution(string puzzle) => puzzle + "Solution";
    public static string Text(string puzzle) => puzzle + "Text";

    /// <summary>"Noah Ark" → "noahark": the bonus puzzle's asset name.</summary>
    public static string BonusName(string key) => key.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal);
    /// <summary>"Noah Ark" → "puzzlenoahark".</summary>
    public static string BonusBundle(string key) => "puzzle" + BonusName(key);

    public static string AdventureThumbnail(string level) => level + "thumbnail";

    public static string BonusTileFile(string key) => key + "S.png";
    public static string BonusShareFile(string key) => key + "thumbnail.png";
}
