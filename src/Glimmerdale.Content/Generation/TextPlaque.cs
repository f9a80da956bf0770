/*
 * Draws one line of text onto a fixed 800 x 150 picture with transparent surroundings and hands it
 * back as straight-alpha pixels. Render paints back to front, so shadow, fill, rims and ornaments
 * must come before the text. Fit picks the line break and font size by trying sizes through
 * Measure, which uses the same typeface as the final drawing. The only state shared between calls
 * is that typeface, which Fonts loads once and which is not disposed here.
 */
using Glimmerdale.Content.Imaging;
using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// The day's line on a cream plaque with a gold rim and a soft shadow, shown under the finished picture. The text
/// takes one line when it fits at a comfortable size, otherwise two, and shrinks only as far as it must.
/// </summary>
public static class TextPlaque
{
    public const int Width = 800;
    public const int Height = 150;
    private const float MaxFont = 40;
    private const float MinFont = 22;
    private const float Margin = 14;

    public static RgbaImage Render(string line)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The body spans 14..786 by 10..132: moved up 4, it leaves 18 pixels below against 10
        // above, giving the lowered shadow room.
        var body = new SKRect(Margin, Margin - 4, Width - Margin, Height - Margin - 4);
        const float radius = 30;

        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(40, 24, 10, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
            canvas.DrawRoundRect(new SKRect(body.Left + 2, body.Top + 6, body.Right - 2, body.Bottom + 6), radius, radius, shadow);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                [new SKColor(255, 251, 238), new SKColor(250, 234, 196), new SKColor(240, 214, 166)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(body, radius, radius, fill);
        using (var rim = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom),
                [new SKColor(226, 178, 92), new SKColor(176, 118, 48)], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(body, radius, radius, rim);
        // SKRect is a struct, so shrinking this copy leaves body intact for the layout below. The
        // corner radius drops by the same 9 pixels, to 21, which keeps the two outlines parallel.
        var inner = body;
        inner.Inflate(-9, -9);
        using (var thin = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(200, 150, 70, 150) })
            canvas.DrawRoundRect(inner, radius - 9, radius - 9, thin);
        Ornament(canvas, body.Left + 30, body.MidY);
        Ornament(canvas, body.Right - 30, body.MidY);

        // 772 - 120 = 652 pixels, centred at 400, so fitted text spans 74..726. The ornaments'
        // inner dots end at 62.5 and start again at 737.5; moving either means rechecking this
        // margin.
        var textWidth = body.Width - 120;
        var (lines, size) = Fit(line, textWidth);
        using var font = new SKFont(Fonts.Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var metrics = font.Metrics;
        var lineHeight = size * 1.18f;
        // Height from the top of the first line's capitals to the last baseline; descenders are
        // not counted. At size 30 with capitals of 21, two lines give 35.4 + 21 = 56.4, so the
        // baselines fall at 63.8 and 99.2 around the middle, 71. A font reporting no cap height is
        // taken as 0.7 of its size.
        var blockHeight = lineHeight * (lines.Count - 1) + (metrics.CapHeight > 0 ? metrics.CapHeight : size * 0.7f);
        var baseline = body.MidY - blockHeight / 2 + (metrics.CapHeight > 0 ? metrics.CapHeight : size * 0.7f);
        using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 170) };
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(92, 56, 26) };
        foreach (var text in lines)
        {
            canvas.DrawText(text, Width / 2f, baseline + 1.5f, SKTextAlign.Center, font, glow);
            canvas.DrawText(text, Width / 2f, baseline, SKTextAlign.Center, font, ink);
            baseline += lineHeight;
        }
        canvas.Flush();
        return RgbaImage.FromBitmap(bitmap);
    }

    /// <summary>One line at the largest size that fits; failing that, two balanced lines.</summary>
    internal static (List<string> Lines, float Size) Fit(string text, float width)
    {
        // Tries 40 down to 30; empty text measures zero and returns at 40.
        for (var size = MaxFont; size >= 30; size -= 1)
            if (Measure(text, size) <= width) return ([text], size);
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Stays in place for a single word, which has no cut to try and can only shrink.
        List<string> best = [text];
        var bestLongest = float.MaxValue;
        for (var cut = 1; cut < words.Length; cut++)
        {
            var a = string.Join(' ', words[..cut]);
            var b = string.Join(' ', words[cut..]);
            // Every cut is compared at one size, so only the balance counts; on a tie the earlier
            // cut wins.
            var longest = Math.Max(Measure(a, MaxFont), Measure(b, MaxFont));
            if (longest < bestLongest) (best, bestLongest) = ([a, b], longest);
        }
        for (var size = Math.Min(MaxFont, 34); size > MinFont; size -= 1)
            if (best.All(l => Measure(l, size) <= width)) return (best, size);
        // Size 22 is returned without being measured.
        return (best, MinFont);
    }

    private static float Measure(string text, float size)
    {
        using var font = new SKFont(Fonts.Bold, size);
        return font.MeasureText(text);
    }

    private static void Ornament(SKCanvas canvas, float x, float y)
    {
        using var path = new SKPath();
        path.MoveTo(x, y - 11);
        path.LineTo(x + 8, y);
        path.LineTo(x, y + 11);
        path.LineTo(x - 8, y);
        path.Close();
        using var gold = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - 11), new SKPoint(x, y + 11),
                [new SKColor(246, 206, 118), new SKColor(190, 128, 52)], SKShaderTileMode.Clamp),
        };
        canvas.DrawPath(path, gold);
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(205, 150, 70) };
        canvas.DrawCircle(x - 16, y, 2.5f, dot);
        canvas.DrawCircle(x + 16, y, 2.5f, dot);
    }
}
