/*
 * Turns a text and its box into glyph positions in local units, which TextPainter then draws at
 * any scale. Update stops early when the style equals the stored one; otherwise Build flattens the
 * parsed paragraphs into _items, BreakLines and AddLine record index ranges over them in _lines,
 * and Place converts those into glyphs. The lists and the glyph array are reused between builds,
 * so Count, Glyphs and LineCount describe the latest Update. Y grows upward, so later lines have
 * smaller baselines.
 */
using System.Numerics;
using System.Text;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Raylib.Typography;

/// <summary>Everything that decides where a text's glyphs go.</summary>
internal readonly record struct TextStyle(
    string Content, float FontSize, FontWeight Weight, Vector2 Size, Vector2 Pivot, bool Wrap,
    TextAlign Align, TextVerticalAlign VerticalAlign, float LineSpacing, bool Markup = true,
    bool KeepEndInView = false)
{
    public static TextStyle Of(UI.Text t) =>
        new(t.Content, t.FontSize, t.Weight, t.Size, t.Pivot, t.Wrap, t.Align, t.VerticalAlign, t.LineSpacing, t.Markup, t.KeepEndInView);
}

/// <summary>A glyph at its pen position and baseline, in the text object's local units.</summary>
internal readonly record struct PlacedGlyph(FontWeight Weight, int Glyph, float X, float Baseline);

/// <summary>
/// A text laid out into its box: lines broken at spaces (or inside a word too long for the line), aligned
/// horizontally and vertically. Kept per object and rebuilt only when what it depends on changes, so an
/// unchanged text costs nothing to lay out each frame.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Glyph is a slot in the weight's FontFace, not the font's own glyph index, and Advance is
    /// already multiplied by the font size. Spaces are kept as items because lines break at them.
    /// </summary>
    private struct Item
    {
        public FontWeight Weight;
        public int Glyph;
        public float Advance;
        public bool IsSpace;
    }

    private const float TabSpaces = 4;

    private readonly List<Item> _items = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();
    private PlacedGlyph[] _glyphs = [];
    private TextStyle _style;
    private bool _built;

    public int Count { get; private set; }
    /// <summary>
    /// Cut to Count because the reused array can hold leftovers of a longer text; a span kept
    /// across Update may change under its holder.
    /// </summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, Count);
    public float FontSize => _style.FontSize;
    public int LineCount { get; private set; }

    /// <summary>Lays the text out again if its content or box changed.</summary>
    public void Update(FontLibrary fonts, in TextStyle style)
    {
        if (_built && StyleEquals(_style, style)) return;
        _style = style;
        _built = true;
        Build(fonts, RichText.Parse(style.Content, style.Markup));
    }

    /// <summary>
    /// A TextStyle field left out here would let Update keep a stale layout when only that field
    /// changes.
    /// </summary>
    private static bool StyleEquals(in TextStyle a, in TextStyle b) =>
        (ReferenceEquals(a.Content, b.Content) || a.Content == b.Content) &&
        a.FontSize == b.FontSize && a.Weight == b.Weight && a.Size == b.Size && a.Pivot == b.Pivot &&
        a.Wrap == b.Wrap && a.Align == b.Align && a.VerticalAlign == b.VerticalAlign && a.LineSpacing == b.LineSpacing &&
        a.Markup == b.Markup && a.KeepEndInView == b.KeepEndInView;

    private void Build(FontLibrary fonts, IReadOnlyList<IReadOnlyList<TextRun>> paragraphs)
    {
        var s = _style;
        var size = s.FontSize;
        var maxWidth = s.Size.X;
        _lines.Clear();
        _items.Clear();

        foreach (var runs in paragraphs)
        {
            var start = _items.Count;
            foreach (var run in runs)
            {
                var weight = run.Bold ? FontWeight.Bold : s.Weight;
                var face = fonts[weight];
                foreach (var rune in run.Text.EnumerateRunes())
                {
                    var cp = rune.Value;
                    if (cp == '\t')
                    {
                        // A tab has a fixed width of four spaces, with no tab stops. It is handled
                        // before the control-character test, which would drop it.
                        var space = face.GlyphFor(' ');
                        _items.Add(new Item { Weight = weight, Glyph = space, Advance = face.AdvanceEm(space) * size * TabSpaces, IsSpace = true });
                        continue;
                    }
                    // Control and invisible format characters, such as a soft hyphen, take no
                    // space and never become "?".
                    if (cp < 0x20 || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format) continue;
                    var glyph = face.GlyphFor(cp);
                    _items.Add(new Item
                    {
                        Weight = weight, Glyph = glyph, Advance = face.AdvanceEm(glyph) * size,
                        IsSpace = cp is ' ' or 0x3000,
                    });
                }
            }
            BreakLines(start, _items.Count, s.Wrap ? maxWidth : float.PositiveInfinity);
        }

        Place(fonts);
    }

    /// <summary>
    /// Fills lines greedily; end is exclusive. With advances of 10 and a limit of 35, "ab cd"
    /// overflows at c (30 + 10), giving items 0 to 2 and 3 to 5, each 20 wide. An empty paragraph
    /// still adds one empty line, which keeps its height.
    /// </summary>
    private void BreakLines(int start, int end, float maxWidth)
    {
        var lineStart = start;
        var width = 0f;
        var lastSpace = -1;
        for (var i = start; i < end; i++)
        {
            var item = _items[i];
            // Spaces may hang past the edge, since AddLine trims them. Requiring i > lineStart
            // stops a glyph wider than the box from leaving an empty line before it, and 0.01
            // absorbs float rounding.
            if (!item.IsSpace && i > lineStart && width + item.Advance > maxWidth + 0.01f)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (var j = lineStart; j < i; j++) width += _items[j].Advance;
                }
                else
                {
                    AddLine(lineStart, i);
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            if (item.IsSpace) lastSpace = i;
            width += item.Advance;
        }
        AddLine(lineStart, end);
    }

    /// <summary>
    /// Trailing spaces are left out of the range and the width, so they do not push right-aligned
    /// or centred text off its place.
    /// </summary>
    private void AddLine(int start, int end)
    {
        var visibleEnd = end;
        while (visibleEnd > start && _items[visibleEnd - 1].IsSpace) visibleEnd--;
        var width = 0f;
        for (var i = start; i < visibleEnd; i++) width += _items[i].Advance;
        _lines.Add((start, visibleEnd, width));
    }

    private void Place(FontLibrary fonts)
    {
        var s = _style;
        var size = s.FontSize;
        // Line metrics come from the style's own weight even where runs are bold, so markup does
        // not move the baseline.
        var face = fonts[s.Weight];
        var ascent = face.AscentEm * size;
        var descent = face.DescentEm * size;
        var lineHeight = size * s.LineSpacing;
        var blockHeight = _lines.Count * lineHeight;
        // A size of 200 by 40 with pivot (0.5, 0.5) gives a box from (-100, -20) to (100, 20).
        var min = -s.Pivot * s.Size;
        var max = min + s.Size;
        var top = s.VerticalAlign switch
        {
            TextVerticalAlign.Top => max.Y,
            TextVerticalAlign.Bottom => min.Y + blockHeight,
            _ => (min.Y + max.Y) / 2f + blockHeight / 2f,
        };
        // Each line box centres the font's ascender-to-descender band, as browsers do.
        var firstBaseline = top - (lineHeight - (ascent + descent)) / 2f - ascent;

        var count = 0;
        foreach (var line in _lines) count += line.End - line.Start;
        if (_glyphs.Length < count) _glyphs = new PlacedGlyph[Math.Max(count, _glyphs.Length * 2)];

        var n = 0;
        for (var li = 0; li < _lines.Count; li++)
        {
            var (start, end, width) = _lines[li];
            var x = s.Align switch
            {
                TextAlign.Left => min.X,
                TextAlign.Right => max.X - width,
                _ => (min.X + max.X) / 2f - width / 2f,
            };
            // An overlong line overflows on the left instead: 260 wide with max.X at 100, it
            // starts at -160.
            if (s.KeepEndInView && width > s.Size.X) x = max.X - width;
            var baseline = firstBaseline - li * lineHeight;
            for (var i = start; i < end; i++)
            {
                var item = _items[i];
                if (!item.IsSpace) _glyphs[n++] = new PlacedGlyph(item.Weight, item.Glyph, x, baseline);
                x += item.Advance;
            }
        }
        Count = n;
        LineCount = _lines.Count;
    }
}
