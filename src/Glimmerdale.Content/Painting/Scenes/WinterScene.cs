/*
 * Paints a deep winter picture into one PaintContext, back to front. Paint sends compositions 0 to
 * 2 to Glade and 3 to 6 to Valley, which both ask Light for the sky and then lay distance,
 * snowfield, figures, framing firs, snowfall and finish in that order. The small painters below
 * them, such as Snowman, Sled and FrozenPond, draw one object at a given spot and return nothing,
 * so the two scenes must work out themselves where things may stand. All of them share the Snow
 * and SnowShadow colours, and random values come from ctx as the code runs.
 */
using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>
/// Deep winter: snowy peaks and hills with frosted firs, a frozen pond, a cabin with smoke and lit windows, a snowman
/// and a sled, under a clear or twilight sky with falling snow.
/// </summary>
internal static class WinterScene
{
    /// <summary>
    /// The shared white of ground, roof caps and heaps. Distant slopes mix it with haze instead of
    /// using a second white.
    /// </summary>
    private static readonly SKColor Snow = new(0xF8, 0xFA, 0xFF);
    private static readonly SKColor SnowShadow = new(0xC4, 0xD0, 0xEC);

    public static void Paint(PaintContext ctx)
    {
        // the compositions: the glade's brook and deer, the wood's edge, the cabin clearing (0 to 2); the valley
        // with or without its frozen pond, with a snowman or a fox (3 to 6)
        ctx.Mark(Prop.Snow);
        // c is the composition, either the fixed layout or a draw from seven. When a drawn c is 3
        // or more it only decides for the valley, and the variant comes from a second draw. A
        // fixed layout skips both draws: layout 5 becomes variant 2.
        if ((ctx.Layout ?? ctx.Int(0, 7)) is int c && c < 3) Glade(ctx, c);
        else Valley(ctx, (ctx.Layout ?? 3 + ctx.Int(0, 4)) - 3);
    }

    /// <summary>Clear blue, a grey snow sky, dawn or dusk: the layout's second choice; Christmas Day is clear.</summary>
    private static (SkyPalette Sky, bool Twilight) Light(PaintContext ctx)
    {
        int light = ctx.Holiday == Holiday.ChristmasDay ? 0 : ctx.Choose(4, 2);
        var sky = ctx.Sky(light switch { 0 => SkyPalette.Winter, 1 => SkyPalette.Overcast, 2 => SkyPalette.Dawn, _ => SkyPalette.Sunset });
        // Twilight is judged by the palette that ctx.Sky returned, not by the light number, so it
        // agrees with the sky actually painted. It lights windows and, in the valley, lowers the
        // sun.
        return (sky, sky == SkyPalette.Dawn || sky == SkyPalette.Sunset);
    }

    /// <summary>A clearing in a snowy wood: a frozen brook, a deer and a fox, a bird table, big frosted firs.</summary>
    private static void Glade(PaintContext ctx, int variant)
    {
        ctx.Mark(Prop.Woods);
        var (sky, twilight) = Light(ctx);
        // the glade's other compositions: the wood's edge (a frozen pond, a snowman, a sled and a woodpile where the
        // brook, the deer, the fox and the bird table would be, framed by firs on one side only), or a log cabin in
        // the clearing with smoke rising, a trodden path to its door, a woodpile and a sled
        bool edge = variant == 1, cabin = variant == 2;
        float horizon = ctx.Horizon(0.38f, 0.44f);
        // The gradient continues 80 below the horizon, behind the first wooded ridge, so dips in
        // that ridge still show sky.
        Sky.Gradient(ctx, sky, horizon + 80);
        float sunX = ctx.Range(0.25f, 0.75f) * ctx.W, sunY = horizon - ctx.Range(40, 140);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(30, 42), sky.Sun);
        Sky.CloudBand(ctx, sky, 50, horizon - 120, (int)(ctx.W / 320) + 2, 0.8f, new SKPoint(sunX, sunY), 60);
        var haze = sky.Horizon;
        var pine = new SKColor(0x3A, 0x6A, 0x5E);
        // Three wooded ridges, each 45 lower and nearer. The haze in the firs falls from 0.6 to
        // 0.4 to 0.2, and in the snow from 0.3 to 0.2 to 0.1.
        for (int row = 0; row < 3; row++)
        {
            var ridge = new Ridge(ctx.Rng, horizon + row * 45, 20, 400);
            var c = ColorMath.Mix(pine, haze, 0.6f - row * 0.2f);
            Terrain.Ground(ctx, ridge, ColorMath.Mix(Snow, haze, 0.3f - row * 0.1f), ColorMath.Mix(SnowShadow, haze, 0.3f - row * 0.1f));
            // Spacing widens with nearness, by a factor of 1, 1.8 and 2.6, to match the larger
            // trees.
            for (float x = ctx.Range(-10, 0); x < ctx.W + 10; x += ctx.Range(14, 60) * (1 + row * 0.8f))
            {
                // Bare trees are mixed in on the nearest ridge only. The row test comes first, so
                // the other rows take no draw for it.
                if (row == 2 && ctx.Chance(0.3)) Trees.Bare(ctx, x, ridge.Y(x) + 10, ctx.Range(140, 200), ColorMath.Mix(new SKColor(0x6A, 0x50, 0x46), haze, 0.2f), snow: 1f);
                else Trees.Pine(ctx, x, ridge.Y(x) + ctx.Range(4, 20), ctx.Range(50, 110) * (1 + row * 0.5f), ctx.Jitter(c, 5, 0.04f, 0.04f), 0.9f);
            }
        }
        // The clearing's surface. Nearly everything that stands in the glade takes its height from
        // this ridge, so it has to exist before any of it is placed.
        var ground = new Ridge(ctx.Rng, horizon + 170, 18, 700);
        using (var field = Terrain.Hill(ctx, ground, Snow, SnowShadow))
            Drifts(ctx, field, ground);
        float bx = ctx.Range(0.35f, 0.65f) * ctx.W;
        // Despite its name this mirrors all three compositions: it also decides the side of the
        // cabin, the snowman, the pond, the woodpile and the framing fir.
        bool deerLeft = ctx.Chance(0.5);
        // Holds the water's outline, which later code asks through Contains before placing things.
        // It is the river in the deer glade, the pond's oval at the wood's edge, and an empty
        // path, containing nothing, around the cabin.
        SKPath brook;
        if (cabin) brook = new SKPath();
        else if (edge)
        {
            // The pond lies on the other side from the snowman: with deerLeft its middle is at
            // 0.55 to 0.7 of the width, while the snowman stands at 0.1 to 0.25.
            float px = deerLeft ? ctx.Range(0.55f, 0.7f) * ctx.W : ctx.Range(0.3f, 0.45f) * ctx.W, py = ground.Y(px) + ctx.Range(150, 200);
            float rx = ctx.Range(220, 300), ry = ctx.Range(50, 70);
            FrozenPond(ctx, px, py, rx, ry, sky);
            brook = new SKPath();
            // Not painted. It repeats the oval that FrozenPond has just drawn so that the
            // placement tests know about it; both must use the same four numbers.
            brook.AddOval(SKRect.Create(px - rx, py - ry, rx * 2, ry * 2));
        }
        else brook = Water.River(ctx, bx, ground.Y(bx) + 6, ctx.Range(300, 380), new SKColor(0xE0, 0xF0, 0xFF), new SKColor(0x8C, 0xB8, 0xE0), SnowShadow);
        // Hands whichever path was chosen to a using, which disposes it when the method ends. The
        // variable brook itself could not be declared that way, because it is assigned in three
        // branches.
        using var water = brook;
        for (int i = 0; i < (edge ? 0 : 12); i++)
        {
            float y = ctx.Range(ground.Y(bx) + 40, ctx.H);
            // Starts with the edges crossed over, left at the far right and right at 0. If the
            // scan meets no water they stay so and the test below skips the heap, as happens on
            // each pass for the cabin's empty path.
            float left = ctx.W, right = 0;
            // Walks the line at height y in steps of 6, noting the first and last point in the
            // water. The banks are therefore known to within one step, which is enough for heaps
            // 16 to 32 wide.
            for (float x = 0; x < ctx.W; x += 6)
                if (brook.Contains(x, y)) { left = Math.Min(left, x); right = Math.Max(right, x); }
            if (right > left)
            {
                ctx.Oval(left + ctx.Range(0, 6), y, ctx.Range(8, 16), ctx.Range(3, 6), Snow);
                ctx.Oval(right - ctx.Range(0, 6), y, ctx.Range(8, 16), ctx.Range(3, 6), Snow);
            }
        }
        float dx = deerLeft ? ctx.Range(0.12f, 0.32f) * ctx.W : ctx.Range(0.68f, 0.88f) * ctx.W;
        float cabinX = 0, cabinW = 0;
        if (cabin)
        {
            // the cabin stands wholly in the frame on the side away from the big fir, its path coming down to us
            cabinW = ctx.Range(280, 340);
            // On the right the margin and the cabin's own width are both taken off, so its far
            // wall stays in the frame: width 1600, margin 160 and cabin 300 put it from 1140 to
            // 1440.
            cabinX = deerLeft ? ctx.Range(0.08f, 0.2f) * ctx.W : ctx.W - ctx.Range(0.08f, 0.2f) * ctx.W - cabinW;
            float cabinY = ground.Y(cabinX + cabinW / 2) + ctx.Range(60, 90);
            // The path's lower end is shifted 80 to 200 towards the middle of the picture and its
            // upper end meets the cabin a quarter of the way along. Nothing more is needed from
            // the returned object, so the empty using just disposes it.
            using (Props.Path(ctx, cabinX + cabinW * 0.25f + (deerLeft ? 1 : -1) * ctx.Range(80, 200), cabinX + cabinW * 0.25f, cabinY, 240,
                       ColorMath.Darken(SnowShadow, 0.04f))) { }
            Buildings.House(ctx, cabinX, cabinY, cabinW, new SKColor(0x8A, 0x5E, 0x44), new SKColor(0x4A, 0x3A, 0x3A),
                litWindows: twilight || sky == SkyPalette.BlueHour, snow: 1f, chimneySmoke: true);
            // The pile goes on the cabin's inner side. Its logs reach 0.9 of the size to the right
            // of the x given, at most 108, so starting 120 or more left of a right-hand cabin
            // leaves them clear of its wall.
            Woodpile(ctx, deerLeft ? cabinX + cabinW + ctx.Range(20, 60) : cabinX - ctx.Range(120, 160), cabinY + ctx.Range(10, 30), ctx.Range(90, 120));
            Sled(ctx, ctx.W / 2 + (deerLeft ? 1 : -1) * ctx.Range(40, 140), ctx.H - ctx.Range(50, 90), ctx.Range(120, 150));
        }
        else if (edge)
        {
            float manX = deerLeft ? ctx.Range(0.1f, 0.25f) * ctx.W : ctx.Range(0.75f, 0.9f) * ctx.W;
            Snowman(ctx, manX, ground.Y(manX) + ctx.Range(120, 160), ctx.Range(190, 230));
            // The sled lies on the snowman's inner side, away from the picture's edge.
            Sled(ctx, manX + (deerLeft ? 1 : -1) * ctx.Range(170, 230), ctx.H - ctx.Range(60, 100), ctx.Range(120, 150));
        }
        else
        {
            Critters.Deer(ctx, dx, ground.Y(dx) + ctx.Range(70, 110), ctx.Range(150, 190), !deerLeft);
            float fx = deerLeft ? ctx.Range(0.62f, 0.8f) * ctx.W : ctx.Range(0.2f, 0.38f) * ctx.W;
            // The fox stands opposite the deer and is left out when the brook runs through its
            // place. The test uses one fixed height, 150 above the foot of the picture, within the
            // 110 to 170 where the fox may be drawn.
            if (!brook.Contains(fx, ctx.H - 150)) Critters.Fox(ctx, fx, ctx.H - ctx.Range(110, 170), ctx.Range(110, 140), deerLeft);
        }
        for (int i = 0; i < 9; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ctx.Range(ground.Y(x) + 40, ctx.H - 20);
            // A point test knows nothing of an object's width, so 40 to either side is tested too.
            // A spot in the water is dropped, not drawn again, so there may be fewer than nine.
            if (brook.Contains(x, y) || brook.Contains(x + 40, y) || brook.Contains(x - 40, y)) continue;
            if (ctx.Chance(0.5))
            {
                Terrain.Rock(ctx, x, y, ctx.Range(18, 34), new SKColor(0x9A, 0xA2, 0xB4));
                // The cap is drawn after the rock and raised 14 to 22, so snow lies on its upper
                // part and leaves the foot bare.
                ctx.Oval(x, y - ctx.Range(14, 22), ctx.Range(16, 26), ctx.Range(5, 8), Snow);
            }
            else Berries(ctx, x, y, ctx.Range(28, 40));
        }
        Terrain.GrassTufts(ctx, 0, ctx.W, x => ground.Y(x) + 30, ctx.H * 0.4f, 25, 20, new SKColor(0xA8, 0x98, 0x70));
        // Stands in the half away from the deer or cabin, and is painted before the big foreground
        // firs so that they can overlap it.
        if (ctx.Festive) Trees.Decorated(ctx, ctx.W / 2 + (deerLeft ? 1 : -1) * ctx.Range(80, 160), ground.Y(ctx.W / 2) + 60, ctx.Range(220, 260), 0.7f);
        if (cabin)
        {
            // The single framing fir stands opposite the cabin. Its middle may lie up to 40
            // outside the frame and its foot is 30 below it, so that it reads as very close to us.
            float side = deerLeft ? ctx.W - ctx.Range(-40, 30) : ctx.Range(-40, 30);
            Trees.Pine(ctx, side, ctx.H + 30, ctx.Range(620, 740), pine, 1f);
        }
        else if (edge)
        {
            Woodpile(ctx, deerLeft ? ctx.W - ctx.Range(140, 220) : ctx.Range(140, 220), ctx.H - ctx.Range(30, 60), ctx.Range(110, 140));
            float side = deerLeft ? ctx.W - ctx.Range(-40, 30) : ctx.Range(-40, 30);
            Trees.Pine(ctx, side, ctx.H + 30, ctx.Range(640, 760), pine, 1f);
        }
        else
        {
            // Here both sides are framed by firs. The bird table is painted before them, so where
            // they meet it the branches pass in front.
            BirdTable(ctx, deerLeft ? ctx.W - ctx.Range(180, 260) : ctx.Range(180, 260), ctx.H - ctx.Range(40, 80), ctx.Range(230, 270));
            Trees.Pine(ctx, ctx.Range(-40, 30), ctx.H + 30, ctx.Range(600, 720), pine, 1f);
            Trees.Pine(ctx, ctx.W - ctx.Range(-40, 30), ctx.H + 30, ctx.Range(560, 680), ColorMath.Darken(pine, 0.05f), 1f);
        }
        for (int i = 0; i < 5; i++)
        {
            float x = ctx.Range(0.1f, 0.9f) * ctx.W;
            // The last bushes lie along the bottom edge and are tested at one height, 40 above it,
            // since their own height is not drawn until the test has passed.
            if (!brook.Contains(x, ctx.H - 40)) Berries(ctx, x, ctx.H - ctx.Range(10, 60), ctx.Range(34, 48));
        }
        // The number of flakes follows the width, so wide pictures are not thinner in snow: 480
        // for a width of 1600. Snow comes after all objects, and Finish after the snow.
        Weather.Snowfall(ctx, (int)(ctx.W * 0.3f));
        Finish.Apply(ctx, 0.2f, 0.18f);
    }

    /// <summary>
    /// The height reaches the underside of the tray; roof and snow rise 104 above that. A table of
    /// 250 is thus 354 tall, which matters when placing it under the frame's upper edge.
    /// </summary>
    private static void BirdTable(PaintContext ctx, float x, float groundY, float height)
    {
        ctx.Mark(Prop.Robin);
        var wood = new SKColor(0x8A, 0x5E, 0x42);
        ctx.Oval(x, groundY, 40, 8, ColorMath.Alpha(SnowShadow, 0.9f));
        ctx.Rect(x - 7, groundY - height, 14, height, wood);
        ctx.Rect(x - 60, groundY - height - 10, 120, 12, ColorMath.Darken(wood, 0.15f));
        using var roof = new SKPath();
        roof.MoveTo(x - 75, groundY - height - 60);
        roof.LineTo(x, groundY - height - 100);
        roof.LineTo(x + 75, groundY - height - 60);
        roof.Close();
        ctx.Path(roof, ColorMath.Darken(wood, 0.25f));
        ctx.Line(x - 50, groundY - height - 10, x - 50, groundY - height - 66, wood, 5);
        ctx.Line(x + 50, groundY - height - 10, x + 50, groundY - height - 66, wood, 5);
        using var cap = new SKPath();
        // The outline goes up and over the ridge and returns a little lower, making a bent band
        // along both slopes. The dark roof stays visible beneath it.
        cap.MoveTo(x - 78, groundY - height - 58);
        cap.LineTo(x, groundY - height - 104);
        cap.LineTo(x + 78, groundY - height - 58);
        cap.LineTo(x + 60, groundY - height - 64);
        cap.LineTo(x, groundY - height - 92);
        cap.LineTo(x - 60, groundY - height - 64);
        cap.Close();
        ctx.Path(cap, Snow);
        // Painted last so that the birds sit in front of the posts. Their middles are 12 and 10
        // above the tray's upper edge, the smaller bird lower.
        Robin(ctx, x - 22, groundY - height - 22, 18);
        Robin(ctx, x + 30, groundY - height - 20, 15);
    }

    /// <summary>A snowy valley: peaks, a frozen pond, a cabin with a hamlet, a snowman and a sled.</summary>
    private static void Valley(PaintContext ctx, int variant)
    {
        // Two properties of the variant shape this scene: an even one has the pond, and one below
        // 2 has the snowman where the others have a fox. So 0 is pond and snowman, 1 snowman
        // alone, 2 pond and fox, 3 fox alone.
        var (sky, twilight) = Light(ctx);
        float horizon = ctx.Horizon(0.44f, 0.5f);
        Sky.Gradient(ctx, sky, horizon + 40);
        // At dawn or sunset the sun is tied to the horizon, 60 to 120 above it; otherwise it hangs
        // 100 to 220 from the top whatever the horizon.
        float sunX = ctx.Range(0.15f, 0.85f) * ctx.W, sunY = twilight ? horizon - ctx.Range(60, 120) : ctx.Range(100, 220);
        Sky.Sun(ctx, sunX, sunY, ctx.Range(30, 42), sky.Sun);
        Sky.CloudBand(ctx, sky, 60, horizon - 140, (int)(ctx.W / 280) + 2, 0.8f, new SKPoint(sunX, sunY), 60);
        var haze = sky.Horizon;

        // The peaks borrow from the sky: their snow takes a little of the sun's colour and their
        // shadows some of the upper sky, so they suit each palette that Light can give.
        var look = new Peaks.Look(ColorMath.Mix(Snow, sky.Sun, 0.15f), ColorMath.Mix(SnowShadow, sky.Top, 0.25f), Snow,
            ColorMath.Mix(SnowShadow, sky.Top, 0.2f), haze);
        Peaks.Range(ctx, horizon + 10, ctx.H * 0.2f, ctx.H * 0.32f, (int)(ctx.W / 300) + 2, look, 0.9f);

        var pine = new SKColor(0x3A, 0x6A, 0x5E);
        var far = new Ridge(ctx.Rng, horizon + 20, 30, 500);
        Terrain.Ground(ctx, far, ColorMath.Mix(Snow, haze, 0.3f), ColorMath.Mix(SnowShadow, haze, 0.3f));
        // A dense belt of small hazy firs, 8 to 18 apart. The middle hill is painted later and
        // covers whatever reaches down that far.
        for (float x = ctx.Range(-10, 0); x < ctx.W + 10; x += ctx.Range(8, 18))
            Trees.Pine(ctx, x, far.Y(x) + ctx.Range(4, 20), ctx.Range(30, 50), ColorMath.Mix(pine, haze, 0.4f), 0.85f);

        var mid = new Ridge(ctx.Rng, horizon + 130, 35, 700);
        using (var hill = Terrain.Hill(ctx, mid, Snow, SnowShadow))
            Drifts(ctx, hill, mid);
        bool pond = variant % 2 == 0;
        // Worked out even without a pond, so each later use of pondX and pondY is guarded by the
        // pond flag. Those tests keep objects off the ice.
        float pondX = ctx.Range(0.3f, 0.7f) * ctx.W, pondY = mid.Y(pondX) + ctx.Range(110, 150);
        if (pond) FrozenPond(ctx, pondX, pondY, ctx.Range(220, 320), ctx.Range(45, 65), sky);

        // The cabin takes the half without the pond: with a width of 1600 and the pond at 960, it
        // starts between 80 and 320. Without a pond it may start anywhere from 0.2 to 0.6 of the
        // width.
        float cabinX = pond ? (pondX > ctx.W / 2 ? ctx.Range(0.05f, 0.2f) : ctx.Range(0.6f, 0.75f)) * ctx.W : ctx.Range(0.2f, 0.6f) * ctx.W;
        for (float x = ctx.Range(-30, 0); x < ctx.W + 30; x += ctx.Range(50, 120))
        {
            // The cabin is 200 wide, so adding 100 finds its middle, and a limit of 170 keeps
            // trunks 70 off its walls. The pond's limit of 330 exceeds its largest half width,
            // 320.
            if (Math.Abs(x - cabinX - 100) < 170 || (pond && Math.Abs(x - pondX) < 330)) continue;
            Trees.Pine(ctx, x, mid.Y(x) + ctx.Range(10, 50), ctx.Range(110, 190), ctx.Jitter(pine, 8, 0.05f, 0.05f), 1f);
        }
        // a hamlet further off across the snow
        for (int i = 0; i < ctx.Int(2, 5); i++)
        {
            float hx = ctx.Range(0, ctx.W - 80);
            // Both x values are left edges. On the right a limit of 260 leaves 60 beyond the 200
            // wide cabin; on the left even a house of 90 ends 170 short of it. Rejected places are
            // not drawn again, so the hamlet may be small or missing.
            if (Math.Abs(hx - cabinX) < 260 || (pond && Math.Abs(hx + 40 - pondX) < 300)) continue;
            Buildings.House(ctx, hx, far.Y(hx + 40) + ctx.Range(50, 80), ctx.Range(70, 90), ctx.Pick(Buildings.Walls), ctx.Pick(Buildings.Roofs),
                litWindows: twilight, snow: 1f, chimneySmoke: ctx.Chance(0.5));
        }
        // These windows are lit in any light, unlike the hamlet's, which wait for twilight.
        Buildings.House(ctx, cabinX, mid.Y(cabinX + 100) + 60, 200, new SKColor(0xA8, 0x5A, 0x3E), new SKColor(0x5A, 0x4A, 0x5A),
            litWindows: true, snow: 1f, chimneySmoke: true);

        // Shares the cabin's ground line. The x given is the middle of the first log, whose radius
        // at size 70 is 8.4, so the pile begins about 7 from the wall.
        Woodpile(ctx, cabinX + 215, mid.Y(cabinX + 100) + 60, 70);
        if (ctx.Festive)
            Trees.Decorated(ctx, cabinX - 60, mid.Y(cabinX) + 70, ctx.Range(180, 220), 0.7f);
        // This ridge is never painted; it only supplies a gently uneven line. Fence, snow caps,
        // robins and sled tracks all read their height from it and so stay together.
        var fenceY = new Ridge(ctx.Rng, ctx.H * 0.8f, 12, 600);
        if (ctx.Chance(0.6))
        {
            // The fence either enters from the left edge and stops somewhere, or starts inside and
            // leaves on the right. A negative start can come only from the first case, so its sign
            // tells the second draw which it is.
            float from = ctx.Chance(0.5) ? -10 : ctx.Range(0.3f, 0.5f) * ctx.W, to = from < 0 ? ctx.Range(0.5f, 1.1f) * ctx.W : ctx.W + 10;
            Props.Fence(ctx, from, to, fenceY.Y, 46, new SKColor(0x8A, 0x64, 0x4E));
            using (var caps = new SKPath())
            {
                // Each cap spans 52 to 44 above the line and so straddles the fence's height of
                // 46. The step is 1.3 times that height, 59.8; to keep the caps on the posts it
                // has to agree with the spacing inside Props.Fence.
                for (float fx = from; fx <= to; fx += 46 * 1.3f) caps.AddOval(SKRect.Create(fx - 7, fenceY.Y(fx) - 52, 14, 8));
                ctx.Path(caps, Snow);
            }
            for (int i = 0; i < ctx.Int(1, 4); i++)
            {
                // The fence may run to 1.1 times the width, so its end is limited to the frame
                // before a robin is placed on it.
                float bx = ctx.Range(from, Math.Min(to, ctx.W));
                Robin(ctx, bx, fenceY.Y(bx) - 32, 16);
            }
        }
        else
        {
            // a snowy slope with sledgers' tracks instead of a fence
            for (int i = 0; i < 3; i++)
            {
                float x = ctx.Range(0.1f, 0.9f) * ctx.W;
                using var track = new SKPath();
                track.MoveTo(x, fenceY.Y(x) - 40);
                // The track bends once on its way down and ends below the frame. The near hill,
                // painted further on, covers its lower part.
                track.QuadTo(x + ctx.Range(-150, 150), ctx.H * 0.9f, x + ctx.Range(-300, 300), ctx.H + 10);
                ctx.Canvas.DrawPath(track, ctx.Stroke(ColorMath.Alpha(SnowShadow, 0.9f), 4));
            }
        }
        // firs and holly dotted over the snowfield between the hamlet and the front, clear of the pond, so the open
        // snow is crossed by things to place pieces by
        var dotted = Enumerable.Range(0, 9).Select(_ => (X: ctx.Range(0, ctx.W), Y: ctx.Range(mid.Y(ctx.W / 2) + 90, ctx.H * 0.8f))).OrderBy(t => t.Y).ToList();
        // The spots are sorted by depth, so nearer bushes and firs cover those behind. The list is
        // complete before the loop starts, which keeps its random draws ahead of those made inside
        // the loop.
        foreach (var (tx, ty) in dotted)
        {
            if (pond && Math.Abs(tx - pondX) < 300 && Math.Abs(ty - pondY) < 110) continue;
            // The factor makes firs grow with their depth below the hill line: 0.88 at 90 below
            // it, 1.3 at 300 below.
            if (ctx.Chance(0.55)) Trees.Pine(ctx, tx, ty, ctx.Range(90, 150) * (0.7f + (ty - mid.Y(tx)) / 500), ctx.Jitter(pine, 8, 0.05f, 0.05f), 1f);
            else Berries(ctx, tx, ty, ctx.Range(30, 46));
        }
        var near = new Ridge(ctx.Rng, ctx.H * 0.84f, 30, 800);
        using (var front = Terrain.Hill(ctx, near, Snow, ColorMath.Mix(SnowShadow, Snow, 0.3f)))
            Drifts(ctx, front, near);
        // The figure keeps out of the middle third or so, standing at 0.12 to 0.35 or 0.65 to 0.88
        // of the width. Sled and footprints take their positions from it, so it must be chosen
        // before them.
        float manX = ctx.Chance(0.5) ? ctx.Range(0.12f, 0.35f) * ctx.W : ctx.Range(0.65f, 0.88f) * ctx.W;
        if (variant < 2) Snowman(ctx, manX, near.Y(manX) + 70, ctx.Range(170, 220));
        else Critters.Fox(ctx, manX, near.Y(manX) + 70, ctx.Range(110, 140), manX > ctx.W / 2);
        // The sled is set towards the middle of the picture, which keeps it in the frame whichever
        // side the figure is on.
        Sled(ctx, manX + (manX < ctx.W / 2 ? 1 : -1) * ctx.Range(180, 260), near.Y(manX) + ctx.Range(90, 120), ctx.Range(110, 140));
        Footprints(ctx, near, manX);
        // The firs at both edges are painted over figure, sled and footprints. Their feet lie 20
        // below the frame, so no base shows.
        Trees.Pine(ctx, ctx.Range(-30, 20), ctx.H + 20, ctx.Range(380, 480), pine, 1f);
        Trees.Pine(ctx, ctx.W - ctx.Range(-30, 20), ctx.H + 20, ctx.Range(340, 440), ColorMath.Darken(pine, 0.05f), 1f);
        for (int i = 0; i < 6; i++)
        {
            float x = ctx.Range(0.1f, 0.9f) * ctx.W;
            Berries(ctx, x, near.Y(x) + ctx.Range(30, 110), ctx.Range(30, 44));
        }
        Weather.Snowfall(ctx, (int)(ctx.W * 0.25f));
        Finish.Apply(ctx, 0.2f, 0.18f);
    }

    /// <summary>Soft blue shadows in the hollows of the snow.</summary>
    private static void Drifts(PaintContext ctx, SKPath region, Ridge ridge)
    {
        // The clip keeps blurred shadows and sparkles from spilling over the crest onto what lies
        // behind. Region and ridge must belong to the same hill, since the ridge supplies the
        // heights and the region the limits.
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(region, antialias: true);
        for (int i = 0; i < 10; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ridge.Y(x) + ctx.Range(30, 160);
            using var p = new SKPath();
            // The left offset and the width are separate draws, so a shadow is not centred on x
            // and may lie mostly to one side of it.
            p.AddOval(SKRect.Create(x - ctx.Range(80, 200), y, ctx.Range(160, 400), ctx.Range(20, 40)));
            ctx.SoftPath(p, ColorMath.Alpha(ColorMath.Darken(SnowShadow, 0.08f), 0.7f), 10);
        }
        for (int i = 0; i < 80; i++)
        {
            float x = ctx.Range(0, ctx.W), y = ridge.Y(x) + ctx.Range(5, 200);
            ctx.Circle(x, y, ctx.Range(1, 2.2f), ColorMath.Alpha(new SKColor(0xFF, 0xFF, 0xFF), 0.9f));
        }
        // The clip ends here because Snowfield receives the region itself.
        ctx.Canvas.Restore();
        Foreground.Snowfield(ctx, region, ColorMath.Darken(SnowShadow, 0.12f));
    }

    private static void FrozenPond(PaintContext ctx, float cx, float cy, float rx, float ry, SkyPalette sky)
    {
        ctx.Mark(Prop.Ice);
        ctx.Mark(Prop.Pond);
        var ice = ColorMath.Mix(new SKColor(0xA8, 0xD4, 0xF0), sky.Middle, 0.3f);
        // The snowy rim is wider than the ice and 4 lower, so about 10 shows in front and 2
        // behind.
        ctx.Oval(cx, cy + 4, rx + 8, ry + 6, SnowShadow);
        using var pond = new SKPath();
        pond.AddOval(SKRect.Create(cx - rx, cy - ry, rx * 2, ry * 2));
        ctx.Path(pond, PaintContext.Vertical(cy - ry, cy + ry, ColorMath.Lighten(ice, 0.3f), ice));
        ctx.Canvas.Save();
        ctx.Canvas.ClipPath(pond, antialias: true);
        for (int i = 0; i < 12; i++)
        {
            // The draw covers the pond's bounding box, not its oval, and scratches run on to the
            // right. The clip removes whatever falls outside the ice.
            float x = cx + ctx.Range(-rx, rx), y = cy + ctx.Range(-ry, ry);
            ctx.Line(x, y, x + ctx.Range(30, 90), y - ctx.Range(5, 15), ColorMath.Alpha(SKColors.White, ctx.Range(0.4f, 0.8f)), ctx.Range(2, 4));
        }
        // curls left by skates
        for (int i = 0; i < 4; i++)
        {
            float x = cx + ctx.Range(-rx, rx) * 0.6f, y = cy + ctx.Range(-ry, ry) * 0.5f;
            ctx.Canvas.DrawOval(x, y, ctx.Range(30, 60), ctx.Range(8, 14), ctx.Stroke(ColorMath.Alpha(SKColors.White, 0.6f), 1.5f));
        }
        ctx.Canvas.Restore();
        for (int i = 0; i < 9; i++)
        {
            // Angles run from 0.9 to 2.1 times pi in eight steps of 0.15 pi. With y pointing down
            // these pass over the far rim, the topmost point at i = 4, so the front of the pond
            // stays free of heaps. They follow the restore and may overhang the edge.
            double a = DetMath.Pi * (0.9 + 1.2 * i / 8.0);
            float x = cx + (float)DetMath.Cos(a) * rx, y = cy + (float)DetMath.Sin(a) * ry;
            ctx.Oval(x, y - 2, ctx.Range(10, 22), ctx.Range(4, 8), Snow);
        }
    }

    /// <summary>
    /// The height sets the proportions and is not the full size: at 200 the balls have radii 52, 38
    /// and 28, the head ends at 216 and the hat at 237 above the ground.
    /// </summary>
    private static void Snowman(PaintContext ctx, float x, float groundY, float height)
    {
        ctx.Mark(Prop.Snowman);
        float r1 = height * 0.26f, r2 = height * 0.19f, r3 = height * 0.14f;
        // Each ball sits lower than mere touching would put it, by 0.3 of its own radius, so it
        // appears pressed into the one below.
        float y1 = groundY - r1, y2 = y1 - r1 - r2 * 0.7f, y3 = y2 - r2 - r3 * 0.7f;
        ctx.Oval(x + r1 * 0.3f, groundY, r1 * 1.3f, r1 * 0.2f, ColorMath.Alpha(SnowShadow, 0.9f));
        var stick = new SKColor(0x6A, 0x4A, 0x36);
        float arm = r2 * 1.9f;
        // The arms go in before the balls and start inside the middle one, which then hides their
        // inner ends.
        ctx.Line(x - r2 * 0.8f, y2, x - arm, y2 - r2 * 0.9f, stick, height * 0.02f);
        ctx.Line(x + r2 * 0.8f, y2, x + arm, y2 - r2 * 0.5f, stick, height * 0.02f);
        ctx.Line(x - arm * 0.85f, y2 - r2 * 0.75f, x - arm * 0.95f, y2 - r2 * 1.2f, stick, height * 0.015f);
        // Plain opaque discs come first and the shaded balls are laid over them in the same
        // places.
        foreach (var (cy, r) in new[] { (y1, r1), (y2, r2), (y3, r3) })
            ctx.Circle(x, cy, r, ColorMath.Alpha(SKColors.White, 1f));
        foreach (var (cy, r) in new[] { (y1, r1), (y2, r2), (y3, r3) })
        {
            using var ball = new SKPath();
            ball.AddCircle(x, cy, r);
            // The gradient's centre is shifted up and left and its radius is 1.5 times the ball's,
            // so light falls from the upper left and shadow gathers at the lower right.
            ctx.Path(ball, PaintContext.Radial(x - r * 0.35f, cy - r * 0.35f, r * 1.5f, Snow, Snow, SnowShadow));
        }
        // Picked once and used again for the band on the hat, so the two match.
        var scarf = ctx.Pick(new[] { new SKColor(0xE0, 0x3A, 0x3A), new SKColor(0x3A, 0x7A, 0xD0), new SKColor(0x3A, 0xA0, 0x5A) });
        using (var s = new SKPath())
        {
            s.AddRoundRect(SKRect.Create(x - r3 * 1.05f, y3 + r3 * 0.65f, r3 * 2.1f, r3 * 0.4f), r3 * 0.2f, r3 * 0.2f);
            s.AddRoundRect(SKRect.Create(x + r3 * 0.3f, y3 + r3 * 0.8f, r3 * 0.45f, r3 * 1.3f), r3 * 0.15f, r3 * 0.15f);
            ctx.Path(s, scarf);
        }
        for (int i = 0; i < 3; i++) ctx.Circle(x, y2 - r2 * 0.4f + i * r2 * 0.4f, r2 * 0.08f, new SKColor(0x33, 0x2E, 0x33));
        ctx.Circle(x - r3 * 0.35f, y3 - r3 * 0.15f, r3 * 0.09f, new SKColor(0x22, 0x22, 0x28));
        ctx.Circle(x + r3 * 0.35f, y3 - r3 * 0.15f, r3 * 0.09f, new SKColor(0x22, 0x22, 0x28));
        using (var nose = new SKPath())
        {
            nose.MoveTo(x, y3 + r3 * 0.05f);
            nose.LineTo(x + r3 * 0.75f, y3 + r3 * 0.2f);
            nose.LineTo(x, y3 + r3 * 0.3f);
            nose.Close();
            ctx.Path(nose, new SKColor(0xF2, 0x8A, 0x2A));
        }
        for (int i = 0; i < 5; i++)
        {
            // Angles from 0.25 to 0.75 pi point downwards, as y grows down the canvas. The middle
            // dot is lowest, which makes the mouth a smile.
            double a = DetMath.Pi * (0.25 + 0.5 * i / 4);
            ctx.Circle(x + (float)DetMath.Cos(a) * r3 * 0.55f, y3 + (float)DetMath.Sin(a) * r3 * 0.55f, r3 * 0.05f, new SKColor(0x33, 0x2E, 0x33));
        }
        var hat = new SKColor(0x2E, 0x2A, 0x3A);
        ctx.Rect(x - r3 * 1.0f, y3 - r3 * 0.85f, r3 * 2f, r3 * 0.18f, hat);
        ctx.Rect(x - r3 * 0.65f, y3 - r3 * 1.75f, r3 * 1.3f, r3 * 0.95f, hat);
        // The band must follow the crown, as it lies within the crown's lower part.
        ctx.Rect(x - r3 * 0.65f, y3 - r3 * 1.05f, r3 * 1.3f, r3 * 0.16f, scarf);
    }

    /// <summary>
    /// x is roughly the middle and groundY the line of the runners. The curled front and the rope
    /// are at the right in each case, with no option to turn the sled round.
    /// </summary>
    private static void Sled(PaintContext ctx, float x, float groundY, float length)
    {
        ctx.Mark(Prop.Sled);
        var wood = new SKColor(0xC0, 0x5A, 0x3A);
        var runner = new SKColor(0x6A, 0x6E, 0x7A);
        ctx.Oval(x, groundY + 4, length * 0.55f, length * 0.06f, ColorMath.Alpha(SnowShadow, 0.9f));
        using var r = new SKPath();
        r.MoveTo(x - length * 0.5f, groundY);
        r.LineTo(x + length * 0.4f, groundY);
        r.QuadTo(x + length * 0.58f, groundY, x + length * 0.55f, groundY - length * 0.15f);
        ctx.Canvas.DrawPath(r, ctx.Stroke(runner, length * 0.035f));
        // Three struts, at -0.35, -0.05 and 0.25 of the length. They rise 0.12 of it, slightly
        // into the seat's underside at 0.11, and the seat painted next hides their tops.
        for (int i = 0; i < 3; i++)
            ctx.Line(x - length * 0.35f + i * length * 0.3f, groundY, x - length * 0.35f + i * length * 0.3f, groundY - length * 0.12f, runner, length * 0.03f);
        using var seat = new SKPath();
        seat.AddRoundRect(SKRect.Create(x - length * 0.5f, groundY - length * 0.2f, length * 0.95f, length * 0.09f), length * 0.03f, length * 0.03f);
        ctx.Path(seat, PaintContext.Vertical(groundY - length * 0.2f, groundY - length * 0.11f, ColorMath.Lighten(wood, 0.2f), ColorMath.Darken(wood, 0.2f)));
        ctx.Line(x + length * 0.52f, groundY - length * 0.15f, x + length * 0.75f, groundY - length * 0.3f, new SKColor(0xE8, 0xD8, 0xB0), 2);
    }

    /// <summary>
    /// Leads a trail from the bottom edge to the figure at toX, using the same ridge that the
    /// figure stands on.
    /// </summary>
    private static void Footprints(PaintContext ctx, Ridge near, float toX)
    {
        float x = ctx.Range(0.3f, 0.7f) * ctx.W, y = ctx.H - 10;
        float targetY = near.Y(toX) + 80;
        for (int i = 0; i < 14; i++)
        {
            // The last step has t = 13/14, so the trail stops just short of its target. The float
            // divisor is needed: whole-number division would leave each print at the start.
            float t = i / 14f;
            // Even and odd steps go 8 to the left and right of the line, as two feet would.
            float px = DetMath.Lerp(x, toX, t) + (i % 2 == 0 ? -8 : 8), py = DetMath.Lerp(y, targetY, t);
            // Prints shrink with distance, from 12 at the front to about 5.3 at the last step.
            float s = 12 * (1 - t * 0.6f);
            ctx.Oval(px, py, s * 0.5f, s * 0.3f, ColorMath.Alpha(SnowShadow, 0.9f));
        }
    }

    /// <summary>
    /// x is the middle of the bottom left log, not of the pile, which reaches 0.12 of the size to
    /// the left and 0.9 to the right. Callers allow for this when setting it beside a wall.
    /// </summary>
    private static void Woodpile(PaintContext ctx, float x, float groundY, float size)
    {
        ctx.Mark(Prop.Cabin);
        ctx.Mark(Prop.Woodpile);
        var wood = new SKColor(0xA8, 0x78, 0x52);
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                // Rows hold 4, 3 and 2 logs, nine in all, each shifted half a space so that a log
                // rests between two below. Rows are 0.22 of the size apart and logs 0.24 thick, so
                // they overlap slightly and leave no gap.
                float lx = x + (i + row * 0.5f) * size * 0.26f, ly = groundY - size * 0.12f - row * size * 0.22f;
                ctx.Circle(lx, ly, size * 0.12f, ColorMath.Darken(wood, 0.25f));
                ctx.Circle(lx, ly, size * 0.09f, ColorMath.Lighten(wood, 0.2f));
                ctx.Circle(lx, ly, size * 0.04f, wood);
            }
        // The top row ends at 0.68 of the size and this oval spans 0.66 to 0.82, so the snow rests
        // on the pile and just touches it.
        ctx.Oval(x + size * 0.4f, groundY - size * 0.74f, size * 0.45f, size * 0.08f, Snow);
    }

    /// <summary>
    /// x and y give the middle of the body, not the feet, so callers must lift the bird above
    /// whatever it sits on. It faces right, with the tail to the left.
    /// </summary>
    private static void Robin(PaintContext ctx, float x, float y, float size)
    {
        ctx.Mark(Prop.Robin);
        ctx.Oval(x, y, size * 0.6f, size * 0.45f, new SKColor(0x6A, 0x55, 0x4A));
        // The breast goes over the body and under the head; changing this order would let it cover
        // the face.
        ctx.Oval(x + size * 0.15f, y + size * 0.1f, size * 0.35f, size * 0.3f, new SKColor(0xE0, 0x5A, 0x30));
        ctx.Circle(x + size * 0.45f, y - size * 0.35f, size * 0.28f, new SKColor(0x6A, 0x55, 0x4A));
        ctx.Circle(x + size * 0.52f, y - size * 0.38f, size * 0.05f, SKColors.Black);
        using var beak = new SKPath();
        beak.MoveTo(x + size * 0.7f, y - size * 0.38f);
        beak.LineTo(x + size * 0.88f, y - size * 0.33f);
        beak.LineTo(x + size * 0.7f, y - size * 0.28f);
        beak.Close();
        ctx.Path(beak, new SKColor(0xE8, 0xB0, 0x40));
        ctx.Line(x - size * 0.5f, y - size * 0.05f, x - size * 0.95f, y - size * 0.3f, new SKColor(0x5A, 0x48, 0x3E), size * 0.2f);
    }

    /// <summary>A snowy holly bush with red berries.</summary>
    private static void Berries(PaintContext ctx, float x, float groundY, float size)
    {
        Trees.Bush(ctx, x, groundY, size, new SKColor(0x3A, 0x6A, 0x4A), new SKColor(0xE0, 0x2A, 0x2A));
        // The cap spans 0.65 to 0.95 of the size above the ground and is painted last, so the
        // lower part of the bush keeps its berries in view.
        using var cap = new SKPath();
        cap.AddOval(SKRect.Create(x - size * 0.55f, groundY - size * 0.95f, size * 1.1f, size * 0.3f));
        ctx.Path(cap, Snow);
    }
}
