/*
 * Each icon is a function of a point p, with the centre at zero and y pointing up, that gives a
 * distance below zero inside the shape. Min joins shapes, Max keeps their overlap, Max with a
 * negated distance cuts one out, and Abs(d) - w turns an outline into a band reaching w to either
 * side. The texture properties pass these functions to IconPainter: White takes a bare distance,
 * Shaded a function that returns colour and alpha itself.
 */
using System.Numerics;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using static Glimmerdale.Game.UI.IconPainter;

namespace Glimmerdale.Game.UI;

/// <summary>
/// The board's icons, drawn from distance functions so they stay crisp at any size: white shapes to tint (the
/// five tools, the power piece, the check mark, a puzzle tile) and a few coloured ones (coin, glow).
/// Each picture is made once per process.
/// </summary>
public static class BoardIcons
{
    public static Texture Rotate => White("icon-rotate", RotateShape);
    public static Texture Guide => White("icon-guide", GuideShape);
    public static Texture Edges => White("icon-edges", EdgesShape);
    public static Texture Magnet => White("icon-magnet", MagnetShape);
    public static Texture Sweep => White("icon-sweep", SweepShape);
    public static Texture PowerStar => White("icon-star", StarShape);
    public static Texture Check => White("icon-check", CheckShape);
    public static Texture Tile => White("icon-tile", TileShape);
    public static Texture Coin => Shaded("icon-coin", 128, CoinShader);
    public static Texture Glow => Shaded("icon-glow", 128, GlowShader);

    /// <summary>
    /// The qualified call is needed: a bare White would find this two-argument method before the
    /// imported one.
    /// </summary>
    private static Texture White(string name, Func<Vector2, float> distance) => IconPainter.White(name, 128, distance);

    private static float RotateShape(Vector2 p)
    {
        // A band from radius 0.47 to 0.69; raising the distance to at least 0.2 between 40 and 115
        // degrees puts that stretch outside the shape.
        var ring = MathF.Abs(p.Length() - 0.58f) - 0.11f;
        var a = Degrees(p);
        if (a is > 40 and < 115) ring = MathF.Max(ring, 0.2f); // the gap the arrow points across
        // Arrow head at the gap's clockwise end, pointing along the turn.
        var at = new Vector2(MathF.Cos(40 * MathF.PI / 180), MathF.Sin(40 * MathF.PI / 180)) * 0.58f;
        var head = Convex(p, at + new Vector2(-0.26f, 0.06f), at + new Vector2(0.2f, -0.2f), at + new Vector2(0.26f, 0.3f));
        return MathF.Min(ring, head);
    }

    private static float GuideShape(Vector2 p)
    {
        // The overlap of two circles shifted up and down by 0.5 is an almond 0.45 high on either
        // side of the centre.
        var almond = MathF.Max(Circle(p, new Vector2(0, -0.5f), 0.95f), Circle(p, new Vector2(0, 0.5f), 0.95f));
        var outline = MathF.Abs(almond) - 0.08f;
        var pupil = Circle(p, Vector2.Zero, 0.24f);
        return MathF.Min(outline, pupil);
    }

    private static float EdgesShape(Vector2 p)
    {
        var frame = MathF.Abs(Box(p, Vector2.Zero, new Vector2(0.62f), 0.14f)) - 0.1f;
        var knobs = MathF.Min(Circle(p, new Vector2(0, 0.62f), 0.17f), Circle(p, new Vector2(-0.62f, 0), 0.17f));
        return MathF.Min(frame, knobs);
    }

    private static float MagnetShape(Vector2 p)
    {
        var q = p - new Vector2(0, 0.05f);
        // The bow exists only below q.Y = 0; the 1 above counts as outside. Its radius 0.45 and
        // half-width 0.17 match the legs, so they meet without a step.
        var bow = q.Y < 0 ? MathF.Abs(q.Length() - 0.45f) - 0.17f : 1f;
        var left = Segment(q, new Vector2(-0.45f, 0), new Vector2(-0.45f, 0.62f), 0.17f);
        var right = Segment(q, new Vector2(0.45f, 0), new Vector2(0.45f, 0.62f), 0.17f);
        var u = MathF.Min(bow, MathF.Min(left, right));
        // A thin cut marks the poles.
        return MathF.Max(u, -(MathF.Abs(q.Y - 0.36f) - 0.035f));
    }

    private static float SweepShape(Vector2 p)
    {
        var lines = MathF.Min(Segment(p, new Vector2(-0.72f, 0.38f), new Vector2(0.12f, 0.38f), 0.085f),
            MathF.Min(Segment(p, new Vector2(-0.5f, 0), new Vector2(0.3f, 0), 0.085f),
                Segment(p, new Vector2(-0.72f, -0.38f), new Vector2(0.12f, -0.38f), 0.085f)));
        var head = Convex(p, new Vector2(0.26f, 0.22f), new Vector2(0.26f, -0.22f), new Vector2(0.5f, 0));
        var wall = Segment(p, new Vector2(0.7f, -0.72f), new Vector2(0.7f, 0.72f), 0.09f);
        return MathF.Min(lines, MathF.Min(head, wall));
    }

    // Four curved points.
    private static float StarShape(Vector2 p) => FourPoint(p, 0.9f);

    private static float CheckShape(Vector2 p) =>
        MathF.Min(Segment(p, new Vector2(-0.55f, 0.02f), new Vector2(-0.15f, -0.4f), 0.13f),
            Segment(p, new Vector2(-0.15f, -0.4f), new Vector2(0.6f, 0.45f), 0.13f));

    private static float TileShape(Vector2 p)
    {
        // The body's right edge is at 0.52 and its top at 0.62, so tab and socket both straddle an
        // edge. The socket is cut last, from the joined shape.
        var body = Box(p, new Vector2(-0.1f, 0), new Vector2(0.62f), 0.12f);
        var tab = Circle(p, new Vector2(0.66f, 0), 0.2f);
        var socket = Circle(p, new Vector2(-0.1f, 0.66f), 0.19f);
        return MathF.Max(MathF.Min(body, tab), -socket);
    }

    // ---- coloured pictures ----

    private static readonly Color CoinRim = Color.Hex("#E89B12"), CoinFace = Color.Hex("#FFC93C"),
        CoinStar = Color.Hex("#FFE48A"), CoinGroove = Color.Hex("#C97E08");

    private static (Color, float) CoinShader(Vector2 p)
    {
        var r = p.Length();
        var a = Cover(r - 0.94f, 128);
        var rim = r > 0.74f;
        // Light falls from the upper left: 1.2 at (-0.6, 0.6), 0.9 at the opposite point. Channels
        // are capped at 1 below.
        var light = 1.05f + 0.25f * (p.Y - p.X) * 0.5f;
        var face = rim ? CoinRim : CoinFace;
        // Scaling p up by 1.55 shrinks the star by that factor. The groove is tested after it and
        // so wins over star, face and rim from 0.71 to 0.77.
        if (!rim && StarShape(p * 1.55f) < 0) face = CoinStar;
        if (MathF.Abs(r - 0.74f) < 0.03f) face = CoinGroove;
        return (new Color(Math.Min(1, face.R * light), Math.Min(1, face.G * light), Math.Min(1, face.B * light), 1), a);
    }

    private static (Color, float) GlowShader(Vector2 p)
    {
        var r = p.Length();
        // Clamped before the power, since a negative base with a fractional exponent gives NaN in
        // the corners, where r exceeds 1.
        var glow = MathF.Pow(Math.Clamp(1 - r, 0, 1), 2.2f);
        var rays = MathF.Max(MathF.Exp(-MathF.Abs(p.X) * 22) * Math.Clamp(1 - MathF.Abs(p.Y), 0, 1),
            MathF.Exp(-MathF.Abs(p.Y) * 22) * Math.Clamp(1 - MathF.Abs(p.X), 0, 1));
        // Only alpha varies. At (0.5, 0) glow adds about 0.17 and the ray 0.45, giving 0.62; the
        // centre would reach 1.7 and is clamped.
        return (Color.White, Math.Clamp(glow * 0.8f + rays * 0.9f, 0, 1));
    }
}
