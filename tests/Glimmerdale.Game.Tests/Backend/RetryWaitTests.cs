/*
 * Covers the waits from three sides: a server that throttles the first reads, a backend that
 * cannot be reached, and BackendClient.WaitBefore called directly with a table of inputs. The two
 * load tests start PlayFabDataCalls.loadAccountData, run frames until it ends, and take the time
 * of each request from RequestTimes. They hold the gaps between neighbouring requests to lower
 * bounds. Exact lengths are checked in the table, where the jitter is an argument.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>
/// The waits between a gating load's attempts: the server's Retry-After when it sends one, else a backoff that
/// starts near a quarter second and doubles. Measured on the world's interface clock, which the frames advance.
/// </summary>
public class RetryWaitTests
{
    /// <summary>The server refuses the first <paramref name="refusals"/> reads of user data as its throttles do.</summary>
    private sealed class ThrottleFirstReads(int refusals, TimeSpan retryAfter) : IStartupFilter
    {
        /// <summary>
        /// Counts the reads of user data seen so far. Requests can be handled on several threads at
        /// once, so it is raised with Interlocked.
        /// </summary>
        private int _seen;

        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            // Added before next(app), so it meets a request ahead of the server's own pipeline and
            // can answer in its place.
            app.Use(async (HttpContext http, RequestDelegate rest) =>
            {
                // The path is tested first, so other requests use up no refusal. With four
                // refusals, counts 1 to 4 are refused and the fifth read goes through.
                if (http.Request.Path == "/Client/GetUserData" && Interlocked.Increment(ref _seen) <= refusals)
                {
                    await new ClientError(ClientErrorCode.RateLimitExceeded, "Too many requests; try again later", retryAfter)
                        .WriteAsync(http.Response, http.RequestAborted);
                    return;
                }
                await rest(http);
            });
            next(app);
        };
    }

    /// <summary>
    /// Returns a live list: empty at first, it grows with each request to the path. It must be
    /// called before the load starts, or the first request is missed.
    /// </summary>
    private static List<double> RequestTimes(BackendFixture game, string path)
    {
        var times = new List<double>();
        game.Host.World.Web.Requested += (_, uri) =>
        {
            if (uri.AbsolutePath == path) times.Add(game.Host.World.Time.Now(unscaled: true));
        };
        return times;
    }

    [Fact]
    public async Task A_burst_of_429_answers_is_waited_out_as_the_server_asks_and_the_load_succeeds()
    {
        var throttle = new ThrottleFirstReads(4, TimeSpan.FromSeconds(2));
        await using var game = await BackendFixture.StartAsync(configure: s => s.AddSingleton<IStartupFilter>(throttle));
        game.SignInNewPlayer();
        var reads = RequestTimes(game, "/Client/GetUserData");

        game.Run(() => PlayFabDataCalls.loadAccountData(0));
        game.RunUntil(() => game.Startup.Messages.Contains(PlayFabDataCalls.Success), "the account load after the burst");

        Assert.Empty(ErrorManager.RaisedErrors);
        Assert.NotNull(PlayerData.myAccountData);
        // Four refused reads and the one that succeeds.
        Assert.Equal(5, reads.Count);
        // Every repeat came no sooner than the server's Retry-After.
        Assert.All(reads.Zip(reads.Skip(1), (a, b) => b - a), gap => Assert.True(gap >= 2.0 - 1e-6, $"a repeat after {gap:0.000} s"));
    }

    [Fact]
    public async Task Seven_failures_still_raise_the_numbered_error_after_the_backoff_waits()
    {
        await using var game = BackendFixture.Unreachable();
        var reads = RequestTimes(game, "/Client/GetUserData");
        // Null until the error is raised, which is what the run below waits for.
        double? raisedAt = null;
        ErrorManager.ErrorRaised += _ => raisedAt = game.Host.World.Time.Now(unscaled: true);

        game.Run(() => PlayFabDataCalls.loadAccountData(0));
        game.RunUntil(() => raisedAt is not null, "the numbered error");

        Assert.Equal([new RaisedError("100", PlayFabDataCalls.AccountErrorMessage)], ErrorManager.RaisedErrors);
        // Seven attempts have six waits between them, one for each nominal length below.
        Assert.Equal(7, reads.Count);
        // Each wait is at least three quarters of its nominal length: 0.25 s doubling, at most 3 s.
        double[] nominal = [0.25, 0.5, 1, 2, 3, 3];
        var gaps = reads.Zip(reads.Skip(1), (a, b) => b - a).ToArray();
        for (var i = 0; i < gaps.Length; i++)
            Assert.True(gaps[i] >= nominal[i] * 0.75 - 1e-6, $"wait {i + 1} was {gaps[i]:0.000} s, nominal {nominal[i]} s");
        // The nominal waits add up to 9.75 s, so the error comes at least 7.3125 s after the first
        // request: it is held back until the last attempt has failed.
        Assert.True(raisedAt!.Value - reads[0] >= nominal.Sum() * 0.75 - 1e-6);
    }

    /// <summary>
    /// Without a Retry-After the rows fit a nominal wait times 0.75 + jitter / 2. Attempt 3 has a
    /// nominal 1 s, and jitter 0 makes it 0.75 s; attempt 4 has 2 s, and jitter 1 makes it 2.5 s;
    /// attempt 12 stays at the 3 s cap. With a Retry-After the jitter plays no part: 5 s stays 5 s,
    /// zero means no wait, and an hour is cut to 30 s.
    /// </summary>
    public static TheoryData<int, double?, double, double> Waits => new()
    {
        // attempt, Retry-After, jitter, expected seconds
        { 1, null, 0.5, 0.25 },
        { 2, null, 0.5, 0.5 },
        { 3, null, 0.0, 0.75 },
        { 4, null, 1.0, 2.5 },
        { 5, null, 0.5, 3 },
        { 12, null, 0.5, 3 },
        { 1, 5.0, 0.9, 5 },
        { 1, 0.0, 0.9, 0 },
        { 1, 3600.0, 0.5, 30 },
    };

    /// <summary>
    /// A null Retry-After is passed on as null and selects the backoff, while 0.0 becomes a real
    /// TimeSpan of zero. The results are compared to six decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void The_wait_doubles_from_a_quarter_second_up_to_its_cap_or_is_the_servers(int attempt, double? retryAfter, double jitter, double expected) =>
        Assert.Equal(expected, BackendClient.WaitBefore(attempt, retryAfter is { } s ? TimeSpan.FromSeconds(s) : null, jitter).TotalSeconds, 6);
}
