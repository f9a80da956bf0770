using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Glimmerdale.Content.Generation;

namespace Glimmerdale.Content.Cdn;

/// <summary>
/// Strict parsing of the paths the game requests. Every segment is checked before anything is made or any file
/// name is built; a path that is not exactly one of the known forms is unknown (null), never an error.
/// </summary>
internal static class CdnPaths
{
    public const string BundleRoot = "V2Bundles56";
    public const int MinYear = 1900;
    public const int MaxYear = 2999;
    private const int MaxPathLength = 512;

    /// <summary>A path under /cdn, for example "V2Bundles56/2026-12/Linux/puzzle2026-12-23".</summary>
    public static CdnItem? Content(string? path, ContentCdnOptions options)
    {
        if (Segments(path) is not { } s) return null;
        switch (s.Length)
        {
            case 2 when s[0] == "V2Bundles" && s[1] == "ICimage.png":
                return new("V2Bundles/ICimage.png", CdnItem.PngType, "probe picture", PlainPictures.Probe);
            case 2 when s[0] == "loadingScreens" && s[1].StartsWith("loading", StringComparison.Ordinal) && s[1].EndsWith(".png", StringComparison.Ordinal):
                if (Number(s[1]["loading".Length..^".png".Length], 1, 12) is not { } screen) return null;
                return new($"loadingScreens/loading{screen}.png", CdnItem.PngType, $"loading picture {screen}", () => PlainPictures.LoadingScreen(screen));
            case 3 when s[0] == BundleRoot && s[1] == "PuzzAd" && s[2] == "puzzMap.png":
                return new($"{BundleRoot}/PuzzAd/puzzMap.png", CdnItem.PngType, "adventure map", PlainPictures.AdventureMap);
            case 4 when s[0] == BundleRoot && IsPlatform(s[2]):
                return s[1] switch
                {
                    "Bonus" => Bonus(s[3], options),
                    "PuzzAd" => Adventure(s[3], options),
                    _ => Month(s[1], s[3], options),
                };
            default:
                return null;
        }
    }

    /// <summary>A path under /share, for example "gldBonus/Noah ArkS.png".</summary>
    public static CdnItem? Share(string? path, ContentCdnOptions options)
    {
        if (Segments(path) is [var page] && DayPicture(page, options) is { } day) return day;
        if (Segments(path) is not { Length: 2 } s || s[0] != "gldBonus") return null;
        var keys = options.BonusKeys();
        const string shareSuffix = "thumbnail.png", tileSuffix = "S.png";
        if (s[1].EndsWith(shareSuffix, StringComparison.Ordinal) && s[1][..^shareSuffix.Length] is var shareKey && keys.Contains(shareKey))
            return new($"share/gldBonus/{FileSafe(shareKey)}thumbnail.png", CdnItem.PngType, $"bonus share picture '{shareKey}'", () => PlainPictures.BonusShareThumbnail(shareKey));
        if (s[1].EndsWith(tileSuffix, StringComparison.Ordinal) && s[1][..^tileSuffix.Length] is var tileKey && keys.Contains(tileKey))
            return new($"share/gldBonus/{FileSafe(tileKey)}S.png", CdnItem.PngType, $"bonus tile '{tileKey}'", () => PlainPictures.BonusTile(tileKey));
        return null;
    }

    /// <summary>"image2026-12-5.png", the picture of a shared day's page; only a day of a month that can be shown.</summary>
    private static CdnItem? DayPicture(string name, ContentCdnOptions options)
    {
        const string prefix = "image", suffix = ".png";
        if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(suffix, StringComparison.Ordinal)) return null;
        if (ParseDay(name[prefix.Length..^suffix.Length]) is not var (year, month, day)) return null;
        if (options.MonthAllowed is { } allowed && !allowed(year, month)) return null;
        return new($"share/days/{year:D4}-{month:D2}-{day}.png", CdnItem.PngType, $"share picture {year}-{month:D2}-{day}",
            () => PlainPictures.DaySharePicture(year, month, day));
    }

    /// <summary>A day named as the game names it, "2026-12-5" (the month with two digits, the day without a leading 0).</summary>
    public static (int Year, int Month, int Day)? ParseDay(string text)
    {
        if (text.Length is < 9 or > 10 || text[7] != '-' || ParseMonth(text[..7]) is not var (year, month)) return null;
        return Number(text[8..], 1, DateTime.DaysInMonth(year, month)) is { } day ? (year, month, day) : null;
    }

    /// <summary>Every month-folder item of one month, in the order a player meets them.</summary>
    public static IEnumerable<CdnItem> MonthItems(int year, int month)
    {
        var map = ContentNames.Month(year, month);
        yield return Month(map, ContentNames.CalendarBundle(map))!;
        yield return Month(map, ContentNames.ThumbnailsBundle(map))!;
        for (var day = 1; day <= DateTime.DaysInMonth(year, month); day++)
            yield return Month(map, ContentNames.DailyBundle(map, day))!;
    }

    public static (int Year, int Month)? ParseMonth(string text)
    {
        if (text.Length != 7 || text[4] != '-') return null;
        if (!AllDigits(text.AsSpan(0, 4)) || !AllDigits(text.AsSpan(5, 2))) return null;
        var year = int.Parse(text.AsSpan(0, 4), CultureInfo.InvariantCulture);
        var month = int.Parse(text.AsSpan(5, 2), CultureInfo.InvariantCulture);
        return year is >= MinYear and <= MaxYear && month is >= 1 and <= 12 ? (year, month) : null;
    }

    private static CdnItem? Month(string folder, string name, ContentCdnOptions? options = null)
    {
        if (ParseMonth(folder) is not var (year, month)) return null;
        // A month nobody can be shown is unknown, so a client can not make the server paint and store it.
        if (options?.MonthAllowed is { } allowed && !allowed(year, month)) return null;
        var map = ContentNames.Month(year, month);
        var dir = $"{BundleRoot}/{map}/";
        if (name == ContentNames.CalendarBundle(map))
            return new(dir + name, CdnItem.BundleType, $"calendar {map}", () => CalendarBundles.Calendar(year, month));
        if (name == ContentNames.ThumbnailsBundle(map))
            return new(dir + name, CdnItem.BundleType, $"thumbnails {map}", () => CalendarBundles.Thumbnails(year, month));
        var prefix = ContentNames.DailyBundle(map, 1)[..^1]; // "puzzle2026-12-"
        if (name.StartsWith(prefix, StringComparison.Ordinal) && Number(name[prefix.Length..], 1, DateTime.DaysInMonth(year, month)) is { } day)
            return new(dir + name, CdnItem.BundleType, $"puzzle {map}-{day}", () => PuzzleBundles.Daily(year, month, day));
        return null;
    }

    private static CdnItem? Bonus(string name, ContentCdnOptions options)
    {
        if (!name.StartsWith("puzzle", StringComparison.Ordinal)) return null;
        var key = options.BonusKeys().FirstOrDefault(k => ContentNames.BonusBundle(k) == name);
        if (key is null) return null;
        return new($"{BundleRoot}/Bonus/{FileSafe(name)}", CdnItem.BundleType, $"bonus puzzle '{key}'", () => PuzzleBundles.Bonus(key));
    }

    private static CdnItem? Adventure(string name, ContentCdnOptions options)
    {
        var index = options.AdventureLevels().Select((level, i) => (level, i)).FirstOrDefault(x => x.level == name, (null!, -1)).Item2;
        if (index < 0) return null;
        return new($"{BundleRoot}/PuzzAd/{FileSafe(name)}", CdnItem.BundleType, $"adventure level '{name}'", () => PuzzleBundles.Adventure(name, index));
    }

    /// <summary>The path's segments, or null when it is too long, absolute, or holds anything that could climb or confuse.</summary>
    internal static string[]? Segments(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > MaxPathLength) return null;
        foreach (var c in path)
            if (char.IsControl(c) || c is '\\' or ':' or '%' or '?' or '#' or '*' or '"' or '<' or '>' or '|') return null;
        var segments = path.Split('/');
        foreach (var s in segments)
            if (s.Length == 0 || s is "." or ".." || s.Trim() != s) return null;
        return segments;
    }

    private static bool IsPlatform(string s) => s.Length is >= 1 and <= 16 && s.All(char.IsAsciiLetter);

    /// <summary>A decimal without sign or leading zero in [low, high].</summary>
    private static int? Number(string text, int low, int high)
    {
        if (text.Length is 0 or > 4 || !AllDigits(text) || (text.Length > 1 && text[0] == '0')) return null;
        var n = int.Parse(text, CultureInfo.InvariantCulture);
        return n >= low && n <= high ? n : null;
    }

    private static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// A cache file name for a configured name: its plain letters and digits plus a hash of the exact text, so no
    /// name can reach outside its folder and two names never share a file (even on a case-blind file system).
    /// </summary>
    internal static string FileSafe(string name)
    {
        var plain = new string(name.Where(char.IsAsciiLetterOrDigit).Take(40).ToArray()).ToLowerInvariant();
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..12];
        return $"{plain}-{hash}";
    }
}
