using System.Collections;
using System.Diagnostics;
using System.Net;
using Glimmerdale.Engine.Net;

namespace Glimmerdale.Engine.Tests.Timing;

/// <summary>
/// The headless host's waits on the real world must not run game time ahead of real work: otherwise a game-time
/// limit ends before a slow answer could arrive, which on a busy machine fails for a reason no player meets.
/// </summary>
public class RealWorkPacingTests
{
    private const string Service = "http://127.0.0.1:5123";
    private static readonly TimeSpan Slow = TimeSpan.FromMilliseconds(400);

    private sealed class SlowAnswer : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            await Task.Delay(Slow, ct).ConfigureAwait(false);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent([1]) };
        }
    }

    private static IEnumerator Wait(Task task)
    {
        yield return task;
    }

    /// <summary>Starts the slow work in a fresh world; answers whether it is done.</summary>
    private static Func<bool> Start(TestGame game, string work)
    {
        switch (work)
        {
            case "a request in flight":
                var web = new WebRequests(new SlowAnswer());
                web.Allow(new Uri(Service + "/"));
                game.World.Web = web;
                Engine.Net.WebResponse? answer = null;
                game.World.RunOnMain(async () => answer = await game.World.Web.GetAsync(Service + "/slow"));
                return () => answer is not null;
            case "a routine waiting on a task":
                var routine = game.World.Scheduler.StartCoroutine(Wait(Task.Delay(Slow)));
                return () => routine.Finished;
            default:
                throw new ArgumentOutOfRangeException(nameof(work));
        }
    }

    [Theory]
    [InlineData("a request in flight")]
    [InlineData("a routine waiting on a task")]
    public void While_real_work_is_outstanding_game_time_runs_no_faster_than_real_time(string work)
    {
        using var game = new TestGame();
        var done = Start(game, work);
        Assert.True(game.World.WaitsOnRealWork, "the work does not count as outstanding");
        var startedAt = game.World.Time.UnscaledTime;
        var real = Stopwatch.StartNew();

        game.Host.RunUntil(done, maxFrames: 100_000, what: work);

        var gameSeconds = game.World.Time.UnscaledTime - startedAt;
        // Unpaced, 1/60 s frames with 2 ms rests would run about eight times ahead of the clock on the wall.
        Assert.InRange(gameSeconds, 0, real.Elapsed.TotalSeconds + game.Host.FrameSeconds);
        Assert.False(game.World.WaitsOnRealWork);
    }
}
