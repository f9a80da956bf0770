/*
 * Turns shape functions into textures the first time a property is read, and afterwards answers
 * from the painter's cache under the same name. On a miss the painter calls the function once per
 * pixel with a point in the -1..1 frame. The white icons return one signed distance, which the
 * painter turns into alpha. The coloured shaders return a colour and work out their own alpha from
 * a distance. Shapes are joined by taking the minimum of distances, cut by the maximum with a
 * negated one, and thickened by subtracting a constant.
 */
using System.Numerics;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using static Glimmerdale.Game.UI.IconPainter;

namespace Glimmerdale.Game.UI;

/// <summary>
/// The interface's own icons (pause and resume, music and sound on and off, help, settings, clock, replay,
/// calendar, share, trophy) as white shapes to tint, and the coloured pictures of the result screens (stars, the
/// golden piece, the mascot, a twinkle). Drawn from distance functions with a one-pixel soft edge, so they stay
/// smooth when scaled; each is made once per process.
/// </summary>
public static class InterfaceIcons
{
    /// <summary>
    /// Pixel side of the white icons and the twinkle. The other coloured pictures pass 160 or 192
    /// instead, and their shaders repeat that number in Cover, so both places must change together
    /// to keep the edge one pixel soft.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The name is the whole cache key: two properties sharing one would both return whichever
    /// picture was painted first.
    /// </summary>
    public static Texture Pause => White("ui-pause", PauseShape);
    public static Texture Play => White("ui-play", PlayShape);
    public static Texture MusicOn => White("ui-music", MusicShape);
    public static Texture MusicOff => White("ui-music-off", p => Slashed(MusicShape(p), p));
    public static Texture SoundOn => White("ui-sound", SoundShape);
    /// <summary>
    /// Strikes through the speaker without its waves, so the stroke crosses a simpler shape than
    /// the one SoundOn shows.
    /// </summary>
    public static Texture SoundOff => White("ui-sound-off", p => Slashed(SpeakerOnly(p), p));
    public static Texture Help => White("ui-help", HelpShape);
    public static Texture Gear => White("ui-gear", GearShape);
    public static Texture Clock => White("ui-clock", ClockShape);
    public static Texture Replay => White("ui-replay", ReplayShape);
    public static Texture Calendar => White("ui-calendar", CalendarShape);
    public static Texture Share => White("ui-share", ShareShape);
    public static Texture Trophy => White("ui-trophy", TrophyShape);
    public static Texture Cross => White("ui-cross", CrossShape);
    public static Texture Person => White("ui-person", PersonShape);

    /// <summary>A gold five-pointed star with a darker rim and a gloss.</summary>
    public static Texture Star => Shaded("ui-star", 160, StarShader);

    /// <summary>The empty place of a star not earned.</summary>
    public static Texture StarSlot => Shaded("ui-star-slot", 160, SlotShader);

    /// <summary>A four-pointed twinkle with a soft glow, for particle bursts.</summary>
    public static Texture Twinkle => Shaded("ui-twinkle", Size, TwinkleShader);

    /// <summary>A jigsaw piece in gold.</summary>
    public static Texture GoldenPiece => Shaded("ui-golden-piece", 160, GoldenPieceShader);

    /// <summary>The game's mascot: a round, friendly critter that talks on the share window.</summary>
    public static Texture Mascot => Shaded("ui-mascot", 192, MascotShader);

    private static Texture White(string name, Func<Vector2, float> distance) => IconPainter.White(name, Size, distance);

    // ---- distance functions (negative inside; the common ones are the painter's) ----

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 radii, float degrees)
    {
        // Turning the point backwards is the same as turning the ellipse forwards, so the test
        // below can use upright axes.
        var q = Rotate(p - c, -degrees);
        var k = new Vector2(q.X / radii.X, q.Y / radii.Y).Length();
        // k is 1 on the outline, so k - 1 is scaled by the smaller radius to approximate a
        // distance. It is exact along the short axis and too small along the long one: with radii
        // 0.23 and 0.17, a point 0.46 out on the long axis gives 0.17, not 0.23.
        return (k - 1) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// Positive degrees turn counter-clockwise, because y points up in this frame.
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>A ring arc between two angles (degrees, counter-clockwise from +x), with round ends.</summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float halfWidth, float from, float to)
    {
        var q = p - c;
        // Degrees gives -180..180, so the angle is shifted by whole turns until it lies in
        // from..from + 360. This lets an arc run past 180: for 115..415, a point at 0 degrees
        // becomes 360 and is on the arc, while one at 90 becomes 450 and falls in the gap. Expects
        // from to be no greater than to.
        var a = Degrees(q);
        while (a < from) a += 360;
        while (a > from + 360) a -= 360;
        if (a <= to) return MathF.Abs(q.Length() - r) - halfWidth;
        Vector2 End(float deg) => c + new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180)) * r;
        // In the gap the nearest part of the arc is one of its ends, and the distance to that
        // point less the half width makes the round cap.
        return MathF.Min(Vector2.Distance(p, End(from)), Vector2.Distance(p, End(to))) - halfWidth;
    }

    /// <summary>
    /// The nearest shape wins. Needs at least one distance, since Min throws on an empty array.
    /// </summary>
    private static float Union(params float[] d) => d.Min();

    /// <summary>
    /// Negating the hole swaps its inside and outside, so the maximum is negative only for points
    /// within the shape and outside the hole.
    /// </summary>
    private static float Cut(float shape, float hole) => MathF.Max(shape, -hole);

    /// <summary>Strikes a shape through from the upper left to the lower right, with a clear gap along the stroke.</summary>
    private static float Slashed(float shape, Vector2 p)
    {
        var stroke = Segment(p, new Vector2(-0.72f, 0.72f), new Vector2(0.72f, -0.72f), 0.085f);
        // Same line as the stroke but wider, leaving 0.19 - 0.085 = 0.105 clear on each side. The
        // gap must be cut before the stroke is joined, or it would remove the stroke as well.
        var gap = Segment(p, new Vector2(-0.72f, 0.72f), new Vector2(0.72f, -0.72f), 0.19f);
        return MathF.Min(Cut(shape, gap), stroke);
    }

    private static float PauseShape(Vector2 p) =>
        MathF.Min(Box(p, new Vector2(-0.27f, 0), new Vector2(0.15f, 0.55f), 0.09f), Box(p, new Vector2(0.27f, 0), new Vector2(0.15f, 0.55f), 0.09f));

    /// <summary>
    /// Subtracting 0.08 moves each side outwards. Convex measures to the side lines, so the corners
    /// stay sharp instead of rounding. The corners must run counter-clockwise, or the side normals
    /// would point inwards.
    /// </summary>
    private static float PlayShape(Vector2 p) =>
        Convex(p, new Vector2(-0.38f, -0.5f), new Vector2(0.55f, 0f), new Vector2(-0.38f, 0.5f)) - 0.08f;

    private static float MusicShape(Vector2 p)
    {
        var headA = Ellipse(p, new Vector2(-0.36f, -0.46f), new Vector2(0.23f, 0.17f), 20);
        // The second note is the first one moved by (0.72, 0.16), head and stem alike; move both
        // parts together.
        var headB = Ellipse(p, new Vector2(0.36f, -0.3f), new Vector2(0.23f, 0.17f), 20);
        var stemA = Segment(p, new Vector2(-0.16f, -0.42f), new Vector2(-0.16f, 0.46f), 0.06f);
        var stemB = Segment(p, new Vector2(0.56f, -0.26f), new Vector2(0.56f, 0.62f), 0.06f);
        // The beam's ends, -0.22 and 0.62, are the outer edges of the stems (-0.16 - 0.06 and 0.56
        // + 0.06), and it climbs by the same 0.16 as the notes.
        var beam = Convex(p, new Vector2(-0.22f, 0.34f), new Vector2(0.62f, 0.5f), new Vector2(0.62f, 0.72f), new Vector2(-0.22f, 0.56f));
        return Union(headA, headB, stemA, stemB, beam);
    }

    private static float SpeakerOnly(Vector2 p)
    {
        var box = Box(p, new Vector2(-0.5f, 0), new Vector2(0.14f, 0.2f), 0.05f);
        // Starts at x -0.42, inside the box that ends at -0.36, so the two parts join without a
        // seam.
        var cone = Convex(p, new Vector2(-0.42f, -0.2f), new Vector2(0.02f, -0.52f), new Vector2(0.02f, 0.52f), new Vector2(-0.42f, 0.2f)) - 0.03f;
        return MathF.Min(box, cone);
    }

    private static float SoundShape(Vector2 p)
    {
        // Both waves are centred on the cone's wide end at x 0.02, so they spread evenly from it.
        var waves = MathF.Min(Arc(p, new Vector2(0.02f, 0), 0.3f, 0.065f, -45, 45), Arc(p, new Vector2(0.02f, 0), 0.6f, 0.065f, -45, 45));
        return MathF.Min(SpeakerOnly(p), waves);
    }

    private static float HelpShape(Vector2 p)
    {
        // The arc ends at -60 degrees, which is the point (0.15, 0.04) where the neck starts. All
        // three strokes share the half width 0.12, so the joints do not show.
        var hook = Arc(p, new Vector2(0, 0.3f), 0.3f, 0.12f, -60, 180);
        var neck = Segment(p, new Vector2(0.15f, 0.04f), new Vector2(0, -0.12f), 0.12f);
        var stem = Segment(p, new Vector2(0, -0.12f), new Vector2(0, -0.2f), 0.12f);
        var dot = Circle(p, new Vector2(0, -0.58f), 0.14f);
        return Union(hook, neck, stem, dot);
    }

    private static float GearShape(Vector2 p)
    {
        const int teeth = 8;
        var step = 360f / teeth;
        // One tooth serves for all eight: the angle is rounded to the nearest multiple of 45 and
        // the point turned back by it. A point at 100 degrees rounds to 90 and is tested at 10,
        // beside the tooth on the +x axis.
        var nearest = MathF.Round(Degrees(p) / step) * step;
        var q = Rotate(p, -nearest);
        var tooth = Box(q, new Vector2(0.7f, 0), new Vector2(0.16f, 0.14f), 0.05f);
        var body = Circle(p, Vector2.Zero, 0.6f);
        // The tooth starts at 0.54, within the body's radius of 0.6, so they overlap. The hole is
        // cut last, from the joined shape.
        return Cut(MathF.Min(body, tooth), Circle(p, Vector2.Zero, 0.25f));
    }

    private static float ClockShape(Vector2 p)
    {
        // The distance from the middle radius less half the thickness gives a band from 0.58 to
        // 0.78.
        var ring = MathF.Abs(p.Length() - 0.68f) - 0.1f;
        var hour = Segment(p, Vector2.Zero, new Vector2(0.3f, 0.05f), 0.075f);
        var minute = Segment(p, Vector2.Zero, new Vector2(0, 0.44f), 0.075f);
        return Union(ring, hour, minute);
    }

    private static float ReplayShape(Vector2 p)
    {
        // Covers 300 degrees and leaves 55 to 115 open for the head. The start angle and radius
        // are repeated below and must match.
        var ring = Arc(p, Vector2.Zero, 0.56f, 0.12f, 115, 415);
        // The head at the arc's start (115 degrees), pointing against the turn: the way round is counter-clockwise.
        var at = new Vector2(MathF.Cos(115 * MathF.PI / 180), MathF.Sin(115 * MathF.PI / 180)) * 0.56f;
        var tangent = new Vector2(MathF.Sin(115 * MathF.PI / 180), -MathF.Cos(115 * MathF.PI / 180));
        // Equals the outward radius direction, so the head's base lies across the ring, and outer,
        // inner, tip is the counter-clockwise order Convex needs.
        var normal = new Vector2(-tangent.Y, tangent.X);
        var head = Convex(p, at + normal * 0.3f, at - normal * 0.3f, at + tangent * 0.34f) - 0.02f;
        return MathF.Min(ring, head);
    }

    private static float CalendarShape(Vector2 p)
    {
        var page = Box(p, new Vector2(0, -0.08f), new Vector2(0.68f, 0.6f), 0.14f);
        // The absolute value turns the filled page into its outline, 0.07 thick to either side of
        // the page's edge.
        var frame = MathF.Abs(page) - 0.07f;
        // Keeps the part of the page above y 0.26 as the solid heading.
        var band = MathF.Max(page, -(p.Y - 0.26f));
        var rings = MathF.Min(Box(p, new Vector2(-0.34f, 0.6f), new Vector2(0.07f, 0.16f), 0.06f), Box(p, new Vector2(0.34f, 0.6f), new Vector2(0.07f, 0.16f), 0.06f));
        var cells = float.MaxValue;
        for (var r = 0; r < 2; r++)
        for (var c = 0; c < 3; c++)
            cells = MathF.Min(cells, Box(p, new Vector2(-0.34f + c * 0.34f, 0.0f - r * 0.3f), new Vector2(0.09f, 0.08f), 0.03f));
        return Union(frame, band, rings, cells);
    }

    private static float ShareShape(Vector2 p)
    {
        Vector2 a = new(0.42f, 0.48f), b = new(-0.42f, 0f), c = new(0.42f, -0.48f);
        var links = MathF.Min(Segment(p, a, b, 0.07f), Segment(p, b, c, 0.07f));
        return Union(links, Circle(p, a, 0.2f), Circle(p, b, 0.2f), Circle(p, c, 0.2f));
    }

    private static float TrophyShape(Vector2 p)
    {
        // A disc cut flat at y 0.62, where the rim's centre line covers the cut.
        var cup = MathF.Max(Circle(p, new Vector2(0, 0.3f), 0.44f), p.Y - 0.62f);
        var rim = Box(p, new Vector2(0, 0.62f), new Vector2(0.5f, 0.07f), 0.05f);
        var handles = MathF.Min(Arc(p, new Vector2(-0.44f, 0.36f), 0.18f, 0.055f, 90, 270), Arc(p, new Vector2(0.44f, 0.36f), 0.18f, 0.055f, -90, 90));
        // Reaches up to y -0.05, past the cup's lowest point at -0.14, and down to -0.45, just
        // into the foot.
        var stem = Box(p, new Vector2(0, -0.25f), new Vector2(0.08f, 0.2f), 0.03f);
        var foot = Box(p, new Vector2(0, -0.56f), new Vector2(0.36f, 0.1f), 0.06f);
        return Union(cup, rim, handles, stem, foot);
    }

    private static float CrossShape(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(-0.45f, -0.45f), new Vector2(0.45f, 0.45f), 0.13f),
            Segment(p, new Vector2(-0.45f, 0.45f), new Vector2(0.45f, -0.45f), 0.13f));

    private static float PersonShape(Vector2 p) =>
        MathF.Min(Circle(p, new Vector2(0, 0.3f), 0.3f), MathF.Max(Circle(p, new Vector2(0, -0.75f), 0.68f), p.Y + 0.72f));

    /// <summary>A five-pointed star of outer radius r, with rounded tips.</summary>
    private static float Star5(Vector2 p, float r, float rounding)
    {
        var k1 = new Vector2(0.809017f, -0.587785f);
        var k2 = new Vector2(-k1.X, k1.Y);
        // Mirroring the point across the star's axes folds all five arms onto one, so a single
        // edge has to be measured. The point is passed by value, so the caller's copy is
        // untouched.
        p.X = MathF.Abs(p.X);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p.X = MathF.Abs(p.X);
        // The tip is set lower by the rounding that the last line adds back: for 0.98 and 0.06 it
        // sits at 0.92 and grows to 0.98.
        p.Y -= r - rounding;
        var ba = 0.45f * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, r);
        // The sign tells which side of the edge the point is on, negative towards the centre.
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y) - rounding;
    }

    private static float JigsawPiece(Vector2 p)
    {
        // Placed off centre to the lower left, leaving room for the tabs on the right and top.
        var c = new Vector2(-0.1f, -0.1f);
        var body = Box(p, c, new Vector2(0.5f, 0.5f), 0.1f);
        // Tabs on the right and the top, each on a short neck; a socket bitten out of the left side.
        var right = MathF.Min(Circle(p, c + new Vector2(0.68f, 0), 0.22f), Box(p, c + new Vector2(0.56f, 0), new Vector2(0.1f, 0.14f), 0.02f));
        var top = MathF.Min(Circle(p, c + new Vector2(0, 0.68f), 0.22f), Box(p, c + new Vector2(0, 0.56f), new Vector2(0.14f, 0.1f), 0.02f));
        // Reaches x -0.64, past the body's left edge at -0.6, so the bite opens outwards instead
        // of leaving a closed hole.
        var socket = MathF.Min(Circle(p, c + new Vector2(-0.34f, 0), 0.2f), Box(p, c + new Vector2(-0.46f, 0), new Vector2(0.1f, 0.13f), 0.02f));
        return Cut(Union(body, right, top), socket);
    }

    // ---- coloured pictures ----

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0, 1));

    private static readonly Color StarTop = Color.Hex("#FFE680"), StarBottom = Color.Hex("#FFAE1F"), StarRim = Color.Hex("#E7890B");

    private static (Color, float) StarShader(Vector2 p)
    {
        var d = Star5(p - new Vector2(0, -0.06f), 0.98f, 0.06f);
        var a = Cover(d, 160);
        var face = Mix(StarTop, StarBottom, (0.7f - p.Y) / 1.4f);
        // Also true outside the star, so the half-covered edge pixels take the rim colour too.
        if (d > -0.09f) face = StarRim;
        // A soft gloss on the upper left arm.
        var gloss = Ellipse(p, new Vector2(-0.2f, 0.3f), new Vector2(0.2f, 0.1f), 35);
        // The depth inside the ellipse is at most 0.1, so the white is at its full 0.55 near the
        // middle and fades to nothing at the edge. The test on d keeps it off the rim.
        if (gloss < 0 && d < -0.09f) face = Mix(face, Color.White, 0.55f * Math.Clamp(-gloss * 12, 0, 1));
        return (face, a);
    }

    private static readonly Color SlotFace = Color.Hex("#E4DAF0"), SlotRim = Color.Hex("#CBBBDF");

    private static (Color, float) SlotShader(Vector2 p)
    {
        // Same shape, offset and rounding as StarShader, so an earned star covers its slot
        // exactly; change both together.
        var d = Star5(p - new Vector2(0, -0.06f), 0.98f, 0.06f);
        return (d > -0.09f ? SlotRim : SlotFace, Cover(d, 160));
    }

    private static (Color, float) TwinkleShader(Vector2 p)
    {
        var star = Cover(FourPoint(p, 0.7f), Size);
        // The corners lie farther than 1 from the centre, and a negative base with a fractional
        // power would give NaN, hence the clamp first. Halfway out the glow is about 0.11.
        var glow = MathF.Pow(Math.Clamp(1 - p.Length(), 0, 1), 2.5f) * 0.6f;
        return (Color.White, Math.Clamp(star + glow, 0, 1));
    }

    private static readonly Color GoldLight = Color.Hex("#FFE78A"), GoldDeep = Color.Hex("#F2A516"), GoldRim = Color.Hex("#C97A06");

    private static (Color, float) GoldenPieceShader(Vector2 p)
    {
        // Sampling at 0.9 of the point enlarges the piece by 1 / 0.9. Dividing the result by the
        // same factor restores true distances, which the rim width and the soft edge rely on.
        var d = JigsawPiece(p * 0.9f) / 0.9f;
        var face = Mix(GoldLight, GoldDeep, (0.6f - p.Y + p.X * 0.3f) / 1.3f);
        if (d > -0.07f) face = GoldRim;
        var gloss = Ellipse(p, new Vector2(-0.25f, 0.25f), new Vector2(0.28f, 0.1f), 40);
        if (gloss < 0 && d < -0.07f) face = Mix(face, Color.White, 0.5f * Math.Clamp(-gloss * 10, 0, 1));
        return (face, Cover(d, 160));
    }

    private static readonly Color Fur = Color.Hex("#FFB36B"), FurDark = Color.Hex("#EE8E45"), Belly = Color.Hex("#FFF1DC"),
        Eye = Color.Hex("#3E3350"), Cheek = Color.Hex("#FF8FA3"), EarInner = Color.Hex("#FF9FB0");

    private static (Color, float) MascotShader(Vector2 p)
    {
        var head = Circle(p, new Vector2(0, -0.08f), 0.72f);
        var earL = Circle(p, new Vector2(-0.52f, 0.58f), 0.22f);
        var earR = Circle(p, new Vector2(0.52f, 0.58f), 0.22f);
        // The rim is taken from the joined outline, so head and ears share one border.
        var shape = Union(head, earL, earR);
        var a = Cover(shape, 192);
        Color c;
        if (shape > -0.05f) c = FurDark;
        else if (MathF.Min(Circle(p, new Vector2(-0.52f, 0.58f), 0.11f), Circle(p, new Vector2(0.52f, 0.58f), 0.11f)) < 0) c = EarInner;
        else
        {
            // Shading starts below y -0.2 and reaches 0.36 at the chin, y -0.8. From here on each
            // test paints over the earlier ones, so their order is the layering.
            c = Mix(Fur, FurDark, (-0.2f - p.Y) * 0.6f);
            var muzzle = Ellipse(p, new Vector2(0, -0.32f), new Vector2(0.42f, 0.3f), 0);
            if (muzzle < 0) c = Belly;
            var eyeL = Ellipse(p, new Vector2(-0.26f, 0.08f), new Vector2(0.09f, 0.12f), 0);
            var eyeR = Ellipse(p, new Vector2(0.26f, 0.08f), new Vector2(0.09f, 0.12f), 0);
            if (MathF.Min(eyeL, eyeR) < 0) c = Eye;
            // Both glints sit 0.03 right of and 0.05 above their eye's centre, as if lit from one
            // side, so they are not mirrored. They must follow the eyes.
            if (MathF.Min(Circle(p, new Vector2(-0.23f, 0.13f), 0.035f), Circle(p, new Vector2(0.29f, 0.13f), 0.035f)) < 0) c = Color.White;
            // Blends with whatever colour is already there, so it must come after the fur and
            // muzzle.
            if (MathF.Min(Circle(p, new Vector2(-0.46f, -0.14f), 0.1f), Circle(p, new Vector2(0.46f, -0.14f), 0.1f)) < 0) c = Mix(c, Cheek, 0.7f);
            var nose = Ellipse(p, new Vector2(0, -0.18f), new Vector2(0.08f, 0.055f), 0);
            if (nose < 0) c = Eye;
            var smile = Arc(p, new Vector2(0, -0.26f), 0.14f, 0.028f, 200, 340);
            if (smile < 0) c = Eye;
        }
        return (c, a);
    }
}
