/*
 * Follows dropped files through a headless host: Feed only queues them, and the next frame raises
 * Dropped on the thread that runs it, without empty paths and with at most MaxFilesPerDrop
 * entries.
 */
using Glimmerdale.Engine.Hosting;

namespace Glimmerdale.Engine.Tests.Input;

public class FileDropTests
{
    [Fact]
    public void A_drop_reaches_the_game_on_the_frame_after_it_with_empty_paths_and_a_flood_left_out()
    {
        var host = new HeadlessHost();
        var drops = new List<(IReadOnlyList<string> Paths, int Thread)>();
        host.World.FileDrops.Dropped += paths => drops.Add((paths, Environment.CurrentManagedThreadId));

        host.World.FileDrops.Feed(["/a.png", "", "/b.jpg"]);
        Assert.Empty(drops);
        Assert.Equal(0, host.World.SecondsUntilDue()); // a waiting drop wakes a resting window
        host.Frame();
        Assert.Equal(["/a.png", "/b.jpg"], Assert.Single(drops).Paths);
        Assert.Equal(Environment.CurrentManagedThreadId, drops[0].Thread);

        // No Frame call follows DropFiles, yet drops[1] is read at once, so the event must have
        // been raised before DropFiles returns.
        host.DropFiles(Enumerable.Range(0, 100).Select(i => $"/{i}.png").ToArray());
        Assert.Equal(Glimmerdale.Engine.Input.FileDropInput.MaxFilesPerDrop, drops[1].Paths.Count);
        host.DropFiles("", "");
        Assert.Equal(2, drops.Count); // nothing to hand on
    }
}
