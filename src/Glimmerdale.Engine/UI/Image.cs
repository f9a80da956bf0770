using System.Numerics;
using Glimmerdale.Engine.Graphics;

namespace Glimmerdale.Engine.UI;

/// <summary>A region of a picture in pixels from the picture's top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// A picture (or a region of one) drawn in its box, tinted by its colour. Without a texture it is a plain
/// panel of its colour, with rounded corners when <see cref="CornerRadius"/> is set.
/// </summary>
public sealed class Image : Graphic
{
    private Texture? _texture;

    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>The part of the texture to draw; null for the whole picture.</summary>
    public PixelRect? Region { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>A soft outline drawn around untextured panels (0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black.WithAlpha(0.25f);

    /// <summary>When set, the pointer is taken only where the picture's alpha is at least <see cref="AlphaThreshold"/>.</summary>
    public bool AlphaHitTest { get; set; }
    public float AlphaThreshold { get; set; } = 0.5f;

    /// <summary>Sets the picture and its box to the picture's (or region's) pixel size, at one pixel per unit.</summary>
    public void SetPicture(Texture texture, PixelRect? region = null)
    {
        Texture = texture;
        Region = region;
        Size = region is { } r ? new Vector2(r.Width, r.Height) : new Vector2(texture.Width, texture.Height);
    }

    public PixelRect SourceRect => Region ?? (Texture is { } t ? new PixelRect(0, 0, t.Width, t.Height) : default);

    public override bool HitTest(Vector2 local)
    {
        if (!base.HitTest(local)) return false;
        if (!AlphaHitTest || Texture is null) return true;
        var (min, _) = LocalRect;
        var src = SourceRect;
        var u = (local.X - min.X) / Size.X;
        var v = 1f - (local.Y - min.Y) / Size.Y; // pictures count rows from the top
        var px = src.X + (int)MathF.Floor(u * src.Width);
        var py = src.Y + (int)MathF.Floor(v * src.Height);
        px = Math.Clamp(px, src.X, src.X + src.Width - 1);
        py = Math.Clamp(py, src.Y, src.Y + src.Height - 1);
        return Texture.AlphaAt(px, py) >= AlphaThreshold * 255f;
    }
}
