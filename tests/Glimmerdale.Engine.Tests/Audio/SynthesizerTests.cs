/*
 * Checks the synthesizer by measuring what it renders and by reading the note plan behind it.
 * Small recipes go through Synthesizer.Render, and the tests judge the samples by zero crossings,
 * peak level, equality or energy, with tolerances where rounding or windowing plays a part. Timing
 * is tested one stage earlier, on the events of SoundPlan.Build, where starts and lengths can be
 * compared as plain seconds. Note names, chord symbols and the reverb are tested directly, without
 * a recipe.
 */
using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Audio.Synth;

namespace Glimmerdale.Engine.Tests.Audio;

public class SynthesizerTests
{
    private const int Rate = Synthesizer.SampleRate;

    private static SoundRecipe Sfx(params SoundLayer[] layers) => new() { Name = "test", Kind = SoundKind.Sfx, Layers = layers };

    /// <summary>
    /// Sustain is 1, so the level holds after the attack and the envelope disturbs neither the
    /// pitch count nor the peak measurement.
    /// </summary>
    private static SoundLayer Tone(Waveform wave, double hz, double seconds) => new()
    {
        Wave = wave, Freq = hz, Duration = seconds,
        Env = new Envelope { Attack = 0.005, Decay = 0.1, Sustain = 1, Release = 0.02 },
    };

    /// <summary>
    /// Counts sign changes between neighbouring samples, with zero taken as positive: -1, 0, 1
    /// gives one crossing and 1, 0, 1 gives none.
    /// </summary>
    private static int Crossings(short[] d, int from, int to)
    {
        var n = 0;
        for (var i = from + 1; i < to; i++)
            if ((d[i - 1] < 0) != (d[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440)]
    [InlineData(Waveform.Triangle, 440)]
    [InlineData(Waveform.Square, 261.6256)]
    [InlineData(Waveform.Saw, 1000)]
    public void Each_waveform_sounds_at_its_pitch(Waveform wave, double hz)
    {
        var data = Synthesizer.Render(Sfx(Tone(wave, hz, 1.0))).Data;
        // Two zero crossings a cycle, counted over the steady middle second's worth.
        var crossings = Crossings(data, Rate / 10, Rate / 10 + Rate / 2);
        // Dividing by 0.5 gives crossings a second and by 2 gives cycles: 440 crossings in the
        // half second mean 440 Hz. The one percent margin absorbs a crossing gained or lost at the
        // window's edges.
        Assert.InRange(crossings / 0.5 / 2, hz * 0.99, hz * 1.01);
    }

    [Fact]
    public void Note_names_give_equal_tempered_pitches()
    {
        Assert.Equal(440, Pitch.ParseHz("A4"), 6);
        Assert.Equal(261.6256, Pitch.ParseHz("C4"), 3);
        Assert.Equal(Pitch.ParseHz("C#5"), Pitch.ParseHz("Db5"), 9);
        // MIDI numbers count twelve a octave with C4 at 60, so Bb2 is 3 * 12 + 10 = 46. By that
        // count C10 would be 132, above MIDI's highest note, 127.
        Assert.Equal(46, Pitch.ParseMidi("Bb2"));
        Assert.False(Pitch.TryParseMidi("H4", out _));
        Assert.False(Pitch.TryParseMidi("C10", out _));
        Assert.False(Pitch.TryParseMidi("C", out _));
    }

    /// <summary>
    /// Root and bass are pitch classes with C as 0, while the intervals are semitones above the
    /// root. So the bass of G/B is 11, the note B itself, and not its distance from G.
    /// </summary>
    [Theory]
    [InlineData("Fmaj7", 5, new[] { 0, 4, 7, 11 }, 5)]
    [InlineData("Dm7", 2, new[] { 0, 3, 7, 10 }, 2)]
    [InlineData("C7sus4", 0, new[] { 0, 5, 7, 10 }, 0)]
    [InlineData("G/B", 7, new[] { 0, 4, 7 }, 11)]
    [InlineData("F#m", 6, new[] { 0, 3, 7 }, 6)]
    public void Chord_symbols_read_as_root_intervals_and_bass(string symbol, int root, int[] intervals, int bass)
    {
        var chord = Chord.Parse(symbol);
        Assert.Equal(root, chord.Root);
        Assert.Equal(intervals, chord.Intervals);
        Assert.Equal(bass, chord.Bass);
    }

    [Fact]
    public void Chords_are_voiced_close_to_the_centre_and_roots_sit_below_it()
    {
        // Each expected tone is in the octave nearest to 69: E is 64, five away, where 76 would be
        // seven away. The result is in rising order.
        Assert.Equal([64, 69, 72], Chord.Parse("Am").VoiceNear(69));
        Assert.Equal(57, Chord.Parse("Am").RootBelow(60));
        Assert.Equal(59, Chord.Parse("G/B").RootBelow(60, useBass: true));
        Assert.Equal(10, Chord.Parse("C7").Degree(7));
        // A plain triad has no seventh, so degree 7 gives the octave, 12, where C7 gives its own
        // 10.
        Assert.Equal(12, Chord.Parse("C").Degree(7));
        Assert.Throws<FormatException>(() => Chord.Parse("Cmajj7"));
    }

    [Theory]
    [InlineData(-3.0)]
    [InlineData(-12.0)]
    public void A_sound_effect_peaks_at_its_gain(double gain)
    {
        var s = Synthesizer.Render(Sfx(Tone(Waveform.Sine, 300, 0.3)) with { Gain = gain });
        // The last argument is a number of decimals, so the measured peak must agree with the gain
        // to a tenth of a decibel.
        Assert.Equal(gain, Levels.Measure(s).PeakDb, 1);
    }

    [Fact]
    public void The_seed_changes_noise_and_the_same_seed_repeats_it()
    {
        var noise = new SoundLayer { Wave = Waveform.Noise, Duration = 0.2 };
        var a = Synthesizer.Render(Sfx(noise) with { Seed = 1 }).Data;
        var b = Synthesizer.Render(Sfx(noise) with { Seed = 1 }).Data;
        var c = Synthesizer.Render(Sfx(noise) with { Seed = 2 }).Data;
        // The name feeds the noise as well as the seed, so renaming a recipe changes how its noise
        // layers come out.
        var d = Synthesizer.Render(Sfx(noise) with { Seed = 1, Name = "other" }).Data;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.NotEqual(a, d);
    }

    [Fact]
    public void Pattern_steps_and_melody_notes_fall_on_the_beat_grid()
    {
        // 120 beats a minute: a beat is half a second; "x . x ." in a 4/4 bar hits on beats 1 and 3.
        var click = new MusicTrack
        {
            Wave = Waveform.Sine, Freq = 2000, Pattern = ["x . x ."],
            Env = new Envelope { Attack = 0.001, Decay = 0.02, Sustain = 0, Release = 0.01 },
        };
        // Two bars of four beats at half a second last 4 s. The pattern describes one bar and
        // repeats, which puts hits at 0 and 1, then at 2 and 3.
        var plan = SoundPlan.Build(new SoundRecipe { Name = "grid", Kind = SoundKind.Music, Tempo = 120, Bars = 2, Tracks = [click] });
        Assert.Equal(4.0, plan.LoopSeconds, 9);
        Assert.Equal([0.0, 1.0, 2.0, 3.0], plan.Events.Select(e => Math.Round(e.Start, 9)));

        var tune = new MusicTrack { Wave = Waveform.Sine, Melody = "A4:1 r:1 C5:2 |", Gate = 1 };
        var notes = SoundPlan.Build(new SoundRecipe { Name = "tune", Kind = SoundKind.Music, Tempo = 120, Bars = 2, Tracks = [tune] }).Events;
        Assert.Equal([(0.0, 440.0), (1.0, 523.25), (2.0, 440.0), (3.0, 523.25)],
            notes.Select(e => (Math.Round(e.Start, 9), Math.Round(e.Freq, 2))));
        // With a gate of 1 a note is held for its full written length: one beat is 0.5 s and two
        // beats are 1 s. The rest makes no event but still moves the time on.
        Assert.Equal([0.5, 1.0, 0.5, 1.0], notes.Select(e => Math.Round(e.Hold, 9)));
    }

    [Fact]
    public void A_held_step_lengthens_the_note_across_the_bar_line()
    {
        var pad = new MusicTrack { Wave = Waveform.Sine, Pattern = ["c", "-"], Gate = 0.5, Center = Pitch.ParseHz("C4") };
        var plan = SoundPlan.Build(new SoundRecipe { Name = "pad", Kind = SoundKind.Music, Tempo = 60, Bars = 2, Chords = ["C"], Tracks = [pad] });
        // The "c" step plays the whole chord, so one step becomes three events, one for each tone
        // of C major. The gate shortens only the last held step.
        Assert.Equal(3, plan.Events.Count);
        Assert.All(plan.Events, e => Assert.Equal(0, e.Start));
        // Two bars of four seconds, released half a bar-step early: 4 + 4 * 0.5.
        Assert.All(plan.Events, e => Assert.Equal(6, e.Hold, 9));
    }

    [Fact]
    public void A_loop_holds_exactly_what_continuous_playback_would_play_there()
    {
        // A pad and a bell that ring on past the loop's end, through an echo and a long reverb: the single loop
        // must equal the second pass of the same music played twice, tails of the first pass included.
        SoundRecipe Music(int passes) => new()
        {
            Name = "loop", Kind = SoundKind.Music, Tempo = 100, Bars = 2 * passes, Chords = ["C", "Am7"],
            Tracks =
            [
                new MusicTrack
                {
                    Name = "pad", Wave = Waveform.Saw, Soft = 0.4, Pattern = ["c"], Center = Pitch.ParseHz("A3"), Gate = 1,
                    Env = new Envelope { Attack = 0.3, Decay = 0.5, Sustain = 0.8, Release = 1.5 },
                },
                new MusicTrack
                {
                    Name = "bell", Wave = Waveform.Sine, Fm = new FmSpec { Ratio = 3.5, Index = 1, Decay = 0.2 },
                    Melody = "E5:1 G5:1 C6:2 | A5:3 E5:1 |",
                    Env = new Envelope { Attack = 0.002, Decay = 1.5, Sustain = 0, Release = 0.5 },
                    Echo = new EchoSpec { Beats = 0.75, Feedback = 0.3, Mix = 0.3 },
                },
            ],
            Reverb = new ReverbSpec { Time = 2, Mix = 0.4 },
        };
        // One pass is 8 beats at 0.6 s, so 4.8 s. Only the bar count grows with the passes;
        // chords, pattern and melody repeat to fill it.
        var once = Synthesizer.Render(Music(1)).Data;
        var twice = Synthesizer.Render(Music(2)).Data;
        Assert.Equal(2 * once.Length, twice.Length);
        var worst = 0;
        for (var i = 0; i < once.Length; i++) worst = Math.Max(worst, Math.Abs(once[i] - twice[once.Length + i]));
        // Two 16-bit sample steps are allowed for rounding. A tail cut off at the loop's end
        // instead of carried round to its start would show up as a far larger difference.
        Assert.True(worst <= 2, $"the loop differs from continuous playback by up to {worst}");
        Assert.True(Levels.SeamJump(new SoundSamples(once, Rate)) < 1);
    }

    [Fact]
    public void An_echo_repeats_the_sound_after_its_delay()
    {
        var click = new SoundLayer
        {
            Wave = Waveform.Sine, Freq = 1000, Duration = 0.01,
            Env = new Envelope { Attack = 0.001, Decay = 0.01, Sustain = 0, Release = 0.005 },
        };
        var d = Synthesizer.Render(Sfx(click) with { Echo = new EchoSpec { Delay = 0.2, Feedback = 0, Mix = 0.5, Damp = 0 } }).Data;
        // The cast to int matters because Math.Abs on a short throws for -32768.
        double Peak(double from, double to) => d.Skip((int)(from * Rate)).Take((int)((to - from) * Rate)).Max(v => Math.Abs((int)v));
        var first = Peak(0, 0.02);
        // Feedback 0 leaves a single repeat at about the mix of 0.5. The click ends before 0.02 s,
        // so the stretch between it and the echo must be nearly silent.
        Assert.InRange(Peak(0.2, 0.22) / first, 0.4, 0.6);
        Assert.True(Peak(0.05, 0.18) < first * 0.01);
    }

    [Fact]
    public void Reverb_dies_away_by_about_sixty_decibels_over_its_time()
    {
        var impulse = new float[Rate * 3];
        impulse[0] = 1;
        var wet = Effects.Reverb(impulse, time: 1.0, damp: 0, predelay: 0, Rate);
        double Rms(double from) => Math.Sqrt(wet.Skip((int)(from * Rate)).Take(Rate / 10).Average(v => (double)v * v));
        // The two windows start 0.95 s apart, so an even decay of 60 dB a second would give about
        // -57 dB.
        var drop = Levels.Db(Rms(1.0) / Rms(0.05));
        Assert.InRange(drop, -70, -50);
        // The impulse has an energy of 1, and the reverb must return roughly as much, so that its
        // level doesn't swing with its settings.
        Assert.InRange(wet.Sum(v => (double)v * v), 0.7, 1.3);
    }
}
