/*
 * Builds two bundles for a month and returns each as bytes: the calendar art and the day
 * thumbnails. Calendar paints the month's art twice, once at grid size to be cut into pieces and
 * once at canvas size for the backdrop, then adds templates and pictures to one writer. Templates
 * refer to pictures by name, so both sides must use the same strings, which start with the month's
 * name. Thumbnails paints the days in parallel but fills its bundle on one thread. CalendarLayout
 * supplies the geometry to the templates and the painted panel alike, which keeps them aligned.
 */
using System.Numerics;
using Glimmerdale.Content.Bundles;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Content.Jigsaw;
using Glimmerdale.Bundles;
using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>
/// A month's calendar art ("cal" + month: the "Back" and "Over" templates) and its thumbnails bundle.
/// "Over" holds, as child 0, the number grid (38 cells, each with a text child) and, as child 1 "puzzle", the month
/// picture cut into 38 pieces, one per calendar cell in the same reading order.
/// </summary>
public static class CalendarBundles
{
    public const string NumberGridName = "numbers";
    public const string MonthPictureName = "puzzle";
    public const string NumberTextName = "number";
    /// <summary>
    /// Trimmed from every side of a cell's tile, so a 112 x 90 cell shows a 104 x 82 tile and
    /// neighbours stand 8 units apart.
    /// </summary>
    private const int CellInset = 4;

    public static byte[] Calendar(int year, int month)
    {
        var map = ContentNames.Month(year, month);
        var writer = new BundleWriter(ContentNames.CalendarBundle(map));
        var backPicture = map + "Background";
        var cellPicture = map + "Cell";
        var monthPicture = map + "Picture";

        var back = new TemplateNode(ContentNames.CalendarBack(map), true, Vector2.Zero, 0, Vector2.One,
            new TemplatePicture(backPicture, null, new Vector2(CalendarLayout.CanvasWidth, CalendarLayout.CanvasHeight), new Vector2(0.5f, 0.5f), Vector4.One),
            null, [], []);
        writer.AddTemplate(back.Name, back);

        // Painted at the size of the whole grid, 784 x 540, so that a cut of 6 rows by 7 columns
        // matches cells of 112 x 90.
        using var art = PictureSource.MonthArt(year, month, CalendarLayout.Width, CalendarLayout.Height);
        var artImage = RgbaImage.FromBitmap(art);
        // The seed comes from the month's name, so a month asks for the same cut each time.
        // Include leaves out the cells past the calendar's last: row 6, column 3 is index 37 and
        // stays, while column 4 is index 38 and gets no piece.
        var cut = JigsawCutter.Cut(artImage, new JigsawOptions(CalendarLayout.Rows, CalendarLayout.Columns, StableHash.Of("month-cut:" + map))
        {
            Include = (r, c) => CalendarLayout.CellIndex(r, c) < CalendarLayout.Cells,
        });
        var cellSize = new Vector2(CalendarLayout.CellWidth - 2 * CellInset, CalendarLayout.CellHeight - 2 * CellInset);
        // Cell positions are relative to the grid's centre, which the parent node below places on
        // the canvas. Cell 0 lies at (-336, 225), the top left.
        var numbers = Enumerable.Range(0, CalendarLayout.Cells).Select(i =>
            new TemplateNode("cell" + i, true, CalendarLayout.CellCentre(i), 0, Vector2.One,
                new TemplatePicture(cellPicture, null, cellSize, new Vector2(0.5f, 0.5f), Vector4.One), null, [],
                [new TemplateNode(NumberTextName, true, Vector2.Zero, 0, Vector2.One, null, null, [TemplateNode.TextTag], [])])).ToList();
        // The name takes its number from the piece's row and column, not from its place in the
        // list, so "piece9" belongs over "cell9" whatever order the cutter returns.
        var pieces = cut.Pieces.Select(p =>
            new TemplateNode("piece" + CalendarLayout.CellIndex(p.Row, p.Column), true, p.Centre, 0, Vector2.One,
                PuzzleTemplate.PiecePicture(monthPicture, p, Vector4.One), null, [], [])).ToList();
        var over = new TemplateNode(ContentNames.CalendarOver(map), true, Vector2.Zero, 0, Vector2.One, null, null, [],
        [
            new TemplateNode(NumberGridName, true, CalendarLayout.Centre, 0, Vector2.One, null, null, [], numbers),
            new TemplateNode(MonthPictureName, true, CalendarLayout.Centre, 0, Vector2.One, null, null, [], pieces),
        ]);
        writer.AddTemplate(over.Name, over);

        writer.AddPicture(backPicture, Background(year, month));
        writer.AddPicture(cellPicture, CellTile((int)cellSize.X, (int)cellSize.Y));
        for (var i = 0; i < cut.Atlases.Count; i++) writer.AddPicture(PuzzleTemplate.AtlasName(monthPicture, i), cut.Atlases[i]);
        return writer.ToBytes();
    }

    /// <summary>One thumbnail per day of the month, each a small copy of that day's puzzle picture.</summary>
    public static byte[] Thumbnails(int year, int month)
    {
        var map = ContentNames.Month(year, month);
        var days = DateTime.DaysInMonth(year, month);
        // One slot per day: each parallel pass writes only its own, so no lock is needed and the
        // order of finishing does not matter.
        var pngs = new byte[days][];
        // Thirty-one paintings at full size are the slow part of a month; they are independent, so use the cores.
        Parallel.For(1, days + 1, day =>
        {
            var grid = PuzzleGrid.ForDay(year, month, day);
            using var full = PictureSource.Day(year, month, day, grid.PictureWidth, grid.PictureHeight);
            using var thumb = Artwork.CoverCrop(full, PuzzleBundles.ThumbnailWidth, PuzzleBundles.ThumbnailHeight);
            pngs[day - 1] = Png.Encode(thumb);
        });
        // Parallel.For returns only when every day is done, so all slots are filled here and the
        // thumbnails go in by day.
        var writer = new BundleWriter(ContentNames.ThumbnailsBundle(map));
        for (var day = 1; day <= days; day++)
            writer.AddPng(ContentNames.Thumbnail(map, day), pngs[day - 1], PuzzleBundles.ThumbnailWidth, PuzzleBundles.ThumbnailHeight);
        return writer.ToBytes();
    }

    /// <summary>The month's art softly blurred over the whole canvas, with a glassy panel where the calendar sits.</summary>
    private static RgbaImage Background(int year, int month)
    {
        using var art = PictureSource.MonthArt(year, month, CalendarLayout.CanvasWidth, CalendarLayout.CanvasHeight);
        using var soft = Artwork.Blurred(art, 9);
        // Draws straight onto the blurred bitmap, which is why the result is read from it at the
        // end.
        using var canvas = new SKCanvas(soft);
        var (w, h) = (CalendarLayout.CanvasWidth, CalendarLayout.CanvasHeight);
        // Clear at the centre and darker outwards. The radius is about 847 and a corner lies about
        // 784 away, so corners reach roughly 102 of the full 110 alpha.
        using (var vignette = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), w * 0.62f,
                [new SKColor(0, 0, 0, 0), new SKColor(20, 10, 30, 110)], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(0, 0, w, h, vignette);

        // Canvas units have y up from the centre; the picture's rows go down from the top.
        var centre = new SKPoint(w / 2f + CalendarLayout.Centre.X, h / 2f - CalendarLayout.Centre.Y);
        const int m = CalendarLayout.PanelMargin;
        // With the centre at (683, 424) the panel starts at (277, 140) and measures 812 x 568,
        // ending 60 pixels above the canvas's bottom edge.
        var panel = SKRect.Create(centre.X - CalendarLayout.Width / 2f - m, centre.Y - CalendarLayout.Height / 2f - m,
            CalendarLayout.Width + 2 * m, CalendarLayout.Height + 2 * m);
        // Shadow, glass and rim are painted in that order: the glass is translucent, so the
        // shadow, set 8 pixels lower, tints it from beneath, and the rim stays crisp on top.
        using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(10, 5, 20, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
            canvas.DrawRoundRect(SKRect.Create(panel.Left, panel.Top + 8, panel.Width, panel.Height), 26, 26, shadow);
        using (var glass = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) })
            canvas.DrawRoundRect(panel, 26, 26, glass);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(255, 255, 255, 170) })
            canvas.DrawRoundRect(panel, 26, 26, rim);

        // The last four cells of the sixth row never hold a day: a small row of stars fills the gap.
        var firstFree = CalendarLayout.CellCentre(CalendarLayout.Cells);
        var lastFree = CalendarLayout.CellCentre(CalendarLayout.Columns * CalendarLayout.Rows - 1);
        using var star = new SKPaint { IsAntialias = true, Color = new SKColor(255, 244, 200, 210) };
        for (var i = 0; i < 4; i++)
        {
            // Spreads the stars evenly from cell 38 to cell 41, at x = 683, 795, 907 and 1019. The
            // 4 and the 3 are tied to the number of free cells, so they must change with the
            // layout's counts.
            var x = centre.X + firstFree.X + (lastFree.X - firstFree.X) * i / 3f;
            var y = centre.Y - firstFree.Y;
            Star(canvas, x, y, i % 2 == 0 ? 16 : 11, star);
        }
        canvas.Flush();
        return RgbaImage.FromBitmap(soft);
    }

    /// <summary>
    /// Paints the single tile picture that all the number cells share.
    /// </summary>
    private static RgbaImage CellTile(int width, int height)
    {
        using var bitmap = Artwork.NewBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The rim is 2.5 wide and centred on this edge, so it reaches 1.25 outwards; the inset of
        // 1.5 keeps it from being clipped by the bitmap.
        var rect = SKRect.Create(1.5f, 1.5f, width - 3, height - 3);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
                [new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 70)], SKShaderTileMode.Clamp),
        })
            canvas.DrawRoundRect(rect, 12, 12, fill);
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(255, 255, 255, 210) })
            canvas.DrawRoundRect(rect, 12, 12, rim);
        canvas.Flush();
        return RgbaImage.FromBitmap(bitmap);
    }

    /// <summary>
    /// Draws a five-pointed star around (x, y) from ten corners, 36 degrees apart, alternating
    /// between the outer radius and 0.45 of it: 16 and 7.2 for a large star.
    /// </summary>
    private static void Star(SKCanvas canvas, float x, float y, float r, SKPaint paint)
    {
        using var path = new SKPath();
        for (var k = 0; k < 10; k++)
        {
            // Starts at minus 90 degrees because y grows downwards here, which puts the first
            // point straight up.
            var angle = -MathF.PI / 2 + k * MathF.PI / 5;
            var radius = k % 2 == 0 ? r : r * 0.45f;
            var p = new SKPoint(x + radius * MathF.Cos(angle), y + radius * MathF.Sin(angle));
            if (k == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        canvas.DrawPath(path, paint);
    }
}
