/*
 * Checks what covers the board when play begins or help is asked for: the tutorial, the rotating
 * tips and the help pages. The account's list of prompts decides what opens: without "tutorial"
 * the tutorial comes, with it a tip, unless tips are switched off. Tests that span several puzzles
 * therefore copy that list from one fixture into the next. Each window pauses the board while open
 * and lets it run again when closed, and its dimmer has to fade before the pieces take the pointer
 * again.
 */
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Board.Tools;

/// <summary>What meets the player at the start of a puzzle: the tutorial until a first puzzle is done, then the tips.</summary>
public class IntroTests
{
    /// <summary>
    /// The arguments are the notices the account already holds. 2.1 s passes the start of the
    /// timer, which is when the tutorial or tip opens.
    /// </summary>
    private static BoardFixture Started(params string[] prompts)
    {
        var f = new BoardFixture(2, 2, prompts: prompts);
        f.Host.Advance(2.1f);
        return f;
    }

    private static List<string> Prompts => PlayerData.myAccountData!.prompts;

    [Fact]
    public void A_new_player_gets_the_three_tutorial_pages_over_a_paused_board_until_the_first_puzzle_is_done()
    {
        using (var f = new BoardFixture(2, 2, prompts: []))
        {
            // Installed before time moves on, as the first event is sent when the tutorial opens.
            var events = BoardPlayer.RecordAppEvents();
            f.Host.Advance(2.1f);
            var tutorial = f.Board.tutorial!;
            var manager = tutorial.GetComponent<TutorialManager>()!;
            Assert.True(tutorial.ActiveSelf);
            Assert.True(manager.tut1.ActiveSelf && !manager.tut2.ActiveSelf && !manager.tut3.ActiveSelf);
            f.AssertPaused();
            // The board is paused without the usual pause screen, which would otherwise cover the
            // tutorial.
            Assert.False(f.Board.pauseScreen!.ActiveSelf);
            Assert.Equal("started_tutorial", Assert.Single(events.Named("fb_mobile_tutorial_completion"))["fb_content_id"]);

            f.Click(manager.tut1, "next");
            Assert.True(!manager.tut1.ActiveSelf && manager.tut2.ActiveSelf);
            f.Click(manager.tut2, "next");
            Assert.True(!manager.tut2.ActiveSelf && manager.tut3.ActiveSelf);
            f.Click(manager.tut3, "next");
            Assert.False(tutorial.ActiveSelf);
            // One click sound for each of the three pages.
            Assert.Equal(3, f.World.Audio.CountPlayed("JellyButtonClick"));
            f.AssertRunning();
            Assert.True(f.Board.gameTimer.IsRunning);
            // The opening event has the same name, so the last one is the completion.
            var completed = events.Named("fb_mobile_tutorial_completion").Last();
            Assert.Equal(("completed_tutorial", "User completed tutorial", "1"),
                ((string)completed["fb_content_id"], (string)completed["fb_description"], (string)completed["fb_success"]));
        }

        // Not finished yet: the next puzzle shows it again; finishing it makes way for the tips.
        using (var f = new BoardFixture(2, 2, prompts: []))
        {
            var awards = new RecordingAchievements();
            // Replaced before the puzzle is solved, so that the award counted on completion is
            // recorded.
            f.World.Services.Install<IAchievementsArea>(awards);
            f.Host.Advance(2.1f);
            Assert.True(f.Board.tutorial!.ActiveSelf);
            var manager = f.Board.tutorial!.GetComponent<TutorialManager>()!;
            f.Click(manager.tut1, "next");
            f.Click(manager.tut2, "next");
            f.Click(manager.tut3, "next");
            // The dimmer still takes the pointer right after the last page closes; without this
            // wait the drags would not reach the pieces.
            f.LetDimmerFade();
            f.SolveByDragging();
            Assert.Contains("tutorial", Prompts);
            Assert.Contains(("tutorial", 1), awards.Counted);
        }
        // Copied because the next fixture sets up its own account. The list now holds the notice
        // that solving has added.
        var afterFirst = Prompts.ToArray();
        using (var f = new BoardFixture(2, 2, prompts: afterFirst))
        {
            f.Host.Advance(2.1f);
            Assert.False(f.Board.tutorial!.ActiveSelf);
            Assert.True(f.Board.hotTipBox!.ActiveSelf);
        }
    }

    /// <summary>
    /// The notice present names the tip to show, and none counts as h0. The order is h0, h4, h1,
    /// h2, h3, h5 and back to h0, so it does not follow the numbers.
    /// </summary>
    [Theory]
    [InlineData(null, "h0", "Rotate\nTool", "Use to instantly rotate <b>ALL</b> puzzle pieces to their proper position.", "h4")]
    [InlineData("h4", "h4", "Edges\nTool", "Get started right!\nUse to only display the <b>EDGE</b> puzzle pieces. ", "h1")]
    [InlineData("h1", "h1", "Visual\nGuide", "Having trouble?\nTake a <b>PEEK</b> at the completed puzzle.", "h2")]
    [InlineData("h2", "h2", "Sweep\nTool", "Clear the <b>CLUTTER</b>! Use to move all single pieces to the edge.", "h3")]
    [InlineData("h3", "h3", "Magnet\nTool", "Are you stuck?\nUse to <b>CONNECT</b> two random puzzle pieces.", "h5")]
    [InlineData("h5", "h5", "Power\nPiece", "Connect this quickly to earn a <b>PUZZLE COIN</b>.", "h0")]
    public void The_tips_come_one_per_puzzle_in_rotation(string? present, string shown, string toolText, string description, string next)
    {
        using var f = Started(present is null ? ["tutorial"] : ["tutorial", present]);
        var box = f.Board.hotTipBox!;
        Assert.True(box.ActiveSelf);
        var content = box.GetChild(3);
        // Exactly one of the pictures may be visible, the one named after the shown tip.
        foreach (var name in BoardTips.TipNotices) Assert.Equal(name == shown, content.Find(name)!.ActiveSelf);
        Assert.Equal(toolText, content.Find("tooltext")!.GetComponent<Text>()!.Content);
        Assert.Equal(description, content.Find("description")!.GetComponent<Text>()!.Content);
        // The next notice replaces the present one, so the list does not grow from puzzle to
        // puzzle. With h4 present, the Edges tip shows and h1 is stored.
        Assert.Equal(["tutorial", next], Prompts);
        f.AssertPaused();
        Assert.False(f.Board.pauseScreen!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Closing_the_tip_resumes_the_board_and_an_unticked_box_switches_tips_off(bool untick, bool tipsNextTime)
    {
        // Declared outside the block because it has to outlive the first board and feed the
        // second.
        string[] after;
        using (var f = Started("tutorial"))
        {
            var box = f.Board.hotTipBox!;
            var mark = box.FindDeep("checkmark")!;
            Assert.True(mark.ActiveSelf);
            // The box starts ticked, so a single click takes the mark away.
            if (untick) f.Click(box, "checkBox");
            Assert.Equal(!untick, mark.ActiveSelf);
            f.Click(box, "close");
            Assert.False(box.ActiveSelf);
            f.AssertRunning();
            // Switching tips off is stored as a notice when the window closes, which is how the
            // choice reaches the next puzzle.
            Assert.Equal(untick, Prompts.Contains(BoardTips.TipsOffNotice));
            after = Prompts.ToArray();
        }
        using (var f = Started(after))
        {
            Assert.Equal(tipsNextTime, f.Board.hotTipBox!.ActiveSelf);
            // An open tip holds the timer and no tip lets it run, so the two values are opposites.
            Assert.Equal(!tipsNextTime, f.Board.TimerSwitch);
        }
    }
}

public class HelpTests
{
    [Fact]
    public void The_help_pages_turn_with_their_buttons_and_reopen_where_they_were_left()
    {
        using var f = new BoardFixture(2, 2);
        // The scatter has to be over before help opens, as the fixture's default player could
        // otherwise still be waiting for the start.
        f.SettleScatter();
        f.Board.helpScreen();
        var window = f.Board.helpWindow!;
        var viewer = window.GetComponent<HelpManager>()!;
        Assert.True(window.ActiveSelf);
        f.AssertPaused();
        Assert.False(f.Board.pauseScreen!.ActiveSelf);
        Assert.Equal(3, f.World.Audio.CountPlayed("dialogBounceIn")); // the two bars, then the window
        Assert.Equal("Rotate\nTool", viewer.toolText.Content);
        // The first page has nothing to its left, so only the right button works.
        Assert.False(viewer.pageLeft.Interactable.Value);
        Assert.True(viewer.pageRight.Interactable.Value);

        // Both buttons are off while a page turns, so a second click cannot start another turn.
        // The wait of 1.05 s lets the turn finish and the buttons come back.
        void Turn(Button b)
        {
            f.Click(b);
            Assert.False(viewer.pageLeft.Interactable.Value || viewer.pageRight.Interactable.Value);
            f.Host.Advance(1.05f);
        }

        // Three turns from page 0 lead to page 3, the Magnet tool.
        for (var i = 0; i < 3; i++) Turn(viewer.pageRight);
        Assert.Equal(3, viewer.pageNum);
        Assert.Equal(("Magnet\nTool", "<b>CONNECTS</b> two random puzzle pieces."), (viewer.toolText.Content, viewer.description.Content));
        Assert.All(viewer.toolImages, (image, i) => Assert.Equal(i == 3, image.GameObject.ActiveSelf));

        f.Click(window, "close");
        Assert.False(window.ActiveSelf);
        f.AssertRunning();
        // The window closes at once, but the grey background goes only after its fade.
        f.LetDimmerFade();
        Assert.False(f.Board.greyBack.ActiveSelf);

        // Opening help again does not reset the page number. Page 3 has neighbours on both sides,
        // so both buttons are on at once.
        f.Board.helpScreen();
        Assert.Equal(3, viewer.pageNum);
        Assert.True(viewer.pageLeft.Interactable.Value && viewer.pageRight.Interactable.Value);

        // Two more turns, 3 to 5, reach the last page, where the right button stays off after the
        // turn.
        Turn(viewer.pageRight);
        Turn(viewer.pageRight);
        Assert.Equal(("Power\nPiece", "Connect this quickly to earn a <b>PUZZLE COIN</b>."), (viewer.toolText.Content, viewer.description.Content));
        Assert.False(viewer.pageRight.Interactable.Value);
        Assert.True(viewer.pageLeft.Interactable.Value);
        // Going back one page shows page 4 and brings the right button back.
        Turn(viewer.pageLeft);
        Assert.True(viewer.pageRight.Interactable.Value);
        Assert.Equal("Edges\nTool", viewer.toolText.Content);
    }

    [Fact]
    public void The_map_pages_come_from_their_own_table()
    {
        using var f = new BoardFixture(2, 2);
        var viewer = f.Board.helpWindow!.GetComponent<HelpManager>()!;
        // Set before the window opens, because opening it is what fills in the page from the table
        // for this scene.
        viewer.sceneName = "map";
        f.Board.helpScreen();
        Assert.Equal("Puzzle\nAwards", viewer.toolText.Content);
        f.Click(viewer.pageRight);
        // Waits out the turn, so that the text read below belongs to the second page.
        f.Host.Advance(1.05f);
        Assert.Equal(("Visual\nVerses", "Share completed puzzles on <b>FACEBOOK.</b>"), (viewer.toolText.Content, viewer.description.Content));
    }
}
