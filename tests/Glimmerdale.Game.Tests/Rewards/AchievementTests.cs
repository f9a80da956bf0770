/*
 * Checks how achievements are counted, queued and claimed, and when the server pays for them.
 * MapWithAchievements starts a backend, stores the master list and any player records, signs a
 * player in and opens the map, which loads both. Tests then count through IAchievementsArea and
 * read the queue from the achievement book. Opening the map again with a filled queue brings up
 * the award dialog, where AwardManager claims the entries from the server. Balances, stored user
 * data and raw wire calls show what the server itself decided.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;

namespace Glimmerdale.Game.Tests.Rewards;

public class AchievementTests
{
    /// <summary>
    /// A Friday, so the Sunday achievement cannot come from the current date.
    /// </summary>
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    /// <summary>
    /// Two entries share the puzzle category with targets 1 and 5, so one count moves both. For the
    /// time category, required is an upper limit in seconds, not a count. The coins of p1, p5 and
    /// t300 add up to the 35 that the claim test expects.
    /// </summary>
    private const string Master = """
        {"achievements": [
          {"description": "One", "coin": 5, "category": "puzzle", "title": "First", "required": 1, "code": "p1"},
          {"description": "Five", "coin": 10, "category": "puzzle", "title": "Fifth", "required": 5, "code": "p5"},
          {"description": "Quick", "coin": 20, "category": "time", "title": "Quick", "required": 300, "code": "t300"},
          {"description": "Sunday", "coin": 7, "category": "sunPuzzle", "title": "Sunday", "required": 1, "code": "sun1"},
          {"description": "Tutorial", "coin": 3, "category": "tutorial", "title": "Tutorial", "required": 1, "code": "tut1"}
        ]}
        """;

    /// <summary>
    /// Looked up at each use, so it follows whichever game state is current.
    /// </summary>
    private static AchievementBook Book => GameState.Current.Achievements;

    /// <summary>A signed-in player whose map has loaded the master list with no progress; the chain has ended.</summary>
    private static async Task<(BackendFixture F, MapSceneRefs View)> MapWithAchievements(string? records = null,
        Microsoft.AspNetCore.Hosting.IStartupFilter? filter = null)
    {
        // The optional filter is registered with the server's services before it starts, which
        // lets a test step in ahead of the request handling.
        var f = await BackendFixture.StartAsync(Today,
            configure: filter is null ? null : s => Microsoft.Extensions.DependencyInjection.ServiceCollectionServiceExtensions.AddSingleton(s, filter));
        // The master list and the records must be on the server before the map opens, because the
        // opening chain loads them.
        f.OperatorSetTitleData("Achievements", Master);
        MapFixture.SignIn(f);
        if (records is not null) f.PutUserData("playerAchieve", records);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        return (f, view);
    }

    private static IAchievementsArea Area(BackendFixture f) => f.Host.World.Area<IAchievementsArea>();

    /// <summary>The records on the server; none until the first upload has landed (a loaded machine takes a while).</summary>
    private static List<PlayerAchievementData> Stored(BackendFixture f) =>
        f.GetUserData("playerAchieve") is { Length: > 0 } text ? RecordJson.Parse<List<PlayerAchievementData>>(text) : [];

    [Fact]
    public async Task Achievements_of_one_category_advance_together_and_each_is_queued_once()
    {
        var (f, _) = await MapWithAchievements();
        // The helper hands over a running backend. Deconstruction cannot declare it with using, so
        // this second variable takes on the disposal.
        await using var _f = f;
        var analytics = new RecordingAnalytics();
        f.Host.World.Services.Install<IAnalytics>(analytics);

        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        Assert.Equal(["p1"], Book.completedAchievements);
        // The count goes on from 1 to 5 and reaches the target of p5, while p1, already queued,
        // counts along with it.
        f.Run(() => Area(f).updateAchievement("puzzle", 4));
        Assert.Equal(["p1", "p5"], Book.completedAchievements);
        Assert.Equal([5, 5], Book.myAchievements.Take(2).Select(a => a.playerAchieveData!.currentCount));
        // Advanced again before its claim: not queued twice, its app events logged once.
        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        Assert.Equal(["p1", "p5"], Book.completedAchievements);
        // One event for each of the two achievements, although the category advanced three times.
        Assert.Equal(2, analytics.AppEvents.Count(e => e.Name == "fb_mobile_achievement_unlocked"));
        var earned = analytics.AppEvents.First(e => e.Name == "EarnedCoins");
        Assert.Equal(("Achievement", "User earned the achievement First", null),
            ((string)earned.Parameters!["fb_content_id"], (string)earned.Parameters["fb_description"], earned.ValueToSum));

        // 1 + 4 + 1 gives the count of 6. The upload holds a record for all five entries of the
        // master list, also those that never advanced, in the list's order.
        f.RunUntil(() => Stored(f).Count == 5 && Stored(f)[0].currentCount == 6, "the uploaded records");
        Assert.Equal(["p1", "p5", "t300", "sun1", "tut1"], Stored(f).Select(r => r.code));
    }

    /// <summary>
    /// The cast drops the fraction, so 300.9 becomes 300 and still meets the limit of 300, while
    /// 301 misses it.
    /// </summary>
    [Theory]
    [InlineData(300.9, true)]
    [InlineData(300.0, true)]
    [InlineData(301.0, false)]
    public async Task A_timed_achievement_qualifies_up_to_its_limit_in_whole_seconds(double seconds, bool queued)
    {
        var (f, _) = await MapWithAchievements();
        await using var _f = f;
        f.Run(() => Area(f).updateTimedAchievement("time", (int)seconds));
        Assert.Equal(queued, Book.completedAchievements.Contains("t300"));
        // Qualifying by time queues the achievement without raising its count.
        Assert.Equal(0, Book.Find("t300")!.playerAchieveData!.currentCount);
    }

    /// <summary>
    /// The last two rows give no weekday: April has no 31st, and the month must be written with two
    /// digits.
    /// </summary>
    [Theory]
    [InlineData("2016-10", "2", DayOfWeek.Sunday)]
    [InlineData("2019-04", "12", DayOfWeek.Friday)]
    [InlineData("2024-02", "29", DayOfWeek.Thursday)]
    [InlineData("2019-04", "31", null)]
    [InlineData("2019-4", "1", null)]
    public void The_weekday_comes_from_the_map_name_and_the_day(string map, string day, DayOfWeek? expected) =>
        Assert.Equal(expected, AchievementBook.WeekdayOf(map, day));

    [Fact]
    public async Task A_puzzle_dated_on_a_sunday_advances_the_sunday_category()
    {
        var (f, _) = await MapWithAchievements();
        await using var _f = f;
        f.Run(() =>
        {
            // 2 October 2016 was a Sunday and the test's own date is a Friday, so only the
            // puzzle's date can advance the category.
            PlayerData.myMapData = MapFixture.Month("2016-10", Level.Play);
            PlayerData.currentLevel = PlayerData.FindLevel("2");
            Area(f).awardDayOfWeekAchievement();
        });
        Assert.Equal(["sun1"], Book.completedAchievements);
    }

    [Fact]
    public async Task Queued_achievements_are_claimed_in_order_with_alternating_effects_and_each_pays_once()
    {
        var (f, view) = await MapWithAchievements();
        await using var _f = f;
        f.Run(() =>
        {
            // Five at once reaches the targets of both p1 and p5, and 120 s is within the limit of
            // t300, which fills the queue in master order.
            Area(f).updateAchievement("puzzle", 5);
            Area(f).updateTimedAchievement("time", 120);
        });
        Assert.Equal(["p1", "p5", "t300"], Book.completedAchievements);
        // The five puzzles the boards counted, as the server saw them played.
        for (var day = 1; day <= 5; day++) f.PlayDayElsewhere("2019-04-" + day, 120);

        // The second opening finds the queue filled, and its chain stops at the award dialog. The
        // view is reassigned because the old one belongs to the first opening.
        view = MapFixture.Open(f, PlayerData.myMapData!, storeMonth: false);
        var awards = AwardManager.instance!;
        f.RunUntil(() => view.Progress.openedDialog == view.Progress.awardDialog, "the award dialog");
        // The dialog cannot be closed while claims are still to come.
        Assert.False(awards.closeButton!.Interactable.Value);

        var pairs = new List<int>();
        var blockerDuring = new List<bool>();
        var offsets = new List<float>();
        var seen = 0;
        // The condition also takes the samples. Coins, sparkle and blocker change during the run,
        // so they are noted whenever achieveCount is seen to rise, once per claim.
        f.RunUntil(() =>
        {
            if (awards.achieveCount > seen)
            {
                seen = awards.achieveCount;
                // Notes which of the two coin effects is showing, with 0 for neither.
                pairs.Add(awards.coin1.ActiveSelf ? 1 : awards.coin2.ActiveSelf ? 2 : 0);
                // The claim's sparkle sits on its row's badge, also for a row the list's end keeps from the top.
                string[] codes = ["p1", "p5", "t300"];
                // Claims follow the queue, so the number claimed so far, less one, is the index of
                // the row just claimed.
                var claimed = awards.achievementContent.Children.First(r => r.Name == codes[seen - 1]);
                var sparkle = pairs[^1] == 1 ? awards.sparkle1 : awards.sparkle2;
                offsets.Add(System.Numerics.Vector3.Distance(sparkle.Position, claimed.GetChild(AwardManager.DoneBadge).Position));
                blockerDuring.Add(view.Progress.clickBlocker.ActiveSelf);
            }
            // Waits for the server's answers as well, since the third effect alone does not prove
            // that the coins were paid.
            return seen == 3 && awards.closeButton!.Interactable.Value && awards.PendingClaims == 0;
        }, "the three claims");
        Assert.Equal([1, 2, 1], pairs);
        Assert.All(offsets, d => Assert.True(d < 1f, $"a sparkle landed {d:F0} units off its row"));
        Assert.Equal([true, true], blockerDuring.Take(2)); // the blocker goes only with the last claim
        Assert.False(view.Progress.clickBlocker.ActiveSelf);
        Assert.Empty(Book.completedAchievements);
        // 5 + 10 + 20 makes 35, and the server, the wallet in memory and the text on the map must
        // agree on it.
        Assert.Equal(35, f.ServerBalance());
        Assert.Equal(35, PlayerData.currentBalance);
        Assert.Equal("35", view.Progress.coinCountText.Content);
        Assert.Equal(["p1", "p5", "t300"], RecordJson.ParseNameList(f.GetUserData("AchievementsClaimed")!));
        foreach (var code in (string[])["p1", "p5", "t300"])
        {
            var row = awards.achievementContent.Children.First(r => r.Name == code);
            Assert.Equal((true, false, true), (row.GetChild(1).ActiveSelf, row.GetChild(4).ActiveSelf, row.GetChild(5).ActiveSelf));
        }
        Assert.Equal(3, PlayerData.achieveCount);
        Assert.Equal("3", awards.achievementCount.Content);

        // A claimed achievement no longer counts, and claiming it again pays nothing.
        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        Assert.Empty(Book.completedAchievements);
        // Sent directly over the wire, past the client's own queue, so it is the server that
        // declines to pay twice. It answers without an error and with 0 paid.
        var again = f.Wire("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "ClaimAchievement",
            ["FunctionParameter"] = new JsonObject { ["code"] = "p5" },
        });
        Assert.Equal(0, again["data"]!["FunctionResult"]!["Paid"]!.GetValue<int>());
        Assert.Equal(35, f.ServerBalance());

        // Closing the dialog ends the chain.
        MapFixture.Press(f, awards.closeButton!.GameObject);
        MapFixture.UntilChainEnds(f, view);
        Assert.False(view.Progress.awardDialog!.ActiveSelf);
    }

    /// <summary>The server refuses every achievement claim, as it does one whose target it did not see reached.</summary>
    private sealed class RefuseClaims : Microsoft.AspNetCore.Hosting.IStartupFilter
    {
        public Action<Microsoft.AspNetCore.Builder.IApplicationBuilder> Configure(Action<Microsoft.AspNetCore.Builder.IApplicationBuilder> next) => app =>
        {
            // Added before next(app), so the check runs ahead of the server's own pipeline and can
            // answer in its place.
            Microsoft.AspNetCore.Builder.UseExtensions.Use(app, async (Microsoft.AspNetCore.Http.HttpContext http, Microsoft.AspNetCore.Http.RequestDelegate rest) =>
            {
                if (http.Request.Path == "/Client/ExecuteCloudScript")
                {
                    // A request body can normally be read only once. Buffering it, leaving the
                    // stream open and setting the position back to 0 let the real handler read it
                    // again.
                    Microsoft.AspNetCore.Http.HttpRequestRewindExtensions.EnableBuffering(http.Request);
                    var body = await new StreamReader(http.Request.Body, leaveOpen: true).ReadToEndAsync();
                    http.Request.Body.Position = 0;
                    // Other cloud scripts share this path and must get through, so only a body
                    // that names the claim function is refused.
                    if (body.Contains("ClaimAchievement", StringComparison.Ordinal))
                    {
                        await new Glimmerdale.Server.Wire.ClientError(Glimmerdale.Server.Wire.ClientErrorCode.InvalidParams, "The achievement's target is not reached")
                            .WriteAsync(http.Response, http.RequestAborted);
                        // Returning without calling rest keeps the claim from reaching the
                        // server's handler.
                        return;
                    }
                }
                await rest(http);
            });
            next(app);
        };
    }

    [Fact]
    public async Task A_claim_the_server_refuses_leaves_the_achievement_open_and_its_records_say_so()
    {
        var (f, view) = await MapWithAchievements(filter: new RefuseClaims());
        await using var _f = f;
        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        Assert.Equal(["p1"], Book.completedAchievements);

        view = MapFixture.Open(f, PlayerData.myMapData!, storeMonth: false);
        var awards = AwardManager.instance!;
        // achieveCount rises with the claim's effect even though the server refuses it;
        // PendingClaims falls back to 0 once the answer is in.
        f.RunUntil(() => awards.achieveCount == 1 && awards.PendingClaims == 0, "the refused claim");
        // The coins shown at once go again when the wallet reads the server's balance back.
        f.RunUntil(() => PlayerData.currentBalance == 0, "the balance read back");
        // The refusal must also leave the record open, otherwise the achievement could not be
        // queued again below.
        Assert.False(Book.Find("p1")!.playerAchieveData!.completed);
        Assert.Equal(0, f.ServerBalance());
        Assert.Null(f.GetUserData("AchievementsClaimed"));
        // Counted again, it is queued again for the next claim.
        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        Assert.Contains("p1", Book.completedAchievements);
    }

    [Fact]
    public async Task Records_uploaded_over_a_claim_neither_undo_it_nor_pay_it_again()
    {
        var (f, view) = await MapWithAchievements();
        await using var _f = f;
        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        // The server checks the target against the plays it saw itself, so one played day is
        // needed before it pays p1, whose target is 1.
        f.PlayDayElsewhere("2019-04-1", 120);
        view = MapFixture.Open(f, PlayerData.myMapData!, storeMonth: false);
        f.RunUntil(() => AwardManager.instance!.closeButton!.Interactable.Value && AwardManager.instance.PendingClaims == 0 &&
            view.Progress.openedDialog == view.Progress.awardDialog, "the claim");
        Assert.Equal(5, f.ServerBalance());

        // An old copy of the records (another device, or a hostile client) says the achievement is open again.
        f.PutUserData("playerAchieve", """[{"code":"p1","currentCount":1,"completed":false}]""");
        // The list of claims is not the client's to write. The server answers with error 1000, so
        // emptying the list cannot open the achievement again.
        var write = f.Wire("UpdateUserData", new JsonObject { ["Data"] = new JsonObject { ["AchievementsClaimed"] = "[]" } });
        Assert.Equal(1000, write["errorCode"]!.GetValue<int>());
        var answer = f.Wire("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "ClaimAchievement",
            ["FunctionParameter"] = new JsonObject { ["code"] = "p1" },
        });
        // Neither the old record nor the refused write matters to the server, which pays 0 and
        // leaves the balance at 5.
        Assert.Equal(0, answer["data"]!["FunctionResult"]!["Paid"]!.GetValue<int>());
        Assert.Equal(5, f.ServerBalance());
    }

    [Fact]
    public async Task An_achievement_already_completed_is_not_claimed_again_nor_shown_as_paid()
    {
        var (f, _) = await MapWithAchievements("""[{"code":"p1","currentCount":1,"completed":true}]""");
        await using var _f = f;
        // Opening the map may already have sent cloud scripts, so the count is taken here and
        // compared with the one at the end.
        var claims = f.Requests.Count(u => u.AbsolutePath.EndsWith("/ExecuteCloudScript", StringComparison.Ordinal));
        var balance = PlayerData.currentBalance;
        // The area must be the AwardManager itself, since updateAchievementStatus and
        // PendingClaims are called on that type.
        var award = Assert.IsType<AwardManager>(Area(f));
        f.Run(() => award.updateAchievementStatus("p1"));
        Assert.Equal((balance, 0), (PlayerData.currentBalance, award.PendingClaims));
        // A claim sent late would still turn up in the request list after this.
        f.Settle();
        Assert.Equal(claims, f.Requests.Count(u => u.AbsolutePath.EndsWith("/ExecuteCloudScript", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("p5", 1000)] // the target is not reached
    [InlineData("nope", 1000)]
    [InlineData("", 1000)]
    public async Task The_server_pays_only_a_known_achievement_that_reached_its_target(string code, int error)
    {
        // The record stands at 4 of the 5 that p5 requires, one short of its target.
        var (f, _) = await MapWithAchievements("""[{"code":"p5","currentCount":4,"completed":false}]""");
        await using var _f = f;
        var answer = f.Wire("ExecuteCloudScript", new JsonObject
        {
            ["FunctionName"] = "ClaimAchievement",
            ["FunctionParameter"] = new JsonObject { ["code"] = code },
        });
        // An unknown code and an empty one get the same error as a missed target, and none of them
        // leaves a payment or a claim behind.
        Assert.Equal(error, answer["errorCode"]!.GetValue<int>());
        Assert.Equal(0, f.ServerBalance());
        Assert.Null(f.GetUserData("AchievementsClaimed"));
    }

    [Fact]
    public async Task Unreadable_player_records_raise_108_and_the_map_goes_on_without_counting_or_saving()
    {
        // Text that cannot be parsed as a list of records.
        const string damaged = "{not a list";
        var (f, view) = await MapWithAchievements(damaged);
        await using var _f = f;
        Assert.Contains(GameState.Current.Errors.Raised, e => e.Code == "108");
        // The error must not leave the map blocked: the chain ended and clicks get through.
        Assert.False(view.Progress.clickBlocker.ActiveSelf);

        f.Run(() => Area(f).updateAchievement("puzzle", 1));
        // One count would normally complete p1, but without readable records nothing is counted.
        Assert.False(Area(f).HasCompletedAchievements);
        f.Settle();
        // The stored text is exactly as it was, so the unreadable records were not overwritten by
        // an empty or fresh list.
        Assert.Equal(damaged, f.GetUserData("playerAchieve"));
    }
}
