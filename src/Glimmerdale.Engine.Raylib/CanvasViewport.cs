using System.Numerics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Raylib;

/// <summary>
/// The design canvas scaled uniformly into a window and centred, with bars on the two sides that do not fit.
/// Canvas points have their origin at the canvas centre with y up; screen points have theirs at the window's
/// top-left with y down.
/// </summary>
public readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY, int ScreenWidth, int ScreenHeight)
{
    public static CanvasViewport Fit(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var scale = Math.Min(w / GameWorld.CanvasWidth, h / GameWorld.CanvasHeight);
        return new CanvasViewport(scale,
            (w - GameWorld.CanvasWidth * scale) / 2f,
            (h - GameWorld.CanvasHeight * scale) / 2f,
            w, h);
    }

    /// <summary>Canvas units covered by one screen pixel (what the pointer's drag threshold is measured in).</summary>
    public float UnitsPerPixel => 1f / Scale;

    public Vector2 ToScreen(Vector2 canvas) => new(
        OffsetX + (canvas.X + GameWorld.CanvasWidth / 2f) * Scale,
        OffsetY + (GameWorld.CanvasHeight / 2f - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 screen) => new(
        (screen.X - OffsetX) / Scale - GameWorld.CanvasWidth / 2f,
        GameWorld.CanvasHeight / 2f - (screen.Y - OffsetY) / Scale);

    /// <summary>The canvas area in screen pixels, rounded outwards to whole pixels.</summary>
    public PixelBox CanvasBox => PixelBox.Around(OffsetX, OffsetY,
        OffsetX + GameWorld.CanvasWidth * Scale, OffsetY + GameWorld.CanvasHeight * Scale)
        .Intersect(new PixelBox(0, 0, ScreenWidth, ScreenHeight));

    public bool Contains(Vector2 screen) =>
        screen.X >= 0 && screen.Y >= 0 && screen.X < ScreenWidth && screen.Y < ScreenHeight;
}

/// <summary>A box of whole screen pixels, for clipping.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public static PixelBox Around(float minX, float minY, float maxX, float maxY)
    {
        var x0 = (int)MathF.Floor(minX + 0.001f);
        var y0 = (int)MathF.Floor(minY + 0.001f);
        var x1 = (int)MathF.Ceiling(maxX - 0.001f);
        var y1 = (int)MathF.Ceiling(maxY - 0.001f);
        return new PixelBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelBox Intersect(PixelBox o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(X + Width, o.X + o.Width);
        var y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new PixelBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
