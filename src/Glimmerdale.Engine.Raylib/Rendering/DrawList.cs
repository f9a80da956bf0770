using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// The frame's quads, kept until the whole scene has been walked and then handed to the GPU in order. Seeing the
/// frame whole lets it leave out fill a software rasteriser pays for and a player cannot see: a full-canvas dimmer
/// becomes a tint on everything beneath it instead of one more layer over every pixel (DrawList.Dimmers.cs), what
/// lies under a later opaque panel is not drawn (DrawList.Occlusion.cs), and only where a frame differs from the
/// last is drawn again (DrawList.KeptFrame.cs). Everything is a quad (triangles are quads with a repeated corner),
/// so consecutive quads from one texture and clip go out in a single draw call.
/// </summary>
internal sealed partial class DrawList : IDisposable
{
    private Quad[] _quads = new Quad[4096];
    private int _count;
    private readonly List<PixelBox> _clips = new();
    private int _clip = -1;
    private int _dimmerCandidates;
    private PixelBox _canvas;
    private Rgba8 _clearColor;
    private bool _clear;
    private readonly QuadBatch _batch = new();
    private readonly PictureCache _pictures = new();
    private bool _copyPictures;
    private bool _texturesChanged;
    private Resolved[] _resolved = new Resolved[4096];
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
        _texturesChanged = false;
        _count = 0;
        _clips.Clear();
        _occluders.Clear();
        _clip = -1;
        _aside = null;
        _dimmerCandidates = 0;
        _canvas = canvas;
        _clear = false;
    }

    /// <summary>A picture drawn before looks different from now on (it gained mipmaps): nothing kept is current.</summary>
    public void TexturesChanged() => _texturesChanged = true;

    /// <summary>Fills the canvas with a colour before anything is drawn (dimmed with the rest of the canvas).</summary>
    public void ClearCanvas(Rgba8 color)
    {
        _clear = true;
        _clearColor = color;
    }

    /// <summary>Clips the quads that follow to a box of screen pixels, or to nothing with null.</summary>
    public void SetClip(PixelBox? box)
    {
        if (_aside is { } aside)
        {
            aside.SetClip(box);
            return;
        }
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

    /// <summary>Corners in screen pixels: top-left, bottom-left, bottom-right, top-right; UVs from the texture's top-left.</summary>
    /// <param name="opaque">The picture has no transparent pixels and the colour no transparency.</param>
    public void Textured(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        float u0, float v0, float u1, float v1, Rgba8 c, bool opaque = false)
    {
        if (_aside is { } aside) aside.Textured(texture, tl, bl, br, tr, u0, v0, u1, v1, c, opaque);
        else Add(new Quad(tl, bl, br, tr, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0),
            c, texture, _clip, opaque ? QuadKind.Opaque : QuadKind.Plain));
    }

    /// <summary>An untextured quad of one colour.</summary>
    public void Solid(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba8 color)
    {
        if (_aside is { } aside)
        {
            aside.Solid(a, b, c, d, color);
            return;
        }
        if (!color.IsInvisible) _dimmerCandidates++;
        Add(new Quad(a, b, c, d, default, default, default, default, color, Rlgl.GetTextureIdDefault(), _clip,
            color.IsInvisible ? QuadKind.Plain : QuadKind.Flat));
    }

    /// <summary>
    /// A quad of one colour whose coverage comes from a horizontal ramp texture, sampled at each corner's
    /// <c>u</c>. The texture clamps what multisampling extrapolates past an edge, where vertex colours would overshoot.
    /// </summary>
    public void Ramp(uint ramp, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float ua, float ub, float uc, float ud, Rgba8 color)
    {
        if (_aside is { } aside) aside.Ramp(ramp, a, b, c, d, ua, ub, uc, ud, color);
        else Add(new Quad(a, b, c, d, new Vector2(ua, 0.5f), new Vector2(ub, 0.5f), new Vector2(uc, 0.5f), new Vector2(ud, 0.5f),
            color, ramp, _clip, QuadKind.Plain));
    }

    private void Add(in Quad q)
    {
        if (_count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_count++] = q;
    }

    /// <summary>
    /// Clears the canvas if asked, then draws the list in order; call with the blend mode set. With
    /// <paramref name="retain"/> the frame is kept off screen between frames and only where it changed is drawn
    /// again, then the whole is copied to the window; that needs screen pixels to be framebuffer pixels and no
    /// multisampling (the kept frame has none).
    /// </summary>
    public void Submit(bool retain = false, int screenWidth = 0, int screenHeight = 0)
    {
        if (!_sealed) Seal();
        _sealed = false;
        Submitted = 0;
        Skipped = 0;
        _batch.ResetCounts();
        _pictures.Rebuilt = false;
        if (_copyPictures) CopyLargePicture();

        if (!retain || !EnsureFrame(screenWidth, screenHeight))
        {
            DrawWhole();
            _batch.Flush();
        }
        else
        {
            FindDamage();
            Rl.BeginTextureMode(_frame);
            if (_damage.Whole) DrawWhole();
            else foreach (var box in _damage.Boxes) DrawBox(box);
            _batch.Flush();
            Rl.EndTextureMode();
            CopyFrameToWindow();
            Keep();
        }
        DrawCalls = _batch.DrawCalls;
        Repainted = !retain || _damage.Whole ? 1f : RepaintedShare();
        _count = 0;
    }

    private bool _sealed;

    // Where quads go instead of this list for a while (a held layer's picture being taken).
    private DrawList? _aside;

    /// <summary>Sends every quad, clip and occluder that follows to <paramref name="other"/> until called with null.</summary>
    public void SetAside(DrawList? other) => _aside = other;

    /// <summary>
    /// Ends the frame's list before anything of it reaches the GPU: folds the dimmers and notes how each quad is
    /// drawn. Then <see cref="DiffersFromShown"/> can tell whether drawing it would change anything.
    /// </summary>
    public void Seal()
    {
        _dimmings.Clear();
        if (_dimmerCandidates > 0 && _clear && _clearColor.A == 255) FoldDimmers();
        Resolve();
        _sealed = true;
    }

    /// <summary>Notes for each quad the clip box and dimming it is drawn with, which the next frame compares.</summary>
    private void Resolve()
    {
        if (_resolved.Length < _count) Array.Resize(ref _resolved, Math.Max(_count, _resolved.Length * 2));
        var dimming = 0;
        for (var i = 0; i < _count; i++)
        {
            while (dimming < _dimmings.Count && _dimmings[dimming].Until <= i) dimming++;
            var q = _quads[i];
            _resolved[i] = new Resolved(q.Clip >= 0 ? _clips[q.Clip] : null,
                dimming < _dimmings.Count ? _dimmings[dimming].Dimming : Dimming.None);
        }
    }

    private void DrawWhole()
    {
        if (_clear) ClearBox(_canvas);
        var occluder = 0; // occluders start in list order, so those still ahead of quad i are a suffix
        for (var i = 0; i < _count; i++)
        {
            ref readonly var q = ref _quads[i];
            while (occluder < _occluders.Count && _occluders[occluder].From <= i) occluder++;
            if (q.Dropped)
            {
                Skipped++;
                continue;
            }
            SetState(q, _resolved[i].Clip, _resolved[i].Dimming);
            if (occluder == _occluders.Count) Emit(q);
            else EmitVisible(q, occluder);
        }
    }

    /// <summary>Draws again, clipped to the box, the clear and every quad that touches the box.</summary>
    private void DrawBox(RectF box)
    {
        var pixels = PixelBox.Around(box.X0, box.Y0, box.X1, box.Y1);
        if (_clear) ClearBox(pixels.Intersect(_canvas));
        var occluder = 0;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var q = ref _quads[i];
            while (occluder < _occluders.Count && _occluders[occluder].From <= i) occluder++;
            if (q.Dropped) continue;
            var b = q.Bounds;
            if (b.X0 >= box.X1 || box.X0 >= b.X1 || b.Y0 >= box.Y1 || box.Y0 >= b.Y1) continue;
            var clip = _resolved[i].Clip is { } c ? c.Intersect(pixels) : pixels;
            if (clip.IsEmpty) continue;
            SetState(q, clip, _resolved[i].Dimming);
            if (occluder == _occluders.Count) Emit(q);
            else EmitVisible(q, occluder);
        }
    }

    private void SetState(in Quad q, PixelBox? clip, in Dimming dimming)
    {
        var copied = (q.Kind & QuadKind.Copied) != 0;
        _batch.SetState(q.Texture, clip, copied ? Dimming.None : dimming, copied);
    }

    private void ClearBox(PixelBox box)
    {
        var c = _clearColor;
        if (_dimmings.Count > 0)
        {
            var (keep, tint) = _dimmings[0].Dimming;
            c = new Rgba8(Dim(c.R, keep, tint.X), Dim(c.G, keep, tint.Y), Dim(c.B, keep, tint.Z), c.A);
        }
        _batch.Flush();
        Rl.BeginScissorMode(box.X, box.Y, Math.Max(0, box.Width), Math.Max(0, box.Height));
        Rl.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        Rl.EndScissorMode();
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

    /// <summary>The share of the canvas the last <see cref="Submit"/> drew again (1 when drawn whole).</summary>
    public float Repainted { get; private set; }

    private float RepaintedShare()
    {
        var area = 0f;
        foreach (var b in _damage.Boxes) area += b.Area;
        return _canvas.Width * _canvas.Height > 0 ? area / (_canvas.Width * _canvas.Height) : 0f;
    }

    /// <summary>Draw calls the last <see cref="Submit"/> made.</summary>
    public int DrawCalls { get; private set; }

    private void Emit(in Quad q)
    {
        Submitted++;
        _batch.Add(q.A, q.B, q.C, q.D, q.Ta, q.Tb, q.Tc, q.Td, q.Color);
    }

    private readonly record struct Resolved(PixelBox? Clip, Dimming Dimming);

    public void Dispose()
    {
        ReleaseFrame();
        _pictures.Dispose();
        _batch.Dispose();
    }
}
