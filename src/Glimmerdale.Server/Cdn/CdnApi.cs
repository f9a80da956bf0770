using Glimmerdale.Content.Cdn;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.TitleData;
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
            return new ContentCdn(sp.GetRequiredService<DataFolders>().ContentCache, new ContentCdnOptions
            {
                BonusKeys = names.BonusKeys,
                AdventureLevels = names.AdventureLevels,
            });
        });

    public static IEndpointRouteBuilder MapCdn(this IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/cdn/{**path}", [HttpMethods.Get, HttpMethods.Head],
            async (string? path, HttpContext http, ContentCdn cdn, CdnNames names, CancellationToken ct) =>
            {
                if (!IsPlausible(path)) return Serve(http, null);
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
        var tag = file.ETag.StartsWith('"') || file.ETag.StartsWith("W/", StringComparison.Ordinal) ? file.ETag : $"\"{file.ETag}\"";
        return TypedResults.PhysicalFile(file.FilePath, file.ContentType, lastModified: file.LastModified, entityTag: EntityTagHeaderValue.Parse(tag));
    }
}
