using Glimmerdale.Engine.Audio.Synth;

namespace Glimmerdale.Engine.Tests.Audio;

public class MusicStreamTests
{
    // Everything that carries state from block to block: notes ringing past the loop's end, a voice's echo, the
    // item's echo, a long hall with a pre-delay and the closing low-pass.
    private static SoundRecipe Music() => new()
    {
        Name = "stream", Kind = SoundKind.Music, Tempo = 100, Bars = 2, Chords = ["C", "Am7"],
        Tracks =
        [
            new MusicTrack
            {
                Name = "pad", Wave = Waveform.Saw, Soft = 0.4, Pattern = ["c"], Center = Pitch.ParseHz("A3"), Gate = 1, Send = 0.6,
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
        Reverb = new ReverbSpec { Time = 2, Mix = 0.4, Predelay = 0.02 },
        Echo = new EchoSpec { Beats = 0.5, Feedback = 0.2, Mix = 0.15, Damp = 0.3 },
        LowPass = 6000,
    };

    [Theory]
    [InlineData(MusicStream.BlockSamples)]
    [InlineData(441)] // a device asking for odd lengths
    public void Streamed_in_blocks_each_pass_after_the_first_is_the_loop_rendered_whole_at_its_level(int ask)
    {
        var recipe = Music();
        var whole = Synthesizer.RenderFloat(SoundPlan.Build(recipe));
        var stream = MusicSource.Prepare(recipe).Open();
        Assert.Equal(whole.Length, stream.LoopSamples);
        Assert.True(stream.TailSamples > 0 && stream.TailSamples < 2L * stream.LoopSamples);

        var played = new float[3 * whole.Length];
        for (var at = 0; at < played.Length; at += ask) stream.Render(played.AsSpan(at, Math.Min(ask, played.Length - at)));

        // Once the first pass's tails have come in (here, from the third pass) the stream repeats the whole loop.
        var worst = 0f;
        for (var i = 0; i < whole.Length; i++) worst = Math.Max(worst, Math.Abs(played[2 * whole.Length + i] - whole[i]));
        Assert.True(worst < 1e-4f, $"the stream differs from the loop by up to {worst}");
        // And it is as loud as the loop: the level is found without the loop ever being held.
        Assert.Equal(Synthesizer.Rms(whole), Synthesizer.Rms(played.AsSpan(2 * whole.Length, whole.Length)), 4);
        // The first pass starts from silence, with no earlier pass ringing under it.
        Assert.True(Math.Abs(played[0]) < 1e-3f);
    }

    [Fact]
    public void The_mixer_plays_a_stream_from_its_ring_lets_it_go_when_stopped_and_a_replay_starts_it_over()
    {
        var source = MusicSource.Prepare(Music());
        var expected = new float[8000];
        source.Open().Render(expected);
        using var mixer = new MusicMixer();
        mixer.Add("m", source);

        // Nothing is made, or held, before it plays.
        Assert.False(mixer.FillStreams());
        Assert.Equal(0, mixer.OpenStreams);
        mixer.Play("m", 1, 0);
        Assert.True(mixer.FillStreams());
        Assert.False(mixer.FillStreams()); // the ring is full: a second ahead
        mixer.Mix(new float[64]); // the first block ramps up from silence
        var first = new float[4000];
        mixer.Mix(first);
        Assert.Equal(expected[64..4064], first);
        Assert.Equal(0, mixer.Underruns);

        // Nothing fills the ring: the device hears silence, never a stale block, and it is counted.
        var drained = new float[(int)(MusicMixer.AheadSeconds * mixer.SampleRate)];
        mixer.Mix(drained);
        Assert.Equal(1, mixer.Underruns);
        Assert.Equal(0f, drained[^1]);

        mixer.Stop("m", 0);
        mixer.Mix(new float[64]); // ramps out
        Assert.Equal(0, mixer.OpenStreams);
        Assert.False(mixer.FillStreams());

        mixer.Play("m", 1, 0);
        Assert.True(mixer.FillStreams());
        mixer.Mix(new float[64]);
        var again = new float[4000];
        mixer.Mix(again);
        Assert.Equal(expected[64..4064], again);
        Assert.Equal(1, mixer.OpenStreams);
    }
}
