using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Glimmerdale.Content.Cdn;

namespace Glimmerdale.Server.Share;

/// <summary>
/// The page a shared puzzle links to, <c>/share/image2026-12-5.html</c>: the finished picture of that day and its date.
/// Only a day the game can show has a page; the name is checked strictly before anything is made, and everything the
/// page shows is escaped even though it is built only from the checked numbers.
/// </summary>
public static class SharePageApi
{
    public const string ContentSecurity = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'";

    public static IEndpointRouteBuilder MapSharePages(this IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/share/image{day}.html", [HttpMethods.Get, HttpMethods.Head], (string day, HttpContext http, ContentCdn cdn) =>
        {
            if (CdnPaths.ParseDay(day) is not var (year, month, d)) return Results.NotFound();
            var picture = "image" + day + ".png";
            if (!cdn.ServesShare(picture)) return Results.NotFound();
            http.Response.Headers.CacheControl = "public, max-age=3600";
            http.Response.Headers.XContentTypeOptions = "nosniff";
            http.Response.Headers.ContentSecurityPolicy = ContentSecurity;
            return Results.Text(Page(year, month, d, picture), "text/html; charset=utf-8", Encoding.UTF8);
        });
        return routes;
    }

    /// <summary>The page of one day ("Dec. 5, 2026").</summary>
    public static string Page(int year, int month, int day, string picture)
    {
        var en = CultureInfo.GetCultureInfo("en-US").DateTimeFormat;
        var date = en.GetAbbreviatedMonthName(month) + ". " + day.ToString(CultureInfo.InvariantCulture) + ", " +
                   year.ToString(CultureInfo.InvariantCulture);
        var h = HtmlEncoder.Default;
        var title = h.Encode("Glimmerdale: the puzzle of " + date);
        var src = h.Encode(picture);
        var alt = h.Encode("The finished puzzle of " + date);
        return $$"""
            <!doctype html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{title}}</title>
            <meta property="og:title" content="{{title}}">
            <meta property="og:type" content="website">
            <meta property="og:description" content="A daily jigsaw puzzle, finished and shared from Glimmerdale.">
            <style>
            body { margin: 0; min-height: 100vh; display: flex; align-items: center; justify-content: center;
                   background: linear-gradient(160deg, #fff8ec, #f3e4cf); font-family: sans-serif; color: #3e3350; }
            main { text-align: center; padding: 24px; }
            img { max-width: min(92vw, 1000px); border-radius: 20px; border: 6px solid #fff; box-shadow: 0 10px 30px #1e163040; }
            h1 { font-size: 32px; margin: 22px 0 6px; }
            p { color: #6d6280; font-size: 18px; margin: 0; }
            </style>
            </head>
            <body>
            <main>
            <img src="{{src}}" alt="{{alt}}" width="1200" height="630">
            <h1>{{h.Encode(date)}}</h1>
            <p>Finished in Glimmerdale, the daily calendar jigsaw.</p>
            </main>
            </body>
            </html>
            """;
    }
}
