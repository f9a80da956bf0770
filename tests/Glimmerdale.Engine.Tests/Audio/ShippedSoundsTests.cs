/*
 * Holds the recipes in the shipped sounds folder to measured limits on level, length, brightness,
 * DC offset and loop seam, and checks that the names the game asks for exist. xUnit builds one
 * ShippedSounds for the class and hands it to each test's own instance, so the costly rendering in
 * its constructor happens once. The tests split its Items by recipe kind and measure them with
 * Levels, and the last one renders the recipes again to compare samples. The sample arrays are
 * shared between tests, so a test must only read them.
 */
using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Audio.Synth;
using Xunit.Abstractions;

namespace Glimmerdale.Engine.Tests.Audio;

/// <summary>Every recipe in assets/sounds, rendered once for all the tests of this class.</summary>
public sealed class ShippedSounds
{
    public ShippedSounds()
    {
        // Throwing here fails the tests of the class; carrying on with an empty list would let the
        // loops over Items pass without checking anything.
        Directory = SoundLibrary.FindRecipesDirectory() ?? throw new InvalidOperationException("assets/sounds not found above the test's folder");
        var set = SoundLibrary.ReadAll(Directory);
        Errors = set.Errors;
        Recipes = set.Recipes;
        var rendered = new SoundSamples[set.Recipes.Count];
        // Each iteration writes only its own slot, so no lock is needed and the results keep the
        // order of set.Recipes whichever thread finishes first. The pairing by index below relies
        // on that.
        Parallel.For(0, rendered.Length, i => rendered[i] = Synthesizer.Render(set.Recipes[i].Recipe));
        Items = set.Recipes.Select((r, i) => (r, rendered[i])).ToList();
    }

    public string Directory { get; }
    public IReadOnlyList<string> Errors { get; }
    public IReadOnlyList<RecipeFile> Recipes { get; }
    public IReadOnlyList<(RecipeFile File, SoundSamples Samples)> Items { get; }
}

public class ShippedSoundsTests(ShippedSounds shipped, ITestOutputHelper output) : IClassFixture<ShippedSounds>
{
    /// <summary>
    /// The lookup is case-sensitive, so "levelstart" and "LevelStart" are two names and both have
    /// to be provided by some recipe.
    /// </summary>
    private static readonly string[] Cues =
    [
        "levelstart", "LevelStart", "puzzleWhoosh", "puzzlePickup", "puzzleRotate", "puzzleSnap", "crowdcheer",
        "ConfettiCannon", "dialogBounceIn", "powerPieceConnected", "powerPieceSpawn", "JellyButtonClick",
        "HardButtonClick", "coinCollect", "coinsSound", "buttonClick", "timerTick", "outOfTime", "toolUse",
        "starAward", "starAward2", "starAward3", "star_explosion", "MiniStarAward", "PresentOpened", "Map_Settings",
        "settingsRollover", "PositiveHit-002",
    ];

    private static readonly string[] MusicItems =
        ["GameBgMusic", "holiday_game_bg", "MapBgMusic", "ProgressBgMusic", "holiday_map_bg", "ScoreBgMusic"];

    [Fact]
    public void Every_file_loads_and_every_cue_the_game_plays_is_there()
    {
        Assert.Empty(shipped.Errors);
        // ToDictionary throws on a repeated key, so this also fails when two recipes claim the
        // same name.
        var names = shipped.Recipes.SelectMany(r => r.Names.Select(n => (n, r.Recipe.Kind))).ToDictionary(x => x.n, x => x.Kind);
        foreach (var cue in Cues) Assert.True(names.TryGetValue(cue, out var k) && k == SoundKind.Sfx, $"sound effect '{cue}' missing");
        foreach (var m in MusicItems) Assert.True(names.TryGetValue(m, out var k) && k == SoundKind.Music, $"music '{m}' missing");
    }

    [Fact]
    public void Sound_effects_are_audible_unclipped_short_and_peak_at_their_level()
    {
        var report = new List<string>();
        foreach (var (file, samples) in shipped.Items.Where(i => i.File.Recipe.Kind == SoundKind.Sfx))
        {
            var m = Levels.Measure(samples);
            report.Add($"{file.Recipe.Name,-22} {m}");
            var name = file.Recipe.Name;
            Assert.Equal(Synthesizer.SampleRate, samples.SampleRate);
            Assert.InRange(m.Seconds, 0.05, 4.0);
            // A recipe without a Gain is held to the default peak. The next check caps that level:
            // a Gain of -1 would pass here with a peak of -1 dBFS and then fail for being above
            // -2.9.
            Assert.True(Math.Abs(m.PeakDb - (file.Recipe.Gain ?? Synthesizer.DefaultSfxPeakDb)) < 0.1, $"{name} peaks at {m.PeakDb:0.0} dBFS");
            Assert.True(m.PeakDb <= -2.9 && m.ClippedSamples == 0, $"{name} clips");
            Assert.True(m.RmsDb > -45, $"{name} is nearly silent ({m.RmsDb:0.0} dBFS RMS)");
            Assert.True(m.Brightness < 0.12, $"{name} is harsh: brightness {m.Brightness:0.000}");
            // Mean is a share of full scale, so 0.01 is an average offset of about 328 in 16-bit
            // sample units.
            Assert.True(Math.Abs(m.Mean) < 0.01, $"{name} has a DC offset of {m.Mean:0.0000}");
            // Starts and ends at rest, so playing it never clicks.
            Assert.True(Math.Abs(samples.Data[0]) < 200 && samples.Data[^1] == 0, $"{name} starts or ends off zero");
        }
        output.WriteLine(string.Join(Environment.NewLine, report));
    }

    [Fact]
    public void Music_loops_are_thirty_to_sixty_seconds_quieter_than_effects_and_join_without_a_click()
    {
        var sfxRms = shipped.Items.Where(i => i.File.Recipe.Kind == SoundKind.Sfx).Select(i => Levels.Measure(i.Samples).RmsDb).Order().ToList();
        // With an even count this takes the upper of the two middle values: of four sorted levels,
        // the third.
        var medianSfxRms = sfxRms[sfxRms.Count / 2];
        foreach (var (file, samples) in shipped.Items.Where(i => i.File.Recipe.Kind == SoundKind.Music))
        {
            var m = Levels.Measure(samples);
            output.WriteLine($"{file.Recipe.Name,-22} {m} seam {Levels.SeamJump(samples):0.00}");
            var name = file.Recipe.Name;
            Assert.InRange(m.Seconds, 30, 60);
            Assert.True(m.PeakDb <= Synthesizer.MusicPeakCeilingDb + 0.05 && m.ClippedSamples == 0, $"{name} peaks at {m.PeakDb:0.0}");
            Assert.True(m.RmsDb < medianSfxRms, $"{name} ({m.RmsDb:0.0} dBFS RMS) is not under the effects ({medianSfxRms:0.0})");
            Assert.InRange(m.RmsDb, -26, -18);
            Assert.True(m.Brightness < 0.03, $"{name} is harsh: brightness {m.Brightness:0.000}");
            Assert.True(Levels.SeamJump(samples) < 1, $"{name}: the loop's end jumps to its start");
            // The overall RMS can hide a short gap, so the quietest second is compared with it: a
            // loop at -20 dBFS fails if a measured second falls to -35 or lower.
            Assert.True(Levels.QuietestSecondDb(samples) > m.RmsDb - 15, $"{name} drops out somewhere");
        }
    }

    [Fact]
    public void Rendering_is_deterministic_even_when_every_item_renders_at_once()
    {
        // The second render also runs in parallel, so state shared between renders would show up
        // as differing samples. SequenceEqual compares lengths too.
        var again = new short[shipped.Items.Count][];
        Parallel.For(0, again.Length, i => again[i] = Synthesizer.Render(shipped.Items[i].File.Recipe).Data);
        for (var i = 0; i < again.Length; i++)
            Assert.True(again[i].AsSpan().SequenceEqual(shipped.Items[i].Samples.Data), $"{shipped.Items[i].File.Recipe.Name} differs between renders");
    }
}
