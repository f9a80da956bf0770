/*
 * Lays pictures out as a captioned grid on one canvas and saves it as a PNG. Write sizes the
 * canvas from the picture count, then draws each picture through Fit, with a frame and its name in
 * the face from Typeface. The encoded sheet goes to a side file, which takes the requested name
 * only once it is complete.
 */
using SkiaSharp;

namespace Glimmerdale.Tour;

/// <summary>The screenshots as thumbnails in a grid, each with its file name under it, in one PNG.</summary>
public static class ContactSheet
{
    public const string FileName = "contact-sheet.png";

    private const int Columns = 5, ThumbWidth = 320, ThumbHeight = 180, Gap = 16, Caption = 26;

    /// <summary>Writes the sheet of <paramref name="pictures"/> to <paramref name="path"/>; a picture that does not decode gets an empty frame.</summary>
    public static string Write(IReadOnlyList<string> pictures, string path)
    {
        // Rounds up, so 7 pictures take (7 + 4) / 5 = 2 rows; an empty list still gets one blank
        // row, a height of 16 + 222 = 238.
        var rows = Math.Max(1, (pictures.Count + Columns - 1) / Columns);
        var width = Gap + Columns * (ThumbWidth + Gap);
        var height = Gap + rows * (ThumbHeight + Caption + Gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("no surface for the contact sheet");
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x22, 0x24, 0x2B));
        using var face = Typeface();
        using var font = new SKFont(face, 15);
        using var text = new SKPaint { Color = new SKColor(0xEE, 0xE8, 0xDC), IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(0x55, 0x58, 0x62), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (var i = 0; i < pictures.Count; i++)
        {
            var x = Gap + i % Columns * (ThumbWidth + Gap);
            var y = Gap + i / Columns * (ThumbHeight + Caption + Gap);
            var box = SKRect.Create(x, y, ThumbWidth, ThumbHeight);
            using (var image = SKImage.FromEncodedData(pictures[i]))
                if (image is not null) canvas.DrawImage(image, Fit(image.Width, image.Height, box), sampling);
            canvas.DrawRect(box, frame);
            // Each pass cuts four characters and adds three dots, so after the first pass the name
            // loses one letter at a time, down to a length of 4 at the least.
            var name = Path.GetFileNameWithoutExtension(pictures[i]);
            while (name.Length > 4 && font.MeasureText(name) > ThumbWidth) name = name[..^4] + "...";
            canvas.DrawText(name, x + ThumbWidth / 2f, y + ThumbHeight + 19, SKTextAlign.Center, font, text);
        }
        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        // The stream must be closed before the move; a failed write leaves an earlier sheet
        // untouched.
        using (var file = File.Create(temp)) data.SaveTo(file);
        File.Move(temp, full, overwrite: true);
        return full;
    }

    private static SKRect Fit(int width, int height, SKRect box)
    {
        // The smaller ratio keeps the whole picture inside: 1000 x 1000 gives min(0.32, 0.18), so
        // 180 x 180 with 70 free on either side.
        var scale = Math.Min(box.Width / width, box.Height / height);
        var (w, h) = (width * scale, height * scale);
        return SKRect.Create(box.MidX - w / 2, box.MidY - h / 2, w, h);
    }

    private static SKTypeface Typeface() =>
        SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf")) is { } face
            ? face
            : SKTypeface.Default;
}
