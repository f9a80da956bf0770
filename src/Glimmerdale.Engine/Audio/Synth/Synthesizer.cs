using System.Runtime.CompilerServices;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>
/// Turns a recipe into 44.1 kHz mono 16-bit samples. The same recipe always gives the same samples: all
/// randomness comes from the recipe's name and seed.
/// </summary>
public static class Synthesizer
{
    public const int SampleRate = 44100;

    /// <summary>Default levels: sound effects peak at -3 dBFS, music sits well under them.</summary>
    public const double DefaultSfxPeakDb = -3, DefaultMusicRmsDb = -21;

    /// <summary>Music is never allowed to peak above this, whatever its RMS target asks for.</summary>
    public const double MusicPeakCeilingDb = -3;

    // A sound effect's end is faded over this long so a trimmed tail never clicks.
    private const double EndFadeSeconds = 0.005;
    // Samples below this (about -80 dBFS) count as silence when trimming a sound effect's tail.
    private const float SilenceLevel = 1e-4f;

    public static SoundSamples Render(SoundRecipe recipe) => Render(SoundPlan.Build(recipe));

    public static SoundSamples Render(SoundPlan plan) => new(Quantize(RenderFloat(plan)), SampleRate);

    /// <summary>The finished item before 16-bit rounding, already at its level (1.0 = full scale).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] RenderFloat(SoundPlan plan)
    {
        var recipe = plan.Recipe;
        var isMusic = recipe.Kind == SoundKind.Music;
        var beat = isMusic ? 60.0 / recipe.Tempo : 0;
        double EchoDelay(EchoSpec e) => e.Beats is { } b && isMusic ? b * beat : e.Delay ?? 0.25;

        var tail = 0.0;
        foreach (var v in plan.Voices)
            if (v.Echo is { } e) tail = Math.Max(tail, Effects.EchoTail(EchoDelay(e), e.Feedback));
        if (recipe.Echo is { } itemEcho) tail += Effects.EchoTail(EchoDelay(itemEcho), itemEcho.Feedback);
        if (recipe.Reverb is { } rv) tail += rv.Time + rv.Predelay;

        var length = (int)Math.Ceiling((Math.Max(plan.NotesEnd, plan.LoopSeconds) + tail) * SampleRate) + 1;

        var dry = new float[length];
        var send = recipe.Reverb is not null ? new float[length] : null;
        var scratch = new float[length];
        for (var vi = 0; vi < plan.Voices.Count; vi++)
        {
            var voice = plan.Voices[vi];
            var rng = SynthRandom.For(recipe.Name, recipe.Seed, vi);
            Array.Clear(scratch);
            var any = false;
            foreach (var note in plan.Events)
            {
                if (note.Voice != vi) continue;
                NoteRenderer.Render(scratch, note, voice, rng, SampleRate);
                any = true;
            }
            if (!any) continue;
            if (voice.Echo is { } echo)
                Effects.Echo(scratch, EchoDelay(echo), echo.Feedback, echo.Mix, echo.Damp, SampleRate);
            var sendLevel = (float)Math.Clamp(voice.Send, 0, 1);
            for (var i = 0; i < length; i++)
            {
                dry[i] += scratch[i];
                if (send is not null) send[i] += scratch[i] * sendLevel;
            }
        }

        var mix = dry;
        if (recipe.Reverb is { } reverb && send is not null)
        {
            var wet = Effects.Reverb(send, reverb.Time, reverb.Damp, reverb.Predelay, SampleRate);
            var m = (float)reverb.Mix;
            for (var i = 0; i < length; i++) mix[i] += wet[i] * m;
        }
        if (recipe.Echo is { } e2) Effects.Echo(mix, EchoDelay(e2), e2.Feedback, e2.Mix, e2.Damp, SampleRate);
        if (recipe.LowPass is { } cutoff) Effects.LowPass(mix, cutoff, SampleRate);

        if (isMusic)
        {
            var loop = FoldLoop(mix, (int)Math.Round(plan.LoopSeconds * SampleRate));
            LevelMusic(loop, recipe.Gain ?? DefaultMusicRmsDb);
            return loop;
        }
        var trimmed = TrimTail(mix);
        LevelPeak(trimmed, recipe.Gain ?? DefaultSfxPeakDb);
        return trimmed;
    }

    /// <summary>
    /// Adds everything that rang past the loop's end back onto its start, which is what looping playback hears
    /// (the previous pass's tails under the new pass), so the end runs into the start with no seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoldLoop(float[] rendered, int loopSamples)
    {
        var loop = new float[loopSamples];
        for (var i = 0; i < rendered.Length; i++) loop[i % loopSamples] += rendered[i];
        return loop;
    }

    private static float[] TrimTail(float[] mix)
    {
        var peak = 0f;
        foreach (var x in mix) peak = Math.Max(peak, Math.Abs(x));
        var end = mix.Length;
        if (peak > 0)
        {
            var threshold = peak * SilenceLevel;
            while (end > 1 && Math.Abs(mix[end - 1]) < threshold) end--;
        }
        var fade = Math.Min(end, (int)(EndFadeSeconds * SampleRate));
        var result = mix.AsSpan(0, end).ToArray();
        for (var i = 0; i < fade; i++) result[end - 1 - i] *= i / (float)fade;
        return result;
    }

    private static void LevelPeak(float[] x, double peakDb)
    {
        var peak = Peak(x);
        if (peak <= 0) return;
        Scale(x, (float)(DbToLinear(peakDb) / peak));
    }

    private static void LevelMusic(float[] x, double rmsDb)
    {
        var rms = Rms(x);
        if (rms <= 0) return;
        var gain = DbToLinear(rmsDb) / rms;
        gain = Math.Min(gain, DbToLinear(MusicPeakCeilingDb) / Peak(x));
        Scale(x, (float)gain);
    }

    private static void Scale(float[] x, float gain)
    {
        for (var i = 0; i < x.Length; i++) x[i] *= gain;
    }

    public static double DbToLinear(double db) => Math.Pow(10, db / 20);

    public static float Peak(ReadOnlySpan<float> x)
    {
        var peak = 0f;
        foreach (var v in x) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return Math.Sqrt(sum / x.Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static short[] Quantize(float[] x)
    {
        var data = new short[x.Length];
        for (var i = 0; i < x.Length; i++)
            data[i] = (short)Math.Clamp(Math.Round(x[i] * 32767.0), -32767, 32767);
        return data;
    }
}
