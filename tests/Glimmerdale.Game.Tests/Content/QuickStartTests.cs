/*
 * Goes from the quick start to the board and back twice, then opens the board a third time and
 * counts the controllers left. Returning from the board loads the quick start scene again, whose
 * registered callback begins a new controller, so one left over from an earlier visit would show
 * in the final count.
 */
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Content;

/// <summary>The launcher's way in: the quick start opens a day, and leaving the board comes back through it.</summary>
public class QuickStartTests
{
    [Fact]
    public async Task Coming_back_from_the_board_leaves_one_quick_start_behind_not_one_per_visit()
    {
        await using var f = await BackendFixture.StartAsync(new DateTime(2026, 12, 23, 10, 0, 0));
        GameSceneBuilder.Register(f.Host.World);
        var world = f.Host.World;
        QuickStartScene.Register(world, () => QuickStartController.Begin(world, "2026-12", 23));
        f.Map.OnReturn = () => world.Scenes.Load(QuickStartScene.SceneName);
        f.Run(() => world.Scenes.LoadNow(QuickStartScene.SceneName));
        for (var visit = 1; visit <= 3; visit++)
        {
            f.RunUntil(() => world.FindComponents<AssetBundleLoader>().Any(l => l.Finished), $"the puzzle of visit {visit}");
            // The third visit stays on the board, so the count is taken after three starts and two
            // returns.
            if (visit == 3) break;
            f.Run(() => world.FindComponents<GameManager>().Single().returnToProgress());
            f.RunUntil(() => !world.FindComponents<GameManager>().Any(), $"leaving the board on visit {visit}");
        }
        Assert.Single(world.FindComponents<QuickStartController>());
    }
}
