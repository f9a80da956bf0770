using System.Runtime.CompilerServices;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form: stable at any cutoff and cheap to sweep, which is
/// what whooshes and filtered noise need.
/// </summary>
public struct StateVariableFilter
{
    private double _g, _k, _a1, _a2, _a3;
    private double _ic1, _ic2;
    private readonly FilterType _type;

    public StateVariableFilter(FilterType type, double cutoff, double q, double sampleRate)
    {
        _type = type;
        _ic1 = _ic2 = 0;
        _g = _k = _a1 = _a2 = _a3 = 0;
        Set(cutoff, q, sampleRate);
    }

    public void Set(double cutoff, double q, double sampleRate)
    {
        var fc = Math.Clamp(cutoff, 10, sampleRate * 0.49);
        _g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1 / Math.Max(q, 0.05);
        _a1 = 1 / (1 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public double Process(double v0)
    {
        var v3 = v0 - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return _type switch
        {
            FilterType.LowPass => v2,
            // Scaled by 1/Q's reciprocal so a narrow band-pass keeps unit gain at its centre.
            FilterType.BandPass => _k * v1,
            _ => v0 - _k * v1 - v2,
        };
    }
}

/// <summary>Whole-buffer effects applied after the notes are mixed.</summary>
public static class Effects
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buffer, double cutoff, int sampleRate)
    {
        var f = new StateVariableFilter(FilterType.LowPass, cutoff, 0.707, sampleRate);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (float)f.Process(buffer[i]);
    }

    /// <summary>Seconds of sound an echo adds after its input ends (until the repeats fall below -60 dB).</summary>
    public static double EchoTail(double delay, double feedback)
    {
        var fb = Math.Clamp(feedback, 0, 0.95);
        if (fb <= 0.001) return delay;
        return delay * (1 + Math.Ceiling(Math.Log(0.001) / Math.Log(fb)));
    }

    /// <summary>Adds darkening repeats: the first after <paramref name="delay"/> at full level, then each times feedback.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buffer, double delay, double feedback, double mix, double damp, int sampleRate)
    {
        var d = Math.Max(1, (int)Math.Round(delay * sampleRate));
        var fb = Math.Clamp(feedback, 0, 0.95);
        var a = 1 - Math.Clamp(damp, 0, 0.95);
        var line = new float[buffer.Length];
        double lp = 0;
        for (var i = d; i < buffer.Length; i++)
        {
            lp += a * (buffer[i - d] + fb * line[i - d] - lp);
            line[i] = (float)lp;
        }
        for (var i = 0; i < buffer.Length; i++) buffer[i] += (float)(mix * line[i]);
    }

    // Comb and all-pass lengths in samples at 44.1 kHz: mutually prime so their echoes never line up.
    internal static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    internal static readonly int[] AllPassLengths = [556, 441, 341, 225];
    internal const double AllPassGain = 0.5;

    /// <summary>
    /// A mono hall of parallel damped combs into all-passes. The impulse response is scaled to unit energy, so
    /// a caller's wet-dry mix means the same loudness whatever the decay time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Reverb(float[] input, double time, double damp, double predelay, int sampleRate)
    {
        var output = new float[input.Length];
        var scale = sampleRate / 44100.0;
        var pre = Math.Max(0, (int)Math.Round(predelay * sampleRate));
        var t60 = Math.Max(0.05, time);
        var damping = Math.Clamp(damp, 0, 0.95);
        double energy = 0;
        var gains = new double[CombLengths.Length];
        for (var c = 0; c < CombLengths.Length; c++)
        {
            var len = Math.Max(1, (int)(CombLengths[c] * scale));
            gains[c] = Math.Pow(10, -3.0 * len / (t60 * sampleRate));
            energy += 1 / (1 - gains[c] * gains[c]);
        }
        var norm = (float)(1 / Math.Sqrt(energy));
        var wet = output;
        for (var c = 0; c < CombLengths.Length; c++)
        {
            var len = Math.Max(1, (int)(CombLengths[c] * scale));
            var line = new float[len];
            var g = gains[c];
            double store = 0;
            var pos = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var x = i >= pre ? input[i - pre] : 0f;
                var y = line[pos];
                store = y * (1 - damping) + store * damping;
                line[pos] = (float)(x + store * g);
                if (++pos == len) pos = 0;
                wet[i] += y;
            }
        }
        foreach (var baseLen in AllPassLengths)
        {
            var len = Math.Max(1, (int)(baseLen * scale));
            var line = new double[len];
            var pos = 0;
            for (var i = 0; i < wet.Length; i++)
            {
                var delayed = line[pos];
                var w = wet[i] + AllPassGain * delayed;
                line[pos] = w;
                wet[i] = (float)(delayed - AllPassGain * w);
                if (++pos == len) pos = 0;
            }
        }
        for (var i = 0; i < output.Length; i++) output[i] *= norm;
        return output;
    }
}
