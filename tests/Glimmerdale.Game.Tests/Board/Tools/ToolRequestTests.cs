/*
 * Tests what a click on one of the board's five tool buttons does to the player's coins, the
 * board's state and the reported events. Most tests get a 3 by 3 board from the Board helper,
 * click through ClickTool, and then read the balance from the static PlayerData and the rest from
 * f.Board. The prompts a player has already seen decide the path: an unseen prompt pauses the
 * board and asks first, while a seen one lets the click go straight to paying and using the tool.
 * A promotion removes the price, and too low a balance opens the out-of-coins notice instead.
 */
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board.Tools;

public class ToolRequestTests
{
    /// <summary>
    /// By default each prompt counts as seen, so a click acts at once; pass
    /// BoardFixture.ReturningPlayer to get the question. Promotions are set in beforeLoad because
    /// the buttons must already know them when the board is built.
    /// </summary>
    private static BoardFixture Board(int balance = 10, string[]? prompts = null, params string[] promotions)
    {
        var f = new BoardFixture(3, 3, balance: balance, prompts: prompts ?? BoardPlayer.SeenEverything, beforeLoad: () =>
            GameData.instance.setFlexSettings(new FlexData { promotions = [.. promotions] }));
        // The tool bar is usable only after the pieces have flown out, so a click before this
        // would not reach a tool.
        f.SettleScatter();
        return f;
    }

    /// <summary>
    /// The button key and the recorded notice can differ: guide is stored as "peek" and magnet as
    /// "auto". The icon number is the child index within the prompt's content.
    /// </summary>
    [Theory]
    [InlineData("rotate", "rotate", "Rotate all puzzle pieces for 2 coins?", "Rotate Tool", 1, 2)]
    [InlineData("guide", "peek", "Peek at a completed puzzle for 2 coins?", "Visual Guide", 2, 2)]
    [InlineData("sort", "sort", "Only display edge pieces for 2 coins?", "Sort Tool", 3, 2)]
    [InlineData("magnet", "auto", "Connect 2 random pieces for 1 coin?", "Magnet Tool", 4, 1)]
    [InlineData("sweep", "sweep", "Push unconnected pieces to the edge for 1 coin?", "Edge Tool", 5, 1)]
    public void The_first_touch_asks_once_and_no_then_a_second_touch_uses_the_tool(string key, string notice, string text,
        string title, int icon, int cost)
    {
        using var f = Board(prompts: BoardFixture.ReturningPlayer);
        var prompt = f.Board.puzzlePowerUse!;

        f.ClickTool(key);
        Assert.True(prompt.ActiveSelf);
        // Child 0 of the content holds the question and children 1 to 5 the icons, so the loop
        // below proves that exactly one icon is lit.
        var content = prompt.GetChild(1).GetChild(0);
        Assert.Equal(text, content.GetChild(0).GetComponent<Text>()!.Content);
        Assert.Equal(title, prompt.GetChild(2).GetChild(0).GetComponent<Text>()!.Content);
        for (var i = 1; i <= 5; i++) Assert.Equal(i == icon, content.GetChild(i).ActiveSelf);
        // The notice is recorded when the prompt opens, not when it is answered, which is why a
        // "no" still counts as having been asked.
        Assert.Contains(notice, PlayerData.myAccountData!.prompts);
        Assert.Equal(notice, f.Board.selectedPower);
        f.AssertPaused();
        // The prompt stops the board without bringing up the pause screen.
        Assert.False(f.Board.pauseScreen!.ActiveSelf);
        Assert.Equal(10, PlayerData.getCoinCount());

        f.Click(prompt, "btnNo");
        Assert.False(prompt.ActiveSelf);
        Assert.Equal("", f.Board.selectedPower);
        f.AssertRunning();
        Assert.Equal(10, PlayerData.getCoinCount());

        f.LetDimmerFade();
        f.ClickTool(key);
        Assert.False(prompt.ActiveSelf);
        // For rotate this is 10 - 2 = 8, both in the balance and on the board's coin label.
        Assert.Equal(10 - cost, PlayerData.getCoinCount());
        Assert.Equal((10 - cost).ToString(), f.Board.CoinCount.Content);
        // One sound over both touches shows that declining played none.
        Assert.Equal(1, f.World.Audio.CountPlayed("PositiveHit-002"));
        // The notice must be stored exactly once, so the second touch may not add it again.
        Assert.Single(PlayerData.myAccountData!.prompts, notice);
    }

    /// <summary>
    /// One tool of each price: rotate leaves 10 - 2 = 8 coins and magnet 10 - 1 = 9.
    /// </summary>
    [Theory]
    [InlineData("rotate", 2)]
    [InlineData("magnet", 1)]
    public void Yes_on_the_prompt_resumes_the_board_and_uses_the_tool(string key, int cost)
    {
        using var f = Board(prompts: BoardFixture.ReturningPlayer);
        f.ClickTool(key);
        f.Click(f.Board.puzzlePowerUse!, "btnYes");
        Assert.False(f.Board.puzzlePowerUse!.ActiveSelf);
        f.AssertRunning();
        Assert.Equal(10 - cost, PlayerData.getCoinCount());
        Assert.False(f.ToolButton(key).Interactable.Value);
        Assert.Equal("none", f.Board.powerUsed);
    }

    /// <summary>
    /// A balance of 1 lies between the two prices: magnet and sweep bring it to exactly 0, while
    /// the tools costing 2 are refused.
    /// </summary>
    [Theory]
    [InlineData("rotate", false)]
    [InlineData("guide", false)]
    [InlineData("sort", false)]
    [InlineData("magnet", true)]
    [InlineData("sweep", true)]
    public void With_one_coin_only_the_one_coin_tools_work(string key, bool works)
    {
        using var f = Board(balance: 1);
        f.ClickTool(key);
        Assert.Equal(!works, f.Board.outOfCoins!.ActiveSelf);
        Assert.Equal(works ? 0 : 1, PlayerData.getCoinCount());
        if (works)
        {
            f.AssertRunning();
            return;
        }
        // Nothing changed: not charged, nothing switched on, and the notice pauses the board until it is closed.
        Assert.False(f.Board.sortOn || f.Board.guideBought || f.Board.sortBought);
        // The flags above cover guide and sort; pieces whose rotation is still unlocked show the
        // same for rotate.
        Assert.All(f.Board.puzzlePieces, p => Assert.False(p.RotationLocked));
        f.AssertPaused();
        Assert.False(f.Board.pauseScreen!.ActiveSelf);
        f.Click(f.Board.outOfCoins!, "btnOk");
        Assert.False(f.Board.outOfCoins!.ActiveSelf);
        f.AssertRunning();
    }

    [Theory]
    [InlineData("rotate", "rotateFree")]
    [InlineData("guide", "guideFree")]
    [InlineData("sort", "sortFree")]
    [InlineData("magnet", "magnetFree")]
    [InlineData("sweep", "sweepFree")]
    public void A_tool_under_its_promotion_is_free_and_shows_it(string key, string promotion)
    {
        // With a balance of 0 the tool can work only if the price is skipped, not merely lowered.
        using var f = Board(0, null, promotion);
        var events = BoardPlayer.RecordAppEvents();
        var button = f.ToolButton(key).GameObject;
        Assert.True(button.Find("freePromo")!.ActiveSelf);
        Assert.False(button.Find("name")!.ActiveSelf);

        f.ClickTool(key);
        Assert.False(f.Board.outOfCoins!.ActiveSelf);
        Assert.Equal(0, PlayerData.getCoinCount());
        // A free use must not be reported as spent credits.
        Assert.Empty(events.Named("fb_mobile_spent_credits"));
        Assert.Equal(1, f.World.Audio.CountPlayed("PositiveHit-002"));
    }

    [Fact]
    public void Under_its_promotion_the_edge_sort_still_switches_freely_for_the_rest_of_the_puzzle()
    {
        // Three clicks switch the sort on, off and on again with 0 coins, so neither the first use
        // nor a later switch may ask for payment.
        using var f = Board(0, null, "sortFree");
        f.ClickTool("sort");
        Assert.True(f.Board.sortOn && f.Board.sortBought);
        f.Host.Advance(0.35f);
        f.ClickTool("sort");
        Assert.False(f.Board.sortOn);
        f.Host.Advance(0.6f);
        f.ClickTool("sort");
        Assert.True(f.Board.sortOn);
        Assert.Equal(0, PlayerData.getCoinCount());
    }

    [Fact]
    public void The_edge_sort_stays_unusable_when_the_tool_bar_arrives_after_every_interior_piece_was_joined()
    {
        // Built directly because the Board helper would wait out the scatter, and the join has to
        // happen before it.
        using var f = new BoardFixture(3, 3, prompts: BoardPlayer.SeenEverything);
        // Before the fly-out the pieces stand at their places: the one interior piece joins its right neighbour.
        var interior = f.Piece("2-2");
        var neighbour = f.Piece("2-3");
        interior.GameObject.LocalRotation = 0;
        neighbour.GameObject.LocalRotation = 0;
        // The drop is 6 and 5 units off the exact place, so the join depends on the board snapping
        // near misses together.
        f.DragTo(interior, new System.Numerics.Vector2(interior.StartPos.X - 6, interior.StartPos.Y + 5));
        // Group number 0 means that a piece is not joined to another.
        Assert.NotEqual(0, interior.MyGroupNumber);
        Assert.False(f.Board.btnSort.Interactable.Value);

        f.SettleScatter();
        Assert.True(f.Board.btnRotate.Interactable.Value); // the tool bar has arrived
        Assert.False(f.Board.btnSort.Interactable.Value);
        // The click on the disabled button must have no effect: no coins taken and no sort bought.
        f.ClickTool("sort");
        Assert.Equal(10, PlayerData.getCoinCount());
        Assert.False(f.Board.sortOn || f.Board.sortBought);
    }

    /// <summary>
    /// Each tool goes by three names: the sort button, for example, reports "edge_tool" as the
    /// content id and "Sort" as the analytics key.
    /// </summary>
    [Theory]
    [InlineData("rotate", "rotate_tool", "Rotate")]
    [InlineData("guide", "guide_tool", "Guide")]
    [InlineData("sort", "edge_tool", "Sort")]
    [InlineData("magnet", "magnet_tool", "Magnet")]
    [InlineData("sweep", "sweep_tool", "Sweep")]
    public void A_paid_use_reports_the_spent_coins_and_the_tool(string key, string contentId, string analyticsKey)
    {
        using var f = Board();
        var events = BoardPlayer.RecordAppEvents();
        f.ClickTool(key);
        // Assert.Single also fails on a second event, so a use that was reported twice would be
        // caught.
        var spent = Assert.Single(events.Named("fb_mobile_spent_credits"));
        Assert.Equal(contentId, spent["fb_content_id"]);
        var power = Assert.Single(events.Custom, e => e.Name == "Puzzle Power");
        Assert.Equal(new Dictionary<string, object> { [analyticsKey] = 1 }, power.Parameters);
    }

    [Fact]
    public void The_cost_badges_show_each_tools_price()
    {
        using var f = Board();
        string Badge(string key) => f.ToolButton(key).GameObject.GetChild(0).Find("amount")!.GetComponent<Text>()!.Content;
        // The expected prices follow the order of the keys and match what the paid uses in the
        // tests above take from the balance.
        Assert.Equal(["2", "2", "2", "1", "1"], new[] { "rotate", "guide", "sort", "magnet", "sweep" }.Select(Badge));
    }
}
