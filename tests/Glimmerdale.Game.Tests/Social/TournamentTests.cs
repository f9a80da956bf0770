/*
 * Drives the map's weekly tournament dialog against a started backend fixture and checks its rows,
 * the player's own row, the fresh-week notice and the countdown. The backend tests sign players in
 * and finish puzzles, open the map, and then press the tournament button. The dialog's objects are
 * reached through the scene builder's static LastSocial, so it is read after the map is open.
 * Names and pictures arrive over time, so the tests wait on playerCount or a text and then count
 * recorded requests to tell a fresh reading of the week from a reused one. The rank theory needs
 * no backend and calls populatePlayerEntry on components it builds itself.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.Social;

public class TournamentTests
{
    /// <summary>The players finish their puzzles of the week; the social player opens the map's tournament.</summary>
    private static (MapSocialRefs Social, TournyManager Tourny) OpenWeek(BackendFixture f, params (string Ticket, int Puzzles)[] week)
    {
        // Puzzles are finished before the button is pressed, because the week is read at the first
        // opening and later openings reuse that reading.
        foreach (var (ticket, puzzles) in week) SocialMapKit.FinishPuzzles(f, ticket, puzzles);
        SocialMapKit.SignInSocially(f);
        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var social = MapSceneBuilder.LastSocial!;
        MapFixture.Press(f, social.TournyButton.GameObject);
        return (social, social.Tourny);
    }

    [Theory]
    [InlineData("Email")]
    [InlineData("Anon")]
    public async Task An_e_mail_or_guest_player_never_reads_the_tournament_week(string kind)
    {
        await using var f = await BackendFixture.StartAsync();
        MapFixture.SignIn(f);
        // The kind is set both on the running start-up and in the stored preferences, so the two
        // agree when the map opens.
        f.Startup.LoginKind = kind;
        f.Host.World.Platform.Preferences.SetString("LoginVersion", kind);
        var view = SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var social = MapSceneBuilder.LastSocial!;
        MapFixture.Press(f, social.TournyButton.GameObject);
        // For these players the button leads to the account-linking dialog instead of the
        // tournament.
        Assert.Same(view.Progress.fbLinkDialog, view.Progress.openedDialog);
        // Even shown directly, the tournament asks nothing for a player without a social account.
        f.Run(() => social.Tourny.GameObject.SetActive(true));
        // Time passes and pending work settles before the count, so a late request would still be
        // caught.
        f.Host.Advance(1.1f);
        f.Settle();
        Assert.Equal(0, f.Requests.Count(u => u.AbsolutePath == "/Client/GetLeaderboard"));
    }

    [Fact]
    public async Task A_week_of_three_players_shows_three_rows_with_their_names_and_pictures_and_the_player_without_a_puzzle_reads_1K()
    {
        await using var f = await BackendFixture.StartAsync();
        var ann = SocialMapKit.Player(f, "Ann", "Baker");
        var ben = SocialMapKit.Player(f, "Ben", "Moss");
        var cai = SocialMapKit.Player(f, "Cai", "Lund");
        // Ann signs up first but finishes fewer puzzles than Ben, so the expected order Ben, Ann,
        // Cai comes from the counts 3, 2, 1 and not from the order of creation.
        var (social, tourny) = OpenWeek(f, (ben.Ticket, 3), (ann.Ticket, 2), (cai.Ticket, 1));
        // Closed after the first row, the names wait for the next opening, which goes on where they stopped.
        f.RunUntil(() => tourny.playerCount >= 1, "the first name");
        f.Run(() => MapSceneBuilder.Last!.Progress.closeDialogBox(true));
        f.Settle();
        // One more name may be counted around the close, but three would mean the lookups kept
        // running while the dialog was hidden.
        Assert.InRange(tourny.playerCount, 1, 2);
        f.Host.Advance(1f);
        MapFixture.Press(f, social.TournyButton.GameObject);
        f.RunUntil(() => tourny.playerCount == 3, "three names and pictures");
        // Two openings, one reading: the second goes on with the leaderboard already held.
        Assert.Equal(1, f.Requests.Count(u => u.AbsolutePath == "/Client/GetLeaderboard"));

        var rows = tourny.tournyList;
        // The list holds 25 rows ready-made; a week of three activates the first three and leaves
        // 22 inactive.
        Assert.Equal(25, rows.Length);
        Assert.Equal([true, true, true], rows.Take(3).Select(r => r.ActiveSelf));
        Assert.All(rows.Skip(3), r => Assert.False(r.ActiveSelf));
        Assert.Equal(["3", "2", "1"], rows.Take(3).Select(r => TournyManager.CountText(r).Content));
        Assert.Equal(["Ben Moss", "Ann Baker", "Cai Lund"], rows.Take(3).Select(r => TournyManager.NameText(r).Content));
        // Each row shows its player's own picture from the platform, not the stand-in.
        foreach (var r in rows.Take(3))
        {
            var picture = TournyManager.Picture(r);
            Assert.True(picture.GameObject.ActiveSelf);
            Assert.NotSame(InterfaceIcons.Person, picture.Texture);
            Assert.Equal((50, 50), (picture.SourceRect.Width, picture.SourceRect.Height));
        }
        // Three requests for three rows show that a row answered before the close is not looked up
        // again after it.
        Assert.Equal(3, f.Requests.Count(u => u.AbsolutePath.EndsWith("/picture", StringComparison.Ordinal)));
        // The signed-in player has no entry in this week, so the own row falls back to "1K+" and
        // "0". The fresh-week notice stays hidden because others do have entries.
        Assert.Equal(("1K+", "0"), (tourny.playerPosition.Content, tourny.playerPuzzleCount.Content));
        Assert.False(tourny.freshWeek.ActiveSelf);
    }

    [Theory]
    [InlineData(null)] // no identity at all: the lookup is refused
    [InlineData("nobody")] // an identity without its "**" pieces: the answer says nothing
    public async Task A_player_without_a_social_identity_keeps_the_stand_in_and_the_rows_below_are_still_filled(string? stored)
    {
        await using var f = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        var ann = SocialMapKit.Player(f, "Ann", "Baker");
        var cai = SocialMapKit.Player(f, "Cai", "Lund");
        // A social player whose identity our platform does not know, so it has no name to look up.
        var device = f.Post("/Client/LoginWithFacebook", new JsonObject { ["AccessToken"] = "fb:elsewhere-1:No:Body", ["CreateAccount"] = true });
        var anonymous = device["data"]!["SessionTicket"]!.GetValue<string>();
        // With null nothing is written and the account has no "fbinfo" at all. Otherwise it is
        // stored as Public, because the player who reads it is signed in to a different account.
        if (stored is not null)
            f.Post("/Client/UpdateUserData", new JsonObject { ["Data"] = new JsonObject { ["fbinfo"] = stored }, ["Permission"] = "Public" },
                "X-Authorization", anonymous);
        // The nameless player gets the middle place, so the third row is filled only if the
        // lookups carry on past the failed one.
        var (_, tourny) = OpenWeek(f, (ann.Ticket, 3), (anonymous, 2), (cai.Ticket, 1));
        // playerCount counts rows answered, not names found: the nameless row is one of the three.
        f.RunUntil(() => tourny.playerCount == 3, "every row answered");

        var rows = tourny.tournyList.Take(3).ToList();
        Assert.Equal(["Ann Baker", TournyManager.UnknownName, "Cai Lund"], rows.Select(r => TournyManager.NameText(r).Content));
        Assert.Equal(["3", "2", "1"], rows.Select(r => TournyManager.CountText(r).Content));
        Assert.Same(InterfaceIcons.Person, TournyManager.Picture(rows[1]).Texture);
        Assert.NotSame(InterfaceIcons.Person, TournyManager.Picture(rows[2]).Texture);
        // Two requests for three rows: no picture is asked for when there is no identity to ask
        // with.
        Assert.Equal(2, f.Requests.Count(u => u.AbsolutePath.EndsWith("/picture", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_week_without_entries_shows_the_fresh_week_notice_and_the_player_ranked_by_their_own_puzzles()
    {
        await using var f = await BackendFixture.StartAsync();
        SocialMapKit.SignInSocially(f);
        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var tourny = MapSceneBuilder.LastSocial!.Tourny;
        var timer = ResetTimer.Ensure(f.Host.World);
        // The countdown is started by hand before the dialog opens, and the same timer later
        // supplies the expected texts and the week's end.
        f.Run(timer.initCountdown);
        MapFixture.Press(f, MapSceneBuilder.LastSocial!.TournyButton.GameObject);
        f.RunUntil(() => tourny.freshWeek.ActiveSelf, "the fresh week");
        Assert.False(tourny.listHolder!.ActiveSelf);

        // The week's countdown ticks while the dialog is shown: days and hours plainly, minutes and seconds with two digits.
        string Shown() => string.Join(" ", new[] { tourny.days, tourny.hours, tourny.mins, tourny.secs }.Select(t => t.Content));
        // With 3 days, 4 hours, 5 minutes and 9 seconds this gives "3 4 05 09".
        string Timer() => string.Create(CultureInfo.InvariantCulture, $"{timer.days} {timer.hours} {timer.mins:00} {timer.secs:00}");
        // Slightly more than one second, so a tick that comes once a second has happened by the
        // comparison.
        f.Host.Advance(1.05f);
        Assert.Equal(Timer(), Shown());
        Assert.Equal(2, tourny.secs.Content.Length);
        var before = Shown();
        f.Host.Advance(1.05f);
        Assert.NotEqual(before, Shown());
        Assert.Equal(Timer(), Shown());

        // The player finishes two puzzles. Opening again in the same visit shows the week as it was read...
        f.PlayDayElsewhere("2017-03-15", 30);
        // The same day is played twice and both plays count: the row read after the week's end
        // shows 2.
        f.PlayDayElsewhere("2017-03-15", 30);
        int Reads() => f.Requests.Count(u => u.AbsolutePath == "/Client/GetLeaderboard");
        Assert.Equal(1, Reads());
        Reopen();
        f.Settle();
        // The backend now holds two puzzles, yet the row still says "0" and the reading count
        // stays at 1, so the old reading was reused.
        Assert.Equal((1, "0"), (Reads(), tourny.playerPuzzleCount.Content));

        // ...until that week has ended: then the next opening reads the new one, and its countdown starts again.
        f.Startup.todaysDate = timer.WeekEnd!.Value.AddSeconds(2);
        f.Host.Advance(1.1f);
        Assert.True(timer.getTotalSecs() <= 0);
        Reopen();
        f.RunUntil(() => tourny.playerPuzzleCount.Content == "2", "the player's row");
        Assert.Equal(2, Reads());
        // The only player with puzzles is at position 0, which reads as rank 1.
        Assert.Equal("1", tourny.playerPosition.Content);
        Assert.True(timer.getTotalSecs() > 0);
        f.RunUntil(() => tourny.playerCount == 1, "the player's own name in the list");
        Assert.Equal("Nora Quill", TournyManager.NameText(tourny.tournyList[0]).Content);

        // Closes the dialog, lets a second pass and presses the button again, the same path a
        // player takes for a second opening.
        void Reopen()
        {
            f.Run(() => view().closeDialogBox(true));
            f.Host.Advance(1f);
            MapFixture.Press(f, MapSceneBuilder.LastSocial!.TournyButton.GameObject);
        }

        Glimmerdale.Game.Map.ProgressManager view() => MapSceneBuilder.Last!.Progress;
    }

    /// <summary>
    /// Positions count from zero, so the rank shown is position + 1 while that is at most 1000: 998
    /// gives "999", 999 gives "1000", and 1000 gives "1K+". A score of zero reads "1K+" whatever
    /// the position, as the case (0, 3) shows, where the position alone would give 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "1K+", "0")]
    [InlineData(4, 998, "999", "4")]
    [InlineData(4, 999, "1000", "4")]
    [InlineData(4, 1000, "1K+", "4")]
    [InlineData(4, 25000, "1K+", "4")]
    [InlineData(0, 3, "1K+", "0")]
    public void The_players_own_row_reads_its_rank_from_its_position(int score, int position, string rank, string count)
    {
        using var game = FreshGame.Start();
        Text playerPosition = null!, playerCount = null!;
        TournyManager tourny = null!;
        game.World.Build(() =>
        {
            var o = new Engine.Core.GameObject(game.World, "t");
            tourny = o.AddComponent<TournyManager>();
            playerPosition = o.AddComponent<Text>();
            // The two texts assigned here are the ones populatePlayerEntry writes; the
            // tournament's list is not filled in this test.
            tourny.playerPosition = playerPosition;
            var c = new Engine.Core.GameObject(game.World, "c");
            playerCount = c.AddComponent<Text>();
            tourny.playerPuzzleCount = playerCount;
        });
        tourny.populatePlayerEntry(score, position);
        Assert.Equal((rank, count), (playerPosition.Content, playerCount.Content));
    }
}
