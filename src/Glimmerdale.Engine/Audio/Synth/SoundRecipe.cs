using System.Text.Json.Serialization;

namespace Glimmerdale.Engine.Audio.Synth;

public enum SoundKind { Sfx, Music }

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

public enum NoiseColor { White, Pink, Brown }

public enum FilterType { LowPass, HighPass, BandPass }

/// <summary>
/// One sound item as written in <c>assets/sounds/*.json</c> (see docs/sound-recipes.md). A sound effect is a set of
/// layers placed in time; a music item is a looping arrangement of tracks over a chord progression.
/// </summary>
public sealed record SoundRecipe
{
    public string Name { get; init; } = "";
    public SoundKind Kind { get; init; }
    /// <summary>Level in dBFS: the peak of a sound effect, the RMS of music. Null takes the kind's default.</summary>
    public double? Gain { get; init; }
    /// <summary>Other names the same sound is registered under (the game asks for some cues in two spellings).</summary>
    public IReadOnlyList<string>? Aliases { get; init; }
    /// <summary>Seeds the noise and every random choice; the name is mixed in, so equal seeds still differ per item.</summary>
    public int Seed { get; init; }

    public IReadOnlyList<SoundLayer>? Layers { get; init; }

    public double Tempo { get; init; }
    public int BeatsPerBar { get; init; } = 4;
    public int Bars { get; init; }
    /// <summary>One entry per bar, cycled to fill <see cref="Bars"/>; several chords in an entry share the bar.</summary>
    public IReadOnlyList<string>? Chords { get; init; }
    /// <summary>Delays every odd step of a pattern by this fraction of a step (0 = straight).</summary>
    public double Swing { get; init; }
    public IReadOnlyList<MusicTrack>? Tracks { get; init; }

    /// <summary>Cutoff in Hz of a gentle low-pass over the finished mix.</summary>
    public double? LowPass { get; init; }
    public EchoSpec? Echo { get; init; }
    public ReverbSpec? Reverb { get; init; }
}

/// <summary>How a note sounds: oscillator, envelope, modulation and filter. Shared by layers and tracks.</summary>
public record Voice
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Fraction of the cycle a square wave is high.</summary>
    public double Duty { get; init; } = 0.5;
    /// <summary>0..1: rounds the edges of square and saw waves (0 = bright, 1 = nearly a sine).</summary>
    public double Soft { get; init; }
    public NoiseColor Color { get; init; }
    public double Amp { get; init; } = 1;
    public Envelope Env { get; init; } = new();
    /// <summary>Relative amplitudes of partials 1, 2, 3... added to a sine wave (organ and music-box tones).</summary>
    public IReadOnlyList<double>? Harmonics { get; init; }
    public FmSpec? Fm { get; init; }
    public Vibrato? Vibrato { get; init; }
    public FilterSpec? Filter { get; init; }
    public UnisonSpec? Unison { get; init; }
    /// <summary>Noise only: the layer sounds as a stream of short bursts (claps, rustle, sleigh bells).</summary>
    public GrainSpec? Grains { get; init; }
    /// <summary>Each note starts this many semitones off its pitch and glides onto it over <see cref="BendTime"/>.</summary>
    public double Bend { get; init; }
    public double BendTime { get; init; } = 0.05;
    /// <summary>Share of this voice sent to the item's reverb (0..1).</summary>
    public double Send { get; init; } = 1;
    public EchoSpec? Echo { get; init; }
}

/// <summary>A sound effect's layer: a voice with a pitch (optionally swept) played once, or as notes.</summary>
public sealed record SoundLayer : Voice
{
    /// <summary>Seconds from the start of the item.</summary>
    public double Start { get; init; }
    /// <summary>Seconds the note is held before its release.</summary>
    public double Duration { get; init; } = 0.1;
    [JsonConverter(typeof(PitchConverter))] public double? Freq { get; init; }
    [JsonConverter(typeof(PitchConverter))] public double? FreqEnd { get; init; }
    /// <summary>Seconds the sweep from <see cref="Freq"/> to <see cref="FreqEnd"/> takes; null = the duration.</summary>
    public double? Sweep { get; init; }
    public IReadOnlyList<NoteSpec>? Notes { get; init; }
    public ScatterSpec? Scatter { get; init; }
}

/// <summary>A note of a layer, timed from the layer's start.</summary>
public sealed record NoteSpec
{
    public double At { get; init; }
    [JsonConverter(typeof(PitchConverter))] public double? Freq { get; init; }
    [JsonConverter(typeof(PitchConverter))] public double? FreqEnd { get; init; }
    public double? Len { get; init; }
    public double Amp { get; init; } = 1;
}

/// <summary>Random short notes from a pool of pitches (sparkles, jingles), repeatable through the recipe's seed.</summary>
public sealed record ScatterSpec
{
    public int Count { get; init; } = 8;
    /// <summary>Seconds over which the notes are spread, from the layer's start.</summary>
    public double Over { get; init; } = 0.5;
    public IReadOnlyList<string> Pool { get; init; } = [];
    public double Len { get; init; } = 0.05;
    public double AmpMin { get; init; } = 0.5;
    public double AmpMax { get; init; } = 1;
    /// <summary>Above 0 the notes thin out towards the end (their density falls off like a cooling sparkle).</summary>
    public double Taper { get; init; }
}

public sealed record Envelope
{
    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; } = 0.1;
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.05;
}

/// <summary>Frequency modulation of a sine: bells (ratio 3.5), wood (2.76), electric piano (1).</summary>
public sealed record FmSpec
{
    public double Ratio { get; init; } = 2;
    public double Index { get; init; } = 1;
    public double IndexEnd { get; init; }
    /// <summary>Time constant in seconds of the fall from Index to IndexEnd; 0 keeps Index.</summary>
    public double Decay { get; init; }
}

public sealed record Vibrato
{
    public double Rate { get; init; } = 5;
    /// <summary>Semitones either side.</summary>
    public double Depth { get; init; } = 0.2;
    public double Delay { get; init; }
    /// <summary>Time constant in seconds of the depth's fall (a boing's wobble dying away); 0 keeps it.</summary>
    public double Decay { get; init; }
}

public sealed record FilterSpec
{
    public FilterType Type { get; init; } = FilterType.LowPass;
    public double Cutoff { get; init; } = 2000;
    public double? CutoffEnd { get; init; }
    /// <summary>Seconds the cutoff sweep takes; null = the note's whole length.</summary>
    public double? Sweep { get; init; }
    public double Q { get; init; } = 0.707;
    /// <summary>When set, cutoffs are multiples of the note's frequency, so the tone is the same up the keyboard.</summary>
    public bool Relative { get; init; }
}

public sealed record UnisonSpec
{
    public int Voices { get; init; } = 2;
    /// <summary>Total spread in cents between the lowest and highest copy.</summary>
    public double Detune { get; init; } = 10;
}

public sealed record GrainSpec
{
    /// <summary>Bursts per second.</summary>
    public double Rate { get; init; } = 30;
    public double? RateEnd { get; init; }
    /// <summary>Seconds for a burst to die away.</summary>
    public double Length { get; init; } = 0.02;
}

public sealed record EchoSpec
{
    /// <summary>Seconds between repeats; for music, <see cref="Beats"/> may give it in beats instead.</summary>
    public double? Delay { get; init; }
    public double? Beats { get; init; }
    public double Feedback { get; init; } = 0.35;
    public double Mix { get; init; } = 0.3;
    /// <summary>0..1: how much each repeat is darkened.</summary>
    public double Damp { get; init; } = 0.3;
}

public sealed record ReverbSpec
{
    /// <summary>Seconds for the tail to fall by 60 dB.</summary>
    public double Time { get; init; } = 1.2;
    public double Mix { get; init; } = 0.2;
    public double Damp { get; init; } = 0.4;
    public double Predelay { get; init; } = 0.01;
}

/// <summary>A part of a music item: a voice playing a step pattern over the chords, or a written melody.</summary>
public sealed record MusicTrack : Voice
{
    public string Name { get; init; } = "";
    /// <summary>One bar per entry, cycled over the bars; see docs/sound-recipes.md for the step tokens.</summary>
    public IReadOnlyList<string>? Pattern { get; init; }
    /// <summary>Notes with lengths in beats ("E5:1 G5:0.5 r:0.5 | ..."), cycled over the loop.</summary>
    public string? Melody { get; init; }
    /// <summary>Chord tones are placed nearest this note; a pattern's root sits at or just below it.</summary>
    [JsonConverter(typeof(PitchConverter))] public double? Center { get; init; }
    /// <summary>Pitch of the pattern's hits (x, X, o): drums and other unpitched parts.</summary>
    [JsonConverter(typeof(PitchConverter))] public double? Freq { get; init; }
    /// <summary>Fraction of a step or written length a note is held before its release.</summary>
    public double Gate { get; init; } = 0.9;
    public int Transpose { get; init; }
    public Humanize? Humanize { get; init; }
}

/// <summary>Small repeatable deviations so a loop does not sound machine-stamped.</summary>
public sealed record Humanize
{
    /// <summary>Seconds of timing spread either side (kept well under a step).</summary>
    public double Time { get; init; }
    /// <summary>Fraction of amplitude spread below the written level.</summary>
    public double Amp { get; init; }
}
