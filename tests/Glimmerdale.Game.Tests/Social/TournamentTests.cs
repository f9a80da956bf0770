using System.Globalization;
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
    [Fact]
    public async Task A_week_of_three_players_shows_three_rows_with_their_names_and_pictures_and_the_player_without_a_puzzle_reads_1K()
    {
        await using var f = await BackendFixture.StartAsync();
        var ann = SocialMapKit.Player(f, "Ann", "Baker");
        var ben = SocialMapKit.Player(f, "Ben", "Moss");
        var cai = SocialMapKit.Player(f, "Cai", "Lund");
        SocialMapKit.FinishPuzzles(f, ben.Ticket, 3);
        SocialMapKit.FinishPuzzles(f, ann.Ticket, 2);
        SocialMapKit.FinishPuzzles(f, cai.Ticket, 1);
        SocialMapKit.SignInSocially(f);
        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var social = MapSceneBuilder.LastSocial!;
        var tourny = social.Tourny;

        MapFixture.Press(f, social.TournyButton.GameObject);
        f.RunUntil(() => tourny.playerCount == 3, "three names and pictures");

        var rows = tourny.tournyList;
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
        Assert.Equal(3, f.Requests.Count(u => u.AbsolutePath.EndsWith("/picture", StringComparison.Ordinal)));
        Assert.Equal(("1K+", "0"), (tourny.playerPosition.Content, tourny.playerPuzzleCount.Content));
        Assert.False(tourny.freshWeek.ActiveSelf);
    }

    [Fact]
    public async Task A_week_without_entries_shows_the_fresh_week_notice_and_the_player_ranked_by_their_own_puzzles()
    {
        await using var f = await BackendFixture.StartAsync();
        SocialMapKit.SignInSocially(f);
        SocialMapKit.OpenMap(f, MapFixture.Month("2017-03", Level.Play));
        var tourny = MapSceneBuilder.LastSocial!.Tourny;
        var timer = ResetTimer.Ensure(f.Host.World);
        f.Run(timer.initCountdown);
        MapFixture.Press(f, MapSceneBuilder.LastSocial!.TournyButton.GameObject);
        f.RunUntil(() => tourny.freshWeek.ActiveSelf, "the fresh week");
        Assert.False(tourny.listHolder!.ActiveSelf);

        // The week's countdown ticks while the dialog is shown: days and hours plainly, minutes and seconds with two digits.
        string Shown() => string.Join(" ", new[] { tourny.days, tourny.hours, tourny.mins, tourny.secs }.Select(t => t.Content));
        string Timer() => string.Create(CultureInfo.InvariantCulture, $"{timer.days} {timer.hours} {timer.mins:00} {timer.secs:00}");
        f.Host.Advance(1.05f);
        Assert.Equal(Timer(), Shown());
        Assert.Equal(2, tourny.secs.Content.Length);
        var before = Shown();
        f.Host.Advance(1.05f);
        Assert.NotEqual(before, Shown());
        Assert.Equal(Timer(), Shown());

        // The player finishes two puzzles; opening again reads the new week.
        f.Wire("UpdatePlayerStatistics", Stat());
        f.Wire("UpdatePlayerStatistics", Stat());
        f.Run(() => view().closeDialogBox(true));
        f.Host.Advance(1f);
        MapFixture.Press(f, MapSceneBuilder.LastSocial!.TournyButton.GameObject);
        f.RunUntil(() => tourny.playerPuzzleCount.Content == "2", "the player's row");
        Assert.Equal("1", tourny.playerPosition.Content);
        f.RunUntil(() => tourny.playerCount == 1, "the player's own name in the list");
        Assert.Equal("Nora Quill", TournyManager.NameText(tourny.tournyList[0]).Content);

        static System.Text.Json.Nodes.JsonObject Stat() => new()
        {
            ["Statistics"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["StatisticName"] = "puzzleTourny", ["Value"] = 1 }),
        };
        Glimmerdale.Game.Map.ProgressManager view() => MapSceneBuilder.Last!.Progress;
    }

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
            tourny.playerPosition = playerPosition;
            var c = new Engine.Core.GameObject(game.World, "c");
            playerCount = c.AddComponent<Text>();
            tourny.playerPuzzleCount = playerCount;
        });
        tourny.populatePlayerEntry(score, position);
        Assert.Equal((rank, count), (playerPosition.Content, playerCount.Content));
    }
}
