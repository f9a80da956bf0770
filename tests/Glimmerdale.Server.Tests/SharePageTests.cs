namespace Glimmerdale.Server.Tests;

public sealed class SharePageTests
{
    [Fact]
    public async Task A_shared_days_page_shows_its_picture_and_date_and_the_picture_is_served()
    {
        await using var s = await ServerFixture.StartAsync();
        var page = await s.Http.GetAsync("/share/image2026-12-5.html");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Equal("nosniff", page.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("<img src=\"image2026-12-5.png\"", html, StringComparison.Ordinal);
        Assert.Contains("<h1>Dec. 5, 2026</h1>", html, StringComparison.Ordinal);

        var picture = await s.Http.GetAsync("/share/image2026-12-5.png");
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, (await picture.Content.ReadAsByteArrayAsync())[..4]);
    }

    [Theory]
    [InlineData("/share/image2026-12-05.html")] // the game never writes a leading 0
    [InlineData("/share/image2026-12-32.html")]
    [InlineData("/share/image2026-02-30.png")]
    [InlineData("/share/image2026-13-1.html")]
    [InlineData("/share/image2030-01-1.html")] // a month nobody can be shown yet
    [InlineData("/share/image2026-12-5%3Cscript%3E.html")]
    [InlineData("/share/image%3Cb%3E.html")]
    [InlineData("/share/image2026-12-5.htm")]
    [InlineData("/share/x/image2026-12-5.html")]
    public async Task Any_other_name_has_no_page(string path)
    {
        await using var s = await ServerFixture.StartAsync();
        var answer = await s.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        Assert.DoesNotContain("<script", await answer.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
    }
}
