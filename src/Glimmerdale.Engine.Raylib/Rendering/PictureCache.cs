using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// One large opaque picture drawn magnified (the table under the pieces), kept as the pixels it comes out as.
/// Each frame then copies those one to one, without filtering or blending, where a software rasteriser would
/// otherwise filter and blend every pixel of the canvas again. The copy samples each kept pixel at its centre,
/// so the screen shows exactly what drawing the picture gives. Rebuilt once the picture, its place, its tint or
/// the dimming over it has been the same for two frames in a row, so a picture that moves every frame is simply
/// drawn.
/// </summary>
internal sealed class PictureCache : IDisposable
{
    /// <summary>Only pictures covering at least this share of the canvas are worth the copy.</summary>
    private const float MinCanvasShare = 0.25f;

    private Key _built, _seen;
    private RenderTexture2D _target;

    public static bool IsCandidate(in Quad q, PixelBox canvas) =>
        (q.Kind & QuadKind.Opaque) != 0 && !q.Dropped && q.IsAxisAlignedRect && q.HasAffineUv &&
        q.Bounds.Intersect(RectF.Of(canvas)).Area >= MinCanvasShare * canvas.Width * canvas.Height;

    /// <summary>
    /// Turns the quad into a copy from the cache when the cache holds (or can now be given) its pixels; call
    /// before anything else of the frame is drawn.
    /// </summary>
    public bool TryCopy(ref Quad q, PixelBox clip, in Dimming dimming, QuadBatch batch)
    {
        var box = PixelBox.Around(q.Bounds.X0, q.Bounds.Y0, q.Bounds.X1, q.Bounds.Y1).Intersect(clip);
        if (box.IsEmpty) return false;
        var key = new Key(q.A, q.B, q.C, q.D, q.Ta, q.Tb, q.Tc, q.Td, q.Color, q.Texture, box, dimming);
        if (key != _built || _target.Id == 0)
        {
            var again = key == _seen;
            _seen = key;
            if (!again || !Build(q, box, dimming, batch)) return false;
            _built = key;
        }

        // Pixel centres map to texel centres; the kept rows run bottom to top.
        float w = box.Width, h = box.Height;
        Vector2 Uv(Vector2 p) => new((p.X - box.X) / w, 1f - (p.Y - box.Y) / h);
        q.Ta = Uv(q.A);
        q.Tb = Uv(q.B);
        q.Tc = Uv(q.C);
        q.Td = Uv(q.D);
        q.Texture = _target.Texture.Id;
        q.Color = new Rgba8(255, 255, 255, 255);
        q.Kind |= QuadKind.Copied;
        return true;
    }

    private bool Build(in Quad q, PixelBox box, in Dimming dimming, QuadBatch batch)
    {
        if (_target.Texture.Width != box.Width || _target.Texture.Height != box.Height) Unload();
        if (_target.Id == 0) _target = ColorTarget.Load(box.Width, box.Height);
        if (_target.Id == 0) return false;
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // The same quad shifted by whole pixels: the same pixels come out.
        var shift = new Vector2(box.X, box.Y);
        batch.SetState(q.Texture, null, dimming, false);
        batch.Add(q.A - shift, q.B - shift, q.C - shift, q.D - shift, q.Ta, q.Tb, q.Tc, q.Td, q.Color);
        batch.Flush();
        Rl.EndTextureMode();
        Rebuilt = true;
        return true;
    }

    /// <summary>The kept pixels changed since this was last cleared: what was copied from them is stale.</summary>
    public bool Rebuilt { get; set; }

    private void Unload()
    {
        if (_target.Id == 0) return;
        ColorTarget.Unload(_target);
        _target = default;
        _built = default;
    }

    public void Dispose() => Unload();

    private readonly record struct Key(Vector2 A, Vector2 B, Vector2 C, Vector2 D, Vector2 Ta, Vector2 Tb, Vector2 Tc, Vector2 Td,
        Rgba8 Color, uint Texture, PixelBox Box, Dimming Dimming);
}
