/*
 * Checks the score window that opens after a calendar puzzle and what the finish stores. Each test
 * opens the board through ResultsFixture, finishes in a chosen number of seconds and compares what
 * ExitLevelManager shows with PlayerData. Tests about the display run without a server. Tests
 * about storage start one and wait with RunUntil, since the month, the account and the statistics
 * arrive some time after the window opens.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>The score window: the star rating, the best time and record mark, what is written and when.</summary>
public class ScoreTests
{
    /// <summary>
    /// The rows sit on both sides of each limit: 179 s still earns three stars and 180 s two, 299 s
    /// still two and 300 s one.
    /// </summary>
    [Theory]
    [InlineData(179, 3)]
    [InlineData(180, 2)]
    [InlineData(299, 2)]
    [InlineData(300, 1)]
    public async Task The_time_gives_the_stars_and_each_earned_star_lands_in_turn(int seconds, int stars)
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        f.FinishIn(seconds);

        var results = f.Results;
        Assert.True(f.Board.scoreScreen!.ActiveSelf);
        Assert.Equal(stars, results.numOfStars);
        Assert.Equal(stars, PlayerData.currentLevel!.stars);

        // One star after another: each waits for the one before (0.75 s a star), then the score music.
        f.Host.Advance(0.8f);
        Assert.Equal(1f, results.starList[0].GameObject.LocalScale.X, 3);
        if (stars > 1) Assert.Equal(0f, results.starList[1].GameObject.LocalScale.X, 3);
        // This brings the wait to 2.4 s, past the 2.25 s that three stars take, so a star still at
        // scale 0 was not earned.
        f.Host.Advance(1.6f);
        for (var i = 0; i < 3; i++)
            Assert.Equal(i < stars ? 1f : 0f, results.starList[i].GameObject.LocalScale.X, 3);
        Assert.Equal(stars, f.World.Audio.CountPlayed(ExitLevelManager.StarSound));
        Assert.Contains(f.World.Audio.History, e => e.Kind == "music" && e.Name == ExitLevelManager.ScoreMusic);
    }

    /// <summary>
    /// A stored best of 0 stands for a day not yet completed, so any time is a record. Equalling
    /// the best of 150 s is not one. In the last row 320 s alone would earn one star, but the day
    /// keeps its three.
    /// </summary>
    public static TheoryData<int, int, int, bool, string, string, int> Completions => new()
    {
        // stored best, stored stars, this time -> record?, time shown, best shown (hidden on a record), stars after
        { 0, 0, 200, true, "3:20", "", 2 },
        { 200, 2, 150, true, "2:30", "", 3 },
        { 150, 3, 150, false, "2:30", "2:30", 3 },
        { 150, 3, 320, false, "5:20", "2:30", 3 },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public async Task A_record_writes_the_day_and_anything_else_writes_nothing_of_it(int storedBest, int storedStars, int seconds,
        bool record, string shownTime, string shownBest, int starsAfter)
    {
        await using var f = await ResultsFixture.StartAsync(server: true, setup: s =>
        {
            if (storedBest > 0) s.StoreDay(storedBest, storedStars);
        });
        // Read after setup and before the finish, so a day that StoreDay already counted is in the
        // number and must not be counted again.
        var doneBefore = PlayerData.myMapData!.done;
        f.FinishIn(seconds);

        var r = f.Results;
        Assert.Equal(record, r.newRecordImage.ActiveSelf);
        Assert.Equal(!record, r.score.GameObject.ActiveSelf);
        Assert.Equal(!record, r.scoreHeader.ActiveSelf);
        Assert.Equal(shownTime, r.timeTaken.Content);
        if (!record) Assert.Equal(shownBest, r.score.Content);
        Assert.Equal(starsAfter, PlayerData.currentLevel!.stars);
        // The first completion of a day counts towards the month.
        Assert.Equal(doneBefore + (storedBest == 0 ? 1 : 0), PlayerData.myMapData.done);

        // StoredAccount is null until the account's first save, and a comparison with null is
        // false, so the wait simply goes on until then.
        f.Game.RunUntil(() => f.StoredAccount()?.wedBesTime > 0, "the weekday best on the server");
        var stored = record ? seconds : storedBest;
        if (record) f.Game.RunUntil(() => f.StoredDay()?.time == seconds, "the record on the server");
        // The completion's save carries the stars and the status even when the time stands.
        else f.Game.RunUntil(() => f.StoredDay() is { } d && (d.time, d.stars, d.status) == (stored, starsAfter, "completed"), "the completion on the server");
        // The wait above ended on a complete record, so the stars, status and month count can now
        // be compared without racing the save.
        var day = f.StoredDay()!;
        Assert.Equal((stored, starsAfter, "completed"), (day.time, day.stars, day.status));
        Assert.Equal(doneBefore + (storedBest == 0 ? 1 : 0), f.StoredMonth()!.done);
    }

    /// <summary>
    /// A stored 0 means no best yet, so 150 s is taken over it. Otherwise the smaller time wins:
    /// 100 s stands against 150 s, and 200 s gives way to it.
    /// </summary>
    [Theory]
    [InlineData(0, 150, 150)]
    [InlineData(100, 150, 100)]
    [InlineData(200, 150, 150)]
    [InlineData(150, 150, 150)]
    public async Task The_weekday_keeps_its_best_time(int storedWednesday, int seconds, int wednesdayAfter)
    {
        await using var f = await ResultsFixture.StartAsync(server: true, setup: _ => PlayerData.myAccountData!.wedBesTime = storedWednesday);
        f.FinishIn(seconds);
        Assert.Equal(wednesdayAfter, PlayerData.myAccountData!.wedBesTime);
        f.Game.RunUntil(() => f.StoredAccount()?.wedBesTime == wednesdayAfter, "the account on the server");
        // The board's day is a Wednesday, so another weekday's best must stay untouched.
        Assert.Equal(0, f.StoredAccount()!.tueBesTime);
    }

    [Fact]
    public async Task The_score_window_copies_the_share_picture_it_has_when_it_opens()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        f.FinishIn(90);
        var r = f.Results;
        Assert.NotNull(r.shareImage.Texture);
        // Both images hold the same texture object, not merely equal pictures.
        Assert.Same(r.shareImage.Texture, r.scoreShareImage.Texture);
        Assert.Equal("Dec. 23, 2026", r.levelHeader.Content);
        Assert.Equal("Dec. 23, 2026", r.myShareHeader.Content);
    }

    [Fact]
    public async Task Next_leads_to_the_share_window_which_tells_a_player_without_a_social_account_how_to_share()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        f.FinishIn(90);
        f.Press(f.Board.scoreScreen!.Find("next")!);

        Assert.False(f.Board.scoreScreen!.ActiveSelf);
        Assert.True(f.Board.shareScreen!.ActiveSelf);
        Assert.False(f.Board.shareBtn!.ActiveSelf);
        // The fixture sets no social login unless a test asks for it, so the share button is
        // hidden and the hint takes the text's place.
        Assert.Equal(ResultSequence.ShareHint, f.Results.puzTalk.Content);
        Assert.Equal(1, f.World.Audio.CountPlayed(ResultSequence.ClickSound));
        Assert.Equal(ResultSequence.ResultDimmerAlpha, f.Board.greyBack.GetComponent<Engine.UI.CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public async Task A_paused_board_finishes_its_play_with_the_timers_time_and_the_server_keeps_it()
    {
        await using var f = await ResultsFixture.StartAsync(server: true);
        // Forty seconds in the pause: the server sees them pass, the board's timer does not count them.
        f.Host.Advance(3.2f);
        f.Game.Run(() => f.Board.Pause.Hold(PauseReason.PauseButton, pauseMusic: false));
        // Were the pause counted, the play would come to at least 160 s instead of the 120 s
        // checked below.
        f.Host.Advance(40f);
        f.Game.Run(() => f.Board.Pause.Release(PauseReason.PauseButton));
        f.FinishIn(120);

        var play = f.Board.play!;
        // Waits for any state past finishing rather than for Finished itself, so a play that ended
        // badly shows its state in the next assertion instead of timing out.
        f.Game.RunUntil(() => play.State is not (PlayState.Starting or PlayState.Running or PlayState.Finishing), "the finish");
        Assert.Equal((PlayState.Finished, 120), (play.State, play.Time));
        // The finish went before the completion's statistics, which the server counted once, at the finish.
        f.Game.RunUntil(() => f.Statistic("puzzles") == 1, "the puzzles statistic");
        var finish = f.Game.Requests.FindIndex(u => u.AbsolutePath == "/Client/FinishPlay");
        var statistics = f.Game.Requests.FindIndex(u => u.AbsolutePath == "/Client/UpdatePlayerStatistics");
        // FindIndex gives -1 for a request that was not sent. The lower bound of 0 therefore
        // rejects a missing finish, and the upper bound demands that it came before the first
        // statistics update.
        Assert.InRange(finish, 0, statistics - 1);
        // The statistic already reads 1 here. Settling lets the completion's own update be dealt
        // with, which would show a second count as 2.
        f.Game.Settle();
        Assert.Equal(1, f.Statistic("puzzles"));
    }
}
