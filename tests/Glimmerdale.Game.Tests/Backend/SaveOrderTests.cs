/*
 * Exercises the save queue behind PlayFabDataCalls, where each key has at most one save on its way
 * and one waiting, both counted in SavesOutstanding. Saves are started inside the fixture's Run,
 * then finished either by running frames or by FinishSavesAsync, which takes a time limit and a
 * callback that runs a frame. The results are judged by the number of requests sent and the values
 * the server holds, or by what is still outstanding when no answer comes.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Backend;

public class SaveOrderTests
{
    [Fact]
    public async Task Saves_of_one_key_go_out_one_after_another_and_the_newest_replaces_those_waiting_so_the_last_one_stays()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        // Taken after the sign-in, so its requests are left out of the counts below.
        var before = f.Requests.Count;
        f.Run(() =>
        {
            // The save for i = 1 goes out at once; those for 2 to 5 replace one another in the
            // waiting place, which leaves 12/5/2026.
            for (var i = 1; i <= 5; i++) PlayFabDataCalls.saveDailyCoin($"12/{i}/2026");
        });
        // Only the first is on its way until it is answered; the newest of the others replaced them while they waited.
        Assert.Equal(before + 1, f.Requests.Count);
        // One save under way and one waiting.
        Assert.Equal(2, PlayFabDataCalls.SavesOutstanding);
        f.RunUntil(() => PlayFabDataCalls.SavesOutstanding == 0, "the last save's answer");
        Assert.Equal(before + 2, f.Requests.Count);
        Assert.Equal("12/5/2026", f.GetUserData("DailyCoin"));
    }

    [Fact]
    public async Task Finishing_the_saves_at_quit_waits_until_every_queued_save_is_on_the_server()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        f.Run(() =>
        {
            for (var i = 1; i <= 3; i++) PlayFabDataCalls.saveDailyCoin($"12/{i}/2026");
            PlayFabDataCalls.saveAdData("{}");
        });
        // Two for the daily coin, the first under way and the third waiting, and one for the ad
        // data, which has its own key and replaces nothing.
        Assert.Equal(3, PlayFabDataCalls.SavesOutstanding);

        // The callback keeps the game's frames running during the wait.
        Assert.True(await PlayFabDataCalls.FinishSavesAsync(TimeSpan.FromSeconds(20), () => f.Host.RealTimeFrame(0)));

        // Read at once, with no frame after: the server could be stopped now without losing a save.
        Assert.Equal(0, PlayFabDataCalls.SavesOutstanding);
        Assert.Equal("12/3/2026", f.GetUserData("DailyCoin"));
        Assert.Equal("{}", f.GetUserData("AdInfo"));
    }

    [Fact]
    public async Task Finishing_the_saves_gives_up_at_its_limit_when_the_server_cannot_be_reached_and_the_save_stays()
    {
        // A refused connection is no answer: the save stays to be sent again.
        await using (var refused = BackendFixture.Unreachable())
        {
            // This game is disposed of at the end of the block, before the next one starts.
            refused.Run(() => PlayFabDataCalls.saveDailyCoin("12/1/2026"));
            Assert.False(await PlayFabDataCalls.FinishSavesAsync(TimeSpan.FromMilliseconds(300), () => refused.Host.Frame()));
            Assert.Equal(1, PlayFabDataCalls.SavesOutstanding);
        }

        await using var silent = BackendFixture.NeverAnswering();
        silent.Run(() => PlayFabDataCalls.saveDailyCoin("12/1/2026"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(await PlayFabDataCalls.FinishSavesAsync(TimeSpan.FromMilliseconds(300), () => silent.Host.Frame()));
        // The lower bound shows that the limit was waited out; the upper one leaves room for a
        // slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.3, 10);
        Assert.Equal(1, PlayFabDataCalls.SavesOutstanding);
    }
}
