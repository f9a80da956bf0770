/*
 * Tests the social leaderboard endpoints under /social-lb/: signing in with a social identity,
 * posting times and running the named scripts. SignInAsync trades an identity and token for a
 * session, and CallAsync sends that session with later calls. Times depend on the game's side too,
 * so the ranking test first signs the same identities in as players and has them finish the days.
 * A lower time is better, and a player's view of a board leaves out people who are not friends.
 */
using System.Text.Json;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// Abstract, so the tests run only through the nested classes, once on each store.
/// </summary>
public abstract class SocialLeaderboardTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : SocialLeaderboardTests(Store.Sqlite);
    public sealed class OnPostgres() : SocialLeaderboardTests(Store.Postgres);

    /// <summary>
    /// The token has the form fb:id:first:last and must carry the same id as externalId. Because
    /// forceCreate is true, the first sign-in makes the profile. The result is the session id that
    /// CallAsync needs.
    /// </summary>
    private static async Task<string> SignInAsync(ServerFixture s, string id, string first)
    {
        var a = await s.PostJsonAsync("/social-lb/authenticate", JsonSerializer.Serialize(new { externalId = id, authenticationToken = $"fb:{id}:{first}:Baker", forceCreate = true }));
        Assert.Equal(HttpStatusCode.OK, a.Status);
        Assert.False(string.IsNullOrEmpty(a.Body!["data"]!["profileId"]!.GetValue<string>()));
        return a.Body!["data"]!["sessionId"]!.GetValue<string>();
    }

    /// <summary>
    /// The body's property names go out exactly as the caller writes them, so their case has to
    /// match what the endpoint reads.
    /// </summary>
    private static Task<Answer> CallAsync(ServerFixture s, string path, object body, string session) =>
        s.PostJsonAsync("/social-lb/" + path, JsonSerializer.Serialize(body), ("X-Session", session));

    [SkippableFact]
    public async Task Sign_in_needs_a_token_of_that_identity()
    {
        await using var s = await StartAsync();
        // The token is well formed but belongs to 200 while the request claims 100, so it is
        // refused even though forceCreate is true.
        var wrong = await s.PostJsonAsync("/social-lb/authenticate", JsonSerializer.Serialize(new { externalId = "100", authenticationToken = "fb:200:Bob:Cole", forceCreate = true }));
        Assert.Equal((HttpStatusCode.Forbidden, 40301), (wrong.Status, wrong.Body!["reason_code"]!.GetValue<int>()));
        // Here token and id agree, but profile 100 does not exist and may not be created. This
        // also shows that the refused call above did not create it.
        var absent = await s.PostJsonAsync("/social-lb/authenticate", JsonSerializer.Serialize(new { externalId = "100", authenticationToken = "fb:100:Ann:Baker", forceCreate = false }));
        Assert.Equal(40302, absent.Body!["reason_code"]!.GetValue<int>());
        var noSession = await CallAsync(s, "leaderboard/post", new { leaderboardId = "HS2018035", score = 75L }, "nope");
        Assert.Equal((HttpStatusCode.Unauthorized, 40303), (noSession.Status, noSession.Body!["reason_code"]!.GetValue<int>()));
    }

    [SkippableFact]
    public async Task Entrants_keep_their_best_time_and_the_monthly_script_answers_leaderboard_records()
    {
        await using var s = await StartAsync();
        var ann = await SignInAsync(s, "100", "Ann");
        var bob = await SignInAsync(s, "200", "Bob");
        // Times are ranked only as good as a finished play of the day by the player of that identity.
        var annPlayer = (await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = true }, null)).Data["SessionTicket"]!.GetValue<string>();
        var bobPlayer = (await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:200:Bob:Baker", CreateAccount = true }, null)).Data["SessionTicket"]!.GetValue<string>();
        // These plays come before any post: Ann finishes day 5 in 75, Bob day 5 in 60 and day 21
        // in 200.
        await s.PlayDayAsync(annPlayer, "2018-03-5", 75);
        await s.PlayDayAsync(bobPlayer, "2018-03-5", 60);
        await s.PlayDayAsync(bobPlayer, "2018-03-21", 200);
        // 90 is slower than Ann's play of 75 and is accepted. Then 75 replaces it, and 120 leaves
        // 75 in place: the answer gives the best time so far, not the one just sent.
        Assert.Equal(90, (await CallAsync(s, "leaderboard/post", new { leaderboardId = "HS2018035", score = 90L, data = new { } }, ann)).Body!["data"]!["score"]!.GetValue<long>());
        Assert.Equal(75, (await CallAsync(s, "leaderboard/post", new { leaderboardId = "HS2018035", score = 75L }, ann)).Body!["data"]!["score"]!.GetValue<long>());
        Assert.Equal(75, (await CallAsync(s, "leaderboard/post", new { leaderboardId = "HS2018035", score = 120L }, ann)).Body!["data"]!["score"]!.GetValue<long>());
        // Levels and scores are paired by position: 60 goes to day 5 and 200 to day 21. The day in
        // a board's name has no leading zero.
        await CallAsync(s, "script/run", new { scriptName = "UpdateLB", scriptData = new { levels = new[] { "HS2018035", "HS20180321" }, scores = new[] { 60, 200 } } }, bob);

        var lbIds1 = Enumerable.Range(1, 20).Select(d => "HS201803" + d).ToArray();
        // Range takes a start and a count, so 21 and 11 give days 21 to 31, the rest of March
        // after the 20 above.
        var lbIds2 = Enumerable.Range(21, 11).Select(d => "HS201803" + d).ToArray();
        var answer = await CallAsync(s, "script/run", new { scriptName = "GetMonthlyScores", scriptData = new { lbIds1, lbIds2, count = 6 } }, ann);
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        var response = answer.Body!["data"]!["response"]!;
        var lb1 = response["lb1"]!;
        Assert.Equal(200, lb1["status"]!.GetValue<int>());
        var boards = lb1["data"]!["leaderboards"]!.AsArray();
        // Boards come back in the order asked for, empty ones included, which is why index 4 below
        // is day 5.
        Assert.Equal(lbIds1, boards.Select(b => b!["leaderboardId"]!.GetValue<string>()));
        var day5 = boards[4]!;
        // Bob is no friend of Ann's on the social platform, so his faster times are not among hers.
        Assert.Equal(new[] { ("100", 75L) }, day5["leaderboard"]!.AsArray().Select(e => (e!["externalId"]!.GetValue<string>(), e["score"]!.GetValue<long>())));
        // Positions count from 0, so Ann is first on the board she sees.
        Assert.Equal(0, day5["selfIndex"]!.GetValue<int>());
        Assert.Equal("Ann Baker", day5["leaderboard"]![0]!["name"]!.GetValue<string>());
        Assert.EndsWith("/social/100/picture?type=square", day5["leaderboard"]![0]!["pictureUrl"]!.GetValue<string>());
        // Ann has no time on day 1, so her position there is null and not 0, which would mean
        // first place.
        Assert.Null(boards[0]!["selfIndex"]);
        var lb2 = response["lb2"]!["data"]!["leaderboards"]!.AsArray();
        Assert.Equal(11, lb2.Count);
        // This is day 21, for which only Bob sent a time, and Ann, not being his friend, sees an
        // empty board.
        Assert.Empty(lb2[0]!["leaderboard"]!.AsArray());

        var unknown = await CallAsync(s, "script/run", new { scriptName = "DropTables", scriptData = new { } }, ann);
        Assert.Equal((HttpStatusCode.NotFound, 40401), (unknown.Status, unknown.Body!["reason_code"]!.GetValue<int>()));
        // One level with no score cannot be paired, so the whole call is refused with 400.
        var uneven = await CallAsync(s, "script/run", new { scriptName = "UpdateLB", scriptData = new { levels = new[] { "HS2018031" }, scores = new int[0] } }, ann);
        Assert.Equal((HttpStatusCode.BadRequest, 40001), (uneven.Status, uneven.Body!["reason_code"]!.GetValue<int>()));
    }
}
