/*
 * Checks Escape and Enter on the board's dialogs, and how sponsor clips work with the coin balance
 * and the clock. Board sets the clip rules before the scene loads, and the tests then wait out
 * SponsorClip.LoadSeconds where they need to know whether a clip is on offer. AssertPaused and
 * AssertRunning tell whether a dialog or clip has stopped play and given it back.
 */
using Glimmerdale.Engine.Input;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;

namespace Glimmerdale.Game.Tests.Board.Tools;

public class BoardKeysTests
{
    /// <summary>
    /// By default every first-use prompt counts as seen, so a tool click acts at once. A
    /// clipsAllowed of 0 leaves no clip to watch, and each paid clip is worth 5 coins.
    /// </summary>
    private static BoardFixture Board(int balance = 10, int clipsAllowed = 3, string[]? prompts = null)
    {
        var f = new BoardFixture(3, 3, balance: balance, prompts: prompts ?? BoardPlayer.SeenEverything, beforeLoad: () =>
        {
            GameData.instance.setFlexSettings(new FlexData { AdCoin = 5, AdCD = 3600, AdCount = clipsAllowed });
            PlayerData.myAdViews = new AdData();
        });
        f.SettleScatter();
        return f;
    }

    [Fact]
    public void Escape_on_the_board_opens_the_pause_and_closes_it_and_closes_each_dialog_with_a_close()
    {
        using var f = Board(balance: 1, prompts: BoardFixture.ReturningPlayer);
        f.Host.PressKey(Key.Escape);
        Assert.True(f.Board.pauseScreen!.ActiveSelf);
        f.AssertPaused();
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Board.pauseScreen.ActiveSelf);
        f.AssertRunning();

        // The tool's first-use prompt: Escape is "No thanks" (nothing charged), Enter would be "Yes".
        f.LetDimmerFade();
        // ReturningPlayer has not seen the tool prompts, so this click asks first instead of
        // charging.
        f.ClickTool("magnet");
        Assert.True(f.Board.puzzlePowerUse!.ActiveSelf);
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Board.puzzlePowerUse.ActiveSelf);
        Assert.Equal(1, PlayerData.getCoinCount());
        f.AssertRunning();
        Assert.False(f.Board.pauseScreen.ActiveSelf); // the key closed the prompt; it did not also pause

        // The help window's cross.
        f.LetDimmerFade();
        f.Board.helpScreen();
        Assert.True(f.Board.Pause.helpWindow!.ActiveSelf);
        f.Host.PressKey(Key.Escape);
        Assert.False(f.Board.Pause.helpWindow.ActiveSelf);
        f.AssertRunning();
    }

    [Fact]
    public void The_out_of_coins_notice_offers_the_coin_clip_while_one_can_be_watched_and_it_pays()
    {
        using var f = Board(balance: 1);
        var ad = GameSceneBuilder.FreeCoins!;
        f.Host.Advance(SponsorClip.LoadSeconds + 0.1f);
        Assert.True(ad.Available);

        f.ClickTool("rotate");
        var notice = f.Board.outOfCoins!;
        Assert.True(notice.ActiveSelf);
        var clip = notice.Find("btnClip")!;
        var ok = notice.Find("btnOk")!;
        Assert.True(clip.ActiveSelf);
        // OK moves 120 to the left to make room for the clip button; without a clip it stands at
        // 0.
        Assert.Equal(-120, ok.LocalPosition.X);

        // Enter takes the clip: the notice goes, the clip's panel plays, and its coins land.
        f.Host.PressKey(Key.Enter);
        Assert.False(notice.ActiveSelf);
        Assert.True(ad.clip.panel.ActiveSelf);
        f.Host.Advance(SponsorClip.ClipSeconds + 0.2f);
        f.Host.RunUntil(() => ad.Paid == 1, what: "the paid clip");
        // The one coin held plus 5 for the clip; the refused rotate tool took nothing.
        Assert.Equal(6, PlayerData.getCoinCount());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boards_clock_waits_while_a_clip_plays_watched_or_skipped(bool watched)
    {
        using var f = Board();
        var ad = GameSceneBuilder.FreeCoins!;
        // The two seconds beyond loading let the clock get above zero, so that a reset to zero by
        // the clip would be noticed.
        f.Host.Advance(SponsorClip.LoadSeconds + 2);
        f.AssertRunning();
        var before = f.Board.gameTimer.currentTime;
        Assert.True(before > 0);

        f.Click(ad._button.GameObject);
        Assert.True(ad.clip.panel.ActiveSelf);
        f.AssertPaused();
        if (watched) f.Host.Advance(SponsorClip.ClipSeconds + 0.2f);
        else
        {
            f.Host.Advance(2);
            f.Host.PressKey(Key.Escape); // the clip's Skip
        }
        Assert.False(ad.clip.panel.ActiveSelf);
        // Compared to one decimal place, and before the dimmer wait, during which the clock may
        // already run again.
        Assert.Equal(before, f.Board.gameTimer.currentTime, 1);
        if (watched) f.Host.RunUntil(() => ad.Paid == 1, what: "the paid clip");
        else Assert.Equal(0, ad.Paid);

        // Back on the board, the clock runs on from where the clip found it.
        f.LetDimmerFade();
        f.AssertRunning();
        f.Host.Advance(3);
        // The dimmer wait may add to the three seconds, hence the loose range. Its upper end still
        // shows that the clip's own time was not added afterwards.
        Assert.InRange(f.Board.gameTimer.currentTime - before, 2, 4.5);
    }

    [Fact]
    public void Without_a_clip_to_watch_the_notice_has_its_OK_alone_which_Escape_presses()
    {
        using var f = Board(balance: 1, clipsAllowed: 0);
        // The load time is waited out here too, so the missing button is due to the limit of 0 and
        // not to a clip still loading.
        f.Host.Advance(SponsorClip.LoadSeconds + 0.1f);
        f.ClickTool("rotate");
        var notice = f.Board.outOfCoins!;
        Assert.False(notice.Find("btnClip")!.ActiveSelf);
        Assert.Equal(0, notice.Find("btnOk")!.LocalPosition.X);
        f.Host.PressKey(Key.Escape);
        Assert.False(notice.ActiveSelf);
        f.AssertRunning();
    }
}
