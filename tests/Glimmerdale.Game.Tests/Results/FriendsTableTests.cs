/*
 * Checks the results screen for a player signed in with the social platform. The theory calls
 * ExitLevelManager.InsertPlayerRow directly on a plain list, while the two facts play a whole
 * puzzle through ResultsFixture. Friends' scores are passed in through the static PlayerData
 * before the board scene loads, and FinishIn then fixes the time that decides where the player's
 * row lands. The stars are timed from that moment, because they start only once the table has slid
 * in.
 */
using Glimmerdale.Game.Areas;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Tests.Results;

/// <summary>The friends' table of a player signed in with the social platform.</summary>
public class FriendsTableTests
{
    /// <summary>
    /// The name doubles as the ID, so the expected orders can be written as plain names.
    /// </summary>
    private static HighScore Friend(string name, int seconds) =>
        new() { PlayerName = name, PlayerID = name, actualTime = seconds, bestTime = PlayerData.MinutesAndSeconds(seconds) };

    /// <summary>
    /// A row goes in front of the first friend with a strictly larger time. With friends at 100 and
    /// 200, a best of 100 ties with A and lands behind A, while 250 finds no slower friend and goes
    /// last.
    /// </summary>
    [Theory]
    [InlineData(150, "A,me,B")]
    [InlineData(250, "A,B,me")]
    [InlineData(100, "A,me,B")]
    [InlineData(50, "me,A,B")]
    public void The_player_goes_before_the_first_slower_friend(int playerBest, string order)
    {
        var rows = new List<HighScore> { Friend("A", 100), Friend("B", 200) };
        ExitLevelManager.InsertPlayerRow(rows, new HighScore { PlayerID = "me", actualTime = playerBest, isPlayer = true });
        Assert.Equal(order, string.Join(",", rows.Select(r => r.PlayerID)));
    }

    [Fact]
    public async Task The_table_shows_the_player_among_friends_slides_out_then_the_stars_come()
    {
        var social = new RecordingSocial();
        await using var f = await ResultsFixture.StartAsync(server: false, setup: s =>
        {
            s.IsSocial = true;
            PlayerData.myFBPlayerData.id = "me";
            PlayerData.myFBPlayerData.first_name = "Robin";
            // The list already holds the player's own row at 400 seconds. Finishing in 150 must
            // replace it rather than add a second one: Robin moves between Alex (65) and Sam
            // (250), four rows are filled and the fifth stays hidden.
            PlayerData.playBoxHighScores =
            [
                Friend("Alex", 65),
                new HighScore { PlayerName = "Robin", PlayerID = "me", actualTime = 400, bestTime = "6:40" },
                Friend("Sam", 250),
                new HighScore { PlayerName = "Kim", PlayerID = "kim", inviteFriend = true, actualTime = HighScore.InviteTime },
            ];
        });
        // Over the board's own social area, which its scene installs.
        f.World.Services.Install<ISocialArea>(social);
        f.FinishIn(150);

        var table = f.Board.friendsHighScores!;
        string Name(int row) => table.GetChild(row).Find("name")!.GetComponent<Text>()!.Content;
        Assert.Equal(["Alex", "Robin", "Sam", "Kim"], Enumerable.Range(0, 4).Select(Name));
        Assert.False(table.GetChild(4).ActiveSelf);
        Assert.True(table.GetChild(1).Find("iconArrowYou")!.ActiveSelf);
        Assert.False(table.GetChild(0).Find("iconArrowYou")!.ActiveSelf);
        Assert.Equal("2:30", table.GetChild(1).Find("scoreStuff")!.GetChild(0).GetComponent<Text>()!.Content);
        Assert.True(table.GetChild(3).Find("inviteStuff")!.ActiveSelf);
        Assert.False(table.GetChild(3).Find("scoreStuff")!.ActiveSelf);

        // The stars wait for the table to arrive.
        Assert.Equal(ResultsTable.HiddenX, table.LocalPosition.X, 1);
        // After 1.15 seconds the table is in place and the first star still has zero scale; the
        // next 0.8 seconds are enough for that star to land.
        f.Host.Advance(1.15f);
        Assert.Equal(ResultSequence.FriendsTableX, table.LocalPosition.X, 1);
        Assert.Equal(0f, f.Results.starList[0].GameObject.LocalScale.X, 3);
        f.Host.Advance(0.8f);
        Assert.Equal(1f, f.Results.starList[0].GameObject.LocalScale.X, 3);

        var invite = table.GetChild(3).Find("inviteStuff")!.GetChild(1);
        f.Press(invite);
        // The invitation is identified by row index, and Kim sits in row 3.
        Assert.Equal([3], social.Invited);
        Assert.Equal(ExitLevelManager.InviteSent, table.GetChild(3).Find("inviteStuff")!.GetChild(2).GetComponent<Text>()!.Content);
        Assert.False(invite.GetComponent<Button>()!.Interactable.Value);
    }

    [Fact]
    public async Task A_social_player_keeps_the_share_button()
    {
        // Only the login differs from a plain player here, and that alone keeps the share button
        // and suppresses the hint.
        await using var f = await ResultsFixture.StartAsync(server: false, setup: s => s.IsSocial = true);
        f.FinishIn(150);
        f.Press(f.Board.scoreScreen!.Find("next")!);
        Assert.True(f.Board.shareBtn!.ActiveInHierarchy);
        Assert.NotEqual(ResultSequence.ShareHint, f.Results.puzTalk.Content);
    }

}

/// <summary>
/// Takes its value from the scene builder, so moving the table's hidden position there moves the
/// expectation with it.
/// </summary>
internal static class ResultsTable
{
    public const float HiddenX = Scenes.GameSceneBuilder.FriendsTableHiddenX;
}
