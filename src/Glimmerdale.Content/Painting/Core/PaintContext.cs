using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// Everything a scene draws with: the canvas in picture units (the picture is always 1000 units tall, so a seed
/// paints the same composition at every size), the seeded random source and small drawing helpers.
/// </summary>
internal enum Prop
{
    Sun, Balloon, Palm, Parasol, Flower, Snowfall,
    // what stands in the picture, for the day's line to speak only of what is there
    Tree, Pine, ChristmasTree, House, Smoke, Church, Windmill, Barn, Lighthouse, Fence, Bench, Beehive, Bridge, Haystack,
    Pumpkin, Boat, Cloud, Birds, Heart, Mountain, Sheep, Cow, Deer, Fox, Butterfly, Gull, Duck, Swan, Tulip, Lavender,
    Sunflower, Daisy, Poppy, Lake, River, Pond, Stars, Moon, Aurora, ShootingStar, Starfish, Shell, Sandcastle, BeachBall,
    Sea, Beach, Harbour, Snow, Ice, Woods, Village, Street, Market, Canal, Orchard, Fruit, Leaves, FallingLeaves, Meadow,
    Snowman, Sled, Robin, Cabin, Fireworks, Lantern, Bats, Eggs, Presents, Garland, Bunting, Banner, Toadstool, Campfire,
    Fireflies, Pattern, Rocks, Scarecrow, Mist, Path, Fields, Cottage, Pier, Jetty, LeafyTree, BareTree, Blossom, Woodpile,
}

internal sealed class PaintContext
{
    public const float UnitHeight = 1000f;

    private readonly SKPaint _paint = new();

    public PaintContext(SKBitmap target, SKCanvas canvas, int seed) : this(target, canvas, seed, target.Width, target.Height)
    {
    }

    /// <param name="pixelWidth">The picture's width in pixels, which a sketch's stand-in target does not have.</param>
    public PaintContext(SKBitmap target, SKCanvas canvas, int seed, int pixelWidth, int pixelHeight)
    {
        Target = target;
        Canvas = canvas;
        PixelWidth = pixelWidth;
        Seed = seed;
        Rng = new Random(seed);
        Scale = pixelHeight / UnitHeight;
        H = UnitHeight;
        // from the exact ratio, so one shape gives the same width at every size (and so the same scene)
        W = (float)(UnitHeight * (double)pixelWidth / pixelHeight);
    }

    /// <summary>The picture being painted, for effects that reuse what is already drawn (reflections).</summary>
    public SKBitmap Target { get; }

    public int PixelWidth { get; }

    /// <summary>
    /// Whether only what is painted is wanted, not the pixels: the canvas draws nothing, so effects that only
    /// work on pixels may skip their work. Every choice of what goes where must be made the same either way.
    /// </summary>
    public bool Sketch { get; init; }

    public SKCanvas Canvas { get; }
    public Random Rng { get; }
    public int Seed { get; }

    /// <summary>Pixels per unit.</summary>
    public float Scale { get; }

    public float W { get; }
    public float H { get; }

    /// <summary>The season scenes lean to where they can show one; a month picture sets it from its month.</summary>
    public Season? Season { get; init; }

    /// <summary>
    /// The season a scene should show: the one it was given, or else the one carried in the seed's two lowest bits
    /// (calendar seeds carry their month's season there, so a July village is not snowed in).
    /// </summary>
    public Season SeasonOrHint => Season ?? (Season)(Seed & 3);

    /// <summary>Whether winter scenes put up a decorated tree and lights (the December month picture does).</summary>
    public bool Festive { get; init; }

    /// <summary>The holiday a calendar day's picture shows, if any.</summary>
    public Holiday Holiday { get; init; }

    /// <summary>The year of a calendar day (a New Year's Day picture names it).</summary>
    public int Year { get; init; }

    /// <summary>What the scene put in (the day's line speaks only of these; the tests keep palms out of winter).</summary>
    public HashSet<Prop> Drawn { get; init; } = new();

    public void Mark(Prop prop) => Drawn.Add(prop);

    /// <summary>Where the scene put up its decorated tree (presents go under it).</summary>
    public (float X, float GroundY, float Height)? FestiveTree { get; set; }

    /// <summary>The calendar day's month and day (0 for other pictures): hearts come only around Valentine's Day.</summary>
    public int Month { get; init; }

    public int Day { get; init; }

    /// <summary>Whether hearts may be painted: the week either side of Valentine's Day.</summary>
    public bool Hearts => Month == 2 && Day is >= 7 and <= 21;

    /// <summary>The layout the month's plan gave a calendar day; other pictures choose theirs at random.</summary>
    public int? Layout { get; init; }

    /// <summary>Whether a pink dawn or sunset may be painted (see <see cref="DayLook.Twilight"/>).</summary>
    public bool Twilight { get; init; } = true;

    /// <summary>
    /// The sky of the plan's light when it gave one; otherwise the sky a scene chose, unless it is a pink dawn or
    /// sunset on a day the month keeps clear of them: then a golden afternoon, or in winter a crisp clear sky.
    /// Holidays keep their own light.
    /// </summary>
    public SkyPalette Sky(SkyPalette chosen)
    {
        if (Light is { } light) return SkyPalette.For(light, SeasonOrHint);
        if (Twilight || Holiday != Holiday.None || (chosen != SkyPalette.Dawn && chosen != SkyPalette.Sunset)) return chosen;
        return SeasonOrHint == Painting.Season.Winter ? SkyPalette.Clear : chosen == SkyPalette.Sunset ? SkyPalette.Golden : SkyPalette.Clear;
    }

    /// <summary>The light the month's plan gave the day (see <see cref="DayLook.Light"/>); the scene's own choice without one.</summary>
    public DayLight? Light { get; init; }

    /// <summary>The plan's framing of the day (see <see cref="DayLook.Frame"/>).</summary>
    public int Frame { get; init; } = 1;

    /// <summary>
    /// A horizon between min and max of the picture's height, raised or lowered by the day's framing.
    /// A calendar day keeps near the middle of the range, so the plan knows where its horizon lies.
    /// </summary>
    public float Horizon(float min, float max)
    {
        float h = Range(min, max);
        if (Layout is int) h = (min + max) / 2 + (h - (min + max) / 2) * 0.25f;
        // a calendar day keeps its sky to what its scene needs: a wide plain sky makes pieces no one can place
        return (h + (Frame - 1) * FrameShift - (Layout is int ? SkyTrim : 0)) * H;
    }

    /// <summary>How far a day's framing moves its horizon, as a share of the picture's height.</summary>
    public const float FrameShift = 0.1f;

    /// <summary>How much higher a calendar day's horizon sits than its scene's own range says.</summary>
    public const float SkyTrim = 0.06f;

    /// <summary>
    /// One of count choices taken from the layout (the layout divided by stride, so a scene can read its
    /// composition and its light from one number), or at random when the picture has no layout.
    /// </summary>
    public int Choose(int count, int stride = 1) => Layout is int l ? l / stride % count : Rng.Next(count);

    public float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public int Int(int min, int maxExclusive) => Rng.Next(min, maxExclusive);

    public bool Chance(double p) => Rng.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];

    /// <summary>A sub-seed, so one element's random draws do not shift another's.</summary>
    public int NextSeed() => Rng.Next();

    public SKColor Jitter(SKColor c, float hue, float sat, float light) => ColorMath.Jitter(c, Rng, hue, sat, light);

    /// <summary>The shared paint, reset to an antialiased fill of the colour; valid until the next call.</summary>
    public SKPaint Fill(SKColor color)
    {
        _paint.Reset();
        _paint.IsAntialias = true;
        _paint.IsDither = true;
        _paint.Color = color;
        return _paint;
    }

    public SKPaint Fill(SKShader shader)
    {
        var p = Fill(SKColors.White);
        p.Shader = shader;
        return p;
    }

    public SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        var p = Fill(color);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeCap = cap;
        p.StrokeJoin = SKStrokeJoin.Round;
        return p;
    }

    public void Circle(float x, float y, float r, SKColor color) => Canvas.DrawCircle(x, y, r, Fill(color));

    public void Oval(float cx, float cy, float rx, float ry, SKColor color) =>
        Canvas.DrawOval(cx, cy, rx, ry, Fill(color));

    public void Rect(float x, float y, float w, float h, SKColor color) =>
        Canvas.DrawRect(x, y, w, h, Fill(color));

    public void Rect(SKRect rect, SKShader shader)
    {
        using (shader)
        {
            Canvas.DrawRect(rect, Fill(shader));
            _paint.Shader = null;
        }
    }

    public void Path(SKPath path, SKColor color) => Canvas.DrawPath(path, Fill(color));

    public void Path(SKPath path, SKShader shader)
    {
        using (shader)
        {
            Canvas.DrawPath(path, Fill(shader));
            _paint.Shader = null;
        }
    }

    /// <summary>A path with softened edges, for clouds, mist and shadows.</summary>
    public void SoftPath(SKPath path, SKColor color, float sigma)
    {
        var p = Fill(color);
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        p.MaskFilter = blur;
        Canvas.DrawPath(path, p);
        p.MaskFilter = null;
    }

    public void SoftPath(SKPath path, SKShader shader, float sigma)
    {
        using (shader)
        {
            var p = Fill(shader);
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
            p.MaskFilter = blur;
            Canvas.DrawPath(path, p);
            p.MaskFilter = null;
            p.Shader = null;
        }
    }

    /// <summary>A round glow fading from the colour at the centre to nothing at the radius.</summary>
    public void Glow(float x, float y, float radius, SKColor color, float innerStop = 0f)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), radius,
            new[] { color, color, color.WithAlpha(0) }, new[] { 0f, innerStop, 1f }, SKShaderTileMode.Clamp);
        Canvas.DrawCircle(x, y, radius, Fill(shader));
        _paint.Shader = null;
    }

    public void Line(float x0, float y0, float x1, float y1, SKColor color, float width) =>
        Canvas.DrawLine(x0, y0, x1, y1, Stroke(color, width));

    public static SKShader Vertical(float y0, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Vertical(float y0, float y1, SKColor[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint from, SKPoint to, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(from, to, colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float r, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), r, colors, null, SKShaderTileMode.Clamp);

    /// <summary>The area under a ridge down to a bottom edge, sampled every few units across the picture.</summary>
    public SKPath RidgeArea(Ridge ridge, float bottom, float x0 = float.NaN, float x1 = float.NaN, float step = 6f)
    {
        if (float.IsNaN(x0)) x0 = -10;
        if (float.IsNaN(x1)) x1 = W + 10;
        var path = new SKPath();
        path.MoveTo(x0, bottom);
        for (float x = x0; x < x1; x += step) path.LineTo(x, ridge.Y(x));
        path.LineTo(x1, ridge.Y(x1));
        path.LineTo(x1, bottom);
        path.Close();
        return path;
    }
}

/// <summary>Seasons, numbered as they are carried in calendar seeds.</summary>
internal enum Season
{
    Spring = 0,
    Summer = 1,
    Autumn = 2,
    Winter = 3,
}
