using SkiaSharp;

namespace Glimmerdale.Content.Painting;

/// <summary>Small animals that give a scene life: sheep, butterflies, gulls, ducks.</summary>
internal static class Critters
{
    public static void Sheep(PaintContext ctx, float x, float groundY, float size, bool facingLeft)
    {
        float dir = facingLeft ? -1 : 1;
        var wool = new SKColor(0xFA, 0xF7, 0xF0);
        var face = new SKColor(0x3B, 0x33, 0x36);
        ctx.Oval(x, groundY, size * 0.55f, size * 0.08f, ColorMath.Alpha(SKColors.Black, 0.18f));
        for (int i = 0; i < 4; i++)
            ctx.Line(x + (i - 1.5f) * size * 0.22f, groundY - size * 0.3f, x + (i - 1.5f) * size * 0.22f, groundY, face, size * 0.07f);
        using var body = new SKPath();
        for (int i = 0; i < 7; i++)
        {
            double a = DetMath.Tau * i / 7;
            body.AddCircle(x + (float)DetMath.Cos(a) * size * 0.3f, groundY - size * 0.5f + (float)DetMath.Sin(a) * size * 0.15f, size * 0.2f);
        }
        body.AddOval(SKRect.Create(x - size * 0.4f, groundY - size * 0.7f, size * 0.8f, size * 0.4f));
        ctx.Path(body, PaintContext.Vertical(groundY - size * 0.75f, groundY - size * 0.25f, wool, ColorMath.Darken(wool, 0.15f)));
        float hx = x + dir * size * 0.45f, hy = groundY - size * 0.55f;
        ctx.Oval(hx, hy, size * 0.13f, size * 0.17f, face);
        ctx.Oval(hx - dir * size * 0.08f, hy - size * 0.12f, size * 0.08f, size * 0.04f, face);
        ctx.Circle(hx + dir * size * 0.04f, hy - size * 0.04f, size * 0.025f, SKColors.White);
    }

    public static void Butterfly(PaintContext ctx, float x, float y, float size, SKColor color)
    {
        float tilt = ctx.Range(-0.4f, 0.4f);
        ctx.Canvas.Save();
        ctx.Canvas.Translate(x, y);
        ctx.Canvas.RotateRadians(tilt);
        var dark = ColorMath.Darken(color, 0.3f);
        ctx.Oval(-size * 0.45f, -size * 0.25f, size * 0.45f, size * 0.35f, color);
        ctx.Oval(size * 0.45f, -size * 0.25f, size * 0.45f, size * 0.35f, color);
        ctx.Oval(-size * 0.32f, size * 0.28f, size * 0.28f, size * 0.22f, dark);
        ctx.Oval(size * 0.32f, size * 0.28f, size * 0.28f, size * 0.22f, dark);
        ctx.Circle(-size * 0.5f, -size * 0.3f, size * 0.12f, ColorMath.Lighten(color, 0.6f));
        ctx.Circle(size * 0.5f, -size * 0.3f, size * 0.12f, ColorMath.Lighten(color, 0.6f));
        ctx.Oval(0, 0, size * 0.07f, size * 0.4f, new SKColor(0x33, 0x28, 0x2A));
        ctx.Canvas.Restore();
    }

    /// <summary>A gull with bent wings, seen against the sky.</summary>
    public static void Gull(PaintContext ctx, float x, float y, float size)
    {
        using var p = new SKPath();
        float flap = ctx.Range(-0.25f, 0.35f);
        p.MoveTo(x - size, y - size * flap);
        p.QuadTo(x - size * 0.5f, y - size * 0.5f, x - size * 0.08f, y);
        p.LineTo(x, y + size * 0.08f);
        p.LineTo(x + size * 0.08f, y);
        p.QuadTo(x + size * 0.5f, y - size * 0.5f, x + size, y - size * flap);
        p.QuadTo(x + size * 0.5f, y - size * 0.3f, x, y + size * 0.2f);
        p.QuadTo(x - size * 0.5f, y - size * 0.3f, x - size, y - size * flap);
        p.Close();
        ctx.Path(p, new SKColor(0xFD, 0xFD, 0xFF));
        ctx.Canvas.DrawPath(p, ctx.Stroke(new SKColor(0x5A, 0x63, 0x78), Math.Max(1f, size * 0.08f)));
    }

    public static void Duck(PaintContext ctx, float x, float y, float size, SKColor body)
    {
        ctx.Oval(x, y + size * 0.15f, size * 0.7f, size * 0.1f, ColorMath.Alpha(SKColors.White, 0.4f));
        using var p = new SKPath();
        p.MoveTo(x - size * 0.6f, y - size * 0.3f);
        p.QuadTo(x - size * 0.6f, y + size * 0.15f, x, y + size * 0.15f);
        p.QuadTo(x + size * 0.5f, y + size * 0.15f, x + size * 0.5f, y - size * 0.15f);
        p.LineTo(x - size * 0.3f, y - size * 0.2f);
        p.Close();
        ctx.Path(p, body);
        ctx.Circle(x + size * 0.35f, y - size * 0.42f, size * 0.2f, new SKColor(0x2E, 0x7D, 0x4F));
        ctx.Oval(x + size * 0.6f, y - size * 0.38f, size * 0.14f, size * 0.06f, new SKColor(0xF2, 0xA0, 0x30));
        ctx.Circle(x + size * 0.4f, y - size * 0.47f, size * 0.04f, SKColors.Black);
    }
}
