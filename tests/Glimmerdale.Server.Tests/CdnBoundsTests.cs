/*
 * Asks for calendar files of single months over HTTP and checks which months the content service
 * is willing to make. The lower bound comes from the seeded settings or, where a test sets it,
 * from Glimmerdale:Cdn:FirstMonth; the upper bound moves with the fixture's clock. Each test
 * starts its own ServerFixture, so generated files and clock changes do not carry over.
 */
using Glimmerdale.Content.Cdn;

namespace Glimmerdale.Server.Tests;

public sealed class CdnBoundsTests
{
    // The fixture's clock stands at 2026-12-23; the seeded "FlexSettings" minDate 9 puts the map's first month at 2016-09.
    [Theory]
    [InlineData(null, "/cdn/V2Bundles56/2016-08/Linux/cal2016-08", HttpStatusCode.NotFound)]
    [InlineData(null, "/cdn/V2Bundles56/2027-02/Linux/cal2027-02", HttpStatusCode.NotFound)]
    [InlineData(null, "/cdn/V2Bundles56/2999-12/Linux/puzzle2999-12-31", HttpStatusCode.NotFound)]
    [InlineData(null, "/cdn/V2Bundles56/1900-01/Linux/2026-01thumbnails", HttpStatusCode.NotFound)]
    [InlineData(null, "/cdn/V2Bundles56/2027-01/Linux/cal2027-01", HttpStatusCode.OK)]
    [InlineData(null, "/cdn/V2Bundles56/2016-09/Linux/cal2016-09", HttpStatusCode.OK)]
    [InlineData("2020-01", "/cdn/V2Bundles56/2019-12/Linux/cal2019-12", HttpStatusCode.NotFound)]
    [InlineData("2020-01", "/cdn/V2Bundles56/2020-01/Linux/cal2020-01", HttpStatusCode.OK)]
    public async Task Only_months_from_the_first_to_the_one_after_the_servers_month_are_made(string? firstMonth, string path, HttpStatusCode expected)
    {
        // Null passes no settings and leaves the seeded first month in force. With "2020-01" the
        // bound moves up: 2019-12 is refused although the seeded bound would allow it.
        await using var s = await ServerFixture.StartAsync(firstMonth is null ? null : new Dictionary<string, string?> { ["Glimmerdale:Cdn:FirstMonth"] = firstMonth });
        Assert.Equal(expected, (await s.Http.GetAsync(path)).StatusCode);
        // The status alone could hide work done before a refusal, so a 404 must leave the count at
        // 0 and a served file must raise it to exactly 1.
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, s.Services.GetRequiredService<ContentCdn>().GeneratedCount);
    }

    [Fact]
    public async Task The_last_month_follows_the_servers_clock()
    {
        await using var s = await ServerFixture.StartAsync();
        const string path = "/cdn/V2Bundles56/2027-02/Linux/cal2027-02";
        Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync(path)).StatusCode);
        // The month after the server's is now 2027-02, so the path refused above must be served;
        // the earlier 404 must not stick.
        s.Clock.Advance(TimeSpan.FromDays(10)); // 2027-01-02
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(path)).StatusCode);
    }

    [Fact]
    public async Task A_first_month_that_is_not_a_month_stops_the_start()
    {
        var e = await Assert.ThrowsAsync<Hosting.ServerStartException>(() =>
            ServerFixture.StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Cdn:FirstMonth"] = "2020-13" }));
        Assert.Contains("Glimmerdale:Cdn:FirstMonth", e.Message);
    }
}
