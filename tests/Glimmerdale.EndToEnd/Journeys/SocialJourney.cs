/*
 * Drives one continuous session of a player who signs in through the social platform, against a
 * running game and its server. The stages build on each other: the new account brings the demo
 * friends whose times are looked up, today's solved board gives the picture to share, and that
 * same solve is what the tournament counts. JourneySteps handles the moves between map, board and
 * score, while the shared page and its picture are fetched over plain HTTP, outside the game.
 */
using System.Globalization;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Social;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd.Journeys;

/// <summary>A social player among the server's demo friends: their times, the week's tournament, a shared picture and its page.</summary>
public sealed class SocialJourney(ITestOutputHelper output)
{
    /// <summary>
    /// These have to match the names the server gives its demo accounts: the length is the expected
    /// friend count, and FriendsIn searches on-screen text for them.
    /// </summary>
    private static readonly string[] DemoFriends = ["Ada", "Bruno", "Clara", "Devi", "Elif", "Fern"];

    [Fact]
    public async Task A_social_player_sees_friends_times_and_the_tournament_shares_a_picture_and_its_page_opens()
    {
        await using var game = await JourneyGame.StartAsync("social", seed: 3);

        // A new account on the social platform, made in its own dialog, is at once a friend of the six demo accounts.
        game.TapWhenReady("btnFacebook", "the sign-in choice");
        game.Until(() => SocialSignInDialog.Find(game.World) is not null, "the social platform's dialog");
        var dialog = SocialSignInDialog.Find(game.World)!;
        game.TapWhenReady(() => dialog.signInCard.Find("createLink"), "the dialog's new-account link");
        game.Type(dialog.newName.GameObject, "wren.hollis");
        game.Type(dialog.newPassword.GameObject, "correct-horse-9");
        game.Type(dialog.firstName.GameObject, "Wren");
        game.Type(dialog.lastName.GameObject, "Hollis");
        game.Tap(dialog.createBtn.GameObject);
        var map = game.UntilMap();
        Assert.Equal(DemoFriends.Length, PlayerData.myFriendIds!.Length);

        // The visit's greetings closed, an earlier day's dialog lists the friends' best times.
        game.UntilChainEnds(map);
        var friendsTimes = "";
        // Walks back from yesterday towards the 1st and stops at the first day that shows two
        // friends. The text is replaced on each pass, so both names must come from the same day;
        // the empty start lets the first pass run.
        for (var day = JourneyGame.Today.Day - 1; day >= 1 && FriendsIn(friendsTimes) < 2; day--)
        {
            var name = day.ToString(CultureInfo.InvariantCulture);
            game.TapWhenReady(() => map.markers.GameObject.Children.First(c => c.Name == name), $"day {name}");
            // After the first pass this can already be true, so the half second below is what
            // gives a later day's rows time to fill.
            game.Until(() => PlayerData.loadedLB == "2026-12", "the friends' times");
            game.Wait(0.5f);
            friendsTimes = string.Join(" | ", map.playDialog.FindDeep("friendBox")!.GetComponentsInChildren<Text>()
                .Where(t => t.GameObject.ActiveInHierarchy && t.Content.Length > 0).Select(t => t.Content));
            game.TapWhenReady(() => map.playDialog.FindDeep("close"), "the puzzle-start dialog's close");
            // The next pass taps a calendar marker, so the dialog has to be gone first.
            game.Until(() => map.openedDialog is null, "the dialog to close");
        }
        output.WriteLine("friends' times: " + friendsTimes);
        Assert.True(FriendsIn(friendsTimes) >= 2, "no day shows two friends' times: " + friendsTimes);
        Assert.Matches(@"\d+:\d\d", friendsTimes);

        // Today's puzzle, solved, and its picture shared from the share window.
        game.TapWhenReady(() => map.markers.GameObject.Children.First(c => c.Name == JourneyGame.Today.Day.ToString(CultureInfo.InvariantCulture)), "today");
        game.TapWhenReady(() => map.playDialog.FindDeep("playBtn"), "today's play");
        var board = game.UntilBoard();
        game.PlayBoard(board);
        game.TapThroughToScore(board);
        game.TapWhenReady(() => board.scoreScreen!.Find("next"), "the score window's next");
        game.TapWhenReady(() => board.shareScreen!.FindDeep("shareBtn"), "the share button");
        game.TapWhenReady(() => game.World.Find(PlatformShareDialog.ObjectName)?.FindDeep("postBtn"), "the platform's post");
        game.Until(() => PlayerData.shareCount == 1, "the share to be counted");
        var social = board.shareScreen!.GetComponentInParent<SocialManager>() ?? game.World.FindComponents<SocialManager>().Single();
        var link = social.imageLink;
        // The day is not zero-padded: the 5th would give image2026-12-5.html.
        Assert.Equal($"{game.BaseUrl}/share/image2026-12-{JourneyGame.Today.Day}.html", link);

        // The page the link opens, and the picture in it.
        using var http = new HttpClient();
        // No session ticket is sent, so the page has to open for whoever holds the link.
        using var page = await http.GetAsync(link);
        Assert.Equal(System.Net.HttpStatusCode.OK, page.StatusCode);
        var html = await page.Content.ReadAsStringAsync();
        var picture = $"image2026-12-{JourneyGame.Today.Day}.png";
        // The page names its picture by bare file name, which a browser resolves beside the page;
        // hence the fetch under /share/ below.
        Assert.Contains($"src=\"{picture}\"", html, StringComparison.Ordinal);
        using var image = await http.GetAsync($"{game.BaseUrl}/share/{picture}");
        Assert.Equal(System.Net.HttpStatusCode.OK, image.StatusCode);
        Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
        Assert.True((await image.Content.ReadAsByteArrayAsync()).Length > 1000, "the shared picture is nearly empty");

        // Back on the map, the week's tournament lists the player with today's puzzle among the friends.
        game.TapWhenReady(() => board.shareScreen.FindDeep("mapButton"), "the share window's way to the calendar");
        // Coming back loads the map scene anew, so the controller from before the board must be
        // replaced.
        map = game.UntilMap();
        game.UntilChainEnds(map);
        game.TapWhenReady("tournyBtn", "the tournament button");
        var tourny = TournyManager.instance!;
        // Rows can be active before their names arrive, so one filled name is awaited before the
        // rows are read.
        game.Until(() => tourny.tournyList.Any(r => r.ActiveSelf && TournyManager.NameText(r).Content.Length > 0), "the tournament's rows");
        var rows = tourny.tournyList.Where(r => r.ActiveSelf).Select(r => TournyManager.NameText(r).Content + " " + TournyManager.CountText(r).Content).ToList();
        output.WriteLine("tournament: " + string.Join(", ", rows));
        Assert.Contains(rows, r => r.StartsWith("Wren", StringComparison.Ordinal));
        Assert.Equal("1", tourny.playerPuzzleCount.Content);
    }

    /// <summary>
    /// Counts distinct demo names, not rows: "Ada | 1:35 | Ada | 2:10" gives 1. The match is
    /// case-sensitive.
    /// </summary>
    private static int FriendsIn(string text) => DemoFriends.Count(n => text.Contains(n, StringComparison.Ordinal));
}
