using System.Reflection;

namespace Glimmerdale.Bench;

/// <summary>One measured scenario; each area of the system puts its own in a folder of this project.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line, for example "board-frame".</summary>
    string Name { get; }
    string Description { get; }
    /// <summary>Runs the scenario and prints its figures as Markdown table rows.</summary>
    Task RunAsync(string[] args);
}

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Glimmerdale.Bench -- <name|all> [options]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-24} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no benchmark named '{args[0]}'");
            return 2;
        }
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, .NET {Environment.Version}");
        foreach (var b in chosen)
        {
            Console.WriteLine($"## {b.Name}");
            await b.RunAsync(args.Skip(1).ToArray());
        }
        return 0;
    }
}
