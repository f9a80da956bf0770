using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Glimmerdale.Content.Cdn;
using Glimmerdale.Content.Generation;
using Glimmerdale.Server.TitleData;

namespace Glimmerdale.Server.Share;

/// <summary>
/// The pages the game's links lead to: a shared puzzle, <c>/share/image2026-12-5.html</c> (the finished picture of
/// that day and its date), and a bonus puzzle's "Learn more", <c>/share/bonusNoah%20Ark.html</c> (its picture, what it
/// costs and pays). Only a day the game can show or a bonus puzzle of the operators' list has a page; the name is
/// checked strictly before anything is made, and everything a page shows is escaped.
/// </summary>
public static class SharePageApi
{
    public const string ContentSecurity = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'";

    /// <summary>Longer than any key worth listing; a longer name is refused before the list is read.</summary>
    public const int MaxBonusKeyLength = 100;

    public static IEndpointRouteBuilder MapSharePages(this IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/share/image{day}.html", [HttpMethods.Get, HttpMethods.Head],
            (string day, HttpContext http, ContentCdn cdn, PublicBase publicBase) =>
            {
                if (CdnPaths.ParseDay(day) is not var (year, month, d)) return Results.NotFound();
                var picture = "image" + day + ".png";
                if (!cdn.ServesShare(picture)) return Results.NotFound();
                return Html(http, Page(year, month, d, picture, SharePath(publicBase)));
            });
        routes.MapMethods("/share/bonus{key}.html", [HttpMethods.Get, HttpMethods.Head],
            async (string key, HttpContext http, ContentCdn cdn, CdnNames names, PublicBase publicBase, CancellationToken ct) =>
            {
                if (key.Length is 0 or > MaxBonusKeyLength) return Results.NotFound();
                await names.RefreshAsync(ct);
                if (names.Bonus(key) is not { } bonus || !cdn.ServesShare("gldBonus/" + key + "thumbnail.png")) return Results.NotFound();
                return Html(http, BonusPage(bonus, SharePath(publicBase)));
            });
        return routes;
    }

    // Link previews need absolute addresses, and the server's own (never the request's Host header) is the one to give.
    private static string SharePath(PublicBase publicBase) => publicBase.For() + "/share/";

    private static IResult Html(HttpContext http, string page)
    {
        http.Response.Headers.CacheControl = "public, max-age=3600";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        http.Response.Headers.ContentSecurityPolicy = ContentSecurity;
        return Results.Text(page, "text/html; charset=utf-8", Encoding.UTF8);
    }

    /// <summary>The page of one day ("Dec. 5, 2026").</summary>
    public static string Page(int year, int month, int day, string picture, string shareBase)
    {
        var en = CultureInfo.GetCultureInfo("en-US").DateTimeFormat;
        var date = en.GetAbbreviatedMonthName(month) + ". " + day.ToString(CultureInfo.InvariantCulture) + ", " +
                   year.ToString(CultureInfo.InvariantCulture);
        return Shell("Glimmerdale: the puzzle of " + date, "A daily jigsaw puzzle, finished and shared from Glimmerdale.",
            picture, "The finished puzzle of " + date, (PlainPictures.DayShareWidth, PlainPictures.DayShareHeight), date,
            ["Finished in Glimmerdale, the daily calendar jigsaw."], shareBase, "image" + DayName(year, month, day) + ".html");
    }

    /// <summary>The "Learn more" page of one bonus puzzle.</summary>
    public static string BonusPage(CdnNames.BonusInfo bonus, string shareBase)
    {
        var cost = bonus.Cost > 0 ? "Opens for " + Coins(bonus.Cost) + " on the map's bonus shelf." : "Free to play from the map's bonus shelf.";
        var award = bonus.Award > 0 ? "Finish it the first time for " + Coins(bonus.Award) + "." : "Finish it for the joy of the last piece.";
        return Shell("Glimmerdale bonus puzzle: " + bonus.Key, "A bonus jigsaw puzzle in Glimmerdale, the daily calendar jigsaw.",
            "gldBonus/" + Uri.EscapeDataString(bonus.Key) + "thumbnail.png", "The bonus puzzle " + bonus.Key,
            (PlainPictures.ShareWidth, PlainPictures.ShareHeight), bonus.Key, ["A bonus puzzle in Glimmerdale, the daily calendar jigsaw.", cost, award],
            shareBase, "bonus" + Uri.EscapeDataString(bonus.Key) + ".html");

        static string Coins(int n) => n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " coin" : " coins");
    }

    private static string DayName(int year, int month, int day) =>
        string.Create(CultureInfo.InvariantCulture, $"{year}-{month}-{day}");

    /// <summary>
    /// One page: a picture, a heading and lines of text, each escaped here, with the tags a link preview reads (the
    /// picture and the page by their absolute addresses).
    /// </summary>
    private static string Shell(string title, string description, string picture, string alt, (int W, int H) size, string heading,
        IReadOnlyList<string> lines, string shareBase, string pageName)
    {
        var h = HtmlEncoder.Default;
        var t = h.Encode(title);
        var d = h.Encode(description);
        var image = h.Encode(shareBase + picture);
        var url = h.Encode(shareBase + pageName);
        var text = string.Concat(lines.Select((l, i) => (i == 0 ? "<p>" : "<p class=\"more\">") + h.Encode(l) + "</p>\n"));
        return $$"""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{t}}</title>
            <meta property="og:title" content="{{t}}">
            <meta property="og:type" content="website">
            <meta property="og:description" content="{{d}}">
            <meta property="og:url" content="{{url}}">
            <meta property="og:image" content="{{image}}">
            <meta property="og:image:width" content="{{size.W}}">
            <meta property="og:image:height" content="{{size.H}}">
            <meta property="og:image:alt" content="{{h.Encode(alt)}}">
            <meta name="twitter:card" content="summary_large_image">
            <meta name="twitter:title" content="{{t}}">
            <meta name="twitter:description" content="{{d}}">
            <meta name="twitter:image" content="{{image}}">
            <style>
            body { margin: 0; min-height: 100vh; display: flex; align-items: center; justify-content: center;
                   background: linear-gradient(160deg, #fff8ec, #f3e4cf); font-family: sans-serif; color: #3e3350; }
            main { text-align: center; padding: 24px; }
            img { max-width: min(92vw, 1000px); height: auto; border-radius: 20px; border: 6px solid #fff; box-shadow: 0 10px 30px #1e163040; }
            h1 { font-size: 32px; margin: 22px 0 6px; }
            p { color: #6d6280; font-size: 18px; margin: 0; }
            p.more { margin-top: 8px; color: #3e3350; }
            </style>
            </head>
            <body>
            <main>
            <img src="{{h.Encode(picture)}}" alt="{{h.Encode(alt)}}" width="{{size.W}}" height="{{size.H}}">
            <h1>{{h.Encode(heading)}}</h1>
            {{text}}</main>
            </body>
            </html>
            """;
    }
}
