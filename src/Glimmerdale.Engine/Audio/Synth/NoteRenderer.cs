/*
 * Renders a note by adding its samples onto a shared buffer, so overlapping notes mix by simple
 * addition. Render fixes all timings and ratios first, then runs one loop in which each sample
 * gets its envelope level, pitch, oscillator or noise value, softening, filter and gain, in that
 * order. Phases, filter memory and envelope live in locals and carry from sample to sample, so the
 * loop must visit samples in order from 0. The sine table is the only state shared between notes,
 * and nothing writes to it once it is built.
 */
using System.Runtime.CompilerServices;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>One note to sound: when, at what pitch, how long it is held and how loud.</summary>
public readonly record struct NoteEvent(int Voice, double Start, double Freq, double? FreqEnd, double? Sweep, double Hold, double Amp);

/// <summary>Renders one note of a voice into a buffer: oscillator, modulation, envelope and filter, sample by sample.</summary>
internal static class NoteRenderer
{
    // Shortest attack and release: anything quicker clicks.
    internal const double MinAttack = 0.001, MinRelease = 0.003;
    /// <summary>
    /// Samples between updates of the swept filter and the softening coefficient, which need costly
    /// exponentials and tangents; at 44.1 kHz, 16 samples is about 0.36 ms.
    /// </summary>
    private const int FilterUpdateInterval = 16;
    /// <summary>
    /// Seconds the vibrato takes to grow to full depth once its delay is over.
    /// </summary>
    private const double VibratoRise = 0.12;
    private const double FilterRingSeconds = 0.005;

    /// <summary>
    /// Length and Render both take the release from here, so they apply the same minimum.
    /// </summary>
    public static double Release(Voice v) => Math.Max(MinRelease, v.Env.Release);

    /// <summary>Seconds from the note's start until it is silent.</summary>
    public static double Length(Voice v, double hold) => Math.Max(Math.Max(0, hold), Math.Max(MinAttack, v.Env.Attack)) + Release(v);

    /// <summary>
    /// Random values are drawn in a fixed order: unison phases, then the grain gate, then one per
    /// noise sample. Reordering these steps changes the sound a given generator state produces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(float[] target, NoteEvent note, Voice v, SynthRandom rng, int sampleRate)
    {
        var start = (int)Math.Round(note.Start * sampleRate);
        // A note that starts outside the buffer is dropped whole; one that runs past the end is
        // only cut short by the length below.
        if (start < 0 || start >= target.Length) return;
        var sr = (double)sampleRate;
        var hold = Math.Max(0, note.Hold);
        var release = Release(v);
        var attack = Math.Max(MinAttack, v.Env.Attack);
        // The attack always completes, so even a zero-length hit sounds.
        var releaseStart = Math.Max(hold, attack);
        var audible = releaseStart + release;
        // A note that has decayed to nothing before its release sounds no more; leave its filter a moment to ring.
        var decayEnd = attack + Math.Max(MinAttack, v.Env.Decay);
        // With attack 0.001, decay 0.2, hold 0.5, release 0.1 and no sustain, this renders 0.206 s
        // instead of 0.6 s.
        if (v.Env.Sustain <= 0 && releaseStart >= decayEnd) audible = decayEnd + FilterRingSeconds;
        var length = Math.Min((int)Math.Ceiling(audible * sr), target.Length - start);

        var env = new EnvelopeState(attack, Math.Max(MinAttack, v.Env.Decay), Math.Clamp(v.Env.Sustain, 0, 1), release,
            (int)Math.Round(releaseStart * sr), sr);

        var f0 = note.Freq;
        var f1 = note.FreqEnd ?? f0;
        // Without a sweep time the glide lasts until the release starts. The minimum keeps t /
        // sweep from dividing by zero.
        var sweep = Math.Max(1e-4, note.Sweep ?? releaseStart);
        // Working in logarithms makes the glide even in pitch: from 220 to 880 Hz, the halfway
        // point is 440, not 550. Both frequencies must be above zero.
        var logRatio = Math.Log(f1 / f0);
        var vib = v.Vibrato;
        var constantPitch = logRatio == 0 && v.Bend == 0 && vib is null;

        var voices = v.Wave == Waveform.Noise ? 1 : Math.Clamp(v.Unison?.Voices ?? 1, 1, 8);
        var ratios = new double[voices];
        var phases = new double[voices];
        var modPhases = new double[voices];
        for (var k = 0; k < voices; k++)
        {
            // Spreads the copies evenly around the pitch: 3 voices with a detune of 20 sit at -10,
            // 0 and +10 cents. A single voice is handled apart because voices - 1 would be zero.
            var cents = voices == 1 ? 0 : v.Unison!.Detune * (k / (double)(voices - 1) - 0.5);
            ratios[k] = Math.Pow(2, cents / 1200);
            // Random phases keep unison copies from starting in step; a lone voice starts at 0,
            // where a sine is silent.
            phases[k] = voices == 1 ? 0 : rng.NextDouble();
        }
        // Copies with unrelated phases add in power, so 4 of them come out about twice as loud as
        // one and are halved.
        var unisonScale = 1 / Math.Sqrt(voices);

        var fm = v.Wave == Waveform.Sine ? v.Fm : null;
        // Per-sample factor that brings the index to 1/e of its distance from IndexEnd after Decay
        // seconds. Without a decay it is 1 and the index stays put.
        var fmDecayStep = fm is { Decay: > 0 } ? Math.Exp(-1 / (fm.Decay * sr)) : 1;
        var fmDecay = 1.0;

        double[]? harmonics = null;
        var harmonicSum = 1.0;
        if (v.Wave == Waveform.Sine && fm is null && v.Harmonics is { Count: > 0 } hs)
        {
            harmonics = hs.ToArray();
            // Dividing by the sum of absolute levels keeps the partials within -1 to 1; a list of
            // zeros divides by 1 and stays silent.
            harmonicSum = harmonics.Sum(Math.Abs);
            if (harmonicSum <= 0) harmonicSum = 1;
        }

        StateVariableFilter filter = default;
        var filterSpec = v.Filter;
        double c0 = 0, cLog = 0, cSweep = 1;
        if (filterSpec is not null)
        {
            // A relative cutoff is a multiple of the starting pitch, so 4 at 220 Hz means 880 Hz;
            // it does not follow a glide.
            var rel = filterSpec.Relative ? f0 : 1;
            c0 = filterSpec.Cutoff * rel;
            var c1 = (filterSpec.CutoffEnd ?? filterSpec.Cutoff) * rel;
            cLog = Math.Log(c1 / c0);
            cSweep = Math.Max(1e-4, filterSpec.Sweep ?? (releaseStart + release));
            filter = new StateVariableFilter(filterSpec.Type, c0, filterSpec.Q, sr);
        }

        var softness = Math.Clamp(v.Soft, 0, 1);
        double softState = 0, softCoefficient = 0;

        float[]? gate = v.Wave == Waveform.Noise && v.Grains is { } grains ? GrainGate(grains, length, sr, rng) : null;
        double pink0 = 0, pink1 = 0, pink2 = 0, brown = 0;
        var duty = Math.Clamp(v.Duty, 0.02, 0.98);
        var amp = note.Amp * v.Amp;
        var freq = f0;

        for (var i = 0; i < length; i++)
        {
            var t = i / sr;
            var e = env.Next(i);

            if (!constantPitch)
            {
                freq = logRatio == 0 ? f0 : f0 * Math.Exp(logRatio * Math.Min(1, t / sweep));
                if (v.Bend != 0)
                {
                    // The bend starts Bend semitones away and eases into the pitch: with 12
                    // semitones over 0.1 s, 3 are left at 0.05 s.
                    var u = Math.Min(1, t / Math.Max(1e-4, v.BendTime));
                    freq *= Math.Exp(SemitoneLog * v.Bend * (1 - u) * (1 - u));
                }
                if (vib is not null && t > vib.Delay)
                {
                    var vt = t - vib.Delay;
                    var depth = vib.Depth * Math.Min(1, vt / VibratoRise);
                    if (vib.Decay > 0) depth *= Math.Exp(-vt / vib.Decay);
                    freq *= Math.Exp(SemitoneLog * depth * Sine(vib.Rate * vt));
                }
            }
            // Cycles per sample, capped below half the sample rate before unison detuning is
            // applied.
            var dt = Math.Min(0.45, freq / sr);

            double x = 0;
            if (v.Wave == Waveform.Noise)
            {
                var w = rng.NextSigned();
                switch (v.Color)
                {
                    case NoiseColor.Pink:
                        pink0 = 0.99765 * pink0 + w * 0.0990460;
                        pink1 = 0.96300 * pink1 + w * 0.2965164;
                        pink2 = 0.57000 * pink2 + w * 1.0526913;
                        x = (pink0 + pink1 + pink2 + w * 0.1848) * 0.25;
                        break;
                    case NoiseColor.Brown:
                        // A running sum of white noise; the division pulls it back towards zero so
                        // that it cannot drift away.
                        brown = (brown + 0.02 * w) / 1.02;
                        x = brown * 3.5;
                        break;
                    default:
                        x = w;
                        break;
                }
                if (gate is not null) x *= gate[i];
            }
            else
            {
                var index = 0.0;
                if (fm is not null)
                {
                    index = fm.IndexEnd + (fm.Index - fm.IndexEnd) * fmDecay;
                    fmDecay *= fmDecayStep;
                }
                for (var k = 0; k < voices; k++)
                {
                    var p = phases[k];
                    var pdt = dt * ratios[k];
                    double s;
                    switch (v.Wave)
                    {
                        case Waveform.Sine when fm is not null:
                            // The index is in radians, while Sine takes cycles, hence the
                            // conversion.
                            s = Sine(p + index * Sine(modPhases[k]) * InverseTwoPi);
                            modPhases[k] = Frac(modPhases[k] + pdt * fm.Ratio);
                            break;
                        case Waveform.Sine when harmonics is not null:
                            s = 0;
                            // Stops before partials reach half the sample rate, where they would
                            // alias: at 0.1 cycles per sample only the first 4 sound.
                            for (var h = 0; h < harmonics.Length && (h + 1) * pdt < 0.5; h++)
                                s += harmonics[h] * Sine((h + 1) * p);
                            s /= harmonicSum;
                            break;
                        case Waveform.Sine:
                            s = Sine(p);
                            break;
                        case Waveform.Triangle:
                            s = 1 - 4 * Math.Abs(Frac(p + 0.25) - 0.5);
                            break;
                        case Waveform.Saw:
                            s = 2 * p - 1 - PolyBlep(p, pdt);
                            break;
                        default:
                            s = p < duty ? 1 : -1;
                            // Smooths the rising edge at phase 0 and the falling edge at duty.
                            s += PolyBlep(p, pdt) - PolyBlep(Frac(p + 1 - duty), pdt);
                            // Removes the constant offset of an uneven pulse: a duty of 0.25
                            // averages -0.5, so the levels become 1.5 and -0.5.
                            s -= 2 * duty - 1;
                            break;
                    }
                    x += s;
                    phases[k] = Frac(p + pdt);
                }
                x *= unisonScale;
            }

            if (softness > 0)
            {
                // The cutoff follows the pitch, from near 24 times it at slight softness down to 2
                // times at full. Sample 0 always sets the coefficient, which would otherwise hold
                // the output at zero.
                if (i % FilterUpdateInterval == 0)
                    softCoefficient = 1 - Math.Exp(-2 * Math.PI * freq * (2 + 22 * (1 - softness)) / sr);
                softState += softCoefficient * (x - softState);
                x = softState;
            }

            if (filterSpec is not null)
            {
                // Set changes only the coefficients and leaves the filter's memory alone, so the
                // sweep runs on without restarting it.
                if (cLog != 0 && i % FilterUpdateInterval == 0)
                    filter.Set(c0 * Math.Exp(cLog * Math.Min(1, t / cSweep)), filterSpec.Q, sr);
                x = filter.Process(x);
            }

            target[start + i] += (float)(amp * e * x);
        }
    }

    private const double SemitoneLog = 0.057762265046662105; // ln(2) / 12
    private const double InverseTwoPi = 1 / (2 * Math.PI);

    private const int SineTableSize = 4096;
    private static readonly double[] SineTable = BuildSineTable();

    private static double[] BuildSineTable()
    {
        // The extra entry lets the last step interpolate without wrapping its index.
        var table = new double[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++) table[i] = Math.Sin(2 * Math.PI * i / SineTableSize);
        return table;
    }

    /// <summary>sin(2 pi x) from a table; the interpolation error (about 3e-7) is far below 16-bit resolution.</summary>
    internal static double Sine(double cycles)
    {
        var pos = Frac(cycles) * SineTableSize;
        var i = (int)pos;
        var f = pos - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>
    /// The attack-decay-sustain-release level, stepped one sample at a time with running exponentials, since
    /// evaluating the curves afresh per sample was most of a note's cost.
    /// </summary>
    private struct EnvelopeState
    {
        private const double Steepness = 5;
        /// <summary>
        /// What the exponential has left at the end of a segment. Subtracting it and rescaling
        /// makes the curve land on zero there; halfway through, the level is about 0.076.
        /// </summary>
        private static readonly double Floor = Math.Exp(-Steepness);
        private readonly int _attackSamples, _releaseAt;
        private readonly double _sustain, _decayStep, _releaseStep;
        private double _decay, _release, _releaseLevel, _last;

        public EnvelopeState(double attack, double decay, double sustain, double release, int releaseAt, double sr)
        {
            _attackSamples = Math.Max(1, (int)Math.Round(attack * sr));
            _releaseAt = Math.Max(releaseAt, _attackSamples);
            _sustain = sustain;
            _decayStep = Math.Exp(-Steepness / (decay * sr));
            _releaseStep = Math.Exp(-Steepness / (release * sr));
            _decay = 1;
            _release = 1;
            // Negative means that the release has not begun.
            _releaseLevel = -1;
            _last = 0;
        }

        /// <summary>
        /// Call once per sample with i rising from 0, as each call also advances the running decay
        /// or release.
        /// </summary>
        public double Next(int i)
        {
            if (i < _releaseAt)
            {
                if (i < _attackSamples) _last = i / (double)_attackSamples;
                else
                {
                    _last = _sustain + (1 - _sustain) * Math.Max(0, (_decay - Floor) / (1 - Floor));
                    _decay *= _decayStep;
                }
                return _last;
            }
            // Releasing from the last level reached avoids a jump when the note ends during its
            // decay.
            if (_releaseLevel < 0) _releaseLevel = _last;
            var level = _releaseLevel * Math.Max(0, (_release - Floor) / (1 - Floor));
            _release *= _releaseStep;
            return level;
        }
    }

    private static double Frac(double x) => x - Math.Floor(x);

    // Removes most of the aliasing of a hard edge by smoothing it over one sample either side.
    private static double PolyBlep(double t, double dt)
    {
        // Just after the edge the correction runs from -1 to 0, and just before it from 0 to 1, so
        // a saw passes through 0 at its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>An amplitude curve of random short bursts (Poisson arrivals), for claps and rustles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] GrainGate(GrainSpec g, int length, double sr, SynthRandom rng)
    {
        var gate = new float[length];
        var total = length / sr;
        // Each burst fades with a time constant of a quarter of its length, leaving about 2% where
        // it is cut off.
        var decaySamples = Math.Max(1, g.Length / 4 * sr);
        var span = (int)Math.Ceiling(g.Length * sr);
        var attack = Math.Max(1, (int)(0.0015 * sr));
        var t = 0.0;
        while (true)
        {
            var rate = g.Rate + ((g.RateEnd ?? g.Rate) - g.Rate) * Math.Min(1, t / total);
            // Exponential gaps average 1 / rate, so 50 grains a second come about 20 ms apart.
            // Taking 1 - NextDouble turns a draw of 0 into no gap instead of an endless one.
            t += -Math.Log(1 - rng.NextDouble()) / Math.Max(0.1, rate);
            if (t >= total) break;
            var at = (int)(t * sr);
            var level = rng.Range(0.35, 1);
            for (var j = 0; j < span && at + j < length; j++)
            {
                var shape = j < attack ? j / (double)attack : Math.Exp(-(j - attack) / decaySamples);
                // Overlapping bursts add up, so the gate can rise above 1.
                gate[at + j] += (float)(level * shape);
            }
        }
        return gate;
    }
}
