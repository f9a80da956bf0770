using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Input;

/// <summary>
/// Put on an object with very many children (a table of thousands of pieces): the pointer's hit test then asks
/// this grid which children's boxes hold the point instead of trying every child from the top. Each child's box
/// (round every graphic in its subtree, in this object's frame) is kept in the cells it covers and looked at again
/// only when the child's <see cref="GameObject.Version"/> says something in it moved or changed, so a frame that
/// moves a group of nine costs nine boxes, not ten thousand. The grid only narrows the search: each candidate is
/// still hit-tested exactly, top child first.
/// </summary>
public sealed class HitGrid : Component
{
    private readonly Dictionary<GameObject, Entry> _entries = new();
    private readonly List<GameObject> _order = new();
    // The entry of each child in _order, at the same index.
    private readonly List<Entry> _placed = new();
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private readonly List<GameObject> _found = new();
    private int _childListVersion = -1, _version = -1;
    private float _cell;
    private int _cellFor;

    /// <summary>Children looked at again since the grid was made (for measuring; every child once when built).</summary>
    public long Refreshed { get; private set; }

    /// <summary>The children whose boxes hold a point of this object's frame, topmost (last child) first.</summary>
    public IReadOnlyList<GameObject> At(Vector2 local)
    {
        Refresh();
        _found.Clear();
        if (_cell <= 0 || !_cells.TryGetValue(CellOf(local), out var list)) return _found;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var index = list[i];
            if (_placed[index].Box.Contains(local)) _found.Add(_order[index]);
        }
        return _found;
    }

    private void Refresh()
    {
        var o = GameObject;
        if (o.ChildListVersion != _childListVersion) Rebuild();
        else if (o.Version != _version)
        {
            for (var i = 0; i < _order.Count; i++)
            {
                var child = _order[i];
                var e = _placed[i];
                if (e.Version == child.Version) continue;
                Unplace(e, i);
                e = Measure(child);
                _entries[child] = e;
                _placed[i] = e;
                Place(e, i);
            }
        }
        _version = o.Version;
    }

    /// <summary>Children came, went or changed order: every cell is laid again, reusing the boxes still current.</summary>
    private void Rebuild()
    {
        var o = GameObject;
        _childListVersion = o.ChildListVersion;
        _order.Clear();
        _placed.Clear();
        // The cells' lists are kept and emptied: a piece picked up reorders the children, and this runs again.
        foreach (var list in _cells.Values) list.Clear();
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            _order.Add(child);
            if (!_entries.TryGetValue(child, out var e) || e.Version != child.Version) _entries[child] = e = Measure(child);
            _placed.Add(e);
        }
        // Children gone since: only those left behind make the counts differ.
        if (_entries.Count != _order.Count)
        {
            _entries.Clear();
            for (var i = 0; i < _order.Count; i++) _entries[_order[i]] = _placed[i];
        }
        // Sized again only when the number of children has changed a lot: the pieces stay the pieces.
        if (_cell <= 0 || _order.Count > 2 * _cellFor || _order.Count < _cellFor / 2)
        {
            _cell = CellSize();
            _cellFor = _order.Count;
            _cells.Clear();
        }
        for (var i = 0; i < _order.Count; i++) Place(_placed[i], i);
    }

    /// <summary>About twice a typical child's box, so that a child lies in one to four cells.</summary>
    private float CellSize()
    {
        var sizes = new List<float>(_order.Count);
        foreach (var e in _placed)
            if (e.Box is { IsEmpty: false } b) sizes.Add(MathF.Max(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y));
        if (sizes.Count == 0) return 0;
        sizes.Sort();
        return MathF.Max(sizes[sizes.Count / 2] * 2, 1e-3f);
    }

    private (int, int) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell));

    // A box far larger than the cells (a stray full-table picture) would fill thousands of cells: it is cut to
    // a wide square round the origin, which is all a table can use.
    private const int MaxCellsPerSide = 64;

    private void Place(in Entry e, int index)
    {
        if (e.Box.IsEmpty || _cell <= 0) return;
        foreach (var key in Cells(e.Box))
        {
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<int>();
            var at = list.BinarySearch(index);
            if (at < 0) list.Insert(~at, index);
        }
    }

    private void Unplace(in Entry e, int index)
    {
        if (e.Box.IsEmpty || _cell <= 0) return;
        foreach (var key in Cells(e.Box))
            if (_cells.TryGetValue(key, out var list) && list.BinarySearch(index) is var at and >= 0) list.RemoveAt(at);
    }

    private IEnumerable<(int, int)> Cells(Box box)
    {
        var (x0, y0) = CellOf(box.Min);
        var (x1, y1) = CellOf(box.Max);
        if (x1 - x0 >= MaxCellsPerSide || y1 - y0 >= MaxCellsPerSide)
        {
            // Clamped to the cells the other children use, so a huge box still answers where anything can be hit.
            x0 = Math.Max(x0, -MaxCellsPerSide * 8); x1 = Math.Min(x1, MaxCellsPerSide * 8);
            y0 = Math.Max(y0, -MaxCellsPerSide * 8); y1 = Math.Min(y1, MaxCellsPerSide * 8);
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                yield return (x, y);
    }

    private Entry Measure(GameObject child)
    {
        Refreshed++;
        var box = Box.Empty;
        if (child.ActiveSelf) Grow(child, child.LocalMatrix, ref box);
        // A hair wider than exact, so that rounding never leaves out a point the exact test takes on an edge.
        if (!box.IsEmpty)
        {
            var slack = new Vector2(0.01f + 1e-4f * MathF.Max(box.Max.X - box.Min.X, box.Max.Y - box.Min.Y));
            box = new Box(box.Min - slack, box.Max + slack);
        }
        return new Entry(child.Version, box);
    }

    private static void Grow(GameObject o, in Affine2 toGrid, ref Box box)
    {
        foreach (var c in o.Components)
        {
            if (c is not Graphic g) continue;
            var (min, max) = g.LocalRect;
            box = box.With(toGrid.TransformPoint(min)).With(toGrid.TransformPoint(max))
                .With(toGrid.TransformPoint(new Vector2(min.X, max.Y))).With(toGrid.TransformPoint(new Vector2(max.X, min.Y)));
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.ActiveSelf) Grow(child, toGrid.Multiply(child.LocalMatrix), ref box);
        }
    }

    private readonly record struct Entry(int Version, Box Box);

    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public static Box Empty => new(new Vector2(float.MaxValue), new Vector2(float.MinValue));
        public bool IsEmpty => Min.X > Max.X;
        public Box With(Vector2 p) => new(Vector2.Min(Min, p), Vector2.Max(Max, p));
        public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    }
}
