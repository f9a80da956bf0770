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
    private bool _texturesChanged;
    private Resolved[] _resolved = new Resolved[4096];

    // The last frame drawn into the kept frame, to find what changed since.
    private RenderTexture2D _frame;
    private readonly Damage _damage = new();
    private Quad[] _keptQuads = new Quad[4096];
    private Resolved[] _keptResolved = new Resolved[4096];
    private int _keptCount;
    private PixelBox _keptCanvas;
    private Rgba8 _keptClear;
    private bool _kept;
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

    /// <summary>
    /// Clears the canvas if asked, then draws the list in order; call with the blend mode set. With
    /// <paramref name="retain"/> the frame is kept off screen between frames and only where it changed is drawn
    /// again, then the whole is copied to the window; that needs screen pixels to be framebuffer pixels and no
    /// multisampling (the kept frame has none).
    /// </summary>
    public void Submit(bool retain = false, int screenWidth = 0, int screenHeight = 0)
    {
        _dimmings.Clear();
        if (_dimmerCandidates > 0 && _clear && _clearColor.A == 255) FoldDimmers();
        Resolve();
        Submitted = 0;
        Skipped = 0;
        _batch.ResetCounts();
        _pictures.Rebuilt = false;
        if (_copyPictures) CopyLargePicture();

        if (!retain || !EnsureFrame(screenWidth, screenHeight))
        {
            ReleaseFrame();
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
        _count = 0;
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

    /// <summary>
    /// Compares this frame's quads with the last one's in order. Where one side has quads the other has not (a
    /// panel that grew a segment, a label that gained a letter) the comparison looks a little ahead on both sides
    /// to fall back into step; whatever is left unmatched on either side is damage. Matched quads are identical
    /// and keep their order, so a pixel no unmatched quad touches is drawn from the same quads as before.
    /// </summary>
    private void FindDamage()
    {
        _damage.Reset(_canvas);
        if (!_kept || _keptCanvas != _canvas || _keptClear != (_clear ? _clearColor : default) || _pictures.Rebuilt || _texturesChanged)
        {
            _damage.All();
            return;
        }
        int i = 0, j = 0;
        while ((i < _count || j < _keptCount) && !_damage.Whole)
        {
            if (i < _count && j < _keptCount && Matches(i, j))
            {
                i++;
                j++;
                continue;
            }
            var (skipCurrent, skipKept) = Resync(i, j);
            for (var n = 0; n < skipCurrent; n++) _damage.Add(_quads[i + n].Bounds);
            for (var n = 0; n < skipKept; n++) _damage.Add(_keptQuads[j + n].Bounds);
            i += skipCurrent;
            j += skipKept;
        }
    }

    /// <summary>How many quads to pass over on each side before the two lists agree again.</summary>
    private (int Current, int Kept) Resync(int i, int j)
    {
        for (var ahead = 1; ahead <= ResyncReach; ahead++)
        {
            // Quads added in this frame, quads gone since the last, or the same number changed on both sides.
            if (i + ahead < _count && j < _keptCount && Matches(i + ahead, j)) return (ahead, 0);
            if (j + ahead < _keptCount && i < _count && Matches(i, j + ahead)) return (0, ahead);
            if (i + ahead < _count && j + ahead < _keptCount && Matches(i + ahead, j + ahead)) return (ahead, ahead);
        }
        return (i < _count ? 1 : 0, j < _keptCount ? 1 : 0);
    }

    /// <summary>Quads a frame may gain or lose in one place and still be matched up after it.</summary>
    private const int ResyncReach = 48;

    private bool Matches(int i, int j) => Same(_quads[i], _keptQuads[j]) && _resolved[i] == _keptResolved[j];

    private static bool Same(in Quad a, in Quad b) =>
        a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D && a.Ta == b.Ta && a.Tb == b.Tb && a.Tc == b.Tc && a.Td == b.Td &&
        a.Color == b.Color && a.Texture == b.Texture && a.Kind == b.Kind && a.Dropped == b.Dropped;

    /// <summary>Keeps this frame's quads to compare the next one with.</summary>
    private void Keep()
    {
        (_keptQuads, _quads) = (_quads, _keptQuads);
        if (_quads.Length < _keptQuads.Length) Array.Resize(ref _quads, _keptQuads.Length);
        (_keptResolved, _resolved) = (_resolved, _keptResolved);
        _keptCount = _count;
        _keptCanvas = _canvas;
        _keptClear = _clear ? _clearColor : default;
        _kept = true;
    }

    private bool EnsureFrame(int width, int height)
    {
        if (width <= 0 || height <= 0) return false;
        if (_frame.Id != 0 && _frame.Texture.Width == width && _frame.Texture.Height == height) return true;
        ReleaseFrame();
        _frame = ColorTarget.Load(width, height);
        return _frame.Id != 0;
    }

    private void ReleaseFrame()
    {
        ColorTarget.Unload(_frame);
        _frame = default;
        _kept = false;
    }

    /// <summary>The kept frame onto the window over the canvas, pixel for pixel.</summary>
    private void CopyFrameToWindow()
    {
        float w = _frame.Texture.Width, h = _frame.Texture.Height;
        var box = _canvas;
        Vector2 tl = new(box.X, box.Y), bl = new(box.X, box.Y + box.Height), br = new(box.X + box.Width, box.Y + box.Height),
            tr = new(box.X + box.Width, box.Y);
        Vector2 Uv(Vector2 p) => new(p.X / w, 1f - p.Y / h);
        _batch.SetState(_frame.Texture.Id, box, Dimming.None, true);
        _batch.Add(tl, bl, br, tr, Uv(tl), Uv(bl), Uv(br), Uv(tr), new Rgba8(255, 255, 255, 255));
        _batch.Flush();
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
        var b = quad.Bounds;
        var k0 = firstOccluder;
        for (; k0 < _occluders.Count; k0++)
        {
            var o = _occluders[k0].Box;
            if (o.X0 < b.X1 && b.X0 < o.X1 && o.Y0 < b.Y1 && b.Y0 < o.Y1) break;
        }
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
            for (var k = k0; k < _occluders.Count && !cut; k++)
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

    private readonly record struct Resolved(PixelBox? Clip, Dimming Dimming);

    public void Dispose()
    {
        ReleaseFrame();
        _pictures.Dispose();
        _batch.Dispose();
    }
}
