/*
 * Covers what happens between pressing a day on the map and arriving at the board: what the play
 * dialog shows, whether the start is free or paid, and which notice or dialog stands in the way.
 * Most tests sign in, shape a month's record, open a day with OpenDay and press the play button
 * with Play, then check the scene reached and the coins handed to GameManager. The later tests
 * stay in the dialog and check how its rows are filled from the player's own time, friends' times
 * and invitable friends. They prepare that data in the static PlayerData before the day is opened.
 */
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

public class PuzzleStartTests
{
    /// <summary>
    /// A Friday, the 12th of the month: day 12 is today's puzzle in these tests, and day 3 is a
    /// past one.
    /// </summary>
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    /// <summary>
    /// The day number doubles as the cell index, which holds only for a month whose 1st sits in
    /// cell 1, as in April 2019. The chain has to end first, since the click blocker is up until
    /// then and the press is a real pointer click.
    /// </summary>
    private static MapSceneRefs OpenDay(BackendFixture f, MapData month, string day)
    {
        var view = MapFixture.Open(f, month);
        MapFixture.UntilChainEnds(f, view);
        MapFixture.Press(f, MapFixture.Cell(view, int.Parse(day))); // April 2019 starts on a Monday, in cell 1
        Assert.Same(view.Progress.playDialog, view.Progress.openedDialog);
        return view;
    }

    private static void Play(BackendFixture f, MapSceneRefs view) =>
        MapFixture.Press(f, view.PlayBox.GameObject.Find("playBtn")!);

    [Fact]
    public async Task Todays_unsolved_puzzle_starts_free_without_a_notice()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        // Day 12 is today and not completed, the combination that makes a start free; hence the
        // hidden cost and the Friday caption below.
        var view = OpenDay(f, MapFixture.Month("2019-04", Level.Play), "12");
        Assert.False(view.PlayBox.costText.ActiveSelf);
        Assert.True(view.PlayBox.thumbnailBack.ActiveSelf);
        Assert.Equal(PlayBoxManager.WeekdayCaptions[DayOfWeek.Friday], view.PlayBox.bestScoreText.Content);
        Assert.Equal("Why Facebook?", view.PlayBox.friendBoxHeader.Content);
        Play(f, view);
        Assert.False(view.PlayBox.noticeOfCost.ActiveSelf);
        // Read straight after the press, while the map scene is still there. The message reports
        // whether the dialog was destroyed or the scene replaced, and any logged errors, since a
        // bare false would not tell these apart.
        Assert.True(view.PlayBox.Starting, $"destroyed {view.PlayBox.IsDestroyed} same {MapSceneBuilder.Last == view} log {string.Join(" | ", f.Host.World.Errors)}");
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == GameSceneBuilder.SceneName, "the board");
        Assert.Equal(0, GameManager.coinsToSubtract);
        Assert.False(Glimmerdale.Game.Content.AssetBundleLoader.isBonus || Glimmerdale.Game.Content.AssetBundleLoader.isPuzzAd);
    }

    [Fact]
    public async Task A_replay_of_today_costs_coins_and_the_cost_notice_shows_once_per_account()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f, coins: 10);
        // levels[11] is day 12. Completing it makes today's puzzle a replay, which costs coins.
        // Its 200 seconds appear as 3:20 (3 × 60 + 20), and its two stars light the first two of
        // three.
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[11].status, month.levels[11].stars, month.levels[11].time, month.levels[11].piece) = (Level.Completed, 2, 200, Level.PieceEarned);
        var view = OpenDay(f, month, "12");
        Assert.True(view.PlayBox.costText.ActiveSelf);
        Assert.Equal("3:20", view.PlayBox.bestTime.Content);
        Assert.Equal([true, true, false], view.PlayBox.starBox.Children.Select(s => s.ActiveSelf));

        Play(f, view);
        Assert.True(view.PlayBox.noticeOfCost.ActiveSelf);
        // The prompt is recorded when the notice is shown, not when it is confirmed. That is why
        // closing the notice below is enough to keep it from coming back.
        Assert.Contains(PlayBoxManager.PlayPrompt, PlayerData.myAccountData!.prompts);
        f.RunUntil(() => f.GetUserData("AccountInfo") is { } a && RecordJson.Parse<AccountData>(a).prompts.Contains("play"), "the shown notice");
        // Closing the notice starts nothing; the next press goes straight to the start.
        MapFixture.Press(f, view.PlayBox.noticeOfCost.Find("close")!);
        Assert.False(view.PlayBox.noticeOfCost.ActiveSelf);
        f.Host.Advance(0.8f);
        Play(f, view);
        Assert.False(view.PlayBox.noticeOfCost.ActiveSelf);
        Assert.True(view.PlayBox.Starting);
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == GameSceneBuilder.SceneName, "the board");
        // The price travels to the board in GameManager.coinsToSubtract; a free start leaves 0
        // there.
        Assert.Equal(view.PlayBox.puzzleCost, GameManager.coinsToSubtract);
    }

    [Fact]
    public async Task Without_enough_coins_a_paid_start_opens_the_out_of_coins_dialog_and_charges_nothing()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        // With the play prompt already on the account the cost notice is skipped, so the press
        // goes directly to the balance check, where two coins are too few for the past day 3.
        MapFixture.SignIn(f, coins: 2, account: a => a.prompts.Add(PlayBoxManager.PlayPrompt));
        var view = OpenDay(f, MapFixture.Month("2019-04", Level.Play), "3");
        Assert.True(view.PlayBox.costText.ActiveSelf);
        Play(f, view);
        Assert.Same(view.Progress.outOfCoins, view.Progress.openedDialog);
        Assert.False(view.Progress.playDialog.ActiveSelf);
        // Time is allowed to pass before the scene and balance are checked, so a start or a charge
        // that came late would be caught.
        f.Host.Advance(1.5f);
        Assert.Equal(MapSceneBuilder.SceneName, f.Host.World.Scenes.ActiveScene);
        Assert.Equal(2, f.ServerBalance());
    }

    [Fact]
    public async Task With_play_free_in_force_a_past_day_starts_free_without_coins_or_a_notice()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f, coins: 0);
        // The reward is claimed at 08:50, ten minutes before the test's clock, so it is in force
        // when the dialog opens. The player has no coins, so the start can succeed only by being
        // free.
        var progress = EventProgress.Fresh();
        progress.RewardType = "PlayFree";
        progress.RewardClaimDate = EventDates.General(Today.AddMinutes(-10));
        PlayerData.eventCollection.ProgressArrived(EventCollection.PuzAdventure, progress);
        var view = OpenDay(f, MapFixture.Month("2019-04", Level.Play), "3");
        Assert.False(view.PlayBox.costText.ActiveSelf);
        Play(f, view);
        Assert.False(view.PlayBox.noticeOfCost.ActiveSelf);
        Assert.NotSame(view.Progress.outOfCoins, view.Progress.openedDialog);
        f.RunUntil(() => f.Host.World.Scenes.ActiveScene == GameSceneBuilder.SceneName, "the board");
        Assert.Equal(0, GameManager.coinsToSubtract);
    }

    [Fact]
    public async Task The_first_paid_start_from_the_notice_checks_the_balance()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        // One coin and no play prompt on the account: the notice comes first, and the balance is
        // checked when it is confirmed. This route ends in the dialog's own popup, while a press
        // with the notice already seen opens the map's out-of-coins dialog.
        MapFixture.SignIn(f, coins: 1);
        var view = OpenDay(f, MapFixture.Month("2019-04", Level.Play), "3");
        Play(f, view);
        MapFixture.Press(f, view.PlayBox.noticeOfCost.Find("confirm")!);
        Assert.True(view.PlayBox.notEnoughCoinspopup.ActiveSelf);
        // Confirming the popup only closes it, and no start may be left pending behind it.
        MapFixture.Press(f, view.PlayBox.notEnoughCoinspopup.Find("confirm")!);
        Assert.False(view.PlayBox.notEnoughCoinspopup.ActiveSelf);
        Assert.False(view.PlayBox.Starting);
    }

    [Fact]
    public async Task The_player_is_placed_among_the_friends_by_time()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        f.Host.World.Platform.Preferences.SetString("LoginVersion", "FB");
        PlayerData.myFBPlayerData = new FBPlayerData
        {
            id = "me", first_name = "Ada",
            friends = new FBPlayerData.Friends
            {
                data = [.. new[] { "a", "b", "c", "d", "e", "g" }.Select(id => new FBPlayerData.FriendData { id = id, first_name = id.ToUpperInvariant() })],
            },
        };
        // levels[2] is day 3. Its 95 seconds are the player's own time, placed among the friends'
        // times below.
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[2].status, month.levels[2].stars, month.levels[2].time) = (Level.Completed, 3, 95);
        // Names the month whose times count as loaded, so the rows are built from the leaderboard
        // set here and no fetch is needed.
        PlayerData.loadedLB = "2019-04";
        PlayerData.mapLeaderboards = new LeaderboardData();
        // The id ends with the month's digits and the unpadded day, 201904 and 3. Entry x has the
        // fastest time but is not among the friends, so it must not get a row.
        PlayerData.mapLeaderboards.data.leaderboards.Add(new LeaderboardData.Leaderboard
        {
            leaderboardId = "HS2019043",
            leaderboard = [.. new[] { ("a", 80), ("b", 120), ("x", 10) }.Select(e => new LeaderboardData.Leaderboard2 { externalId = e.Item1, score = e.Item2 })],
        });
        var view = OpenDay(f, month, "3");
        // The fastest comes first: 80, then the player's 95, then 120. Three of the five rows are
        // filled and the other two are hidden.
        Assert.Equal(["A", "Ada", "B"], PlayerData.playBoxHighScores.Select(r => r.PlayerName));
        var rows = view.PlayBox.friendBox.Children;
        Assert.Equal([true, true, true, false, false], rows.Select(r => r.ActiveSelf));
        Assert.True(rows[1].GetChild(4).ActiveSelf);
        // 95 seconds are shown as 1:35.
        Assert.Equal("1:35", rows[1].GetChild(3).GetChild(0).GetComponent<Engine.UI.Text>()!.Content);

        // Four faster friends and two slower: the player is fifth and five rows show.
        view.Progress.closeDialogBox(true);
        // Only the entries are replaced and the month still counts as loaded, so opening the day
        // again ranks the new times. The player's 95 falls behind 50, 60, 70 and 80, and the
        // friends at 100 and 110 drop out.
        PlayerData.mapLeaderboards.data.leaderboards[0].leaderboard =
            [.. new[] { ("a", 50), ("b", 60), ("c", 70), ("d", 80), ("e", 100), ("g", 110) }.Select(e => new LeaderboardData.Leaderboard2 { externalId = e.Item1, score = e.Item2 })];
        f.Host.Advance(0.6f);
        MapFixture.Press(f, MapFixture.Cell(view, 3));
        Assert.Equal(["A", "B", "C", "D", "Ada"], PlayerData.playBoxHighScores.Select(r => r.PlayerName));
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
    }

    [Fact]
    public async Task Rows_left_over_invite_friends_who_do_not_play_yet()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        f.Host.World.Platform.Preferences.SetString("LoginVersion", "FB");
        PlayerData.myFBPlayerData = new FBPlayerData
        {
            id = "me", first_name = "Ada",
            invitable_friends = new FBPlayerData.InvitableFriends
            {
                data = [.. new[] { "p", "q", "r", "s", "t", "u" }.Select(id => new FBPlayerData.FriendData { id = id, first_name = id.ToUpperInvariant() })],
            },
        };
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[2].status, month.levels[2].stars, month.levels[2].time) = (Level.Completed, 3, 95);
        PlayerData.loadedLB = "2019-04";
        // An empty leaderboard and no playing friends leave the player alone in the first row,
        // with four rows to fill from six invitable friends.
        PlayerData.mapLeaderboards = new LeaderboardData();
        var view = OpenDay(f, month, "3");
        // Invitations follow in the order of the list, so T and U get no row. Take(5) limits the
        // check to the rows on show and leaves open whether the list holds more.
        Assert.Equal(["Ada", "P", "Q", "R", "S"], PlayerData.playBoxHighScores.Take(5).Select(r => r.PlayerName));
        var rows = view.PlayBox.friendBox.Children;
        Assert.All(rows, r => Assert.True(r.ActiveSelf));
        // An invitation row carries the invite control instead of a time.
        Assert.Equal([false, true, true, true, true], rows.Select(r => r.GetChild(2).ActiveSelf));
    }

    [Fact]
    public async Task A_failed_fetch_of_the_friends_times_shows_the_own_row_and_is_tried_again_at_the_next_opening()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        f.Host.World.Platform.Preferences.SetString("LoginVersion", "FB");
        PlayerData.myFBPlayerData = new FBPlayerData { id = "me", first_name = "Ada" };
        var month = MapFixture.Month("2019-04", Level.Play);
        (month.levels[2].status, month.levels[2].stars, month.levels[2].time) = (Level.Completed, 3, 95);
        // Without a social session the monthly script is refused.
        var view = OpenDay(f, month, "3");
        f.RunUntil(() => PlayerData.playBoxHighScores.Count > 0, "the rows");
        Assert.Equal(["Ada"], PlayerData.playBoxHighScores.Select(r => r.PlayerName));
        // The month is not marked as loaded after a failure; a name stored here would make the
        // next opening skip the fetch.
        Assert.Null(PlayerData.loadedLB);

        // The count is taken before the dialog is closed and opened again, and the wait below
        // needs it to grow, so requests made earlier cannot satisfy it.
        var scripts = f.Requests.Count(u => u.AbsolutePath.EndsWith("/script/run", StringComparison.Ordinal));
        view.Progress.closeDialogBox(true);
        f.Host.Advance(0.6f);
        MapFixture.Press(f, MapFixture.Cell(view, 3));
        f.RunUntil(() => f.Requests.Count(u => u.AbsolutePath.EndsWith("/script/run", StringComparison.Ordinal)) > scripts, "the second fetch");
    }
}
