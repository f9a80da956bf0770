using System.Numerics;

namespace Glimmerdale.Bundles;

/// <summary>
/// One scene object of a bundle's template, exactly as the bundle describes it (see docs/bundle-format.md).
/// Turning it into a live scene object is the scene builder's job; this is only what was read.
/// </summary>
public sealed record TemplateNode(
    string Name,
    bool Active,
    Vector2 Position,
    float Rotation,
    Vector2 Scale,
    TemplatePicture? Picture,
    string? Hit,
    IReadOnlyList<string> Tags,
    IReadOnlyList<TemplateNode> Children)
{
    /// <summary>Pointer-sensitive where the picture's alpha is at least one half (a jigsaw piece's outline).</summary>
    public const string HitAlpha = "alpha";
    /// <summary>Pointer-sensitive over the whole drawn box.</summary>
    public const string HitRect = "rect";
    /// <summary>Tag of a node that the game makes into a text element (the calendar's day numbers).</summary>
    public const string TextTag = "Text";

    public bool HasTag(string tag) => Tags.Contains(tag, StringComparer.Ordinal);

    /// <summary>The first direct child of that name, or none.</summary>
    public TemplateNode? Child(string name) => Children.FirstOrDefault(c => c.Name == name);
}

/// <summary>
/// The picture a node draws. <see cref="Region"/> counts pixels from the picture's top-left corner (null: the whole
/// picture); <see cref="Size"/> is the drawn size in local units; <see cref="Pivot"/> (0..1 from the lower-left) is
/// the point placed at the node's position; <see cref="Color"/> multiplies the picture, red, green, blue, alpha in 0..1.
/// </summary>
public sealed record TemplatePicture(string Asset, PictureRegion? Region, Vector2 Size, Vector2 Pivot, Vector4 Color);

/// <summary>A rectangle of a picture in pixels, from its top-left corner.</summary>
public readonly record struct PictureRegion(int X, int Y, int Width, int Height);
