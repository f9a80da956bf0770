using System.Diagnostics;
using Glimmerdale.Engine.Audio.Synth;

namespace Glimmerdale.Bench.Audio;

/// <summary>
/// How long the shipped sounds take to render: the sound effects all together (what stands between start-up
/// and the first clicks) and each music loop on its own thread (what stands between start-up and music).
/// </summary>
public sealed class SoundRenderBenchmark : IBenchmark
{
    public string Name => "sound-render";
    public string Description => "render time of the shipped sound effects and music loops";

    public Task RunAsync(string[] args)
    {
        var dir = SoundLibrary.FindRecipesDirectory() ?? throw new InvalidOperationException("assets/sounds not found");
        var set = SoundLibrary.ReadAll(dir);
        var sfx = set.Recipes.Where(r => r.Recipe.Kind == SoundKind.Sfx).Select(r => r.Recipe).ToArray();
        var music = set.Recipes.Where(r => r.Recipe.Kind == SoundKind.Music).Select(r => r.Recipe).ToArray();
        const int rounds = 5;

        // One warm-up round so the figures are not the JIT's.
        Parallel.ForEach(sfx, r => Synthesizer.Render(r));
        var sfxTimes = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            Parallel.ForEach(sfx, r => Synthesizer.Render(r));
            sfxTimes.Add(sw.Elapsed.TotalMilliseconds);
        }

        var musicTimes = music.ToDictionary(m => m.Name, _ => new List<double>());
        var wall = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            var sw = Stopwatch.StartNew();
            Parallel.ForEach(music, new ParallelOptions { MaxDegreeOfParallelism = music.Length }, m =>
            {
                var one = Stopwatch.StartNew();
                Synthesizer.Render(m);
                lock (musicTimes) musicTimes[m.Name].Add(one.Elapsed.TotalMilliseconds);
            });
            wall.Add(sw.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine("| what | median ms | min ms |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| {sfx.Length} sound effects, in parallel | {Median(sfxTimes):0} | {sfxTimes.Min():0} |");
        foreach (var (name, times) in musicTimes.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine($"| music {name}, beside the others | {Median(times):0} | {times.Min():0} |");
        Console.WriteLine($"| all {music.Length} music loops, in parallel (wall) | {Median(wall):0} | {wall.Min():0} |");

        // What the game does instead: measure each loop's level once, then make it a block at a time as it plays.
        Console.WriteLine();
        Console.WriteLine("| music, streamed | level measured, ms | one second played, ms of a core | whole loop held, MB | held by the stream, KB |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var m in music.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            var sw = Stopwatch.StartNew();
            var source = MusicSource.Prepare(m);
            var prepare = sw.Elapsed.TotalMilliseconds;
            var stream = source.Open();
            var block = new float[Synthesizer.SampleRate];
            stream.Render(block);
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            const int seconds = 10;
            for (var i = 0; i < seconds; i++) stream.Render(block);
            var perSecond = sw.Elapsed.TotalMilliseconds / seconds;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // What one player of the item keeps: its state (measured as a fresh stream's allocation) and the ring.
            var start = GC.GetAllocatedBytesForCurrentThread();
            _ = source.Open();
            var held = GC.GetAllocatedBytesForCurrentThread() - start + (long)(MusicMixer.AheadSeconds * Synthesizer.SampleRate * sizeof(float));
            Console.WriteLine($"| {m.Name} | {prepare:0} | {perSecond:0.0} | {source.LoopSamples * 2 / 1e6:0.0} | {held / 1024} |" +
                              (allocated > 0 ? $" (allocated while playing: {allocated / seconds} bytes a second)" : ""));
        }
        return Task.CompletedTask;
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, leaving the caller's list in run order. Five values give index 2, the true
        // middle; an even count would give the upper of the two middle ones.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
