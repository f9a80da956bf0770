/*
 * Fetches files from the content paths over HTTP and checks caching headers, refused paths and how
 * soon a new bonus appears. Each test starts its own server, and the nested classes repeat them on
 * both stores. The bonus test also writes to the database directly and moves the server's clock.
 */
using System.Net.Http.Headers;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;

namespace Glimmerdale.Server.Tests;

public abstract class CdnTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : CdnTests(Store.Sqlite);
    public sealed class OnPostgres() : CdnTests(Store.Postgres);

    [SkippableFact]
    public async Task Content_is_served_with_validators_and_answers_304_when_unchanged()
    {
        await using var s = await StartAsync();
        var first = await s.Http.GetAsync("/cdn/V2Bundles/ICimage.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("image/png", first.Content.Headers.ContentType?.MediaType);
        var bytes = await first.Content.ReadAsByteArrayAsync();
        // These are the first four bytes of the PNG signature, so the body is checked as well as
        // the declared type.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        var tag = first.Headers.ETag;
        Assert.NotNull(tag);
        Assert.NotNull(first.Content.Headers.LastModified);

        // Each validator is sent in a request of its own, so ETag and Last-Modified must each be
        // enough for a 304.
        var again = new HttpRequestMessage(HttpMethod.Get, "/cdn/V2Bundles/ICimage.png");
        again.Headers.IfNoneMatch.Add(tag!);
        Assert.Equal(HttpStatusCode.NotModified, (await s.Http.SendAsync(again)).StatusCode);
        var since = new HttpRequestMessage(HttpMethod.Get, "/cdn/V2Bundles/ICimage.png");
        since.Headers.IfModifiedSince = first.Content.Headers.LastModified;
        Assert.Equal(HttpStatusCode.NotModified, (await s.Http.SendAsync(since)).StatusCode);
    }

    /// <summary>
    /// The first path needs %20 decoded to a space. The escaped slashes stay escaped in the
    /// client's address, so the parent steps reach the server and must be refused there.
    /// </summary>
    [SkippableTheory]
    [InlineData("/share/gldBonus/Noah%20ArkS.png", HttpStatusCode.OK)]
    [InlineData("/share/gldBonus/Nobody%20HereS.png", HttpStatusCode.NotFound)]
    [InlineData("/cdn/V2Bundles56/2026-13/Linux/cal2026-13", HttpStatusCode.NotFound)]
    [InlineData("/cdn/V2Bundles56/..%2F..%2Fdb/Linux/cal2026-12", HttpStatusCode.NotFound)]
    [InlineData("/cdn/loadingScreens/loading13.png", HttpStatusCode.NotFound)]
    [InlineData("/cdn/", HttpStatusCode.NotFound)]
    public async Task Paths_are_checked(string path, HttpStatusCode expected)
    {
        await using var s = await StartAsync();
        Assert.Equal(expected, (await s.Http.GetAsync(path)).StatusCode);
    }

    [SkippableFact]
    public async Task A_bonus_added_to_title_data_is_served_once_the_kept_names_are_five_seconds_old_on_the_servers_clock()
    {
        await using var s = await StartAsync();
        const string tile = "/share/gldBonus/TulipsS.png";
        // This request makes the server read and keep the names without Tulips. Without it there
        // would be no older list to wait out below.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync(tile)).StatusCode);

        var db = s.Services.GetRequiredService<IDatabase>();
        // The bonus list is stored as one JSON text, so it is read, extended and written back
        // whole.
        var bonus = JsonNode.Parse((await db.ReadAsync(c => TitleDataStore.Read(c, ["bonusMaps"])))["bonusMaps"])!;
        bonus["bonusPuzzles"]!.AsArray().Add(new JsonObject { ["key"] = "Tulips" });
        await db.WriteAsync(tx => { TitleDataStore.Put(tx, "bonusMaps", bonus.ToJsonString(), 0); return 0; });

        // At 4 seconds the kept names still answer 404. One second later they are 5 seconds old
        // and are read again, so the miss at 4 seconds must not restart their age.
        s.Clock.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync(tile)).StatusCode);
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(tile)).StatusCode);
    }
}
