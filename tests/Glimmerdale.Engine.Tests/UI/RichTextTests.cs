/*
 * Checks how text content is split into lines and bold runs, how markup is stripped to plain text,
 * and how colours are read from hex strings. These are direct calls on input and output, with no
 * game or world set up.
 */
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>
    /// Flattens the parsed lines into one string so that cases stay readable: lines are joined with
    /// " | " and bold runs are put in brackets.
    /// </summary>
    private static string Show(string content, bool markup = true) =>
        string.Join(" | ", RichText.Parse(content, markup).Select(line => string.Concat(line.Select(r => r.Bold ? $"[{r.Text}]" : r.Text))));

    /// <summary>
    /// Cases with two arguments use the default, markup on; those ending in false turn it off.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("You got <b>150</b> coins", "You got [150] coins")]
    [InlineData("<b>Day 23</b>\nWell done!", "[Day 23] | Well done!")]
    [InlineData("<b>two\nlines</b> after", "[two] | [lines] after")] // bold carries over a line break
    [InlineData("a < b and <i>c</i>", "a < b and <i>c</i>")] // other tags stay as written
    [InlineData("line\r\nnext\n", "line | next | ")]
    [InlineData("<b></b>", "")]
    [InlineData("You got <b>150</b> coins", "You got <b>150</b> coins", false)] // markup off: tags are text
    [InlineData("<b>two\nlines</b>", "<b>two | lines</b>", false)] // lines still break
    [InlineData("\n<b></b>", " | <b></b>", false)]
    public void Bold_markup_and_line_breaks_split_the_text_into_runs(string content, string shown, bool markup = true)
    {
        Assert.Equal(shown, Show(content, markup));
    }

    [Fact]
    public void Plain_text_has_the_markup_removed()
    {
        Assert.Equal("You got 150 coins\nsee", RichText.Plain("You got <b>150</b> coins\n<b>see</b>"));
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#FFFFFF00", 1f, 1f, 1f, 0f)]
    [InlineData("3E335080", 62 / 255f, 51 / 255f, 80 / 255f, 128 / 255f)]
    public void Colours_read_from_hex(string hex, float r, float g, float b, float a)
    {
        // Each pair of digits is one channel over 255: 3E is 62, 33 is 51, 50 is 80 and 80 is 128.
        // The leading # is optional, and six digits give an alpha of 1.
        Assert.Equal(new Color(r, g, b, a), Color.Hex(hex));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    [InlineData("#FF00000")]
    public void A_colour_that_is_not_hex_is_refused(string hex)
    {
        // The refused inputs have three digits, letters outside A-F, no characters or seven
        // digits.
        Assert.Throws<FormatException>(() => Color.Hex(hex));
    }
}
