/*
 * Serves generated content under /cdn and share images under /share, both from one ContentCdn
 * singleton. AddContentCdn builds that singleton from the settings and the CdnNames service, and
 * MapCdn adds the two routes. Each request passes IsPlausible, refreshes the names, asks
 * ContentCdn for a file and ends in Serve, which answers 404 or sends the file with its cache
 * headers. CheckAtStart and AddContentCdn both read the first month through ParseMonth, so a month
 * that passes the check is the one used.
 */
using Glimmerdale.Content.Cdn;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.TitleData;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace Glimmerdale.Server.Cdn;

/// <summary>
/// The content CDN and the share-image CDN. Content is made on first request by the content library and then
/// served from the disk cache, with validators so a client that has it already gets 304.
/// </summary>
public static class CdnApi
{
    public const int MaxPathLength = 512;

    public static IServiceCollection AddContentCdn(this IServiceCollection services) =>
        services.AddSingleton(sp =>
        {
            var names = sp.GetRequiredService<CdnNames>();
            var settings = sp.GetRequiredService<IOptions<ServerSettings>>().Value.Cdn;
            var clock = sp.GetRequiredService<TimeProvider>();
            var configuredFirst = ParseMonth(settings.FirstMonth);
            return new ContentCdn(sp.GetRequiredService<DataFolders>().ContentCache, new ContentCdnOptions
            {
                BonusKeys = names.BonusKeys,
                AdventureLevels = names.AdventureLevels,
                MonthAllowed = (year, month) =>
                {
                    // Worked out on each call: without a configured month the limit follows what
                    // names holds at that moment, and the clock moves the upper end on without a
                    // restart.
                    var first = configuredFirst ?? names.MapFirstMonth();
                    var now = clock.GetUtcNow().UtcDateTime;
                    // Months are counted from zero so that they compare across years. In December
                    // 2016 the upper limit is 2016 * 12 + 12 = 24204, which is also the index of
                    // January 2017 (2017 * 12 + 0), so next month is allowed and February is not.
                    var index = year * 12 + month - 1;
                    return index >= first.Year * 12 + first.Month - 1 && index <= now.Year * 12 + now.Month; // up to next month
                },
                MaxCacheBytes = settings.MaxCacheBytes,
            });
        });

    public const string FirstMonthSetting = ServerSettings.Section + ":Cdn:" + nameof(CdnSettings.FirstMonth);

    /// <summary>Refuses a first month that is not written yyyy-MM.</summary>
    public static void CheckAtStart(CdnSettings settings)
    {
        // ParseMonth gives null for blank and for malformed text alike, so blank, which means no
        // configured month, has to be let through first.
        if (!string.IsNullOrWhiteSpace(settings.FirstMonth) && ParseMonth(settings.FirstMonth) is null)
            throw new ServerStartException($"{FirstMonthSetting} must be a month written yyyy-MM (2016-09), not \"{settings.FirstMonth}\"");
        if (settings.MaxCacheBytes < 0)
            throw new ServerStartException($"{ServerSettings.Section}:Cdn:{nameof(CdnSettings.MaxCacheBytes)} can not be negative (0 means no cap)");
    }

    /// <summary>
    /// Gives null unless the trimmed text is four digits, a dash and two digits: "2016-09" gives
    /// (2016, 9), while "2016-13" and "2016-9" give null. NumberStyles.None keeps signs and inner
    /// spaces out.
    /// </summary>
    private static (int Year, int Month)? ParseMonth(string text) =>
        text.Trim() is { Length: 7 } t && t[4] == '-' && int.TryParse(t.AsSpan(0, 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var y) &&
        int.TryParse(t.AsSpan(5, 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var m) && m is >= 1 and <= 12 && y >= 1900
            ? (y, m) : null;

    public static IEndpointRouteBuilder MapCdn(this IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/cdn/{**path}", [HttpMethods.Get, HttpMethods.Head],
            async (string? path, HttpContext http, ContentCdn cdn, CdnNames names, CancellationToken ct) =>
            {
                if (!IsPlausible(path)) return Serve(http, null);
                // Comes before GetAsync because the MonthAllowed callback may read its first month
                // from names.
                await names.RefreshAsync(ct);
                return Serve(http, await cdn.GetAsync(path!, ct));
            });
        routes.MapMethods("/share/{**path}", [HttpMethods.Get, HttpMethods.Head],
            async (string? path, HttpContext http, ContentCdn cdn, CdnNames names, CancellationToken ct) =>
            {
                if (!IsPlausible(path)) return Serve(http, null);
                await names.RefreshAsync(ct);
                return Serve(http, await cdn.GetShareAsync(path!, ct));
            });
        return routes;
    }

    private static bool IsPlausible(string? path) => !string.IsNullOrEmpty(path) && path.Length <= MaxPathLength;

    private static IResult Serve(HttpContext http, CdnFile? file)
    {
        if (file is null) return TypedResults.NotFound();
        http.Response.Headers.CacheControl = "public, max-age=3600";
        // EntityTagHeaderValue.Parse accepts only a quoted tag, so a bare abc becomes "abc", while
        // quoted and weak (W/) tags stay as they are.
        var tag = file.ETag.StartsWith('"') || file.ETag.StartsWith("W/", StringComparison.Ordinal) ? file.ETag : $"\"{file.ETag}\"";
        return TypedResults.PhysicalFile(file.FilePath, file.ContentType, lastModified: file.LastModified, entityTag: EntityTagHeaderValue.Parse(tag));
    }
}
