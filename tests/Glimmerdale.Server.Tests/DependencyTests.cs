/*
 * Guards the server's dependencies by walking its assembly references, starting from the one that
 * holds ServerHost.
 */
using System.Reflection;
using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Server.Tests;

public sealed class DependencyTests
{
    [Fact]
    public void The_server_reaches_the_bundle_format_without_the_game_engine()
    {
        // Walk the project assemblies the server loads; the content generator may bring the bundle format only.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Adding to seen before queueing visits a shared reference once and ends the walk.
        var queue = new Queue<Assembly>([typeof(ServerHost).Assembly]);
        while (queue.TryDequeue(out var assembly))
            foreach (var name in assembly.GetReferencedAssemblies())
                if (name.Name!.StartsWith("Glimmerdale", StringComparison.Ordinal) && seen.Add(name.Name))
                    queue.Enqueue(Assembly.Load(name));

        // These two show that the walk reached the content code; without them an empty walk would
        // pass the last check.
        Assert.Contains("Glimmerdale.Bundles", seen);
        Assert.Contains("Glimmerdale.Content", seen);
        Assert.DoesNotContain(seen, n => n.StartsWith("Glimmerdale.Engine", StringComparison.Ordinal) || n.StartsWith("Glimmerdale.Game", StringComparison.Ordinal));
    }
}
