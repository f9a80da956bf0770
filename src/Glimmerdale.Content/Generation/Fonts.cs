using SkiaSharp;

namespace Glimmerdale.Content.Generation;

/// <summary>The shipped display font, embedded so the generator draws the same letters on any machine.</summary>
internal static class Fonts
{
    private static readonly Lazy<SKTypeface> BoldFace = new(() =>
    {
        using var stream = typeof(Fonts).Assembly.GetManifestResourceStream("Glimmerdale.Content.Fonts.Quicksand-Bold.ttf")
            ?? throw new InvalidOperationException("The Quicksand font is missing from the assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        // Skia may read a face's data lazily, so it gets its own copy rather than the resource stream.
        using var data = SKData.CreateCopy(copy.ToArray());
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException("The Quicksand font does not load.");
    });

    public static SKTypeface Bold => BoldFace.Value;
}
