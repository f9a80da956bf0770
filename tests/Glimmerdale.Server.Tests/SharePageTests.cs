/*
 * Checks the public share pages: one for a day's puzzle, with its date and picture, and one for
 * each bonus puzzle in the bonusMaps title data. The tests fetch pages as a browser would, look
 * for exact pieces of HTML, and read the meta tags through MetaTags as a link preview would. Names
 * outside the accepted form must give 404 without echoing markup. The last test edits bonusMaps in
 * the database and then moves the server's clock before asking for the new pages.
 */
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// Abstract, so the tests run only through the nested classes, once on each store.
/// </summary>
public abstract class SharePageTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : SharePageTests(Store.Sqlite);
    public sealed class OnPostgres() : SharePageTests(Store.Postgres);

    [SkippableFact]
    public async Task A_shared_days_page_shows_its_picture_and_date_and_the_picture_is_served()
    {
        await using var s = await StartAsync();
        var page = await s.Http.GetAsync("/share/image2026-12-5.html");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Equal("nosniff", page.Headers.GetValues("X-Content-Type-Options").Single());
        // With default-src 'none' a browser loads only what the policy goes on to name, so markup
        // that slipped into a page could not pull in a script.
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        var html = await page.Content.ReadAsStringAsync();
        // The picture's address is relative, which works because page and picture are served from
        // the same /share/ folder.
        Assert.Contains("<img src=\"image2026-12-5.png\"", html, StringComparison.Ordinal);
        Assert.Contains("<h1>Dec. 5, 2026</h1>", html, StringComparison.Ordinal);

        // What a link preview reads: the page and its 1200 x 630 picture by absolute addresses on the server's own host.
        var tags = MetaTags(html);
        // The trailing slash matters: without it, new Uri(share, name) would replace "share"
        // instead of adding the name below it.
        var share = new Uri(s.BaseAddress, "/share/");
        Assert.Equal("Glimmerdale: the puzzle of Dec. 5, 2026", tags["og:title"]);
        Assert.False(string.IsNullOrWhiteSpace(tags["og:description"]));
        Assert.Equal(new Uri(share, "image2026-12-5.html").AbsoluteUri, tags["og:url"]);
        Assert.Equal(new Uri(share, "image2026-12-5.png").AbsoluteUri, tags["og:image"]);
        Assert.Equal(("1200", "630"), (tags["og:image:width"], tags["og:image:height"]));
        Assert.Equal("summary_large_image", tags["twitter:card"]);
        // The tag must lead to a real picture. Only its path is used, so the request goes through
        // the test client's own base address.
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(new Uri(tags["og:image"]).PathAndQuery)).StatusCode);

        var picture = await s.Http.GetAsync("/share/image2026-12-5.png");
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // These four bytes open every PNG file, so the body is a picture and not just labelled as
        // one.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, (await picture.Content.ReadAsByteArrayAsync())[..4]);
    }

    /// <summary>
    /// Each row breaks one rule: a padded day, a day or month the calendar lacks, a month too far
    /// ahead, markup in the name, a wrong extension or an extra folder.
    /// </summary>
    [SkippableTheory]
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
        await using var s = await StartAsync();
        var answer = await s.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        // %3Cscript%3E decodes to a script tag, so a 404 that repeated the name unescaped would
        // fail here. Case is ignored because HTML tag names ignore it.
        Assert.DoesNotContain("<script", await answer.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The link is taken from the title data a player receives, not built here, so the list and the
    /// page's address are tested to agree.
    /// </summary>
    [SkippableFact]
    public async Task Each_listed_bonus_puzzles_link_leads_to_its_page_with_its_picture_cost_and_award()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // Title data values are strings, so the bonusMaps text has to be parsed a second time to
        // reach the list inside it.
        var listed = JsonNode.Parse((await s.OkAsync("GetTitleData", new { Keys = new[] { "bonusMaps" } }, ticket)).Data["Data"]!["bonusMaps"]!.GetValue<string>())!;
        var meadow = listed["bonusPuzzles"]!.AsArray().Single(b => b!["key"]!.GetValue<string>() == "Sunny Meadow")!;
        var link = new Uri(meadow["link"]!.GetValue<string>());
        // Authority is host and port together, so the link must point at this very server, even on
        // a port chosen for the test.
        Assert.Equal(s.BaseAddress.Authority, link.Authority);

        var page = await s.Http.GetAsync(link.PathAndQuery);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("default-src 'none'", page.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("<h1>Sunny Meadow</h1>", html, StringComparison.Ordinal);
        Assert.Contains("Opens for 5 coins", html, StringComparison.Ordinal);
        Assert.Contains("first time for 15 coins", html, StringComparison.Ordinal);
        // The file name is the key followed directly by "thumbnail.png", with the key's space
        // escaped as %20.
        Assert.Contains("<img src=\"gldBonus/Sunny%20Meadowthumbnail.png\"", html, StringComparison.Ordinal);
        // MetaTags sees only tags written with property or name first, then content, in double
        // quotes. A repeated name makes ToDictionary throw, and a missing one fails at its lookup.
        var tags = MetaTags(html);
        Assert.Equal(new Uri(s.BaseAddress, "/share/bonusSunny%20Meadow.html").AbsoluteUri, tags["og:url"]);
        Assert.Equal(new Uri(s.BaseAddress, "/share/gldBonus/Sunny%20Meadowthumbnail.png").AbsoluteUri, tags["og:image"]);
        Assert.Equal("summary_large_image", tags["twitter:card"]);
        var picture = await s.Http.GetAsync("/share/gldBonus/Sunny%20Meadowthumbnail.png");
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);

        // Only a key of the list, exactly as written, has a page.
        foreach (var other in new[] { "/share/bonussunny%20meadow.html", "/share/bonusSunny%20Meadow%20.html", "/share/bonusTulips.html",
                     "/share/bonus.html", "/share/bonus" + new string('a', 101) + ".html", "/share/bonusSunny%20Meadow.htm" })
            Assert.Equal(HttpStatusCode.NotFound, (await s.Http.GetAsync(other)).StatusCode);
    }

    [SkippableFact]
    public async Task A_bonus_keys_text_is_escaped_and_a_key_of_markup_has_no_page()
    {
        await using var s = await StartAsync();
        // The first key holds characters that HTML and addresses escape differently; the second
        // would open a tag if written out raw.
        const string amp = "Tom & Jerry's", markup = "<b onmouseover=alert(1)>Bold";
        var db = s.Services.GetRequiredService<IDatabase>();
        // The two entries are added to the list already stored, so the rest of bonusMaps stays as
        // the server knows it.
        var bonus = JsonNode.Parse((await db.ReadAsync(c => TitleDataStore.Read(c, ["bonusMaps"])))["bonusMaps"])!;
        bonus["bonusPuzzles"]!.AsArray().Add(new JsonObject { ["key"] = amp, ["cost"] = 0, ["award"] = "lots" });
        bonus["bonusPuzzles"]!.AsArray().Add(new JsonObject { ["key"] = markup, ["cost"] = 1, ["award"] = 1 });
        await db.WriteAsync(tx => { TitleDataStore.Put(tx, "bonusMaps", bonus.ToJsonString(), 0); return 0; });
        // The edit went straight to the database and not through an endpoint. Keep this step
        // between the write and the first request.
        s.Clock.Advance(TimeSpan.FromSeconds(6));

        var page = await s.Http.GetAsync("/share/bonus" + Uri.EscapeDataString(amp) + ".html");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        var html = await page.Content.ReadAsStringAsync();
        // In the text & becomes &amp; and the apostrophe &#x27;, while in the picture's address
        // the same two become %26 and %27.
        Assert.Contains("<h1>Tom &amp; Jerry&#x27;s</h1>", html, StringComparison.Ordinal);
        Assert.Contains("<img src=\"gldBonus/Tom%20%26%20Jerry%27sthumbnail.png\"", html, StringComparison.Ordinal);
        // A cost of 0 is worded as free instead of "Opens for 0 coins".
        Assert.Contains("Free to play", html, StringComparison.Ordinal);
        Assert.Contains("for the joy of the last piece", html, StringComparison.Ordinal); // an award that is not a number pays nothing

        // This key is in the list with a valid cost and award, so the 404 is due to its text and
        // not to a missing entry.
        var refused = await s.Http.GetAsync("/share/bonus" + Uri.EscapeDataString(markup) + ".html");
        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
        // "<b" would match "<body" as well, so the refusal may not contain that tag either.
        Assert.DoesNotContain("<b", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>The page's meta tags, by property or name, with their content decoded.</summary>
    private static Dictionary<string, string> MetaTags(string html) =>
        System.Text.RegularExpressions.Regex.Matches(html, "<meta (?:property|name)=\"([^\"]+)\" content=\"([^\"]*)\">")
            .ToDictionary(m => m.Groups[1].Value, m => System.Net.WebUtility.HtmlDecode(m.Groups[2].Value));
}
