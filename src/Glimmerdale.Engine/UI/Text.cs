namespace Glimmerdale.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }
public enum FontWeight { Regular, Medium, Bold }

/// <summary>
/// Text in its box. Supports "\n" and the &lt;b&gt;bold&lt;/b&gt; markup (unless <see cref="Markup"/> is off), wrapping
/// at the box width and an optional drop shadow. Text does not take the pointer unless asked.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Content { get; set; } = "";

    /// <summary>
    /// Whether &lt;b&gt; and &lt;/b&gt; in <see cref="Content"/> switch bold. Off, the content shows exactly as written:
    /// for anything a player typed, which must never change how it looks.
    /// </summary>
    public bool Markup { get; set; } = true;

    /// <summary>
    /// A line wider than the box ends at the box's right edge whatever the alignment, so the end of a text being
    /// typed stays in view; what runs out at the start is clipped by a <see cref="RectMask"/> above, if any.
    /// </summary>
    public bool KeepEndInView { get; set; }
    public float FontSize { get; set; } = 28;
    public FontWeight Weight { get; set; } = FontWeight.Medium;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.15f;

    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(2, -2);

    /// <summary>The text split into lines and bold or regular runs, markup removed.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines => RichText.Parse(Content, Markup);
}

public readonly record struct TextRun(string Text, bool Bold);

public static class RichText
{
    /// <summary>
    /// Splits on "\n" and, with <paramref name="markup"/>, on &lt;b&gt; / &lt;/b&gt; tags; unknown tags stay as
    /// written. Without it every line is one regular run, tags and all.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<TextRun>> Parse(string content, bool markup = true)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        var bold = false;
        foreach (var rawLine in content.Replace("\r\n", "\n").Split('\n'))
        {
            if (!markup)
            {
                lines.Add(rawLine.Length == 0 ? [] : [new TextRun(rawLine, false)]);
                continue;
            }
            var runs = new List<TextRun>();
            var i = 0;
            var start = 0;
            while (i < rawLine.Length)
            {
                if (rawLine[i] == '<')
                {
                    var isOpen = string.CompareOrdinal(rawLine, i, "<b>", 0, 3) == 0;
                    var isClose = string.CompareOrdinal(rawLine, i, "</b>", 0, 4) == 0;
                    if (isOpen || isClose)
                    {
                        if (i > start) runs.Add(new TextRun(rawLine[start..i], bold));
                        bold = isOpen;
                        i += isOpen ? 3 : 4;
                        start = i;
                        continue;
                    }
                }
                i++;
            }
            if (start < rawLine.Length) runs.Add(new TextRun(rawLine[start..], bold));
            lines.Add(runs);
        }
        return lines;
    }

    public static string Plain(string content) =>
        string.Join("\n", Parse(content).Select(l => string.Concat(l.Select(r => r.Text))));
}
