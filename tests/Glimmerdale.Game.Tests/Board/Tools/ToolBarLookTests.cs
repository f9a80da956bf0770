/*
 * Drives the board's tools through simulated clicks and checks what the player then sees. The
 * first test pays for the peek and the edge sort, toggles the sort through its two cooldowns and
 * watches the price tags and the "on" mark. The second opens a tool's prompt and compares its
 * wording and the note's placement with the question and the Yes button. Both start from Board,
 * but with different prompts already seen.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board.Tools;

/// <summary>What the tool bar and the first-use prompt show: prices, the edge sort's "on" state, the rotate note.</summary>
public class ToolBarLookTests
{
    /// <summary>
    /// With null prompts the player counts as having seen them all, so a tool click acts at once
    /// instead of asking first. The scatter settles before the test touches the board.
    /// </summary>
    private static BoardFixture Board(string[]? prompts = null)
    {
        var f = new BoardFixture(4, 4, balance: 20, prompts: prompts ?? BoardPlayer.SeenEverything);
        f.SettleScatter();
        return f;
    }

    private static bool PriceShows(Button b) => b.GameObject.Find("cost")!.ActiveInHierarchy;

    private static bool OnShows(Button b) => b.GameObject.Find(BoardTools.OnStateName)!.ActiveInHierarchy;

    [Fact]
    public void Peek_and_edges_lose_their_price_once_paid_and_edges_shows_when_it_is_on()
    {
        using var f = Board();
        Assert.All(f.Board.boostBtns, b => Assert.True(PriceShows(b)));
        Assert.False(OnShows(f.Board.btnSort));

        f.ClickTool("guide");
        f.Host.Advance(0.3f);
        f.Click(f.Board.guide.GetChild(0));
        f.Host.Advance(0.3f);
        Assert.False(PriceShows(f.Board.btnGuide));

        f.ClickTool("sort");
        Assert.True(OnShows(f.Board.btnSort));
        Assert.False(PriceShows(f.Board.btnSort));
        // Turning the sort on and turning it off have separate cooldowns; the extra 0.05 seconds
        // make sure one has run out before the next click.
        f.Host.Advance(BoardTools.SortOnCooldown + 0.05f);
        f.ClickTool("sort");
        Assert.False(f.Board.sortOn);
        Assert.False(OnShows(f.Board.btnSort));
        Assert.False(PriceShows(f.Board.btnSort));
        f.Host.Advance(BoardTools.SortOffCooldown + 0.05f);
        // This third sort click charges nothing: the balance goes from 20 to 18 for the peek, to
        // 16 for the first sort, and stays there.
        f.ClickTool("sort");
        Assert.True(OnShows(f.Board.btnSort));

        // Paid once per puzzle: 2 + 2 coins, however often they were used. The others keep their price.
        Assert.Equal(16, PlayerData.getCoinCount());
        Assert.True(PriceShows(f.Board.btnRotate) && PriceShows(f.Board.btnAutoFit) && PriceShows(f.Board.btnSweep));
    }

    [Theory]
    [InlineData("rotate", "Rotate all puzzle pieces for 2 coins?", "Pieces then stay upright and can no longer be turned in this puzzle.")]
    [InlineData("guide", "Peek at a completed puzzle for 2 coins?", null)]
    [InlineData("magnet", "Connect 2 random pieces for 1 coin?", null)]
    public void The_rotate_prompt_says_that_it_locks_turning_for_the_puzzle(string key, string question, string? note)
    {
        using var f = Board(BoardFixture.ReturningPlayer);
        f.ClickTool(key);
        // Measured once the dialog's pop has settled.
        f.Host.Advance(1f);
        var prompt = f.Board.puzzlePowerUse!;
        var text = prompt.GetChild(1).GetChild(0).GetChild(0).GetComponent<Text>()!;
        Assert.Equal(question, text.Content);
        var shown = prompt.FindDeep("note")!;
        Assert.Equal(note is not null, shown.ActiveInHierarchy);
        if (note is null) return;
        var line = shown.GetComponent<Text>()!;
        Assert.Equal(note, line.Content);

        // Under the question, above the buttons, readable.
        var yes = prompt.FindDeep("btnYes")!.GetComponent<Graphic>()!;
        var noteBottom = shown.Position.Y - line.Size.Y / 2;
        // Y grows upward and Position is the centre, so half the height gives an edge: a note
        // centred at 100 and 40 high spans 80 to 120. One unit of overlap with the question is
        // tolerated.
        Assert.True(shown.Position.Y + line.Size.Y / 2 <= text.GameObject.Position.Y - text.Size.Y / 2 + 1, "the note overlaps the question");
        Assert.True(noteBottom >= yes.GameObject.Position.Y + yes.Size.Y / 2, "the note overlaps the buttons");
        Assert.True(line.FontSize >= 18);
    }
}
