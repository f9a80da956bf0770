/*
 * Checks that push tags with the same name are posted one at a time, in order, while different
 * names do not hold each other up. Tags go in through the IPushTags area, and the tests follow
 * them by the fixture's request count and by the client's Outstanding count. The order matters
 * because the server keeps one value per name, so a late older post would overwrite the newest.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Tests.Backend;

public class PushTagOrderTests
{
    /// <summary>
    /// Asks the server itself over a separate HttpClient with the player's session ticket, so the
    /// result is what the server holds and not what the client believes it sent.
    /// </summary>
    private static async Task<JsonObject> ServerTagsAsync(BackendFixture f)
    {
        using var http = new HttpClient { BaseAddress = f.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/push/tags");
        request.Headers.Add("X-Authorization", f.Session.SessionTicket);
        var body = JsonNode.Parse(await (await http.SendAsync(request)).Content.ReadAsStringAsync())!;
        return body["data"]!["Tags"]!.AsObject();
    }

    [Fact]
    public async Task Tags_of_one_name_sent_in_one_frame_go_out_one_after_another_and_the_newest_stays()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        // Signing in may already have sent requests, so the counts below are relative to this one.
        var before = f.Requests.Count;
        f.Run(() =>
        {
            for (var coins = 10; coins <= 50; coins += 10) GameState.Area<IPushTags>().SendTag("puzzle_coins", coins.ToString(CultureInfo.InvariantCulture));
            GameState.Area<IPushTags>().SendTag("puzzle_level", "3");
        });
        // One post per tag name is on its way; the other coin balances wait for its answer.
        Assert.Equal(before + 2, f.Requests.Count);
        // Five coin values, 10 to 50, and one level make six posts.
        f.RunUntil(() => f.Requests.Count == before + 6, "every tag post");
        // A request is counted when it goes out, so the sixth may still be unanswered here.
        // Reading the tags before the line is empty could miss the last value.
        f.RunUntil(() => PlayFabDataCalls.Client.Tags.Outstanding == 0, "the last tag post's answer");
        var tags = await ServerTagsAsync(f);
        Assert.Equal(("50", "3"), (tags["puzzle_coins"]!.GetValue<string>(), tags["puzzle_level"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_failed_tag_post_lets_the_next_one_go_and_a_reset_forgets_the_line()
    {
        // The block disposes this fixture before the next one starts.
        await using (var refused = BackendFixture.Unreachable())
        {
            refused.Session.SessionTicket = "made-up";
            refused.Run(() =>
            {
                GameState.Area<IPushTags>().SendTag("puzzle_coins", "1");
                GameState.Area<IPushTags>().SendTag("puzzle_coins", "2");
            });
            refused.RunUntil(() => refused.Requests.Count(u => u.AbsolutePath == "/push/tags") == 2, "both posts tried");
            // The second refusal arrives when the loopback answers, however many frames that takes.
            refused.RunUntil(() => PlayFabDataCalls.Client.Tags.Outstanding == 0, "the line to empty");
        }

        // A post that is never answered stays outstanding, so the fall from 1 to 0 below can only
        // come from the fresh start.
        await using var silent = BackendFixture.NeverAnswering();
        silent.Session.SessionTicket = "made-up";
        silent.Run(() => GameState.Area<IPushTags>().SendTag("puzzle_coins", "1"));
        Assert.Equal(1, PlayFabDataCalls.Client.Tags.Outstanding);
        FreshGame.Start();
        Assert.Equal(0, PlayFabDataCalls.Client.Tags.Outstanding);
    }
}
