using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// The frame's quads, kept until the whole scene has been walked and then handed to the renderer's vertex batch in
/// order. Seeing the frame whole lets it leave out fill a software rasteriser pays for and a player cannot see: a
/// full-canvas dimmer becomes a tint on everything beneath it instead of one more layer over every pixel, and what
/// lies under a later opaque panel is not drawn at all. Everything is a quad (triangles are quads with a
/// repeated corner), so consecutive quads from one texture and clip go out in a single draw call.
/// </summary>
internal sealed class DrawList : IDisposable
{
    /// <summary>Opaque boxes smaller than this (in pixels) hide too little to be worth testing against.</summary>
    private const float MinOccluderArea = 4096;

    /// <summary>A quad is cut around an opaque box only when that saves at least this many pixels.</summary>
    private const float MinCutArea = 1024;

    private Quad[] _quads = new Quad[4096];
    private int _count;
    private readonly List<PixelBox> _clips = new();
    private readonly List<Occluder> _occluders = new();
    private int _clip = -1;
    private int _dimmerCandidates;
    private PixelBox _canvas;
    private Rgba8 _clearColor;
    private bool _clear;
    private readonly Stack<Quad> _pieces = new();
    private readonly QuadBatch _batch = new();
    private readonly PictureCache _pictures = new();
    private bool _copyPictures;
    private readonly List<(int Until, Dimming Dimming)> _dimmings = new();

    /// <summary>Quads handed to the renderer by the last <see cref="Submit"/>.</summary>
    public int Submitted { get; private set; }

    /// <summary>Quads left out by the last <see cref="Submit"/>: dimmers folded into a tint, or hidden under opaque panels.</summary>
    public int Skipped { get; private set; }

    /// <summary>Starts a frame whose canvas covers <paramref name="canvas"/> (screen pixels).</summary>
    /// <param name="copyPictures">Whether a large opaque picture may be kept and copied (screen pixels are framebuffer pixels).</param>
    public void Begin(PixelBox canvas, bool copyPictures = false)
    {
        _copyPictures = copyPictures;
        _count = 0;
        _clips.Clear();
        _occluders.Clear();
        _clip = -1;
        _dimmerCandidates = 0;
        _canvas = canvas;
        _clear = false;
    }

    /// <summary>Fills the canvas with a colour before anything is drawn (dimmed with the rest of the canvas).</summary>
    public void ClearCanvas(Rgba8 color)
    {
        _clear = true;
        _clearColor = color;
    }

    /// <summary>Clips the quads that follow to a box of screen pixels, or to nothing with null.</summary>
    public void SetClip(PixelBox? box)
    {
        if (box is not { } b)
        {
            _clip = -1;
            return;
        }
        if (_clips.Count > 0 && _clips[^1] == b)
        {
            _clip = _clips.Count - 1;
            return;
        }
        _clips.Add(b);
        _clip = _clips.Count - 1;
    }

    /// <summary>
    /// Declares that from now on every pixel whose centre lies in the box (screen pixels, axis-aligned) is painted
    /// over fully opaque, so quads already in the list need not draw there.
    /// </summary>
    public void Occlude(float x0, float y0, float x1, float y1)
    {
        // Whole pixels only, so a cut never lands on a pixel centre.
        var box = new RectF(MathF.Ceiling(x0), MathF.Ceiling(y0), MathF.Floor(x1), MathF.Floor(y1));
        if (_clip >= 0) box = box.Intersect(RectF.Of(_clips[_clip]));
        if (box.Area < MinOccluderArea) return;
        _occluders.Add(new Occluder(box, _count));
    }

    /// <summary>Corners in screen pixels: top-left, bottom-left, bottom-right, top-right; UVs from the texture's top-left.</summary>
    /// <param name="opaque">The picture has no transparent pixels and the colour no transparency.</param>
    public void Textured(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Rgba8 c, bool opaque = false) =>
        Add(new Quad(tl, bl, br, tr, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
            c, texture, _clip, opaque ? QuadKind.Opaque : QuadKind.Plain));

    /// <summary>An untextured quad of one colour.</summary>
    public void Solid(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba8 color)
    {
        if (!color.IsInvisible) _dimmerCandidates++;
        Add(new Quad(a, b, c, d, default, default, default, default, color, Rlgl.GetTextureIdDefault(), _clip,
            color.IsInvisible ? QuadKind.Plain : QuadKind.Flat));
    }

    /// <summary>
    /// A quad of one colour whose coverage comes from a horizontal ramp texture, sampled at each corner's
    /// <c>u</c>. The texture clamps what multisampling extrapolates past an edge, where vertex colours would overshoot.
    /// </summary>
    public void Ramp(uint ramp, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float ua, float ub, float uc, float ud, Rgba8 color) =>
        Add(new Quad(a, b, c, d, new Vector2(ua, 0.5f), new Vector2(ub, 0.5f), new Vector2(uc, 0.5f), new Vector2(ud, 0.5f),
            color, ramp, _clip, QuadKind.Plain));

    private void Add(in Quad q)
    {
        if (_count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_count++] = q;
    }

    /// <summary>Clears the canvas if asked, then draws the list in order; call with the blend mode set.</summary>
    public void Submit()
    {
        _dimmings.Clear();
        if (_dimmerCandidates > 0 && _clear && _clearColor.A == 255) FoldDimmers();
        Submitted = 0;
        Skipped = 0;
        _batch.ResetCounts();
        if (_clear)
        {
            var c = _clearColor;
            if (_dimmings.Count > 0)
            {
                var (keep, tint) = _dimmings[0].Dimming;
                c = new Rgba8(Dim(c.R, keep, tint.X), Dim(c.G, keep, tint.Y), Dim(c.B, keep, tint.Z), c.A);
            }
            Rlgl.DrawRenderBatchActive();
            var box = _canvas;
            Rl.BeginScissorMode(box.X, box.Y, Math.Max(0, box.Width), Math.Max(0, box.Height));
            Rl.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
            Rl.EndScissorMode();
        }

        if (_copyPictures) CopyLargePicture();

        var occluder = 0; // occluders start in list order, so those still ahead of quad i are a suffix
        var dimming = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var q = ref _quads[i];
            if (q.Dropped)
            {
                Skipped++;
                continue;
            }
            while (dimming < _dimmings.Count && _dimmings[dimming].Until <= i) dimming++;
            while (occluder < _occluders.Count && _occluders[occluder].From <= i) occluder++;
            var copied = (q.Kind & QuadKind.Copied) != 0;
            _batch.SetState(q.Texture, q.Clip >= 0 ? _clips[q.Clip] : null,
                dimming < _dimmings.Count && !copied ? _dimmings[dimming].Dimming : Dimming.None, copied);
            if (occluder == _occluders.Count) Emit(q);
            else EmitVisible(q, occluder);
        }
        _batch.Flush();
        DrawCalls = _batch.DrawCalls;
        _count = 0;
    }

    /// <summary>The first large opaque picture of the frame is copied from the picture cache where it can be.</summary>
    private void CopyLargePicture()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var q = ref _quads[i];
            if (!PictureCache.IsCandidate(q, _canvas)) continue;
            var dimming = Dimming.None;
            foreach (var (until, d) in _dimmings)
            {
                if (until <= i) continue;
                dimming = d;
                break;
            }
            _pictures.TryCopy(ref q, q.Clip >= 0 ? _clips[q.Clip] : _canvas, dimming, _batch);
            return;
        }
    }

    /// <summary>Draw calls the last <see cref="Submit"/> made.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Takes out each dimmer (a quad of one colour over the whole canvas, unclipped by anything smaller) and notes
    /// how everything before it is to be drawn instead: the dimmer over a premultiplied colour c of coverage a gives
    /// (1 - dimmer's alpha) * c + dimmer's colour * a, which blending carries through unchanged. Drawn that way the
    /// pixels come out the same, without a layer over the whole canvas. Under a dimmer that lets nothing through
    /// nothing is drawn at all.
    /// </summary>
    private void FoldDimmers()
    {
        var keep = 1f;
        var tint = Vector3.Zero;
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var q = ref _quads[i];
            if ((q.Kind & QuadKind.Flat) == 0 || q.Clip < 0 || _clips[q.Clip] != _canvas || !q.Covers(_canvas)) continue;
            // This dimmer goes under the ones found already: theirs applies to what it leaves.
            var a = q.Color.A / 255f;
            tint = keep * new Vector3(q.Color.R, q.Color.G, q.Color.B) / 255f + tint;
            keep *= 1f - a;
            q.Dropped = true;
            _dimmings.Insert(0, (i, new Dimming(keep, tint)));
            if (keep <= 0f)
            {
                for (var j = 0; j < i; j++) _quads[j].Dropped = true;
                break;
            }
        }
    }

    private static byte Dim(byte v, float keep, float tint) => (byte)Math.Clamp((int)((v / 255f * keep + tint) * 255f + 0.5f), 0, 255);

    /// <summary>Draws what of the quad no later opaque box covers: nothing, all of it, or the parts around a box.</summary>
    private void EmitVisible(in Quad quad, int firstOccluder)
    {
        var quadBounds = quad.Bounds;
        var k0 = firstOccluder;
        while (k0 < _occluders.Count && quadBounds.Intersect(_occluders[k0].Box).IsEmpty) k0++;
        if (k0 == _occluders.Count)
        {
            Emit(quad); // the usual case: nothing opaque above it
            return;
        }
        _pieces.Clear();
        _pieces.Push(quad);
        var depth = 0;
        while (_pieces.TryPop(out var q))
        {
            var bounds = q.Bounds;
            var cut = false;
            for (var k = firstOccluder; k < _occluders.Count && !cut; k++)
            {
                var box = _occluders[k].Box;
                var overlap = bounds.Intersect(box);
                if (overlap.IsEmpty) continue;
                if (box.Contains(bounds))
                {
                    Skipped++;
                    cut = true;
                }
                else if (overlap.Area >= MinCutArea && depth < 16 && q.IsAxisAlignedRect && q.HasAffineUv)
                {
                    // The parts above, below, left and right of the box; they may still meet other boxes.
                    Push(q, bounds.X0, bounds.Y0, bounds.X1, overlap.Y0);
                    Push(q, bounds.X0, overlap.Y1, bounds.X1, bounds.Y1);
                    Push(q, bounds.X0, overlap.Y0, overlap.X0, overlap.Y1);
                    Push(q, overlap.X1, overlap.Y0, bounds.X1, overlap.Y1);
                    depth++;
                    cut = true;
                }
            }
            if (!cut) Emit(q);
        }
    }

    private void Push(in Quad q, float x0, float y0, float x1, float y1)
    {
        if (x1 <= x0 || y1 <= y0) return;
        _pieces.Push(q.Part(x0, y0, x1, y1));
    }

    private void Emit(in Quad q)
    {
        Submitted++;
        _batch.Add(q.A, q.B, q.C, q.D, q.Ta, q.Tb, q.Tc, q.Td, q.Color);
    }

    private readonly record struct Occluder(RectF Box, int From);

    public void Dispose()
    {
        _pictures.Dispose();
        _batch.Dispose();
    }
}
