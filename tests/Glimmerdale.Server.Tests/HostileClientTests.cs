/*
 * Sends malformed, oversized and badly authenticated requests and checks that the answers are
 * cheap, bounded and in the usual error envelope. Most tests start a server, some with tiny limits
 * so that a few requests reach them, and compare status, error code and name through AssertError.
 * Where a request could have stored something, the test also reads counters or versions from the
 * database. Two tests shape the transfer itself, one with a raw socket and one with a stream of
 * unknown length, because an ordinary request would state its length and be sent whole.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Glimmerdale.Server.Storage;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>What a hostile client can make one request cost, and how its mistakes are answered.</summary>
public abstract class HostileClientTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : HostileClientTests(Store.Sqlite);
    public sealed class OnPostgres() : HostileClientTests(Store.Postgres);

    /// <summary>
    /// Repeats one key, so a server that removed duplicates before counting would see a single
    /// entry.
    /// </summary>
    private static string Repeat(string key, int n) => JsonSerializer.Serialize(Enumerable.Repeat(key, n));

    /// <summary>
    /// Bodies that go over a limit on entries. Data and KeysToRemove count together: one key plus
    /// ten removals make 11, which is too many. In the fourth row KeysToRemove has the wrong type,
    /// yet the answer is TooManyKeys, so the 11 Data entries before it must be judged first. The
    /// fifth row is below the limit and fails for its repeated key alone.
    /// </summary>
    public static TheoryData<string, string, int, string> CountedLists => new()
    {
        { "UpdateUserData", $"{{\"KeysToRemove\":{Repeat("a", 11)}}}", 1147, "TooManyKeys" },
        { "UpdateUserData", $"{{\"Data\":{{\"a\":\"1\"}},\"KeysToRemove\":{Repeat("a", 10)}}}", 1147, "TooManyKeys" },
        { "UpdateUserData", $"{{\"KeysToRemove\":{Repeat("a", 200_000)}}}", 1147, "TooManyKeys" },
        { "UpdateUserData", "{\"Data\":{" + string.Join(",", Enumerable.Range(0, 11).Select(i => $"\"k{i}\":\"1\"")) + "}, \"KeysToRemove\":5}", 1147, "TooManyKeys" },
        { "UpdateUserData", "{\"Data\":{\"a\":\"1\",\"b\":\"2\",\"a\":\"3\"}}", 1000, "InvalidParams" },
        { "GetUserData", $"{{\"Keys\":{Repeat("a", 101)}}}", 1000, "InvalidParams" },
        { "GetTitleData", $"{{\"Keys\":{Repeat("a", 101)}}}", 1000, "InvalidParams" },
        { "GetPlayerStatistics", $"{{\"StatisticNames\":{Repeat("puzzles", 101)}}}", 1000, "InvalidParams" },
        { "UpdatePlayerStatistics", "{\"Statistics\":[" + string.Join(",", Enumerable.Repeat("{\"StatisticName\":\"puzzles\",\"Value\":1}", 26)) + "]}", 1000, "InvalidParams" },
    };

    [SkippableTheory]
    [MemberData(nameof(CountedLists))]
    public async Task Key_limits_count_every_entry_duplicates_included(string operation, string body, int code, string error)
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        AssertError(await s.CallAsync(operation, body, ticket), 400, code, error);
        var db = s.Services.GetRequiredService<IDatabase>();
        // A data_version still at zero means the player's data was not written, even by an update
        // that left no visible key.
        Assert.Equal((0L, 0L), await db.ReadAsync(c => (c.Scalar<long>("SELECT data_version FROM players WHERE id = @p", ("@p", id)),
            c.Scalar<long>("SELECT COUNT(*) FROM statistics"))));
    }

    /// <summary>
    /// Pairs a missing or unknown ticket with bodies that would be refused themselves. The expected
    /// codes are those of the ticket, so an InvalidParams here would reveal that the body was
    /// parsed first. A missing ticket and an unknown one have different codes.
    /// </summary>
    public static TheoryData<string, string, string?, string, int, int, string> UncheckedTickets => new()
    {
        { "/Client/UpdateUserData", "X-Authorization", null, "not json", 401, 1074, "NotAuthenticated" },
        { "/Client/UpdateUserData", "X-Authorization", "made-up", "not json", 401, 1100, "InvalidSessionTicket" },
        { "/Client/UpdateUserData", "X-Authorization", "made-up", "{\"Data\":{\"k\":5}}", 401, 1100, "InvalidSessionTicket" },
        { "/Client/UpdateUserData", "X-Authorization", "made-up", "{\"Data\":{\"k\":\"\\uD800\"}}", 401, 1100, "InvalidSessionTicket" },
        { "/social/me/friends", "Authorization", null, "not json", 401, 1074, "NotAuthenticated" },
        { "/social/me/friends", "Authorization", "Bearer made-up", "not json", 400, 1013, "InvalidFacebookToken" },
    };

    [SkippableTheory]
    [MemberData(nameof(UncheckedTickets))]
    public async Task A_missing_or_made_up_ticket_is_answered_before_the_body_is_read(string path, string header, string? ticket, string body, int status, int code, string error)
    {
        await using var s = await StartAsync();
        // A null ticket sends no header at all, which differs from sending an empty one.
        AssertError(await s.PostJsonAsync(path, body, ticket is null ? null : (header, ticket)), status, code, error);
    }

    [SkippableFact]
    public async Task A_made_up_ticket_is_answered_while_its_chunked_body_is_still_being_sent()
    {
        await using var s = await StartAsync();
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(s.BaseAddress.Host, s.BaseAddress.Port);
        var stream = tcp.GetStream();
        // Sends one complete chunk, 10 in hexadecimal being the 16 bytes that follow it, but not
        // the zero-length chunk that would end the body. The server therefore cannot take the body
        // as finished.
        var head = $"POST /Client/UpdateUserData HTTP/1.1\r\nHost: {s.BaseAddress.Authority}\r\nContent-Type: application/json\r\n" +
                   "X-Authorization: made-up\r\nTransfer-Encoding: chunked\r\n\r\n10\r\n{\"Data\":{\"k\":\"xx\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // The rest of the body never comes: the answer must not wait for it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[4096];
        var text = new StringBuilder();
        // An answer may arrive in several pieces, so reading goes on until the code shows up or
        // the server closes. A server that waited for the body would run into the timeout.
        while (!text.ToString().Contains("\"errorCode\"", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, timeout.Token);
            if (n == 0) break;
            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }
        Assert.StartsWith("HTTP/1.1 401", text.ToString());
        Assert.Contains("\"errorCode\":1100", text.ToString());
    }

    [SkippableFact]
    public async Task Requests_with_a_made_up_ticket_count_against_their_address_whatever_their_body()
    {
        // A burst of 5 with a refill of one per second means that eight quick requests must run
        // dry.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Throttle:AddressBurst"] = "5", ["Glimmerdale:Throttle:AddressPerSecond"] = "1" });
        var answers = new List<Answer>();
        // Each request has a different ticket, so a count kept per ticket would not add up; only
        // the address is shared.
        for (var i = 0; i < 8; i++) answers.Add(await s.CallAsync("UpdateUserData", "not json", "made-up-" + i));
        var refused = answers.Last();
        AssertError(refused, 429, 1199, "APIClientRequestRateLimitExceeded");
        // Tells the client when it may try again.
        Assert.NotNull(refused.Response.Headers.RetryAfter);
    }

    [SkippableTheory]
    [InlineData("", false)]
    [InlineData("127.0.0.1", true)]
    [InlineData("10.9.9.9", false)]
    public async Task Only_a_trusted_balancer_names_the_client_address_the_throttle_counts(string proxies, bool believed)
    {
        await using var s = await StartAsync(new Dictionary<string, string?>
        {
            ["Glimmerdale:Throttle:AddressBurst"] = "3", ["Glimmerdale:Throttle:AddressPerSecond"] = "1", ["Glimmerdale:TrustedProxies"] = proxies,
        });
        async Task<Answer> FromAsync(string client)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/UpdateUserData") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Authorization", "made-up");
            request.Headers.Add("X-Forwarded-For", client);
            return await s.SendAsync(request);
        }
        // Three requests use up the burst, so the fourth is refused whether or not the header is
        // believed.
        for (var i = 0; i < 3; i++) await FromAsync("203.0.113.1");
        AssertError(await FromAsync("203.0.113.1"), 429, 1199, "APIClientRequestRateLimitExceeded");
        // Another client behind the same balancer has a bucket of its own only when the balancer is believed.
        var other = await FromAsync("203.0.113.2");
        // When believed, the second client starts with a full bucket; when not, it meets the empty
        // one of the connection.
        Assert.Equal(believed, other.Status != (HttpStatusCode)429);
    }

    [SkippableFact]
    public async Task A_chunked_body_over_the_cap_is_refused_in_the_envelope()
    {
        // The body is about 200,000 bytes, twice this cap. Sent in chunks it has no
        // Content-Length, so the server can notice the excess only while reading.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Limits:MaxRequestBodyBytes"] = "100000" });
        var (ticket, id) = await s.NewPlayerAsync();
        var json = JsonSerializer.Serialize(new { Data = new Dictionary<string, string> { ["big"] = new string('x', 200_000) } });
        // StreamContent would take the length from a seekable stream, hence the special stream.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/Client/UpdateUserData") { Content = new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(json))) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        request.Headers.Add("X-Authorization", ticket);
        request.Headers.TransferEncodingChunked = true;
        AssertError(await s.SendAsync(request), 413, 1146, "DataLengthExceeded");
        // The part that was read before the cap must not have been stored.
        Assert.Equal(0L, await s.Services.GetRequiredService<IDatabase>().ReadAsync(c => c.Scalar<long>("SELECT data_version FROM players WHERE id = @p", ("@p", id))));
    }

    [SkippableFact]
    public async Task Password_hashing_beyond_its_queue_is_throttled_and_every_kind_of_hashing_shares_it()
    {
        // One hash runs and one waits, so a wave of 12 requests at once has to overflow.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:Limits:PasswordHashers"] = "1", ["Glimmerdale:Limits:PasswordHashQueue"] = "1" });
        await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "right-password" }, null);
        // Numbers 0, 3, 6 and 9 register new players and the other eight sign in with a wrong
        // password. Both kinds need a hash, so they compete for the same places.
        var wave = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => i % 3 == 0
            ? s.CallAsync("RegisterPlayFabUser", new { Email = $"p{i}@example.com", Password = "some-password" })
            : s.CallAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "wrong-" + i })));
        var throttled = wave.Where(a => a.Status == HttpStatusCode.TooManyRequests).ToList();
        Assert.NotEmpty(throttled);
        AssertError(throttled[0], 429, 1199, "APIClientRequestRateLimitExceeded");
        Assert.NotNull(throttled[0].Response.Headers.RetryAfter);
        // A request that got its turn has its normal result: a registration succeeds, and a wrong
        // password answers 1142.
        Assert.All(wave.Except(throttled), a => Assert.True(a.ErrorCode == 1142 || a.Status == HttpStatusCode.OK, a.Body?.ToJsonString()));
        // The places are free again after the wave, and the right password still works.
        await s.OkAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "right-password" }, null);
    }

    /// <summary>
    /// Covers bad media types and unpaired surrogates. The doubled backslash puts the escape itself
    /// into the JSON, so the bytes are valid UTF-8 and the broken character appears only when the
    /// string is decoded. It is tried in values, in member names and in lists, since each could be
    /// read by different code.
    /// </summary>
    public static TheoryData<string, string, string?> ClientMistakes => new()
    {
        { "/Client/UpdateUserData", "{\"Data\":{\"k\":\"v\"}}", "application/json; charset=no-such-charset" },
        { "/Client/UpdateUserData", "{\"Data\":{\"k\":\"v\"}}", "text/plain" },
        { "/Client/UpdateUserData", "{\"Data\":{\"k\":\"v\"}}", null },
        { "/Client/GetUserData", "{}", "application/x-www-form-urlencoded" },
        { "/Client/UpdateUserData", "{\"Data\":{\"k\":\"\\uD800\"}}", "application/json" },
        { "/Client/UpdateUserData", "{\"Data\":{\"\\uDC00x\":\"v\"}}", "application/json" },
        { "/Client/UpdateUserData", "{\"KeysToRemove\":[\"a\\uD800\"]}", "application/json" },
        { "/Client/ExecuteCloudScript", "{\"FunctionName\":\"getFacebookId\",\"FunctionParameter\":{\"friend\":\"\\uD800\"}}", "application/json" },
        { "/Client/ExecuteCloudScript", "{\"FunctionName\":\"getFacebookId\",\"FunctionParameter\":{\"friend\":\"0000000000000000\",\"keys\":[\"\\uDFFF\"]}}", "application/json" },
        { "/analytics/events", "{\"Events\":[{\"Name\":\"x\",\"Parameters\":{\"a\":\"\\uD800\"}}]}", "application/json" },
        { "/analytics/events", "{\"Events\":[{\"Name\":\"x\",\"Parameters\":{\"\\uD800\":1}}]}", "application/json" },
        { "/push/tags", "{\"Tags\":{\"puzzle_coins\":\"\\uD800\"}}", "application/json" },
    };

    [SkippableTheory]
    [MemberData(nameof(ClientMistakes))]
    public async Task Client_mistakes_are_InvalidParams_in_the_envelope(string path, string body, string? contentType)
    {
        await using var s = await StartAsync();
        var (ticket, id) = await s.NewPlayerAsync();
        // ByteArrayContent sets no Content-Type of its own, so a null case really goes out without
        // the header.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        // Skips the client's own check of the header, so the text reaches the server as written.
        if (contentType is not null) request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        request.Headers.Add("X-Authorization", ticket);
        AssertError(await s.SendAsync(request), 400, 1000, "InvalidParams");
        var db = s.Services.GetRequiredService<IDatabase>();
        // The cases go to different services, so the check covers the player's data, the events
        // and the tags together.
        Assert.Equal((0L, 0L, 0L), await db.ReadAsync(c => (c.Scalar<long>("SELECT data_version FROM players WHERE id = @p", ("@p", id)),
            c.Scalar<long>("SELECT COUNT(*) FROM analytics_events"), c.Scalar<long>("SELECT COUNT(*) FROM push_tags"))));
    }

    /// <summary>
    /// These requests carry no ticket, so the refusal has to come from the reading of the body and
    /// not from an authentication step.
    /// </summary>
    [SkippableFact]
    public async Task Unpaired_surrogates_and_other_media_types_are_refused_before_sign_in_and_on_the_social_services()
    {
        await using var s = await StartAsync();
        using var plain = new HttpRequestMessage(HttpMethod.Post, "/social/accounts") { Content = new StringContent("name=x", Encoding.UTF8, "text/plain") };
        AssertError(await s.SendAsync(plain), 400, 1000, "InvalidParams");
        AssertError(await s.CallAsync("LoginWithEmailAddress", "{\"Email\":\"a\\uD800@example.com\",\"Password\":\"whatever1\"}"), 400, 1000, "InvalidParams");
        AssertError(await s.CallAsync("LoginWithAndroidDeviceID", "{\"AndroidDeviceId\":\"\\uDBFF\",\"CreateAccount\":true}"), 400, 1000, "InvalidParams");
        var social = await s.PostJsonAsync("/social-lb/authenticate", "{\"externalId\":\"1\\uD800\",\"authenticationToken\":\"fb:1:A:B\"}");
        // The social service reports the same mistake in its own form, with reason_code.
        Assert.Equal((HttpStatusCode.BadRequest, 40001), (social.Status, social.Body!["reason_code"]!.GetValue<int>()));
    }

    [SkippableTheory]
    [InlineData("GET", "/Client/GetUserData")]
    [InlineData("GET", "/Client/LoginWithAndroidDeviceID")]
    [InlineData("PUT", "/Client/UpdateUserData")]
    [InlineData("GET", "/analytics/events")]
    public async Task Other_methods_on_an_operation_answer_405_in_the_envelope(string method, string path)
    {
        await using var s = await StartAsync();
        var answer = await s.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        AssertError(answer, 405, 1071, "APINotFound");
        // The code and name are those of an unknown operation; the status text tells the two
        // apart.
        Assert.Equal("MethodNotAllowed", answer.Body!["status"]!.GetValue<string>());
        // HttpClient files Allow under the content headers, not the response headers.
        Assert.Contains("POST", answer.Response.Content.Headers.Allow);
    }

    /// <summary>
    /// Places the long marker wherever an error message might quote the request: operation,
    /// function, key and script names, and JSON that breaks off in the middle of a literal or
    /// number. As a property with a body it is built when read, after the static Marker below has
    /// been set.
    /// </summary>
    public static TheoryData<string, string> EchoingRequests => new()
    {
        { "/Client/" + Marker + "Operation", "{}" },
        { "/Client/ExecuteCloudScript", $"{{\"FunctionName\":\"{Marker}\"}}" },
        { "/Client/UpdateUserData", $"{{\"Data\":{{\"{Marker}\":5}}}}" },
        { "/Client/UpdateUserData", $"{{\"KeysToRemove\":[\"{Marker}\"]}}" },
        { "/Client/UpdateUserData", $"{{\"Data\":{{\"Tester\":\"true\",\"{Marker}\":\"v\"}}}}" },
        { "/Client/GetUserData", $"{{\"Keys\":[\"a\"], \"{Marker}\": nul}}" },
        { "/Client/GetUserData", $"{{\"Keys\":[\"a\"], \"x\": t{Marker}}}" },
        { "/Client/GetUserData", $"{{\"Keys\":[\"a\"], \"x\": 1{Marker}}}" },
        { "/social-lb/script/run", $"{{\"scriptName\":\"{Marker}\",\"scriptData\":{{}}}}" },
    };

    /// <summary>
    /// 5001 characters, far beyond the 200 a message may have. The run of zeros makes an echoed
    /// piece easy to find.
    /// </summary>
    private static readonly string Marker = "m" + new string('0', 5000);

    [SkippableTheory]
    [MemberData(nameof(EchoingRequests))]
    public async Task Error_messages_echo_at_most_a_short_prefix_of_what_was_sent(string path, string body)
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // Signs in to the social service as well, because its row needs a session where the others
        // need a ticket.
        var session = (await s.PostJsonAsync("/social-lb/authenticate", "{\"externalId\":\"7\",\"authenticationToken\":\"fb:7:A:B\",\"forceCreate\":true}")).Body!["data"]!["sessionId"]!.GetValue<string>();
        var answer = await s.PostJsonAsync(path, body, path.StartsWith("/social-lb", StringComparison.Ordinal) ? ("X-Session", session) : ("X-Authorization", ticket));
        Assert.True((int)answer.Status is >= 400 and < 500, answer.Status.ToString());
        // The two services name their message member differently, so whichever is present is used.
        var message = (answer.Body!["errorMessage"] ?? answer.Body["status_message"])!.GetValue<string>();
        Assert.True(message.Length <= 200, $"{message.Length} characters: {message[..Math.Min(300, message.Length)]}");
        // The length limit alone would let through almost 200 echoed characters; this allows at
        // most 63 zeros in a row.
        Assert.DoesNotContain(new string('0', 64), message);
    }

    /// <summary>A stream that does not tell its length, so the client has to send it chunked.</summary>
    private sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// MemoryStream is seekable by default, and a seekable stream would give its length away.
        /// </summary>
        public override bool CanSeek => false;
    }
}
