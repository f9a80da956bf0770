/*
 * Exercises ContentCdn against a real folder: a request path goes in, and a file with its type,
 * length, tag and time comes out, generated if its cache file is missing. GeneratedCount belongs
 * to the instance and measures the work done, so a cache hit leaves it unchanged and a restart is
 * played by a second instance on the same folder. Pregeneration fills the same cache ahead of
 * requests for a range of months. The tests share no files, because each works in its own
 * temporary folder.
 */
using Glimmerdale.Content.Cdn;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Graphics;

namespace Glimmerdale.Content.Tests.Cdn;

public sealed class ContentCdnTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so every case gets a fresh
    /// folder name and starts with an empty cache. The folder itself is not created here.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "glimmerdale-cdn-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// These two names set part of the pregeneration total below: the bonus key adds three items
    /// and the level adds one.
    /// </summary>
    private static readonly ContentCdnOptions Options = new() { BonusKeys = () => ["Noah Ark"], AdventureLevels = () => ["puzzAd1"] };

    public void Dispose()
    {
        // Cases that write nothing may leave no folder behind, and Directory.Delete throws when
        // the folder is missing.
        if (Directory.Exists(_cache)) Directory.Delete(_cache, recursive: true);
    }

    [Fact]
    public async Task A_bundle_is_made_on_first_request_then_served_from_the_cache()
    {
        var cdn = new ContentCdn(_cache, Options);
        var first = await cdn.GetAsync("V2Bundles56/2026-12/Android/puzzle2026-12-23", default);

        Assert.NotNull(first);
        Assert.Equal("application/octet-stream", first.ContentType);
        Assert.Equal(new FileInfo(first.FilePath).Length, first.Length);
        Assert.StartsWith(Path.GetFullPath(_cache), first.FilePath);
        // The quotes are part of the value, as HTTP wants them around an entity tag.
        Assert.Matches("^\"[0-9a-f]{32}\"$", first.ETag);
        // Opening the cached bytes with the engine's reader shows that a complete bundle was
        // written, not just some file.
        Assert.True(AssetBundle.Open(File.ReadAllBytes(first.FilePath)).TryGetTemplate("2026-12-23", out _));

        // Every platform folder serves the same file; a fresh instance (a restart) finds it on disk.
        var other = await cdn.GetAsync("V2Bundles56/2026-12/Linux/puzzle2026-12-23", default);
        var restarted = new ContentCdn(_cache, Options);
        var again = await restarted.GetAsync("V2Bundles56/2026-12/Windows/puzzle2026-12-23", default);
        Assert.Equal(first, other);
        // The time is compared too, so a new instance must not stamp a cached file with a time of
        // its own.
        Assert.Equal((first.FilePath, first.ETag, first.Length, first.LastModified), (again!.FilePath, again.ETag, again.Length, again.LastModified));
        Assert.Equal(1, cdn.GeneratedCount);
        Assert.Equal(0, restarted.GeneratedCount);
        Assert.Empty(Directory.GetFiles(_cache, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task Concurrent_first_requests_generate_once()
    {
        var cdn = new ContentCdn(_cache, Options);
        // Even numbers ask for Android and odd ones for Linux, so generating once has to hold per
        // content, not per path. The query is lazy: the tasks start when WhenAll enumerates it.
        var requests = Enumerable.Range(0, 24).Select(i =>
            Task.Run(() => cdn.GetAsync($"V2Bundles56/2026-12/{(i % 2 == 0 ? "Android" : "Linux")}/puzzle2026-12-27", default)));
        var files = await Task.WhenAll(requests);

        Assert.Equal(1, cdn.GeneratedCount);
        Assert.Single(files.Select(f => f!.ETag).Distinct());
        // The pattern takes in all files, so a second copy per platform or a leftover temporary
        // file would fail here.
        Assert.Single(Directory.GetFiles(_cache, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public async Task Unknown_and_climbing_paths_answer_nothing_and_write_nothing()
    {
        var cdn = new ContentCdn(_cache, Options);
        Assert.Null(await cdn.GetAsync("V2Bundles56/2026-12/Linux/../../../../tmp/x", default));
        Assert.Null(await cdn.GetAsync("V2Bundles56/2026-02/Linux/puzzle2026-02-30", default));
        Assert.Null(await cdn.GetShareAsync("gldBonus/UnknownS.png", default));
        Assert.Null(await cdn.GetShareAsync("V2Bundles/ICimage.png", default)); // content paths are not share paths
        // A missing folder also counts as nothing written. It is tested first because
        // EnumerateFiles throws on a folder that does not exist.
        Assert.False(Directory.Exists(_cache) && Directory.EnumerateFiles(_cache, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public async Task Pictures_are_served_as_png()
    {
        var cdn = new ContentCdn(_cache, Options);
        var tile = await cdn.GetShareAsync("gldBonus/Noah ArkS.png", default);
        var probe = await cdn.GetAsync("V2Bundles/ICimage.png", default);

        Assert.Equal(("image/png", "image/png"), (tile!.ContentType, probe!.ContentType));
        var picture = Texture.FromEncoded("tile", File.ReadAllBytes(tile.FilePath));
        Assert.Equal((313, 168), (picture.Width, picture.Height));
    }

    [Fact]
    public async Task A_deleted_cache_file_is_made_again()
    {
        var cdn = new ContentCdn(_cache, Options);
        var first = await cdn.GetAsync("V2Bundles/ICimage.png", default);
        // The same instance is asked again, so it has to notice on disk that the file is gone and
        // cannot rely on having made it before.
        File.Delete(first!.FilePath);
        var second = await cdn.GetAsync("V2Bundles/ICimage.png", default);

        Assert.True(File.Exists(second!.FilePath));
        Assert.Equal(first.ETag, second.ETag); // the same content, so the same tag
        Assert.Equal(2, cdn.GeneratedCount);
    }

    [Fact]
    public async Task Pregeneration_makes_a_months_content_and_the_loose_pictures_once_with_progress()
    {
        var cdn = new ContentCdn(_cache, Options);
        var reports = new List<(int Done, int Total, string Item)>();
        // The built-in Progress posts its callbacks, so reports could still be arriving after the
        // awaited call has returned. This one runs inside Report, and the lock allows for reports
        // from several threads.
        var progress = new SynchronousProgress<(int, int, string)>(r => { lock (reports) reports.Add(r); });

        await cdn.PregenerateAsync("2026-02", "2026-02", progress, default);

        // 28 days + calendar + thumbnails; probe, map, 12 loading pictures; bonus puzzle, tile and share picture; one level.
        var total = 28 + 2 + 14 + 3 + 1;
        // The sum is 48, and every item counts as one generation, whether bundle or picture.
        Assert.Equal(total, cdn.GeneratedCount);
        Assert.Equal(total, reports.Count);
        Assert.All(reports, r => Assert.Equal(total, r.Total));
        // Arrival order is left open, hence the sort, but each number from 1 to 48 must be
        // reported exactly once.
        Assert.Equal(Enumerable.Range(1, total), reports.Select(r => r.Done).Order());
        Assert.Contains(reports, r => r.Item == "calendar 2026-02");

        await cdn.PregenerateAsync("2026-02", "2026-02", progress, default);
        Assert.Equal(total, cdn.GeneratedCount); // all cached already
    }

    /// <summary>
    /// The rows are a month 13, a range that ends before it starts, and a two-digit year.
    /// ThrowsAsync wants exactly ArgumentException, so a derived type such as
    /// ArgumentOutOfRangeException would fail.
    /// </summary>
    [Theory]
    [InlineData("2026-13", "2026-12")]
    [InlineData("2026-12", "2026-01")]
    [InlineData("26-12", "2026-12")]
    public async Task Pregeneration_refuses_a_bad_range(string first, string last)
        => await Assert.ThrowsAsync<ArgumentException>(() => new ContentCdn(_cache, Options).PregenerateAsync(first, last, new Progress<(int, int, string)>(), default));

    private sealed class SynchronousProgress<T>(Action<T> report) : IProgress<T>
    {
        public void Report(T value) => report(value);
    }
}
