namespace Glimmerdale.Server.Tests;

/// <summary>
/// Each instance behind the balancer makes and keeps its own content; a player's requests land on any of them, so
/// what they make must agree byte for byte, validators included.
/// </summary>
public sealed class ContentAcrossInstancesTests
{
    [Theory]
    [InlineData("/cdn/V2Bundles56/2026-12/Linux/cal2026-12")]
    [InlineData("/cdn/V2Bundles56/2026-12/Linux/puzzle2026-12-23")]
    [InlineData("/share/gldBonus/Noah%20ArkS.png")]
    public async Task Two_instances_make_the_same_bytes(string path)
    {
        await using var a = await ServerFixture.StartAsync();
        await using var b = await ServerFixture.StartAsync();
        var (first, second) = (await a.Http.GetAsync(path), await b.Http.GetAsync(path));
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (first.StatusCode, second.StatusCode));
        var (x, y) = (await first.Content.ReadAsByteArrayAsync(), await second.Content.ReadAsByteArrayAsync());
        Assert.True(x.Length > 0);
        Assert.True(x.AsSpan().SequenceEqual(y), $"{path}: {x.Length} and {y.Length} bytes, not the same");
        Assert.Equal(first.Headers.ETag, second.Headers.ETag);
    }
}
