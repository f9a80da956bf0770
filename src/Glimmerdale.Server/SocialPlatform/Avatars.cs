/*
 * Draws square PNG profile pictures with SkiaSharp. SizeOf turns a requested type into a side
 * length in pixels, and Get answers from the cache or draws and stores the picture. The cache key
 * is id and size without the names, so reuse rests on an id keeping its names.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Glimmerdale.Content.Generation;
using SkiaSharp;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// Profile pictures: the account's initials on a colour taken from its id, drawn once per id and size and kept
/// in a bounded cache (a picture is cheap to draw again, so a full cache simply starts over).
/// </summary>
public sealed class Avatars
{
    public const int MaxCached = 512;

    private static readonly Dictionary<string, int> Sizes = new(StringComparer.Ordinal)
    {
        ["square"] = 50,
        ["small"] = 50,
        ["normal"] = 100,
        ["large"] = 200,
    };

    private readonly ConcurrentDictionary<(string, int), byte[]> _cache = new();

    /// <summary>
    /// No type means "square", 50 pixels. Names are matched by exact case, so "Large" gives null,
    /// which the caller must handle.
    /// </summary>
    public static int? SizeOf(string? type) => Sizes.TryGetValue(string.IsNullOrEmpty(type) ? "square" : type, out var size) ? size : null;

    public static string Types => string.Join(", ", Sizes.Keys);

    public byte[] Get(string socialId, string firstName, string lastName, int size)
    {
        if (_cache.TryGetValue((socialId, size), out var png)) return png;
        if (_cache.Count >= MaxCached) _cache.Clear();
        png = Draw(socialId, Initials(firstName, lastName), size);
        _cache[(socialId, size)] = png;
        return png;
    }

    /// <summary>
    /// Empty names are skipped: "ann" and "Lee" give "AL", "ann" alone gives "A". A name that isn't
    /// empty must hold a character other than white space.
    /// </summary>
    public static string Initials(string firstName, string lastName) =>
        string.Concat(new[] { firstName, lastName }.Where(n => n.Length > 0).Select(n => char.ToUpperInvariant(n.Trim()[0])));

    private static byte[] Draw(string socialId, string initials, int size)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(socialId));
        // The first hash byte picks the hue, so an id keeps its colour: 64 gives 90 degrees.
        // Dividing by 256 keeps the result below 360.
        var hue = hash[0] * 360f / 256f;
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColor.FromHsl(hue, 55, 45));
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var font = new SKFont(Fonts.Bold, size * 0.42f) { Edging = SKFontEdging.Antialias };
        font.MeasureText(initials, out var bounds, ink);
        // The y value is the text's baseline, so the middle of the measured bounds is taken off:
        // at size 100 with bounds from -30 to 0, the baseline is 65 and the letters fill 35 to 65.
        canvas.DrawText(initials, size / 2f, size / 2f - bounds.MidY, SKTextAlign.Center, font, ink);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
