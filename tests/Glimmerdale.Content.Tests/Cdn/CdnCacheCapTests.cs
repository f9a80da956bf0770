/*
 * Checks the size cap of ContentCdn's disk cache against real files in a temporary folder. Each
 * test first fills an uncapped cache to learn the pictures' sizes, then derives from them the cap
 * for a second instance. xUnit builds a new object per test, so each has its own folder, deleted
 * in Dispose.
 */
using Glimmerdale.Content.Cdn;

namespace Glimmerdale.Content.Tests.Cdn;

public sealed class CdnCacheCapTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glimmerdale-cdn-cap", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static string Loading(int n) => $"loadingScreens/loading{n}.png";

    /// <summary>
    /// Counts everything below the test's folder, whichever instance wrote it; the check comes
    /// first because enumerating a missing folder throws.
    /// </summary>
    private long CachedBytes() =>
        Directory.Exists(_folder) ? Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) : 0;

    [Fact]
    public async Task The_cache_stays_under_its_cap_by_dropping_the_least_recently_used_and_makes_it_again_on_demand()
    {
        // Measure the three pictures, then allow one byte less than all three.
        var probe = new ContentCdn(Path.Combine(_folder, "probe"), new ContentCdnOptions());
        var sizes = new List<long>();
        foreach (var n in new[] { 1, 2, 3 }) sizes.Add((await probe.GetAsync(Loading(n), CancellationToken.None))!.Length);
        // The probe's files would otherwise be counted by CachedBytes and break the cap
        // assertions.
        Directory.Delete(Path.Combine(_folder, "probe"), recursive: true);
        // One byte short of all three, so the third picture forces an eviction, and dropping one
        // picture is enough.
        var cap = sizes.Sum() - 1;

        var cdn = new ContentCdn(Path.Combine(_folder, "capped"), new ContentCdnOptions { MaxCacheBytes = cap });
        var first = (await cdn.GetAsync(Loading(1), CancellationToken.None))!;
        var second = (await cdn.GetAsync(Loading(2), CancellationToken.None))!;
        await cdn.GetAsync(Loading(1), CancellationToken.None); // 1 is now more recent than 2
        var third = (await cdn.GetAsync(Loading(3), CancellationToken.None))!;

        Assert.True(File.Exists(first.FilePath));
        Assert.False(File.Exists(second.FilePath));
        Assert.True(File.Exists(third.FilePath));
        Assert.True(CachedBytes() <= cap, $"{CachedBytes()} bytes cached, cap {cap}");

        var again = (await cdn.GetAsync(Loading(2), CancellationToken.None))!;
        Assert.Equal(second.ETag, again.ETag);
        Assert.True(CachedBytes() <= cap);
        // Pictures 1, 2 and 3, then 2 again after its eviction; the repeated request for 1 came
        // from the cache.
        Assert.Equal(4, cdn.GeneratedCount);
    }

    [Fact]
    public async Task Files_left_by_an_earlier_run_count_against_the_cap()
    {
        var folder = Path.Combine(_folder, "shared");
        var before = new ContentCdn(folder, new ContentCdnOptions());
        long total = 0;
        foreach (var n in new[] { 1, 2, 3 }) total += (await before.GetAsync(Loading(n), CancellationToken.None))!.Length;

        // The earlier files already fill this cap exactly, so picture 4 fits only if they are
        // counted and some dropped.
        var after = new ContentCdn(folder, new ContentCdnOptions { MaxCacheBytes = total });
        await after.GetAsync(Loading(4), CancellationToken.None);
        Assert.True(CachedBytes() <= total, $"{CachedBytes()} bytes cached, cap {total}");
        Assert.True(File.Exists((await after.GetAsync(Loading(4), CancellationToken.None))!.FilePath));
    }
}
