using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// A dark line inside a light one around the held piece (its whole group) and around each piece that belongs
/// next to it once that piece is near, so that shape and line, not colour alone, tell what fits. Always on: it
/// shows only while a piece is held and costs a player nothing, and those who need it most are the least likely
/// to look for a setting. The lines lie just under the held group, so a group shows one line round its outside.
/// </summary>
public sealed class PieceOutlines : Component
{
    /// <summary>Widths of the dark and the light line, in board units.</summary>
    public const float DarkWidth = 2.5f, LightWidth = 2.5f;

    /// <summary>A neighbour is near when the held piece is within this many cells of its place beside it.</summary>
    public const float NearCells = 0.5f;

    /// <summary>A held group larger than this is outlined round the piece under the pointer only.</summary>
    public const int MaxGroupOutlined = 64;

    public static readonly Color Dark = Color.Hex("#120B1E"), Light = Color.White;

    /// <summary>A ring's picture is at most this many pixels a side: a line needs no photo's detail.</summary>
    public const int MaxRingSide = 256;

    /// <summary>Rings kept for pieces held again; past this the oldest goes.</summary>
    public const int MaxRingsKept = 128;

    private readonly Dictionary<(Texture, PixelRect), Ring> _rings = new();
    private readonly List<Image> _shown = new();
    private readonly HashSet<PuzzlePiece> _held = new(), _near = new();
    private GameObject? _layer;
    private GameManager _board = null!;

    /// <summary>The pieces outlined now: the held ones and the near ones that belong beside them.</summary>
    public IReadOnlyCollection<PuzzlePiece> Held => _held;
    public IReadOnlyCollection<PuzzlePiece> Near => _near;

    protected override void Awake() => _board = GetComponent<GameManager>()!;

    protected override void Update()
    {
        _held.Clear();
        _near.Clear();
        var dragged = _board.Pieces.draggingPiece;
        if (dragged is null || dragged.GameObject.IsDestroyed || _board.puzzleMaster is null)
        {
            Hide();
            return;
        }
        var root = dragged.Root;
        Collect(root.GameObject);
        if (_held.Count > MaxGroupOutlined) { _held.Clear(); _held.Add(dragged); }
        foreach (var p in _held)
            foreach (var n in p.neighbors)
                if (n.Root != root && n.GameObject.ActiveInHierarchy && IsNear(p, n)) _near.Add(n);
        Show(root);
    }

    private void Collect(GameObject o)
    {
        if (o.GetComponent<PuzzlePiece>() is { } p) _held.Add(p);
        foreach (var child in o.Children)
            if (child.GetComponent<PuzzlePiece>() is not null) Collect(child);
    }

    private static bool IsNear(PuzzlePiece held, PuzzlePiece neighbor)
    {
        var cell = Vector2.Distance(new Vector2(held.startPos.X, held.startPos.Y), new Vector2(neighbor.startPos.X, neighbor.startPos.Y));
        var at = held.BoardPosition;
        return Vector2.Distance(new Vector2(at.X, at.Y), held.TargetNextTo(neighbor)) <= cell * NearCells;
    }

    private void Show(PuzzlePiece root)
    {
        var master = _board.puzzleMaster;
        if (_layer is not { IsDestroyed: false } || _layer.Parent != master)
        {
            _layer = new GameObject(World, "outlines", master);
        }
        // Just under the held group: above every other piece, below the group's own pictures.
        var below = root.GameObject.GetSiblingIndex();
        var mine = _layer.GetSiblingIndex();
        if (mine != below - 1) _layer.SetSiblingIndex(mine < below ? below - 1 : below);
        _layer.SetActive(true);
        var used = 0;
        foreach (var p in _held) Place(p, ref used);
        foreach (var p in _near) Place(p, ref used);
        for (var i = used; i < _shown.Count; i++) _shown[i].GameObject.SetActive(false);
    }

    private void Place(PuzzlePiece piece, ref int used)
    {
        var shape = piece.GetComponent<Image>() ?? piece.GameObject.Find("hitBox")?.GetComponent<Image>();
        if (shape is not { Texture: { } texture } picture) return;
        var source = picture.SourceRect;
        if (source.Width <= 0 || source.Height <= 0 || picture.Size.X <= 0) return;
        var pixelsPerUnit = source.Width / picture.Size.X;
        var ring = RingFor(texture, source, pixelsPerUnit);
        if (used == _shown.Count)
        {
            var o = new GameObject(World, "outline", _layer);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = false;
            _shown.Add(image);
        }
        var line = _shown[used++];
        // In the piece's units: the ring's pixels are Step of the piece's each.
        var unitsPerRingPixel = new Vector2(picture.Size.X / source.Width, picture.Size.Y / source.Height) * ring.Step;
        var (min, _) = picture.LocalRect;
        line.Texture = ring.Picture;
        line.Region = null;
        line.Size = new Vector2(ring.Picture.Width, ring.Picture.Height) * unitsPerRingPixel;
        // Rows run from the top, so what rounding adds to the ring's height lies along its bottom.
        var below = ring.Picture.Height * ring.Step - ring.Pad * ring.Step - source.Height;
        var offset = new Vector2(ring.Pad * unitsPerRingPixel.X, below * picture.Size.Y / source.Height);
        line.Pivot = (offset - min) / line.Size;
        line.Color = Color.White.WithAlpha(picture.Color.A);
        var o2 = line.GameObject;
        o2.Position = picture.GameObject.Position;
        o2.Rotation = picture.GameObject.Rotation;
        var parentScale = _layer!.LossyScale;
        var s = picture.GameObject.LossyScale;
        o2.LocalScale = new Vector3(s.X / parentScale.X, s.Y / parentScale.Y, 1);
        o2.SetActive(true);
    }

    private void Hide()
    {
        if (_layer is { IsDestroyed: false } layer && layer.ActiveSelf) layer.SetActive(false);
    }

    private Ring RingFor(Texture texture, PixelRect source, float pixelsPerUnit)
    {
        if (_rings.TryGetValue((texture, source), out var made)) return made;
        made = MakeRing(texture, source, DarkWidth * pixelsPerUnit, LightWidth * pixelsPerUnit);
        if (_rings.Count >= MaxRingsKept) _rings.Remove(_rings.Keys.First());
        _rings[(texture, source)] = made;
        return made;
    }

    /// <summary>A ring's picture; <see cref="Step"/> piece pixels to each of its pixels, <see cref="Pad"/> of its pixels round the piece.</summary>
    internal sealed record Ring(Texture Picture, int Step, int Pad);

    /// <summary>
    /// The two lines round a piece's shape as a picture of its own, larger than the piece by the lines' width on
    /// every side: distances to the shape by a two-pass chamfer, so its cost is a few steps a pixel at any width.
    /// </summary>
    internal static Ring MakeRing(Texture texture, PixelRect source, float dark, float light, int maxSide = MaxRingSide)
    {
        // A large piece is read every few pixels, and the widths shrink with it.
        var step = Math.Max(1, (int)MathF.Ceiling(Math.Max(source.Width, source.Height) / (float)maxSide));
        dark /= step;
        light /= step;
        var pad = (int)MathF.Ceiling(dark + light) + 1;
        int cw = (source.Width + step - 1) / step, ch = (source.Height + step - 1) / step;
        int w = cw + 2 * pad, h = ch + 2 * pad;
        const float far = 1e9f, straight = 1f, diagonal = 1.41421356f;
        var d = new float[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                int sx = (x - pad) * step + step / 2, sy = (y - pad) * step + step / 2;
                var inside = x >= pad && y >= pad && sx < source.Width && sy < source.Height
                    && texture.AlphaAt(source.X + sx, source.Y + sy) >= 128;
                d[y * w + x] = inside ? 0 : far;
            }
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var v = d[y * w + x];
                if (x > 0) v = Math.Min(v, d[y * w + x - 1] + straight);
                if (y > 0)
                {
                    v = Math.Min(v, d[(y - 1) * w + x] + straight);
                    if (x > 0) v = Math.Min(v, d[(y - 1) * w + x - 1] + diagonal);
                    if (x < w - 1) v = Math.Min(v, d[(y - 1) * w + x + 1] + diagonal);
                }
                d[y * w + x] = v;
            }
        for (var y = h - 1; y >= 0; y--)
            for (var x = w - 1; x >= 0; x--)
            {
                var v = d[y * w + x];
                if (x < w - 1) v = Math.Min(v, d[y * w + x + 1] + straight);
                if (y < h - 1)
                {
                    v = Math.Min(v, d[(y + 1) * w + x] + straight);
                    if (x < w - 1) v = Math.Min(v, d[(y + 1) * w + x + 1] + diagonal);
                    if (x > 0) v = Math.Min(v, d[(y + 1) * w + x - 1] + diagonal);
                }
                d[y * w + x] = v;
            }
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < d.Length; i++)
        {
            var dist = d[i];
            if (dist <= 0) continue;
            // Half a pixel of blend at each change keeps the lines smooth.
            var color = dist <= dark + 0.5f ? Dark : Light;
            var alpha = Math.Clamp(dark + light + 0.5f - dist, 0f, 1f);
            if (alpha <= 0) continue;
            rgba[i * 4] = (byte)(color.R * 255);
            rgba[i * 4 + 1] = (byte)(color.G * 255);
            rgba[i * 4 + 2] = (byte)(color.B * 255);
            rgba[i * 4 + 3] = (byte)(alpha * 255);
        }
        return new Ring(new Texture("outline-" + texture.Name, w, h, rgba), step, pad);
    }
}
