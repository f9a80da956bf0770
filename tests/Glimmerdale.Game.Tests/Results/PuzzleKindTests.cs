/*
 * Checks what follows a finished puzzle that is not an ordinary calendar play: a bonus puzzle, an
 * adventure level or a puzzle of the hunt. The setup callback chooses the kind in shared static
 * state or an installed service before the board scene loads, because the board reads it as it
 * opens. FinishIn then solves the puzzle, and the assertions read the windows, PlayerData and the
 * recorders. Server writes land later, so expected ones are awaited with RunUntil, and Settle runs
 * before a check that nothing was written.
 */
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>Bonus puzzles and adventure levels go straight to the share window with their own records.</summary>
public class PuzzleKindTests
{
    /// <summary>
    /// The key must equal the selected bonus, and the award of 10 is both the paid amount and the
    /// "+ 10" on the reward text.
    /// </summary>
    private const string BonusList = """{"bonusPuzzles":[{"key":"Noah Ark","cost":0,"award":10,"link":"","puzTalk":"Two by two!"}]}""";

    /// <summary>
    /// Only a loaded list that lacks the puzzle pays. With a failed load the client cannot tell a
    /// first play from a repeat, so the award is 0 although playedBefore is false.
    /// </summary>
    [Theory]
    [InlineData(BonusPlayedLoad.Loaded, false, 10)]
    [InlineData(BonusPlayedLoad.Loaded, true, 0)]
    [InlineData(BonusPlayedLoad.Failed, false, 0)]
    public async Task A_bonus_pays_its_award_the_first_time_and_always_counts(BonusPlayedLoad listLoad, bool playedBefore, int paid)
    {
        const string earlier = """["Lighthouse Bay"]""";
        await using var f = await ResultsFixture.StartAsync(server: true, balance: 0, setup: f =>
        {
            AssetBundleLoader.SelectBonus();
            BonusStart.selectedBonus = "Noah Ark";
            f.World.Area<IBonusArea>().setupBonus(BonusList);
            // What the bonus dialog's load left: the server's list, or nothing after every attempt failed.
            f.Game.PutUserData("bonusPuz", earlier);
            PlayerData.bonusPlayedLoad = listLoad;
            if (listLoad == BonusPlayedLoad.Loaded) PlayerData.bonusPlayed = ["Lighthouse Bay"];
            // The name goes into the list in memory only. The server's copy still reads as
            // earlier, so the last check can tell that a repeat rewrote nothing.
            if (playedBefore) PlayerData.bonusPlayed.Add("Noah Ark");
        });
        f.FinishIn(100);

        Assert.False(f.Board.scoreScreen!.ActiveSelf);
        Assert.True(f.Board.shareScreen!.ActiveSelf);
        Assert.Equal("Noah Ark", f.Results.myShareHeader.Content);
        Assert.False(f.Board.shareBtn!.ActiveSelf);
        Assert.Equal(1, PlayerData.bonusCount);
        // The reward grows by animation, so the scale is read only after 1.7 s; an unpaid reward
        // stays at scale 0.
        f.Host.Advance(1.7f);
        var reward = f.Results.coinRewardText.GameObject.Parent!;
        Assert.Equal(paid > 0 ? 1f : 0f, reward.LocalScale.X, 3);
        Assert.Equal(paid > 0 ? 1 : 0, f.World.Audio.CountPlayed(ExitLevelManager.CoinsSound));
        if (paid > 0) Assert.Equal("+ 10", f.Results.coinRewardText.Content);

        // The statistic rises in all three cases, paid or not.
        f.Game.RunUntil(() => f.Statistic("bonus") == 1, "the bonus statistic");
        if (paid > 0)
        {
            f.Game.RunUntil(() => f.Game.ServerBalance() == paid, "the award on the server");
            f.Game.RunUntil(() => f.Game.GetUserData("bonusPuz") == """["Lighthouse Bay","Noah Ark"]""", "the played bonus list");
        }
        else
        {
            f.Game.Settle();
            Assert.Equal(0, f.Game.ServerBalance());
            Assert.Equal(earlier, f.Game.GetUserData("bonusPuz"));
        }
        // A bonus changes nothing of the calendar day.
        Assert.Equal(0, PlayerData.currentLevel!.stars);
    }

    /// <summary>
    /// Level 10 played with 10 as the last level moves it to 11 and completes the event; level 3
    /// with 3 stored gives 4 and leaves it open. Level 3 with 11 stored is a replay of an earlier
    /// level and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(10, "10", "11", true)]
    [InlineData(3, "11", "11", true)]
    [InlineData(3, "3", "4", false)]
    public async Task Only_the_furthest_adventure_level_moves_the_event_on(int level, string lastBefore, string lastAfter, bool complete)
    {
        await using var f = await ResultsFixture.StartAsync(server: true, setup: _ =>
        {
            AssetBundleLoader.SelectAdventure();
            PuzzAdStart.puzzAdLevelSelected = level;
            PlayerData.eventCollection.ProgressArrived(EventCollection.PuzAdventure, null);
            var progress = PlayerData.eventCollection.GiveFreshProgress(EventCollection.PuzAdventure);
            progress.OptionalArgs["LastLevel"] = lastBefore;
            progress.EventComplete = lastBefore == "11";
        });
        // An adventure level is timed by the countdown timer, which must not run out before the
        // 100 seconds that FinishIn plays.
        f.Board.gameTimerDec.SetLimit(600);
        var push = new RecordingPushTags(new PushTagsClient());
        f.World.Services.Install<IPushTags>(push);
        f.FinishIn(100);

        Assert.True(f.Board.shareScreen!.ActiveSelf);
        // The header shows the last level as stored before this finish, so replaying level 3 with
        // 11 stored reads "Adventure 11".
        Assert.Equal("Adventure " + lastBefore, f.Results.levelHeader.Content);
        Assert.False(f.Board.shareBtn!.ActiveSelf);
        var progress = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!;
        Assert.Equal((lastAfter, complete), (progress.OptionalArgs["LastLevel"], progress.EventComplete));
        // The tag carries the level just played, even when the progress stays where it was.
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), push.Tags["pz_event_level"]);
        if (lastAfter != lastBefore)
            f.Game.RunUntil(() => f.Game.GetUserData(EventCollection.PuzAdventure) is { } text &&
                                  RecordJson.Parse<EventProgress>(text).OptionalArgs["LastLevel"] == lastAfter, "the progress on the server");
        else
        {
            // Setup gave the progress in memory only, so a record on the server could come only
            // from this finish.
            f.Game.Settle();
            Assert.Null(f.Game.GetUserData(EventCollection.PuzAdventure));
        }
    }

    [Fact]
    public async Task A_puzzle_of_the_hunt_first_shows_its_golden_piece_then_the_score()
    {
        var hunt = new RecordingHunt(ResultsFixture.PuzzleName);
        await using var f = await ResultsFixture.StartAsync(server: false, setup: f =>
        {
            f.World.Services.Install<IHuntArea>(hunt);
            hunt.SetCurrentPuzzleName(ResultsFixture.PuzzleName);
        });
        f.FinishIn(100);

        Assert.True(f.Board.puzzHuntScreen!.ActiveSelf);
        Assert.False(f.Board.scoreScreen!.ActiveSelf);
        Assert.Equal([ResultsFixture.PuzzleName], hunt.Found);
        Assert.True(hunt.showNewPiecePopup);
        Assert.Equal(1, f.World.Audio.CountPlayed("MiniStarAward"));

        f.Press(f.Board.puzzHuntScreen.Find("continue")!);
        Assert.False(f.Board.puzzHuntScreen.ActiveSelf);
        Assert.True(f.Board.scoreScreen.ActiveSelf);
        // Going on to the score does not report the piece a second time.
        Assert.Single(hunt.Found);
    }
}
