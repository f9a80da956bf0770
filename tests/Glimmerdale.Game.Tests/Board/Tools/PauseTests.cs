/*
 * Checks what stops and restarts the board: the pause button, the help, tip and tutorial dialogs,
 * and the adventure countdown that runs out. Tests advance the host frame by frame and compare the
 * game timer with unscaled time, which goes on during a pause. Dialogs may overlap, and the board
 * runs again once the last is closed. The second class covers the time-out dialog, where the
 * player buys time with coins or gives up and leaves for the map.
 */
using System.Numerics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Board.Tools;

public class PauseTests
{
    /// <summary>
    /// The frame cap keeps a condition that does not come true from running the test without end.
    /// </summary>
    private static void RunUntil(BoardFixture f, Func<bool> condition) =>
        f.Host.RunUntil(condition, maxFrames: 1200, realMillisPerFrame: 0);

    [Fact]
    public void A_pause_drops_the_second_in_progress_and_the_next_tick_comes_a_second_after_resuming()
    {
        using var f = new BoardFixture(3, 3);
        f.SettleScatter();
        var timer = f.Board.gameTimer;
        var start = timer.currentTime;
        // Waits for a tick, so that the following times are measured from the start of a timer
        // second.
        RunUntil(f, () => timer.currentTime > start);
        var ticked = f.World.Time.UnscaledTime;
        // Two frames are taken off because the click itself runs frames before its release.
        f.Host.Advance(0.7f - 2 * f.Host.FrameSeconds); // the click's release lands 0.7 s after the tick
        f.Click(f.Board.btnPause);
        Assert.Equal(0.7, f.World.Time.UnscaledTime - ticked, 2);
        var atPause = timer.currentTime;
        // One tick had been counted at the start and the wait above saw the next, so the pause
        // falls 0.7 s into the third second.
        Assert.Equal(2f, atPause);

        f.Host.Advance(5f - 2 * f.Host.FrameSeconds);
        Assert.Equal(atPause, timer.currentTime);
        f.Click(f.Board.pauseScreen!, "resume");
        var resumed = f.World.Time.UnscaledTime;
        RunUntil(f, () => timer.currentTime > atPause);
        // Had the 0.7 s before the pause been kept, the tick would come 0.3 s after resuming. A
        // full second shows that the started part is dropped.
        Assert.Equal(1.0, f.World.Time.UnscaledTime - resumed, 1);
        Assert.Equal(3f, timer.currentTime);
        Assert.Equal("00:03", f.Board.timerText.Content);
    }

    [Fact]
    public void The_pause_button_hides_the_board_behind_the_pause_screen_while_dialogs_and_the_dimmer_keep_moving()
    {
        using var f = new BoardFixture(3, 3);
        f.SettleScatter();
        var pauseIcon = f.Board.btnPause.GameObject.GetChild(0);
        f.Click(f.Board.btnPause);

        f.AssertPaused();
        Assert.False(f.Board.guide.ActiveSelf);
        Assert.Equal(1, f.World.Audio.CountPlayed("HardButtonClick"));
        // The icon's own graphic goes off and its child comes on; resuming swaps them back.
        Assert.False(pauseIcon.GetComponent<Graphic>()!.Enabled);
        Assert.True(pauseIcon.GetChild(0).ActiveSelf);
        var screen = f.Board.pauseScreen!;
        Assert.True(screen.ActiveSelf);
        f.Host.Advance(0.2f);
        // The pop is still under way at 0.2 s and has settled by 0.8 s, so its animation must not
        // depend on the paused board.
        Assert.NotEqual(1f, screen.LocalScale.X); // the pop plays over the paused board
        f.Host.Advance(0.6f);
        Assert.Equal(1f, screen.LocalScale.X, 3);
        Assert.Equal(BoardPause.DimmerAlpha, f.Board.greyBack.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(1f, f.World.Time.TimeScale); // the pause never slows the whole game

        f.Click(screen, "resume");
        f.AssertRunning();
        Assert.True(f.Board.guide.ActiveSelf);
        Assert.False(screen.ActiveSelf);
        Assert.True(pauseIcon.GetComponent<Graphic>()!.Enabled);
        Assert.False(pauseIcon.GetChild(0).ActiveSelf);
        // The dimmer fades out after the board already runs, so it is checked half a second later
        // than the rest.
        f.Host.Advance(0.55f);
        Assert.False(f.Board.greyBack.ActiveSelf);
    }

    /// <summary>
    /// Help opens at 1 s, before the first tick, and stays open for 2 s. The timer must neither run
    /// nor count in that time, and must begin once the window is closed.
    /// </summary>
    [Fact]
    public void Help_opened_before_the_timer_starts_keeps_it_standing_until_closed()
    {
        using var f = new BoardFixture(3, 3);
        f.Host.Advance(1f);
        f.Board.helpScreen();
        f.Host.Advance(2f);
        Assert.False(f.Board.gameTimer.IsRunning);
        Assert.Equal(0f, f.Board.gameTimer.currentTime);
        f.Click(f.Board.helpWindow!, "close");
        // One full second from closing, with a small margin for the frame in which the tick lands.
        f.Host.Advance(1.05f);
        Assert.Equal(1f, f.Board.gameTimer.currentTime);
    }

    /// <summary>
    /// Help opened from the gear before the start, then the dialog of the start (the tutorial, or the tip) opens over
    /// it: the board stays paused until the last of the two is closed, whichever closes first.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Dialogs_that_overlap_keep_the_board_paused_until_the_last_one_closes(bool tip, bool helpClosesFirst)
    {
        // The prompts are those the player has already seen: with the tutorial seen the start
        // shows the tip, with none seen it shows the tutorial.
        using var f = new BoardFixture(2, 2, prompts: tip ? ["tutorial"] : []);
        var start = f.World.Time.UnscaledTime;
        var settings = f.World.FindComponents<SettingsManager>().Single();
        f.Host.Advance(0.7f);
        f.Click(settings.settingsBtn);
        // The help button in the settings menu is not clickable right after the menu opens.
        RunUntil(f, () => settings.helpBtn.Interactable.Value);
        f.Click(settings.helpBtn);
        // Guards the test's own timing: if help opened later than the start delay, the two dialogs
        // would open in another order than the one under test.
        Assert.True(f.World.Time.UnscaledTime - start < GameManager.TimerStartDelaySeconds, "help opened after the start");
        Assert.True(f.Board.helpWindow!.ActiveSelf);
        f.AssertPaused();

        // Runs just past the moment at which the start would set the timer going, so the second
        // dialog is now open over help.
        RunUntil(f, () => f.World.Time.UnscaledTime - start > GameManager.TimerStartDelaySeconds + 0.1f);
        var second = tip ? f.Board.hotTipBox! : f.Board.tutorial!;
        Assert.True(second.ActiveSelf);
        f.AssertPaused();
        Assert.False(f.Board.gameTimer.IsRunning);
        f.Host.Advance(0.8f); // the dialog's pop has settled
        Assert.Equal(0f, f.Board.gameTimer.currentTime);

        // The tip closes with one click, while the tutorial has three pages and closes with the
        // last one's button.
        void CloseSecond()
        {
            if (tip) f.Click(second, "close");
            else
            {
                var pages = second.GetComponent<TutorialManager>()!;
                f.Click(pages.tut1, "next");
                f.Click(pages.tut2, "next");
                f.Click(pages.tut3, "next");
            }
        }

        // The tutorial covers the help window's close button; the tip box leaves it free.
        if (helpClosesFirst)
        {
            f.Click(f.Board.helpWindow!, "close");
            Assert.False(f.Board.helpWindow!.ActiveSelf);
            // One dialog is gone and the other still open. A pause kept as a simple on/off flag
            // would be lifted here.
            f.AssertPaused();
            CloseSecond();
        }
        else
        {
            CloseSecond();
            Assert.False(second.ActiveSelf);
            f.AssertPaused();
            f.Click(f.Board.helpWindow!, "close");
        }
        f.AssertRunning();
        // Dialogs pause the board without the pause screen, so it must not be left showing either.
        Assert.False(f.Board.pauseScreen!.ActiveSelf);
        f.Host.Advance(1.05f);
        Assert.True(f.Board.gameTimer.IsRunning);
        Assert.Equal(1f, f.Board.gameTimer.currentTime);
    }

    /// <summary>
    /// The handler toggles, so two calls make a pause and a resume. The resume must see that the
    /// puzzle is finished and leave the timer stopped at its final time.
    /// </summary>
    [Fact]
    public void A_pause_after_the_puzzle_is_done_does_not_start_the_stopped_timer_again()
    {
        using var f = new BoardFixture(2, 2);
        f.SettleScatter();
        f.SolveByDragging();
        var done = f.Board.gameTimer.lastRoundTime;
        f.Board.OnSelectPause(f.Board.btnPause);
        f.Board.OnSelectPause(f.Board.btnPause);
        f.Host.Advance(3f);
        Assert.False(f.Board.gameTimer.IsRunning);
        Assert.Equal(done, (int)f.Board.gameTimer.currentTime);
    }
}

/// <summary>
/// Runs the adventure mode, in which the timer counts down from a limit and running out opens a
/// dialog.
/// </summary>
public class OutOfTimeTests
{
    private static BoardFixture Adventure(int balance, int limit = 3)
    {
        // The mode and level must be set before the scene loads. The limit is replaced afterwards,
        // so that the time runs out within seconds.
        var f = new BoardFixture(3, 3, balance: balance, beforeLoad: () =>
        {
            AssetBundleLoader.isPuzzAd = true;
            PuzzAdStart.puzzAdLevelSelected = 4;
        });
        f.Board.gameTimerDec.SetLimit(limit);
        return f;
    }

    [Fact]
    public void Counting_down_to_zero_opens_the_dialog_and_two_coins_buy_two_more_minutes()
    {
        using var f = Adventure(balance: 2);
        var shown = new List<string>();
        // Passes the start delay, so that each of the next three steps of one second holds one
        // tick: 2, 1, 0.
        f.Host.Advance(2.05f);
        for (var i = 0; i < 3; i++)
        {
            f.Host.Advance(1f);
            shown.Add(f.Board.timerText.Content);
        }
        Assert.Equal(["00:02", "00:01", "00:00"], shown);
        // Reaching zero does not open the dialog yet; it takes one more tick.
        Assert.False(f.Board.addTimeDialog!.ActiveSelf);

        f.Host.Advance(1f);
        Assert.True(f.Board.timeOut);
        Assert.True(f.Board.addTimeDialog!.ActiveSelf);
        Assert.False(f.Board.pauseScreen!.ActiveSelf);
        f.AssertPaused();
        Assert.True(f.Board.addTimeBtn!.Interactable.Value);

        f.Click(f.Board.addTimeBtn!);
        Assert.Equal(0, PlayerData.getCoinCount());
        Assert.Equal("0", f.Board.CoinCount.Content);
        Assert.Equal(1, f.Board.retries);
        Assert.False(f.Board.timeOut);
        Assert.False(f.Board.addTimeDialog!.ActiveSelf);
        f.AssertRunning();
        // Two minutes were bought, so the first tick after resuming shows 120 - 1 = 119 seconds,
        // or 01:59.
        f.Host.Advance(1.02f);
        Assert.Equal("01:59", f.Board.timerText.Content);
    }

    [Fact]
    public void With_one_coin_only_giving_up_is_left_and_it_leaves_for_the_map()
    {
        using var f = Adventure(balance: 1);
        var events = BoardPlayer.RecordAppEvents();
        var map = new RecordingMap();
        // Installed after the board has loaded and still used, so the map is looked up at the
        // moment of leaving.
        f.World.Services.Install<IMapArea>(map);
        // About 2.05 s of start, three ticks down to zero and one more to open the dialog, with a
        // small margin.
        f.Host.Advance(6.1f);
        Assert.True(f.Board.addTimeDialog!.ActiveSelf);
        Assert.False(f.Board.addTimeBtn!.Interactable.Value);
        // The extra time costs two coins. With one coin the click must change neither the balance
        // nor the dialog.
        f.Click(f.Board.addTimeBtn!);
        Assert.Equal(1, PlayerData.getCoinCount());
        Assert.True(f.Board.addTimeDialog!.ActiveSelf);

        f.Click(f.Board.addTimeDialog!, "giveUp");
        Assert.Equal(1, map.Returns);
        var quit = Assert.Single(events.Named("Level Quit"));
        // The name is built from the level number chosen in the setup; the retry count is 0
        // because no time was bought.
        Assert.Equal("Event 4", quit["LevelName"]);
        Assert.Equal(0, quit["Retry"]);
        Assert.Equal(1, PuzzlePiece.groupNumberCount);
    }

    [Theory]
    [InlineData("loads")]
    [InlineData("stays")]
    [InlineData("throws")]
    public void Giving_up_resumes_the_music_and_a_way_back_that_fails_opens_the_error_panel(string wayBack)
    {
        using var f = Adventure(balance: 1);
        // Three ways back: a scene load, a return that does nothing, and one that throws. The last
        // two leave the player stranded on the board, and so both must open the error panel.
        var map = new RecordingMap
        {
            OnReturn = () =>
            {
                if (wayBack == "loads") f.World.Scenes.Load(Scenes.GameSceneBuilder.SceneName);
                else if (wayBack == "throws") throw new InvalidOperationException("no map");
            },
        };
        f.World.Services.Install<IMapArea>(map);
        var errors = f.World.FindComponents<ErrorManager>().Single();
        f.Host.Advance(6.1f);
        Assert.True(f.Board.addTimeDialog!.ActiveSelf);
        Assert.True(f.World.Audio.Paused);

        f.Click(f.Board.addTimeDialog!, "giveUp");
        Assert.Equal(1, map.Returns);
        // The music must resume in all three cases, so resuming it cannot depend on the return
        // succeeding.
        Assert.False(f.World.Audio.Paused);
        Assert.Equal(wayBack != "loads", errors.panel.ActiveSelf);
    }
}
