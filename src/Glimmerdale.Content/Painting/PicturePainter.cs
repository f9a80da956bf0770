using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// Paints the game's puzzle pictures from a seed. Every random choice comes from one seeded generator and all
/// geometry is laid out in picture units (1000 units tall), so a seed gives the same composition at any size.
/// </summary>
public static class PicturePainter
{
    internal const int MinSize = 16;
    internal const int MaxSize = 8192;

    /// <summary>Paints a picture of exactly width x height pixels, opaque. Same (seed, theme, size) => identical pixels, on any machine.</summary>
    public static SKBitmap Paint(int seed, PictureTheme theme, int width, int height) =>
        Render(seed, width, height, theme, null);

    /// <summary>A calendar day's picture: its theme, season, holiday and layout from the month's plan.</summary>
    public static SKBitmap PaintDay(int year, int month, int day, int width, int height) =>
        PaintDay(year, month, day, width, height, out _);

    /// <summary>A calendar day's picture and the account of what was painted in it.</summary>
    internal static SKBitmap PaintDay(int year, int month, int day, int width, int height, out PaintReport report)
    {
        var look = CalendarThemes.LookFor(year, month, day);
        var drawn = new HashSet<Prop>();
        var bitmap = Render(SeedFor(year, month, day), width, height, look.Theme, look, year, drawn, month, day);
        report = PaintReport.Of(look, drawn);
        return bitmap;
    }

    /// <summary>
    /// What a day's picture at this size shows, without its pixels: the scene is painted onto a canvas that draws
    /// nothing, since what a scene puts in depends on its shape, never on its pixels.
    /// </summary>
    internal static PaintReport DescribeDay(int year, int month, int day, int width, int height)
    {
        var look = CalendarThemes.LookFor(year, month, day);
        var drawn = new HashSet<Prop>();
        using var _ = Render(SeedFor(year, month, day), width, height, look.Theme, look, year, drawn, month, day, sketch: true);
        return PaintReport.Of(look, drawn);
    }

    /// <summary>
    /// The theme for a calendar day, so that a month of them never looks alike (no two consecutive days share a theme,
    /// each month uses many themes, December leans to Winter/NightSky, autumn months to Autumn, etc.).
    /// </summary>
    public static PictureTheme ThemeFor(int year, int month, int day) => CalendarThemes.ThemeFor(year, month, day);

    /// <summary>A seed for a calendar day (stable hash of year, month, day).</summary>
    public static int SeedFor(int year, int month, int day) => CalendarThemes.SeedFor(year, month, day);

    /// <summary>The month's calendar background and month picture (shown behind and as the month's jigsaw on the map).</summary>
    public static SKBitmap PaintMonthArt(int year, int month, int width, int height)
    {
        var (theme, season) = MonthArt.For(year, month);
        return Render(MonthArt.SeedFor(year, month), width, height, theme,
            new DayLook(theme, season, Holiday.None, -1, (CalendarThemes.Hash(MonthArt.SeedFor(year, month), 0, 0, 0x313) & 1) == 1, month == 12), year);
    }

    internal static void PaintScene(PaintContext ctx, PictureTheme theme)
    {
        switch (theme)
        {
            case PictureTheme.Landscape: LandscapeScene.Paint(ctx); break;
            case PictureTheme.Seascape: SeascapeScene.Paint(ctx); break;
            case PictureTheme.Flowers: FlowersScene.Paint(ctx); break;
            case PictureTheme.NightSky: NightSkyScene.Paint(ctx); break;
            case PictureTheme.Pattern: PatternScene.Paint(ctx); break;
            case PictureTheme.Mountains: MountainsScene.Paint(ctx); break;
            case PictureTheme.Forest: ForestScene.Paint(ctx); break;
            case PictureTheme.Village: VillageScene.Paint(ctx); break;
            case PictureTheme.Autumn: AutumnScene.Paint(ctx); break;
            case PictureTheme.Winter: WinterScene.Paint(ctx); break;
            default: throw new ArgumentOutOfRangeException(nameof(theme), theme, "no painter for this theme");
        }
    }

    /// <summary>What the whole ground of a scene is, which its elements do not say: snow, autumn leaves, the sea.</summary>
    private static void MarkGround(PaintContext ctx, PictureTheme theme)
    {
        var season = ctx.SeasonOrHint;
        if (season == Season.Winter && theme != PictureTheme.Pattern) ctx.Mark(Prop.Snow);
        if (season == Season.Autumn && theme is PictureTheme.Autumn or PictureTheme.Forest or PictureTheme.Village or PictureTheme.Landscape
            or PictureTheme.Mountains) ctx.Mark(Prop.Leaves);
        switch (theme)
        {
            case PictureTheme.Seascape: ctx.Mark(Prop.Sea); break;
            case PictureTheme.Village: ctx.Mark(Prop.Village); break;
            case PictureTheme.Pattern: ctx.Mark(Prop.Pattern); break;
            case PictureTheme.Flowers: ctx.Mark(Prop.Meadow); break;
            case PictureTheme.Landscape when season is Season.Spring or Season.Summer: ctx.Mark(Prop.Meadow); break;
        }
    }

    /// <param name="look">The plan's look of a calendar day or month picture; a layout below zero is chosen at random.</param>
    internal static SKBitmap Render(int seed, int width, int height, PictureTheme theme, DayLook? look, int year = 0, HashSet<Prop>? drawn = null,
        int month = 0, int day = 0, bool sketch = false)
    {
        if (width < MinSize || height < MinSize || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(width < MinSize || width > MaxSize ? nameof(width) : nameof(height),
                $"picture sizes run from {MinSize} to {MaxSize} pixels, not {width} x {height}");
        // a sketch draws on nothing; its bitmap only stands in for the reflections' snapshot
        var bitmap = sketch ? new SKBitmap(new SKImageInfo(1, 1, SKColorType.Rgba8888, SKAlphaType.Opaque))
            : new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        try
        {
            using SKCanvas canvas = sketch ? new SKNoDrawCanvas(width, height) : new SKCanvas(bitmap);
            canvas.Clear(SKColors.White);
            // half of all pictures are painted mirrored, which doubles the layouts a theme can show; the calendar's
            // plan says which, so a month never shows one layout and its mirror image
            if (look?.Mirrored ?? (CalendarThemes.Hash(seed, 0, 0, 0x313) & 1) == 1)
            {
                canvas.Translate(width, 0);
                canvas.Scale(-1, 1);
            }
            canvas.Scale(height / PaintContext.UnitHeight);
            var ctx = new PaintContext(bitmap, canvas, seed, width, height)
            {
                Sketch = sketch,
                Season = look?.Season,
                Festive = look?.Festive ?? false,
                Holiday = look?.Holiday ?? Holiday.None,
                Layout = look is { Layout: >= 0 } l ? l.Layout : null,
                Frame = look?.Frame ?? 1,
                Twilight = look?.Twilight ?? true,
                Light = look?.Light,
                Year = year,
                Drawn = drawn ?? new HashSet<Prop>(),
                Month = month,
                Day = day,
            };
            PaintScene(ctx, theme);
            MarkGround(ctx, theme);
            canvas.Flush();
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
        return bitmap;
    }
}
