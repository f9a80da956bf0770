using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>The kept frame: what this frame's quads change from the last one's, and drawing only that.</summary>
internal sealed partial class DrawList
{
    // The last frame drawn into the kept frame, to find what changed since.
    private RenderTexture2D _frame;
    private readonly Damage _damage = new();
    private Quad[] _keptQuads = new Quad[4096];
    private Resolved[] _keptResolved = new Resolved[4096];
    private int _keptCount;
    private PixelBox _keptCanvas;
    private Rgba8 _keptClear;
    private bool _kept;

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

    // The sealed list of the frame last on screen, before any quad was turned into a copy from the picture cache.
    private Quad[] _shownQuads = new Quad[4096];
    private Resolved[] _shownResolved = new Resolved[4096];
    private int _shownCount = -1;
    private PixelBox _shownCanvas;
    private Rgba8 _shownClear;

    /// <summary>
    /// Whether the sealed list differs in any quad, clip or dimming from the frame last on screen; when it does
    /// not, drawing it again would give the same pixels.
    /// </summary>
    public bool DiffersFromShown()
    {
        if (!_sealed) Seal();
        if (_shownCount != _count || _shownCanvas != _canvas || _shownClear != (_clear ? _clearColor : default) || _texturesChanged)
            return true;
        for (var i = 0; i < _count; i++)
            if (!Same(_quads[i], _shownQuads[i]) || _resolved[i] != _shownResolved[i]) return true;
        return false;
    }

    /// <summary>Notes the sealed list as the frame about to be shown; call before <see cref="Submit"/>.</summary>
    public void RememberShown()
    {
        if (!_sealed) Seal();
        if (_shownQuads.Length < _count) Array.Resize(ref _shownQuads, Math.Max(_count, _shownQuads.Length * 2));
        if (_shownResolved.Length < _count) Array.Resize(ref _shownResolved, Math.Max(_count, _shownResolved.Length * 2));
        Array.Copy(_quads, _shownQuads, _count);
        Array.Copy(_resolved, _shownResolved, _count);
        _shownCount = _count;
        _shownCanvas = _canvas;
        _shownClear = _clear ? _clearColor : default;
    }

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

    /// <summary>Lets go of the kept frame (the scene is being drawn whole into the window now).</summary>
    public void ReleaseFrame()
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
}
