using Glimmerdale.Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Typography;

/// <summary>Where one glyph's picture sits relative to its pen position, in atlas pixels, and its atlas region.</summary>
internal readonly record struct GlyphQuad(float Left, float Top, float Width, float Height, float U0, float V0, float U1, float V1);

/// <summary>A face rasterised at one size, still in main memory: made on any thread, uploaded on the window's.</summary>
internal sealed unsafe class RasterisedFace : IDisposable
{
    private Image _atlas;

    public RasterisedFace(int pixelHeight, float pixelsPerEm, Image atlas, GlyphQuad[] glyphs)
    {
        PixelHeight = pixelHeight;
        PixelsPerEm = pixelsPerEm;
        _atlas = atlas;
        Glyphs = glyphs;
    }

    public int PixelHeight { get; }
    public float PixelsPerEm { get; }
    public GlyphQuad[] Glyphs { get; }
    public Image Atlas => _atlas;

    public void Dispose()
    {
        if (_atlas.Data != null) Rl.UnloadImage(_atlas);
        _atlas = default;
    }
}

/// <summary>
/// One rasterised size of a face on the GPU: a mipmapped glyph atlas with premultiplied coverage. Text is drawn
/// from the smallest size at least as large as it appears on screen.
/// </summary>
internal sealed unsafe class FontTier : IDisposable
{
    /// <summary>The renderer's texture parameter for the level-of-detail bias, in hundredths.</summary>
    private const int MipmapBiasRatio = 0x4000;

    private Texture2D _atlas;

    private FontTier(int pixelHeight, float pixelsPerEm, Texture2D atlas, GlyphQuad[] glyphs)
    {
        PixelHeight = pixelHeight;
        PixelsPerEm = pixelsPerEm;
        _atlas = atlas;
        Glyphs = glyphs;
    }

    public int PixelHeight { get; }
    public float PixelsPerEm { get; }
    public uint TextureId => _atlas.Id;
    public GlyphQuad[] Glyphs { get; }

    /// <param name="pixelHeight">Ascender to descender, in pixels (what the rasteriser scales to).</param>
    public static RasterisedFace Rasterise(byte[] file, TrueTypeMetrics metrics, int[] codepoints, int pixelHeight)
    {
        var padding = Math.Max(4, pixelHeight / 8);
        var expand = padding / 2f;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(data, file.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"The font could not be rasterised at {pixelHeight} px.");

        Rectangle* recs = null;
        try
        {
            var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelHeight, padding, 1);
            if (atlas.Data == null || recs == null) throw new InvalidDataException("The glyph atlas could not be packed.");

            // The atlas is white with coverage in alpha; premultiplied it is coverage in every channel, which
            // keeps glyph edges clean when the mipmaps average neighbouring texels.
            if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
            {
                var px = (byte*)atlas.Data;
                var n = atlas.Width * atlas.Height;
                for (var i = 0; i < n; i++) px[i * 2] = px[i * 2 + 1];
            }

            var scale = pixelHeight / (float)(metrics.Ascender - metrics.Descender);
            var ascentPx = (int)(metrics.Ascender * scale); // as the rasteriser rounds it
            var w = (float)atlas.Width;
            var h = (float)atlas.Height;
            var quads = new GlyphQuad[codepoints.Length];
            for (var i = 0; i < quads.Length; i++)
            {
                var r = recs[i];
                var g = glyphs[i];
                quads[i] = new GlyphQuad(
                    g.OffsetX - expand, g.OffsetY - ascentPx - expand, r.Width + 2 * expand, r.Height + 2 * expand,
                    (r.X - expand) / w, (r.Y - expand) / h, (r.X + r.Width + expand) / w, (r.Y + r.Height + expand) / h);
            }
            return new RasterisedFace(pixelHeight, scale * metrics.UnitsPerEm, atlas, quads);
        }
        finally
        {
            if (recs != null) Rl.MemFree(recs);
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Puts a rasterised face on the GPU (window thread only) and frees its main-memory copy.</summary>
    public static FontTier Upload(RasterisedFace face)
    {
        try
        {
            var texture = LoadAtlas(face.Atlas);
            if (texture.Id == 0) throw new InvalidOperationException("The glyph atlas could not be uploaded.");
            Rl.GenTextureMipmaps(ref texture);
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
            // Sizes are chosen so glyphs shrink by at most a half-octave; biasing by that keeps them on the sharp
            // full-size level, while text drawn below the smallest size still blends smoothly down the chain.
            Rlgl.TextureParameters(texture.Id, MipmapBiasRatio, -50);
            return new FontTier(face.PixelHeight, face.PixelsPerEm, texture, face.Glyphs);
        }
        finally
        {
            face.Dispose();
        }
    }

    /// <summary>
    /// Uploads the coverage as one channel where the context can sample it as alpha too, else as it is. The atlas's
    /// pixels are rewritten in place (it is freed right after).
    /// </summary>
    private static Texture2D LoadAtlas(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || !SingleChannel || CoverageTexture.Instance is not { } coverage)
            return Rl.LoadTextureFromImage(atlas);

        var px = (byte*)atlas.Data;
        var n = atlas.Width * atlas.Height;
        for (var i = 0; i < n; i++) px[i] = px[i * 2 + 1];
        var single = atlas;
        single.Format = PixelFormat.UncompressedGrayscale;
        var texture = Rl.LoadTextureFromImage(single);
        if (texture.Id == 0) return texture;
        if (coverage.SampleRedAsAlpha(texture.Id))
        {
            SingleChannelUploads++;
            return texture;
        }

        // This context cannot: back to two channels, for this atlas and every later one.
        SingleChannel = false;
        Log.Info("text: the renderer cannot sample one channel as alpha; glyph atlases keep two channels");
        Rl.UnloadTexture(texture);
        for (var i = n - 1; i >= 0; i--) px[i * 2] = px[i * 2 + 1] = px[i];
        return Rl.LoadTextureFromImage(atlas);
    }

    /// <summary>Whether atlases go up as one channel (window thread; off for good once a context refuses it).</summary>
    internal static bool SingleChannel { get; set; } = true;

    internal static long SingleChannelUploads { get; private set; }

    public void Dispose()
    {
        if (_atlas.Id != 0) Rl.UnloadTexture(_atlas);
        _atlas = default;
    }
}
