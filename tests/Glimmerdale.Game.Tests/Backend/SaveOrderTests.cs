using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Backend;

public class SaveOrderTests
{
    [Fact]
    public async Task Saves_of_one_key_go_out_one_after_another_so_the_last_one_stays()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        var before = f.Requests.Count;
        f.Run(() =>
        {
            for (var i = 1; i <= 5; i++) PlayFabDataCalls.saveDailyCoin($"12/{i}/2026");
        });
        // Only the first is on its way until it is answered.
        Assert.Equal(before + 1, f.Requests.Count);
        f.RunUntil(() => f.Requests.Count == before + 5, "all five saves");
        f.Settle();
        Assert.Equal("12/5/2026", f.GetUserData("DailyCoin"));
    }
}
