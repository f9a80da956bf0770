using Glimmerdale.Engine.Audio;

namespace Glimmerdale.Engine.Tests.Audio;

/// <summary>Numbers that stand in for listening: level, clipping, brightness, and how a loop joins.</summary>
public readonly record struct Levels(double Seconds, double PeakDb, double RmsDb, int ClippedSamples, double Brightness, double Mean)
{
    public override string ToString() =>
        $"{Seconds,6:0.00} s  peak {PeakDb,6:0.0}  rms {RmsDb,6:0.0}  brightness {Brightness:0.000}";

    public static Levels Measure(SoundSamples s)
    {
        var d = s.Data;
        double sum = 0, squares = 0, diffs = 0;
        var peak = 0;
        var clipped = 0;
        for (var i = 0; i < d.Length; i++)
        {
            var v = d[i];
            sum += v;
            squares += (double)v * v;
            peak = Math.Max(peak, Math.Abs((int)v));
            if (v is >= short.MaxValue or <= -short.MaxValue) clipped++;
            if (i > 0) diffs += (double)(v - d[i - 1]) * (v - d[i - 1]);
        }
        var rms = Math.Sqrt(squares / Math.Max(1, d.Length)) / 32768;
        // Energy of the sample-to-sample difference against the signal's own: about sin^2(pi f / rate) for a tone
        // of frequency f, so 0.03 is a tone near 2.4 kHz and 0.12 one near 5 kHz.
        var brightness = squares > 0 ? diffs / (4 * squares) : 0;
        return new Levels(d.Length / (double)s.SampleRate, Db(peak / 32768.0), Db(rms), clipped, brightness, sum / Math.Max(1, d.Length) / 32768);
    }

    public static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    /// <summary>
    /// The step from the loop's last sample to its first, as a share of the 99.9th percentile of every step
    /// inside it: below 1 means the join is no rougher than the music itself.
    /// </summary>
    public static double SeamJump(SoundSamples s)
    {
        var d = s.Data;
        var steps = new int[d.Length - 1];
        for (var i = 1; i < d.Length; i++) steps[i - 1] = Math.Abs(d[i] - d[i - 1]);
        Array.Sort(steps);
        var typical = Math.Max(1, steps[(int)(steps.Length * 0.999)]);
        return Math.Abs(d[0] - d[^1]) / (double)typical;
    }

    /// <summary>The RMS of the quietest whole second, in dBFS.</summary>
    public static double QuietestSecondDb(SoundSamples s)
    {
        var window = s.SampleRate;
        var quietest = double.MaxValue;
        for (var start = 0; start + window <= s.Data.Length; start += window / 2)
        {
            double sq = 0;
            for (var i = start; i < start + window; i++) sq += (double)s.Data[i] * s.Data[i];
            quietest = Math.Min(quietest, sq / window);
        }
        return Db(Math.Sqrt(quietest) / 32768);
    }
}
