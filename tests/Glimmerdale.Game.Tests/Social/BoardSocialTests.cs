/*
 * Plays a puzzle to its end as a social player, then checks the board's sharing, bonus link and
 * friend invitation against a running server. SocialBoard starts the board with a platform account
 * already linked, and a test can add its own setup through the callback. The tests then call
 * FinishIn with a time, press the buttons that appear, and compare the screen, the player's data
 * and what the server holds. Server effects arrive while the game runs, so RunUntil waits for
 * them.
 */
using System.Net;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Results;

namespace Glimmerdale.Game.Tests.Social;

public class BoardSocialTests
{
    /// <summary>A social player on the board; the platform account is made and linked before the scene loads.</summary>
    private static async Task<(ResultsFixture F, string Name, string Token)> SocialBoard(Action<ResultsFixture>? then = null)
    {
        // The setup callback fills both, and the tuple is built only after StartAsync is awaited,
        // so the caller gets the made account and not these initial values.
        string name = "", token = "";
        var f = await ResultsFixture.StartAsync(server: true, setup: s =>
        {
            s.IsSocial = true;
            var (n, id, t) = SocialKit.MakeAccount(s.Game, "Robin", "Hale");
            (name, token) = (n, t);
            Assert.Equal(200, s.Game.Wire("LinkFacebookAccount", new JsonObject { ["AccessToken"] = t })["code"]!.GetValue<int>());
            s.Game.Run(() => SocialPlatform.Credentials.Keep(new SocialToken(t, id)));
            // Only the id and the two names are set here. A test that needs a friend or high
            // scores adds them itself, as the invitation test does.
            PlayerData.myFBPlayerData = new Records.FBPlayerData { id = id, first_name = "Robin", last_name = "Hale" };
            then?.Invoke(s);
        });
        return (f, name, token);
    }

    [Fact]
    public async Task The_share_window_posts_the_days_page_through_the_platforms_dialog_and_thanks_once_shared()
    {
        var (f, _, _) = await SocialBoard();
        // A deconstructed variable cannot be declared with await using, so this second name is
        // what disposes the fixture when the test ends.
        await using var _f = f;
        f.FinishIn(150);
        f.Press(f.Board.scoreScreen!.Find("next")!);
        var talk = f.Results.puzTalk;
        // Kept to show that cancelling puts back the exact earlier text, not merely that the
        // posting message goes.
        var before = talk.Content;
        var share = f.Board.shareScreen!.Find("shareBtn")!;

        // Cancelled first: nothing counted, the window as it was.
        f.Press(share);
        var dialog = PlatformShareDialog.Find(f.World)!;
        Assert.Equal(SocialManager.Posting, talk.Content);
        Assert.Equal(0, f.World.Time.TimeScale);
        f.Press(dialog.cancelBtn.GameObject);
        f.Host.Frame();
        Assert.Equal(before, talk.Content);
        Assert.True(share.GetComponent<Button>()!.Interactable.Value);
        Assert.Equal(0, PlayerData.shareCount);

        f.Press(share);
        f.Press(PlatformShareDialog.Find(f.World)!.postBtn.GameObject);
        f.Game.RunUntil(() => talk.Content == SocialManager.Thanks, "the thanks");
        Assert.Equal(1, PlayerData.shareCount);
        Assert.False(share.GetComponent<Button>()!.Interactable.Value);
        // The statistic lives on the server, apart from the local count checked above, so it needs
        // its own wait.
        f.Game.RunUntil(() => f.Statistic("shares") == 1, "the shares statistic");

        using var http = new HttpClient();
        var page = await http.GetAsync(f.Game.Session.ShareBase + "/image2026-12-23.html");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("Dec. 23, 2026", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_bonus_puzzle_with_a_link_offers_learn_more_which_opens_its_page_and_posts_nothing()
    {
        var analytics = new RecordingAnalytics();
        var (f, _, _) = await SocialBoard(s =>
        {
            // The bonus is chosen inside the setup so that the choice stands before the board's
            // scene loads.
            AssetBundleLoader.SelectBonus();
            BonusStart.selectedBonus = "Sunny Meadow";
            // The list as the map reads it, with the server's own addresses in its links.
            var listed = s.Game.Wire("GetTitleData", new JsonObject { ["Keys"] = new JsonArray("bonusMaps") })["data"]!["Data"]!["bonusMaps"]!;
            s.World.Area<IBonusArea>().setupBonus(listed.GetValue<string>());
            s.World.Services.Install<IAnalytics>(analytics);
        });
        await using var _f = f;
        f.FinishIn(150);
        var share = f.Board.shareBtn!;
        Assert.True(share.ActiveSelf);
        Assert.Equal(f.Results.learnMoreLabel, f.Results.shareLabel!.Content);
        var before = f.Results.puzTalk.Content;

        f.Press(share);
        f.Host.Frame();
        // The space in the puzzle's name is escaped, so Sunny Meadow gives
        // bonusSunny%20Meadow.html.
        var link = f.Game.Session.ShareBase + "/bonusSunny%20Meadow.html";
        Assert.Equal(link, f.World.Platform.LastOpenedUrl);
        // Single also fails on a second matching event, so one press must log exactly one view.
        var viewed = analytics.AppEvents.Single(e => e.Name == "fb_mobile_content_view").Parameters!;
        Assert.Equal(("Bonus_Link", "Bonus Puzzle: Sunny Meadow"), ((string)viewed["fb_content_id"], (string)viewed["fb_description"]));
        // A link to read is not a post: no platform dialog, nothing counted or thanked, the button stays.
        Assert.Null(PlatformShareDialog.Find(f.World));
        Assert.Equal(before, f.Results.puzTalk.Content);
        Assert.True(share.GetComponent<Button>()!.Interactable.Value);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "Sharing");
        Assert.Equal(0, PlayerData.shareCount);

        using var http = new HttpClient();
        var page = await http.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("<h1>Sunny Meadow</h1>", await page.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_invitation_line_of_the_friends_table_invites_that_friend_on_the_platform()
    {
        var (f, myName, myToken) = await SocialBoard();
        await using var _f = f;
        var (friendName, friendId, friendToken) = SocialKit.MakeAccount(f.Game, "Kim", "Reyes");
        SocialMapKit.BefriendOnPlatform(f.Game, myToken, myName, friendToken, friendName);
        // One row of each kind: the player's 400 seconds read as 6:40, while Kim's row has
        // inviteFriend set and carries InviteTime in place of a played time.
        PlayerData.playBoxHighScores =
        [
            new HighScore { PlayerName = "Robin", PlayerID = PlayerData.myFBPlayerData.id, actualTime = 400, bestTime = "6:40", isPlayer = true },
            new HighScore { PlayerName = "Kim", PlayerID = friendId, inviteFriend = true, actualTime = HighScore.InviteTime },
        ];
        f.FinishIn(150);
        f.Host.Advance(1.2f);
        var table = f.Board.friendsHighScores!;
        // First throws when no row has its inviteStuff active, so a table without the invitation
        // line fails here and not at the press.
        var row = Enumerable.Range(0, table.ChildCount).Select(table.GetChild).First(r => r.Find("inviteStuff")!.ActiveSelf);
        f.Press(row.Find("inviteStuff")!.GetChild(1));

        f.Game.RunUntil(() => Invitations(f, friendToken).Count > 0, "the invitation");
        var got = Invitations(f, friendToken).Single()!;
        Assert.Equal(("Come play Glimmerdale", "Glimmerdale Invite!"), (got["message"]!.GetValue<string>(), got["title"]!.GetValue<string>()));
    }

    /// <summary>
    /// Asks the server itself with the given account's token, so the result is that account's inbox
    /// and owes nothing to the game's state. The call is synchronous because it runs inside a
    /// RunUntil condition. The outer data is the reply's envelope and the inner one the list.
    /// </summary>
    private static JsonArray Invitations(ResultsFixture f, string token)
    {
        using var http = new HttpClient { BaseAddress = f.Game.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/social/me/apprequests");
        request.Headers.Add("Authorization", "Bearer " + token);
        using var response = http.Send(request);
        return JsonNode.Parse(new StreamReader(response.Content.ReadAsStream()).ReadToEnd())!["data"]!["data"]!.AsArray();
    }
}
