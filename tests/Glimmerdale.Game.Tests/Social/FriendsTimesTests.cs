using System.Globalization;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Social;

public class FriendsTimesTests
{
    [Fact]
    public async Task The_puzzle_start_dialog_lists_the_seeded_friends_and_another_players_real_times_with_the_player_placed_among_them()
    {
        // The demo friends have times in the month before the server's first start.
        var now = DateTime.Now;
        var last = new DateTime(now.Year, now.Month, 1).AddMonths(-1);
        var map = last.ToString("yyyy-MM", CultureInfo.InvariantCulture);
        await using var f = await BackendFixture.StartAsync(now);
        var (myName, myId, myToken) = SocialMapKit.SignInSocially(f);

        // Another player, a friend of the player on the platform, posts a time on every day of that month.
        var (otherName, otherId, otherToken) = SocialKit.MakeAccount(f, "Olive", "Tran");
        SocialMapKit.BefriendOnPlatform(f, myToken, myName, otherToken, otherName);
        var otherLogin = f.Post("/Client/LoginWithFacebook", new System.Text.Json.Nodes.JsonObject { ["AccessToken"] = otherToken, ["CreateAccount"] = true });
        var otherTicket = otherLogin["data"]!["SessionTicket"]!.GetValue<string>();
        var other = f.Await(() => PlayFabDataCalls.AuthenticateSocialLeaderboardAsync(otherId, otherToken), "the other player's board");
        Assert.True(other.Ok, other.ToString());
        var days = DateTime.DaysInMonth(last.Year, last.Month);
        for (var d = 1; d <= days; d++)
        {
            // Ranked as good as the day's finished play of that player's game account.
            f.PlayDayElsewhere(map + "-" + d.ToString(CultureInfo.InvariantCulture), 150, otherTicket);
            var id = map.Replace("-", "", StringComparison.Ordinal) + d.ToString(CultureInfo.InvariantCulture);
            f.Run(() => PlayFabDataCalls.SaveToLeaderboard(id, 150));
        }
        f.Settle(60);

        // The player signs in to the boards again, with a best time of 150 on every day too.
        var mine = f.Await(() => PlayFabDataCalls.AuthenticateSocialLeaderboardAsync(myId, myToken), "the player's board");
        Assert.True(mine.Ok, mine.ToString());
        SocialMapKit.ReadProfile(f);
        PlayerData.myFriendIds = PlayerData.myFBPlayerData.friends!.data!.Select(x => x.id).ToArray();
        var month = MapFixture.Month(map, Level.Completed, stars: 2, time: 150);
        // A month finished long ago, its reward already claimed.
        PlayerData.monthsCompleted = [map];
        var view = SocialMapKit.OpenMap(f, month);

        // A day on which a demo friend has a time.
        string? day = null;
        for (var d = 1; d <= days && day is null; d++)
        {
            f.Run(() => view.Progress.ShowPlay(d.ToString(CultureInfo.InvariantCulture)));
            f.RunUntil(() => PlayerData.loadedLB == map, "the friends' times");
            f.Host.Advance(0.3f);
            if (PlayerData.playBoxHighScores.Count(r => !r.isPlayer && !r.inviteFriend) >= 2) day = d.ToString(CultureInfo.InvariantCulture);
            else
            {
                f.Run(() => view.Progress.closeDialogBox(true));
                f.Host.Advance(0.6f);
            }
        }
        Assert.NotNull(day);
        var rows = PlayerData.playBoxHighScores.Where(r => !r.inviteFriend).ToList();
        var demo = new[] { "Ada", "Bruno", "Clara", "Devi", "Elif", "Fern" };
        Assert.Contains(rows, r => demo.Contains(r.PlayerName));
        Assert.Contains(rows, r => r.PlayerName == "Olive");
        // Ordered by time; the player's tie with Olive comes after her.
        Assert.Equal(rows.Select(r => r.actualTime).Order(), rows.Select(r => r.actualTime));
        var olive = rows.FindIndex(r => r.PlayerName == "Olive");
        var me = rows.FindIndex(r => r.isPlayer);
        Assert.True(me > olive, string.Join(",", rows.Select(r => r.PlayerName + ":" + r.actualTime)));

        // The friends' pictures sit inside their round frames, in their own colours, cut to a disc.
        var box = view.Progress.playBox.friendBox;
        f.RunUntil(() => Enumerable.Range(0, rows.Count).Any(i => FramePicture(box.GetChild(i)).Color == Engine.UI.Color.White), "a friend's picture");
        foreach (var row in Enumerable.Range(0, rows.Count).Select(box.GetChild))
        {
            var frame = row.GetChild(0).GetComponent<Engine.UI.Image>()!;
            var picture = FramePicture(row);
            Assert.True(picture.Size.X <= frame.Size.X && picture.Size.Y <= frame.Size.Y, $"{row.Name}'s picture {picture.Size} spills out of its frame {frame.Size}");
            if (picture.Color != Engine.UI.Color.White) continue; // still the stand-in icon
            var t = picture.Texture!;
            Assert.Equal(t.Width, t.Height);
            Assert.Equal(0, t.Rgba[3]); // a corner is outside the disc
            Assert.Equal(255, t.Rgba[(t.Height / 2 * t.Width + t.Width / 2) * 4 + 3]);
        }
    }

    private static Engine.UI.Image FramePicture(Engine.Core.GameObject row) => row.GetChild(0).GetChild(0).GetComponent<Engine.UI.Image>()!;
}
