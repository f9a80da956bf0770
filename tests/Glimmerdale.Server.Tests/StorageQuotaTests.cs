/*
 * Checks the limits on what one player or one caller may store or send: user data bytes, daily
 * analytics bytes, daily support reports and subscriptions, and push tags. Each test lowers one
 * quota by a setting at server start, fills it with a few requests, and expects the next one to be
 * refused with a particular status. It then shows what makes room again, which is a smaller or
 * removed record for stored data and the next day for daily counts. The nested classes repeat the
 * tests on both databases.
 */
using System.Text.Json;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

public abstract class StorageQuotaTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : StorageQuotaTests(Store.Sqlite);
    public sealed class OnPostgres() : StorageQuotaTests(Store.Postgres);

    /// <summary>
    /// The letter x is one byte in UTF-8, so the length of the value is also its size in bytes.
    /// </summary>
    private static Dictionary<string, string> Data(string key, int bytes) => new() { [key] = new string('x', bytes) };

    private static async Task<string[]> KeysAsync(ServerFixture s, string ticket) =>
        (await s.OkAsync("GetUserData", new { }, ticket)).Data["Data"]!.AsObject().Select(kv => kv.Key).ToArray();

    [SkippableFact]
    public async Task A_players_records_stay_under_their_total_and_shrinking_is_always_allowed()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Quotas:UserDataBytesPerPlayer"] = "2000" });
        var (ticket, _) = await s.NewPlayerAsync();
        await s.OkAsync("UpdateUserData", new { Data = Data("a", 900) }, ticket);
        await s.OkAsync("UpdateUserData", new { Data = Data("b", 900) }, ticket);

        // The two records hold 1,800 bytes, and 300 more would make 2,100, over the total of
        // 2,000. The refusal must name the limit and leave both records as they were.
        var over = await s.CallAsync("UpdateUserData", new { Data = Data("c", 300) }, ticket);
        AssertError(over, 400, 1146, "DataLengthExceeded");
        Assert.Contains("2000", over.Body!["errorMessage"]!.GetValue<string>());
        Assert.Equal(["a", "b"], await KeysAsync(s, ticket));

        // Bytes count as UTF-8: 400 three-byte characters are 1,200 bytes, not 400.
        AssertError(await s.CallAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["a"] = new string('€', 400) } }, ticket),
            400, 1146, "DataLengthExceeded");

        // Replacing a record with a smaller one and removing one make room.
        await s.OkAsync("UpdateUserData", new { Data = Data("a", 100) }, ticket);
        // The removal and the new record travel in one request. Afterwards the player holds 100 +
        // 300 = 400 bytes.
        await s.OkAsync("UpdateUserData", new { Data = Data("c", 300), KeysToRemove = new[] { "b" } }, ticket);
        Assert.Equal(["a", "c"], await KeysAsync(s, ticket));

        // Another player has a total of their own.
        var (other, _) = await s.NewPlayerAsync();
        // 1,900 bytes fit only if the first player's 400 are not counted in, since together they
        // would be 2,300.
        await s.OkAsync("UpdateUserData", new { Data = Data("a", 1900) }, other);
    }

    [SkippableFact]
    public async Task Analytics_stop_at_the_players_daily_bytes_and_start_again_the_next_day()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Quotas:AnalyticsBytesPerPlayerPerDay"] = "1000" });
        var (ticket, _) = await s.NewPlayerAsync();
        var (other, _) = await s.NewPlayerAsync();
        // The note alone is 400 bytes, so two posts fit into 1,000 with their JSON around them,
        // while a third would need at least 1,200.
        var events = JsonSerializer.Serialize(new { Events = new[] { new { Name = "Puzzle Completed", Parameters = new { Note = new string('n', 400) } } } });
        // Analytics has a path of its own outside the named API calls, so the ticket goes in the
        // header by hand.
        Task<Answer> PostAsync(string t) => s.PostJsonAsync("/analytics/events", events, ("X-Authorization", t));

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(ticket)).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(ticket)).Status);
        var refused = await PostAsync(ticket);
        AssertError(refused, 429, 1199, "APIClientRequestRateLimitExceeded");
        // The refusal must also tell the client when to try again; only the header's presence is
        // checked.
        Assert.NotNull(refused.Response.Headers.RetryAfter);
        // Sent while the first player is still refused, which shows that the bytes are counted per
        // player.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(other)).Status);

        // The day is the UTC day: the fixture starts at 10:00, so 15 hours on is the next one.
        s.Clock.Advance(TimeSpan.FromHours(15));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(ticket)).Status);
    }

    /// <summary>
    /// Both prefixes end in an open query parameter, so the test completes the request by appending
    /// an encoded mail address.
    /// </summary>
    [SkippableTheory]
    [InlineData("/support/test.php?Email=a%40example.com&Subject=Hi&Msg=", "Glimmerdale:Quotas:SupportReportsPerAddressPerDay")]
    [InlineData("/glimmerdale/php/subscribe.php?first_name=Ann&email=", "Glimmerdale:Quotas:SubscriptionsPerAddressPerDay")]
    public async Task Support_reports_and_subscriptions_stop_at_the_addresss_daily_count(string prefix, string setting)
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { [setting] = "2" });
        for (var i = 0; i < 2; i++)
            Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync($"{prefix}n{i}%40example.com")).StatusCode);
        // This mail address has not been used before, yet it is refused. The count therefore
        // belongs to the caller and not to the mail address in the query.
        var refused = await s.Http.GetAsync(prefix + "n9%40example.com");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // These pages answer in plain text, so there is no error code to check as in the API
        // calls, only that some message is there.
        Assert.Equal("text/plain", refused.Content.Headers.ContentType?.MediaType);
        Assert.False(string.IsNullOrWhiteSpace(await refused.Content.ReadAsStringAsync()));
        Assert.NotNull(refused.Headers.RetryAfter);

        // A whole day reaches the next date whatever the time was, and the very request just
        // refused must then pass.
        s.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(prefix + "n9%40example.com")).StatusCode);
    }

    [SkippableFact]
    public async Task A_player_keeps_a_bounded_number_of_push_tags()
    {
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Quotas:PushTagsPerPlayer"] = "3" });
        var (ticket, _) = await s.NewPlayerAsync();
        Task<Answer> TagsAsync(object tags) => s.PostJsonAsync("/push/tags", JsonSerializer.Serialize(new { Tags = tags }), ("X-Authorization", ticket));

        Assert.Equal(HttpStatusCode.OK, (await TagsAsync(new { a = "1", b = "1", c = "1" })).Status);
        // A fourth name is over the limit of 3. The next call changes the value of a name already
        // kept, which adds none and so passes on a full set.
        AssertError(await TagsAsync(new { d = "1" }), 400, 1147, "TooManyKeys");
        Assert.Equal(HttpStatusCode.OK, (await TagsAsync(new { a = "2" })).Status);
        // A null value removes its tag. The limit applies to the outcome, 3 - 1 + 1 = 3, so a full
        // set can swap one tag for another in a single request.
        Assert.Equal(HttpStatusCode.OK, (await TagsAsync(new Dictionary<string, string?> { ["a"] = null, ["d"] = "1" })).Status);

        using var read = new HttpRequestMessage(HttpMethod.Get, "/push/tags");
        read.Headers.Add("X-Authorization", ticket);
        var tags = (await s.SendAsync(read)).Data["Tags"]!.AsObject();
        // Sorted before comparing, so the test does not depend on the order in which the server
        // lists tags.
        Assert.Equal(["b", "c", "d"], tags.Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal));
    }
}
