/*
 * Covers four separate defences: social ids that a player only claims, control characters in share
 * links, the memory budget for large bodies, and the grouping of addresses in the throttle. The
 * first three run against a started server and also look behind the HTTP answer, at the database
 * through IDatabase or at the counters of LargeRequestGate. The last one builds Throttles directly
 * and needs no server. The large-body test depends on its order: it fills the budget, checks the
 * counters, drops the connections and waits for the budget to come back.
 */
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Throttling;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>A forged social identity, a share link that would split a line, and a crowd of large bodies.</summary>
public abstract class ForgeryAndBudgetTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : ForgeryAndBudgetTests(Store.Sqlite);
    public sealed class OnPostgres() : ForgeryAndBudgetTests(Store.Postgres);

    /// <summary>
    /// Calls the script as the owner of the ticket and asks for the fbinfo of another player, the
    /// friend.
    /// </summary>
    private static Task<Answer> FacebookIdAsync(ServerFixture s, string friend, string ticket) =>
        s.CallAsync("ExecuteCloudScript", new { FunctionName = "getFacebookId", FunctionParameter = new { friend, keys = new[] { "fbinfo" } } }, ticket);

    [SkippableFact]
    public async Task GetFacebookId_never_answers_a_social_id_the_platform_did_not_link_to_that_player()
    {
        await using var s = await StartAsync();
        var db = s.Services.GetRequiredService<IDatabase>();
        // Takes a seeded demo player whose social account is really linked, so the forged text can
        // name an existing id.
        var victim = await db.ReadAsync(c => c.Single("SELECT p.id, a.social_id FROM players p JOIN platform_accounts a ON a.social_id = p.facebook_id WHERE a.name_norm = 'demo.elif'",
            r => (Player: r.GetString(0), Social: r.GetString(1))));
        var (reader, _) = await s.NewPlayerAsync();
        var (guest, guestId) = await s.NewPlayerAsync();
        var (linked, linkedId) = await s.NewPlayerAsync();
        // Links this player to id 100, while the text stored below claims the victim's id.
        await s.OkAsync("LinkFacebookAccount", new { AccessToken = "fb:100:Lee:Linked" }, linked);
        var forged = $"**{victim.Social}--Elif--Demir**";
        // The text is public, so a refusal cannot come from the reader lacking permission.
        foreach (var ticket in new[] { guest, linked })
            await s.OkAsync("UpdateUserData", new { Data = new Dictionary<string, string> { ["fbinfo"] = forged }, Permission = "Public" }, ticket);

        // A guest has no social identity at all; a linked player's stored text names another id than its link.
        AssertError(await FacebookIdAsync(s, guestId, reader), 400, 1000, "InvalidParams");
        AssertError(await FacebookIdAsync(s, linkedId, reader), 400, 1000, "InvalidParams");
        var real = await s.OkAsync("ExecuteCloudScript", new { FunctionName = "getFacebookId", FunctionParameter = new { friend = victim.Player, keys = new[] { "fbinfo" } } }, reader);
        // The same text is answered for the victim, whose link matches it. So the link decides,
        // not the form of the text.
        Assert.Equal(forged, real.Data["FunctionResult"]!.GetValue<string>());
    }

    /// <summary>
    /// Besides CR and LF the cases hold a tab, a NUL and U+0085, a control character outside ASCII.
    /// A check for line breaks in ASCII alone would miss some of them.
    /// </summary>
    [SkippableTheory]
    [InlineData("https://example.com/share/image1.html\r\nSet-Cookie: stolen=1")]
    [InlineData("https://example.com/share/image1.html\n")]
    [InlineData("https://example.com/share/\timage1.html")]
    [InlineData("https://example.com/share/image1.html\u0000")]
    [InlineData("https://example.com/share/image1.html\u0085")]
    public async Task A_share_link_with_control_characters_is_refused_and_nothing_is_stored(string link)
    {
        // Without the demo accounts the count over the whole table sees only what this test posts.
        await using var s = await StartAsync(new Dictionary<string, string?> { ["Glimmerdale:SocialPlatform:SeedDemoAccounts"] = "false" });
        var created = await s.PostJsonAsync("/social/accounts", """{"name":"ann.b","password":"password1","first_name":"Ann","last_name":"Baker"}""");
        var token = created.Data["access_token"]!.GetValue<string>();
        Task<Answer> Share(string l)
        {
            // Serializing escapes the control characters, so the request is valid JSON and the
            // link itself must be the reason for the refusal.
            var request = new HttpRequestMessage(HttpMethod.Post, "/social/me/shares") { Content = new StringContent(JsonSerializer.Serialize(new { link = l }), Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return s.SendAsync(request);
        }
        AssertError(await Share(link), 400, 1000, "InvalidParams");
        var db = s.Services.GetRequiredService<IDatabase>();
        Assert.Equal(0, await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM platform_shares")));
        // A clean link with the same token succeeds, so the earlier refusal was not about the
        // sign-in.
        Assert.Equal(HttpStatusCode.OK, (await Share("https://example.com/share/image1.html")).Status);
    }

    [SkippableFact]
    public async Task A_hundred_bodies_of_8_MB_take_one_budget_a_queue_of_the_same_size_and_the_rest_are_refused_before_their_bodies_are_read()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // This is the server's own gate, so its counters show the live state while the requests
        // hang.
        var gate = s.Services.GetRequiredService<LargeRequestGate>();
        const int bodies = 100, size = 8 * 1024 * 1024;
        var sockets = new List<TcpClient>();
        var answers = new List<Task<string>>();
        try
        {
            for (var i = 0; i < bodies; i++)
            {
                // Raw sockets allow a request to announce 8 MB in Content-Length and then stop
                // after a few bytes.
                var tcp = new TcpClient();
                sockets.Add(tcp);
                await tcp.ConnectAsync(s.BaseAddress.Host, s.BaseAddress.Port);
                var head = $"POST /Client/UpdateUserData HTTP/1.1\r\nHost: {s.BaseAddress.Authority}\r\nContent-Type: application/json\r\n" +
                           $"X-Authorization: {ticket}\r\nContent-Length: {size}\r\n\r\n{{\"Data\":{{\"k\":\"";
                await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(head));
                // Starts reading without awaiting, because four of the connections get no answer
                // while they hold or wait for budget.
                answers.Add(ReadAnswerAsync(tcp.GetStream()));
            }
            // The bodies never come. Each costs four times its 8 MB while worked on: two fill the 64 MB budget, two
            // more wait, and the other 96 are answered at once.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Waits for the refusals and for both counters, since they settle independently. If
            // they do not within the timeout, the delay throws and the test fails.
            while (answers.Count(a => a.IsCompleted) < bodies - 4 || gate.InFlightBytes < 64L * 1024 * 1024 || gate.QueuedBytes < 64L * 1024 * 1024)
                await Task.Delay(20, timeout.Token);
            var done = answers.Where(a => a.IsCompleted).Select(a => a.Result).ToList();
            // Exactly 96 must be finished: a larger number would mean that a request holding or
            // awaiting budget was answered too.
            Assert.Equal(bodies - 4, done.Count);
            Assert.All(done, a => Assert.StartsWith("HTTP/1.1 429", a));
            Assert.All(done, a => Assert.Contains("\"errorCode\":1199", a));
            Assert.Equal(64L * 1024 * 1024, gate.InFlightBytes);
            Assert.Equal(64L * 1024 * 1024, gate.QueuedBytes);
        }
        finally
        {
            // Closing the sockets aborts the four requests still open and ends their pending
            // reads.
            foreach (var tcp in sockets) tcp.Dispose();
        }
        // An aborted request must give its share back, whether it was being worked on or queued;
        // otherwise the budget would shrink for good.
        using var drained = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (gate.InFlightBytes > 0 || gate.QueuedBytes > 0) await Task.Delay(20, drained.Token);
    }

    /// <summary>
    /// Reads until the error code appears, because the server may keep the connection open
    /// afterwards. When the test closes the socket, the resulting exceptions are swallowed and the
    /// text so far is returned, so the unanswered reads end quietly.
    /// </summary>
    private static async Task<string> ReadAnswerAsync(NetworkStream stream)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        try
        {
            while (!text.ToString().Contains("\"errorCode\"", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0) break;
                text.Append(Encoding.UTF8.GetString(buffer, 0, n));
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        return text.ToString();
    }

    [SkippableFact]
    public async Task The_address_throttle_counts_an_IPv6_64_as_one_address()
    {
        var settings = new ServerSettings();
        settings.Throttle.AddressBurst = 2;
        settings.Throttle.AddressPerSecond = 1;
        using var throttles = new Throttles(Options.Create(settings));
        // Each call makes a new context, so only the address can tie the requests together.
        HttpContext From(string address) => new DefaultHttpContext { Connection = { RemoteIpAddress = IPAddress.Parse(address) } };
        await throttles.TakeAddressAsync(From("2001:db8:1:2::1"));
        await throttles.TakeAddressAsync(From("2001:db8:1:2:ffff::9"));
        // The three addresses share their first 64 bits, 2001:db8:1:2, so the third request
        // exceeds the burst of 2.
        var refused = await Assert.ThrowsAsync<Glimmerdale.Server.Wire.ClientException>(() => throttles.TakeAddressAsync(From("2001:db8:1:2:abcd::5")).AsTask());
        Assert.Equal(429, refused.Code.HttpStatus);
        // Differs within the first 64 bits and so has a bucket of its own.
        await throttles.TakeAddressAsync(From("2001:db8:1:3::1"));
        // An IPv4 address written in IPv6 form shares the bucket of the plain one, so these two
        // use up the burst and the next is refused.
        await throttles.TakeAddressAsync(From("::ffff:192.0.2.1"));
        await throttles.TakeAddressAsync(From("192.0.2.1"));
        await Assert.ThrowsAsync<Glimmerdale.Server.Wire.ClientException>(() => throttles.TakeAddressAsync(From("192.0.2.1")).AsTask());
    }
}
