/*
 * Tests sharing finished puzzles from the map's share grid, from the thumbnails to the page the
 * server renders for the posted link. OpenShareGrid prepares a month with three finished days and
 * returns the open grid with recorders for analytics and push tags. A test then taps a day,
 * presses share and answers the platform's dialog. A posted share must be counted once in the
 * player data, the analytics, the tags and the server's statistic, and a share that was not posted
 * must leave them untouched.
 */
using System.Net;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Social;

public class ShareTests
{
    /// <summary>The social player on March 2017 with days 2, 5 and 11 finished, the share grid open and its thumbnails in.</summary>
    private static async Task<(BackendFixture F, MapSocialRefs Social, RecordingAnalytics Analytics, RecordingPushTags Tags)> OpenShareGrid()
    {
        var f = await BackendFixture.StartAsync();
        SocialMapKit.SignInSocially(f);
        // The recorders go in before the map opens and before any share, so an event sent along
        // the way is not missed.
        var analytics = new RecordingAnalytics();
        var tags = new RecordingPushTags();
        f.Host.World.Services.Install<IAnalytics>(analytics);
        f.Host.World.Services.Install<IPushTags>(tags);
        var month = MapFixture.Month("2017-03", Level.Play);
        // Days count from 1 and levels from 0, so day 11 is levels[10]. The status and the stars
        // are set together.
        foreach (var day in new[] { 2, 5, 11 }) (month.levels[day - 1].status, month.levels[day - 1].stars) = (Level.Completed, 3);
        SocialMapKit.OpenMap(f, month);
        var social = MapSceneBuilder.LastSocial!;
        MapFixture.Press(f, social.ShareButton.GameObject);
        var grid = social.Social.shareContentHolder!;
        // A cell becomes active before its picture has to be there, so the wait asks for both.
        // Exactly three must match, so an extra filled cell would time out.
        f.RunUntil(() => grid.Children.Count(s => s.ActiveSelf && s.GetComponent<ShareImage>()!.picture.Texture is not null) == 3, "three thumbnails");
        return (f, social, analytics, tags);
    }

    [Fact]
    public async Task The_grid_shows_the_months_finished_days_and_a_tap_opens_the_picture_dated_from_its_name()
    {
        var (f, social, _, _) = await OpenShareGrid();
        await using var _f = f;
        var grid = social.Social.shareContentHolder!;
        Assert.Equal("Mar 2017", social.Social.shareHeader!.Content);
        Assert.Equal(["2017-03-2", "2017-03-5", "2017-03-11"], grid.Children.Where(s => s.ActiveSelf).Select(s => s.Name));
        // The grid keeps a cell for unfinished days and hides it, so a day's place is its number
        // less one: days 2, 5 and 11 sit at 1, 4 and 10.
        Assert.Equal([1, 4, 10], grid.Children.Select((s, i) => (s, i)).Where(x => x.s.ActiveSelf).Select(x => x.i));
        Assert.Equal(["2", "5", "11"], grid.Children.Where(s => s.ActiveSelf).Select(s => s.Find("dayBadge/day")!.GetComponent<Text>()!.Content));
        Assert.False(social.Social.emptyNotice!.ActiveSelf);

        MapFixture.Press(f, grid.GetChild(10));
        var single = social.Social.shareSingleDialog!;
        Assert.True(single.ActiveSelf);
        var banner = single.Find("banner")!.GetChild(0);
        Assert.Equal(("2017-03-11", "Mar. 11, 2017"), (banner.Name, banner.GetComponent<Text>()!.Content));
        // Same asks for the identical texture object, so the large picture must reuse the loaded
        // thumbnail and not a copy.
        Assert.Same(grid.GetChild(10).GetComponent<ShareImage>()!.picture.Texture, single.Find("shareImage")!.GetComponent<Image>()!.Texture);
        Assert.Equal(SocialManager.ShareNow, social.Social.derediText!.Content);
    }

    [Fact]
    public async Task A_month_without_a_finished_day_says_how_to_fill_its_grid()
    {
        await using var f = await BackendFixture.StartAsync();
        SocialMapKit.SignInSocially(f);
        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var social = MapSceneBuilder.LastSocial!;
        MapFixture.Press(f, social.ShareButton.GameObject);
        // The notice may need some frames to appear, and the cells are checked only after it, once
        // the grid has settled.
        f.RunUntil(() => social.Social.emptyNotice!.ActiveSelf, "the notice");
        Assert.All(social.Social.shareContentHolder!.Children, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public async Task Sharing_a_day_posts_a_link_to_a_page_the_server_renders_and_counts_it_once()
    {
        var (f, social, analytics, tags) = await OpenShareGrid();
        await using var _f = f;
        MapFixture.Press(f, social.Social.shareContentHolder!.GetChild(4));
        f.Host.Advance(0.8f);
        MapFixture.Press(f, social.Social.shareBtn!.GameObject);

        var dialog = PlatformShareDialog.Find(f.Host.World)!;
        Assert.NotNull(dialog);
        Assert.Equal(SocialManager.Posting, social.Social.derediText!.Content);
        // The button is off while the dialog is open, which keeps a second press from starting
        // another post.
        Assert.False(social.Social.shareBtn.Interactable.Value);
        // The platform's dialog holds the game still and runs on interface time.
        Assert.Equal(0, f.Host.World.Time.TimeScale);
        f.Host.Advance(0.5f);
        MapFixture.Press(f, dialog.postBtn.GameObject);
        f.RunUntil(() => social.Social.derediText.Content == SocialManager.Thanks, "the thanks");
        Assert.Equal(1, f.Host.World.Time.TimeScale);

        var link = social.Social.imageLink;
        Assert.Equal(f.Session.ShareBase + "/image2017-03-5.html", link);
        Assert.Equal(1, PlayerData.shareCount);
        // The event carries the running count of shares, which is 1 after the first post.
        Assert.Single(analytics.Events, e => e.Name == "Sharing" && (int)e.Parameters!["Share"] == 1);
        Assert.Equal("1", tags.Tags["shared_puzzles"]);
        f.RunUntil(() => SharesStat(f) == 1, "the shares statistic");

        // The link is a page with the picture, and the picture is there.
        using var http = new HttpClient();
        var page = await http.GetAsync(link);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        var html = await page.Content.ReadAsStringAsync();
        Assert.Contains("<img src=\"image2017-03-5.png\"", html, StringComparison.Ordinal);
        Assert.Contains("Mar. 5, 2017", html, StringComparison.Ordinal);
        // The page names its picture by a relative address, so it is resolved against the link as
        // a browser would do it.
        var picture = await http.GetAsync(new Uri(new Uri(link), "image2017-03-5.png"));
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType!.MediaType);
    }

    /// <summary>
    /// The two ways a share can fail to post: the player presses cancel, or presses post and the
    /// server turns it down.
    /// </summary>
    public enum Ending { Cancelled, Refused }

    [Theory]
    [InlineData(Ending.Cancelled)]
    [InlineData(Ending.Refused)]
    public async Task A_share_that_was_not_posted_is_not_counted_or_thanked_and_the_button_works_again(Ending ending)
    {
        var (f, social, analytics, tags) = await OpenShareGrid();
        await using var _f = f;
        if (ending == Ending.Refused)
        {
            // Only the post itself is answered with an error, so the rest of the game still talks
            // to the real server.
            var handler = SocialKit.Intercept(f);
            handler.Rule = r => r.RequestUri!.AbsolutePath == "/social/me/shares" ? SocialKit.Envelope(HttpStatusCode.TooManyRequests, "Throttled", 1199) : null;
        }
        MapFixture.Press(f, social.Social.shareContentHolder!.GetChild(1));
        f.Host.Advance(0.8f);
        MapFixture.Press(f, social.Social.shareBtn!.GameObject);
        var dialog = PlatformShareDialog.Find(f.Host.World)!;
        f.Host.Advance(0.5f);
        MapFixture.Press(f, (ending == Ending.Cancelled ? dialog.cancelBtn : dialog.postBtn).GameObject);
        // The text cannot be used as the signal, since it must not change to thanks here. The
        // button coming back marks the end of both cases.
        f.RunUntil(() => social.Social.shareBtn.Interactable.Value, "the share button back");

        Assert.Equal(ending == Ending.Cancelled ? PlatformShareDialog.Cancelled : PlatformShareDialog.Failed, social.Social.lastShareAnswer);
        Assert.Equal(SocialManager.ShareNow, social.Social.derediText!.Content);
        Assert.Equal(0, PlayerData.shareCount);
        Assert.DoesNotContain(analytics.Events, e => e.Name == "Sharing");
        Assert.False(tags.Tags.ContainsKey("shared_puzzles"));
        // Gives a wrongly sent statistic time to arrive; without this wait, the zero below could
        // simply be read too early.
        f.Settle();
        Assert.Equal(0, SharesStat(f));
        Assert.Equal(1, f.Host.World.Time.TimeScale);

        // A second try that posts is counted once.
        if (ending == Ending.Refused) SocialKit.Intercept(f);
        // The second try runs on the same open dialog and must end at a count of 1, which shows
        // that the failed try left nothing behind.
        MapFixture.Press(f, social.Social.shareBtn.GameObject);
        dialog = PlatformShareDialog.Find(f.Host.World)!;
        f.Host.Advance(0.5f);
        MapFixture.Press(f, dialog.postBtn.GameObject);
        f.RunUntil(() => social.Social.derediText.Content == SocialManager.Thanks, "the thanks");
        Assert.Equal(1, PlayerData.shareCount);
    }

    /// <summary>
    /// Asks the server for the stored value, not the game's own count. A player with no such
    /// statistic gets an empty list, which FirstOrDefault turns into 0.
    /// </summary>
    private static int SharesStat(BackendFixture f)
    {
        var stats = f.Wire("GetPlayerStatistics", new JsonObject { ["StatisticNames"] = new JsonArray("shares") })["data"]!["Statistics"]!.AsArray();
        return stats.Select(s => s!["Value"]!.GetValue<int>()).FirstOrDefault();
    }
}
