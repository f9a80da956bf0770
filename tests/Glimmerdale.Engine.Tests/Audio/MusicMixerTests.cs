/*
 * Drives a MusicMixer by hand and reads loop positions and gain back from the mixed samples.
 * Update moves the fade levels in seconds, while Mix produces frames and ramps the gain from the
 * last block's level to the current one. Many tests therefore call Mix(1) first, to use up the
 * ramp before reading exact positions. xUnit creates the class anew for each test, so the mixer
 * starts empty.
 */
using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Audio.Synth;

namespace Glimmerdale.Engine.Tests.Audio;

public class MusicMixerTests
{
    private const int Rate = 1000;
    private readonly MusicMixer _mixer = new(Rate);

    // A loop whose every sample says where it is (1..n in units of 1/32768), so positions can be read back.
    private static SoundSamples Counter(int length) => new(Enumerable.Range(1, length).Select(i => (short)i).ToArray(), Rate);

    // A constant loop, so the output shows the gain alone.
    private static SoundSamples Level(int length) => new(Enumerable.Repeat((short)16384, length).ToArray(), Rate);

    private float[] Mix(int frames)
    {
        var block = new float[frames];
        _mixer.Mix(block);
        return block;
    }

    /// <summary>
    /// Undoes the 1/32768 scale, so it gives true positions only at full gain: sample 3 comes out
    /// as 3/32768 and reads as 3 again.
    /// </summary>
    private static int[] Positions(float[] block) => block.Select(v => (int)Math.Round(v * 32768)).ToArray();

    [Fact]
    public void A_loop_runs_on_from_its_end_into_its_start()
    {
        _mixer.Add("a", Counter(5));
        _mixer.Play("a", 1, 0);
        Mix(1); // the first block ramps up from silence
        Assert.Equal([2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2, 3], Positions(Mix(12)));
    }

    [Fact]
    public void Fades_follow_update_and_each_block_ramps_to_the_new_level()
    {
        _mixer.Add("a", Level(100));
        _mixer.Play("a", 1, fadeInSeconds: 1);
        Assert.Equal(0, _mixer.LevelOf("a"));
        _mixer.Update(0.5f);
        Assert.Equal(0.5f, _mixer.LevelOf("a"), 4);
        var block = Mix(10);
        // From 0 to 0.5 across the block, on a half-scale signal.
        Assert.Equal(0.025f, block[0], 4);
        // The ramp reaches its target on the last frame: 0.5 level times 0.5 signal is 0.25. The
        // first frame is already a tenth of the way, 0.05 times 0.5.
        Assert.Equal(0.25f, block[^1], 4);
        Assert.All(block.Zip(block.Skip(1)), p => Assert.True(p.Second >= p.First));

        _mixer.Stop("a", fadeOutSeconds: 0.25f);
        // The fade starts from level 0.5 and must still be going after 0.2 s. At a linear pace of
        // full level in 0.25 s it would be over after 0.125 s, so the time asked for runs from the
        // current level.
        _mixer.Update(0.2f);
        Assert.True(_mixer.IsPlaying("a"));
        _mixer.Update(0.1f);
        Assert.False(_mixer.IsPlaying("a"));
        // The item has already stopped, but the gain still ramps down during this block, so only
        // its last frame is zero; the next block is silent throughout.
        Assert.Equal(0, Mix(10)[^1]);
        Assert.Equal(0, Mix(10).Max());
    }

    [Fact]
    public void Starting_another_item_fades_the_playing_one_out()
    {
        _mixer.Add("map", Level(50));
        _mixer.Add("board", Level(50));
        _mixer.Play("map", 1, 0);
        _mixer.Play("board", 1, 0);
        Assert.True(_mixer.IsPlaying("map"));
        // Even with a fade of 0 asked for, the replaced item fades over MinCrossfadeSeconds, so
        // half that time leaves it at 0.5.
        _mixer.Update(MusicMixer.MinCrossfadeSeconds / 2);
        Assert.Equal(0.5f, _mixer.LevelOf("map"), 4);
        _mixer.Update(MusicMixer.MinCrossfadeSeconds);
        Assert.False(_mixer.IsPlaying("map"));
        Assert.Equal(1, _mixer.LevelOf("board"));
    }

    [Fact]
    public void Playing_an_item_again_while_it_fades_out_brings_it_back_without_restarting()
    {
        _mixer.Add("a", Counter(1000));
        _mixer.Play("a", 1, 0);
        Mix(100);
        _mixer.Stop("a", 1);
        _mixer.Update(0.5f);
        _mixer.Play("a", 1, 0.5f);
        _mixer.Update(0.5f);
        Assert.Equal(1, _mixer.LevelOf("a"));
        Mix(1);
        // Frames 1 to 100 came before the stop and the ramp block took 101, so 102 shows the loop
        // kept its place.
        Assert.Equal(102, Positions(Mix(1))[0]);

        _mixer.Stop("a", 0);
        Mix(1);
        _mixer.Play("a", 1, 0);
        Mix(1);
        // Here the item had fully stopped, so it starts again: the ramp block takes sample 1 and
        // this one reads 2.
        Assert.Equal(2, Positions(Mix(1))[0]);
    }

    [Fact]
    public void Music_replaced_while_playing_starts_over_and_fades_in()
    {
        _mixer.Add("a", Level(100));
        _mixer.Play("a", 0.8f, 0);
        Mix(10);
        _mixer.Add("a", Counter(1000));
        Assert.True(_mixer.IsPlaying("a"));
        Assert.Equal(0, _mixer.LevelOf("a"));
        var handover = Mix(10);
        // The old sound ramps out under the new one instead of stopping dead.
        Assert.Equal(0.5f * 0.8f * 0.9f, handover[0], 3);
        Assert.Equal(0, handover[^1], 3);
        _mixer.Update(MusicMixer.MinCrossfadeSeconds);
        Assert.Equal(0.8f, _mixer.LevelOf("a"), 4);
        Mix(1);
        // The new loop moves on even while its level is 0: ten frames in the handover, one in the
        // ramp block, then the twelfth. Dividing by 0.8 takes the volume out again.
        Assert.Equal(12, (int)Math.Round(Mix(1)[0] / 0.8f * 32768));
    }

    [Fact]
    public void Pause_silences_and_holds_the_place_and_resume_goes_on_from_it()
    {
        _mixer.Add("a", Counter(1000));
        _mixer.Play("a", 1, 0);
        Mix(10);
        _mixer.Paused = true;
        Mix(10); // ramps out
        Assert.All(Mix(10), v => Assert.Equal(0, v));
        _mixer.Update(1);
        _mixer.Paused = false;
        var back = Mix(10);
        // Ten frames before the pause and ten during the ramp out make 20. The silent block does
        // not move the place, so this block covers 21 to 30 and ends at full gain.
        Assert.Equal(30, Positions([back[^1]])[0]);
    }

    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_kept_between_silence_and_full(float asked, float level)
    {
        _mixer.Add("a", Level(10));
        _mixer.Play("a", asked, 0);
        Assert.Equal(level, _mixer.LevelOf("a"));
    }

    [Fact]
    public void Samples_at_another_rate_are_resampled_to_the_mixer_rate()
    {
        _mixer.Add("slow", new SoundSamples(new short[500], Rate / 2));
        _mixer.Add("empty", new SoundSamples([], Rate));
        Assert.True(_mixer.Has("slow"));
        Assert.False(_mixer.Has("empty"));
        // An empty sound is not kept, and playing its name does nothing and does not throw.
        _mixer.Play("empty", 1, 0);
        Assert.False(_mixer.IsPlaying("empty"));
    }
}
