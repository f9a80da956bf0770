/*
 * Turns a recipe into note events with start times, pitches, hold lengths and levels that the
 * synthesizer can render voice by voice. Build picks one of two paths by the recipe's kind: a
 * sound effect's layers give single, listed or scattered notes, while a music track goes through
 * either a step pattern over the chords or a written melody, then is humanized. Both paths end by
 * sorting the events by start, and an event's voice number is an index into the layer or track
 * list, so that list must keep its order. Malformed input stops the build with a FormatException
 * that names the place in the recipe.
 */
using System.Globalization;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>
/// A recipe turned into voices and timed notes, before any sample is made. Building the plan is cheap and
/// reads every pattern, melody and chord, so a recipe's mistakes surface when the file is loaded.
/// </summary>
public sealed class SoundPlan
{
    /// <summary>
    /// Stores the lists as given, so the caller must pass events already sorted and voices in the
    /// order their indexes assume.
    /// </summary>
    private SoundPlan(SoundRecipe recipe, IReadOnlyList<Voice> voices, List<NoteEvent> events, double loopSeconds)
    {
        Recipe = recipe;
        Voices = voices;
        Events = events;
        LoopSeconds = loopSeconds;
    }

    public SoundRecipe Recipe { get; }
    /// <summary>One per layer or track, in the recipe's order; events refer to them by index.</summary>
    public IReadOnlyList<Voice> Voices { get; }
    /// <summary>
    /// Sorted by start rather than grouped by voice; notes with equal starts have no promised
    /// order, because List.Sort is not stable.
    /// </summary>
    public IReadOnlyList<NoteEvent> Events { get; }
    /// <summary>The loop's length for music; 0 for a sound effect.</summary>
    public double LoopSeconds { get; }

    /// <summary>Seconds until the last note has died away (not counting echo and reverb).</summary>
    public double NotesEnd => Events.Count == 0 ? 0 : Events.Max(e => e.Start + NoteRenderer.Length(Voices[e.Voice], e.Hold));

    public static SoundPlan Build(SoundRecipe recipe) =>
        recipe.Kind == SoundKind.Music ? BuildMusic(recipe) : BuildSfx(recipe);

    private static SoundPlan BuildSfx(SoundRecipe recipe)
    {
        var layers = recipe.Layers ?? throw new FormatException("a sound effect needs \"layers\"");
        if (layers.Count == 0) throw new FormatException("a sound effect needs at least one layer");
        var events = new List<NoteEvent>();
        // Stream -1 keeps these draws apart from the per-voice streams 0, 1, 2... used in
        // rendering. All layers share this generator, so changing one layer's scatter count shifts
        // the random values of the scatters after it.
        var rng = SynthRandom.For(recipe.Name, recipe.Seed, -1);
        for (var li = 0; li < layers.Count; li++)
        {
            var layer = layers[li];
            var where = $"layers[{li}]";
            var noise = layer.Wave == Waveform.Noise;
            // Stays null for a pitched wave without "freq"; each branch below then throws only if
            // it really needs the fallback.
            var baseFreq = layer.Freq ?? (noise ? NominalNoiseFreq : (double?)null);
            if (layer.Notes is { } notes)
            {
                for (var ni = 0; ni < notes.Count; ni++)
                {
                    var n = notes[ni];
                    var f = n.Freq ?? baseFreq ?? throw new FormatException($"{where}.notes[{ni}]: needs \"freq\" (Hz or a note name)");
                    // A note falls back on the layer's pitch, sweep time and duration, but not on
                    // its FreqEnd: without one of its own it gets null.
                    events.Add(new NoteEvent(li, layer.Start + n.At, f, n.FreqEnd, layer.Sweep, n.Len ?? layer.Duration, n.Amp));
                }
            }
            if (layer.Scatter is { } sc)
            {
                if (sc.Pool.Count == 0 && baseFreq is null) throw new FormatException($"{where}.scatter: needs a \"pool\" of notes");
                // Parsed before the loop, so a bad name is reported even when the count is 0.
                var pool = sc.Pool.Select((p, pi) => ParseNote(p, $"{where}.scatter.pool[{pi}]")).ToArray();
                for (var k = 0; k < sc.Count; k++)
                {
                    var u = rng.NextDouble();
                    // Raising a value in [0, 1) to a power above 1 pulls it towards 0, which
                    // crowds the notes early. With Over 0.5, Taper 1 and u = 0.5 the note lands at
                    // 0.125 s instead of 0.25 s.
                    var at = sc.Over * (sc.Taper > 0 ? Math.Pow(u, 1 + sc.Taper) : u);
                    var f = pool.Length > 0 ? Pitch.MidiToHz(pool[rng.Next(pool.Length)]) : baseFreq!.Value;
                    // The draws run in the order time, pool pick, level; reordering them changes
                    // how existing seeds sound.
                    events.Add(new NoteEvent(li, layer.Start + at, f, null, null, sc.Len, rng.Range(sc.AmpMin, sc.AmpMax)));
                }
            }
            // Tests for null, not for emptiness: a layer with an empty "notes" list does not get
            // this single note.
            if (layer.Notes is null && layer.Scatter is null)
            {
                var f = baseFreq ?? throw new FormatException($"{where}: needs \"freq\" (Hz or a note name)");
                events.Add(new NoteEvent(li, layer.Start, f, layer.FreqEnd, layer.Sweep, layer.Duration, 1));
            }
        }
        events.Sort((a, b) => a.Start.CompareTo(b.Start));
        return new SoundPlan(recipe, layers, events, 0);
    }

    private static SoundPlan BuildMusic(SoundRecipe recipe)
    {
        // An omitted tempo reads as 0 and is refused here, which also protects the division below.
        if (recipe.Tempo is < 30 or > 300) throw new FormatException("music needs a \"tempo\" between 30 and 300 beats a minute");
        if (recipe.BeatsPerBar is < 1 or > 16) throw new FormatException("\"beatsPerBar\" must be 1 to 16");
        if (recipe.Bars < 1) throw new FormatException("music needs \"bars\" (at least 1)");
        var tracks = recipe.Tracks ?? throw new FormatException("music needs \"tracks\"");
        if (tracks.Count == 0) throw new FormatException("music needs at least one track");
        var beat = 60.0 / recipe.Tempo;
        var bar = beat * recipe.BeatsPerBar;
        // At 120 beats a minute, 4 beats a bar and 8 bars: beat 0.5 s, bar 2 s, loop 16 s.
        var loop = bar * recipe.Bars;
        var chords = ReadChords(recipe);

        Chord ChordAt(double time)
        {
            // The 1e-9 keeps a time that rounding left a hair before a bar line from falling into
            // the previous bar.
            var b = Math.Clamp((int)Math.Floor(time / bar + 1e-9), 0, recipe.Bars - 1);
            var inBar = chords[b % chords.Count];
            // Chords in an entry split the bar evenly. With 2 s bars and two chords in the entry,
            // time 5 s is bar 2, slot floor(1 / 2 * 2) = 1, the second chord.
            var slot = Math.Clamp((int)Math.Floor((time - b * bar) / bar * inBar.Count + 1e-9), 0, inBar.Count - 1);
            return inBar[slot];
        }

        var events = new List<NoteEvent>();
        for (var ti = 0; ti < tracks.Count; ti++)
        {
            var track = tracks[ti];
            var where = $"tracks[{ti}]" + (track.Name.Length > 0 ? $" '{track.Name}'" : "");
            // Each track has its own stream, so adding notes to one leaves the humanizing of the
            // others unchanged.
            var rng = SynthRandom.For(recipe.Name, recipe.Seed, 1000 + ti);
            var added = new List<NoteEvent>();
            // A non-empty pattern wins when a track has both; its melody is then not read.
            if (track.Pattern is { Count: > 0 } pattern)
                PlanPattern(track, ti, where, pattern, recipe, bar, ChordAt, added);
            else if (!string.IsNullOrWhiteSpace(track.Melody))
                PlanMelody(track, ti, where, recipe, beat, added);
            else
                throw new FormatException($"{where}: needs a \"pattern\" or a \"melody\"");

            foreach (var e in added)
            {
                var start = e.Start;
                var amp = e.Amp * track.Amp;
                if (track.Humanize is { } h)
                {
                    // One draw for time and one for level are taken per note even if either spread
                    // is 0, so switching one off does not alter the other. Level only drops: Amp
                    // 0.2 gives a factor above 0.8 and up to 1.
                    start += rng.NextSigned() * Math.Min(h.Time, 0.03);
                    amp *= 1 - rng.NextDouble() * Math.Clamp(h.Amp, 0, 0.9);
                }
                // A note nudged before the loop's start belongs to the end of the previous pass.
                if (start < 0) start += loop;
                // A note nudged past the loop's end keeps its start, since FoldLoop wraps those
                // samples round to the beginning.
                events.Add(e with { Start = start, Amp = amp });
            }
        }
        events.Sort((a, b) => a.Start.CompareTo(b.Start));
        return new SoundPlan(recipe, tracks, events, loop);
    }

    /// <summary>
    /// Returns at least one bar, and no bar is empty; ChordAt relies on both for its modulo and its
    /// clamp. Without chords, the whole piece sits on C.
    /// </summary>
    private static List<List<Chord>> ReadChords(SoundRecipe recipe)
    {
        var result = new List<List<Chord>>();
        if (recipe.Chords is null || recipe.Chords.Count == 0)
        {
            result.Add([Chord.Parse("C")]);
            return result;
        }
        for (var i = 0; i < recipe.Chords.Count; i++)
        {
            var parts = recipe.Chords[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) throw new FormatException($"chords[{i}] is empty");
            var bar = new List<Chord>();
            foreach (var p in parts)
            {
                try { bar.Add(Chord.Parse(p)); }
                catch (FormatException e) { throw new FormatException($"chords[{i}]: {e.Message}"); }
            }
            result.Add(bar);
        }
        return result;
    }

    private static void PlanPattern(MusicTrack track, int ti, string where, IReadOnlyList<string> pattern, SoundRecipe recipe,
        double bar, Func<double, Chord> chordAt, List<NoteEvent> output)
    {
        var center = track.Center is { } c ? Pitch.HzToMidi(c) : 60.0;
        // Notes still sounding, so that '-' can lengthen them, even across a bar line.
        var open = new List<int>();
        for (var b = 0; b < recipe.Bars; b++)
        {
            var tokens = pattern[b % pattern.Count].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (tokens.Length == 0) throw new FormatException($"{where}.pattern[{b % pattern.Count}] is empty (use '.' for a rest)");
            // The number of tokens sets the step, so bars of one pattern may use different grids.
            var step = bar / tokens.Length;
            for (var s = 0; s < tokens.Length; s++)
            {
                var token = tokens[s];
                var onset = b * bar + s * step;
                // Bars of fewer than four tokens stay straight. With steps of 0.25 s and Swing
                // 0.2, the second step moves from 0.25 s to 0.30 s.
                if (s % 2 == 1 && tokens.Length >= 4) onset += recipe.Swing * step;
                if (token == "-")
                {
                    // Adds a full step, not a gated one, so the gap before the next note stays the
                    // same: step 0.25 s and Gate 0.9 give 0.225 s, then 0.475 s after one '-'.
                    // After a rest nothing is open and '-' does nothing.
                    for (var k = 0; k < open.Count; k++)
                        output[open[k]] = output[open[k]] with { Hold = output[open[k]].Hold + step };
                    continue;
                }
                open.Clear();
                if (token == ".") continue;
                // Looks up the chord at the unswung time, so swing cannot push a step into the
                // next chord.
                var chord = chordAt(b * bar + s * step);
                foreach (var (midi, vel, hit) in ReadStep(token, chord, center, track, $"{where}.pattern[{b % pattern.Count}] step {s + 1}"))
                {
                    double freq;
                    if (hit) freq = track.Freq ?? (track.Wave == Waveform.Noise ? NominalNoiseFreq : (double?)null) ?? throw new FormatException($"{where}: hits (x, X, o) need the track's \"freq\"");
                    else freq = Pitch.MidiToHz(midi + track.Transpose);
                    // Taken before the Add, so it is the index the new note will have; output must
                    // not be reordered while the pattern is being planned.
                    open.Add(output.Count);
                    output.Add(new NoteEvent(ti, onset, freq, null, null, step * track.Gate, vel));
                }
            }
        }
    }

    // Noise has no pitch; a relative filter on it is taken relative to this.
    private const double NominalNoiseFreq = 1000;

    private const double NormalVelocity = 0.8, AccentVelocity = 1.0, GhostVelocity = 0.45;

    /// <summary>
    /// Suffixes are peeled from the end, the loudness mark first and then the octave marks. "5,!"
    /// gives velocity 1.0, octave -12 and the chord's fifth degree above its root. For a hit,
    /// PlanPattern ignores Midi and takes the track's frequency.
    /// </summary>
    private static IEnumerable<(int Midi, double Velocity, bool Hit)> ReadStep(string token, Chord chord, double center, MusicTrack track, string where)
    {
        switch (token)
        {
            case "x": return [(0, NormalVelocity, true)];
            case "X": return [(0, AccentVelocity, true)];
            case "o": return [(0, GhostVelocity, true)];
        }
        var velocity = NormalVelocity;
        var body = token;
        if (body.EndsWith('!')) { velocity = AccentVelocity; body = body[..^1]; }
        else if (body.EndsWith('?')) { velocity = GhostVelocity; body = body[..^1]; }
        var octave = 0;
        // Stops at one character, so a mark is never stripped down to an empty body.
        while (body.Length > 1 && body[^1] is '\'' or ',')
        {
            octave += body[^1] == '\'' ? 12 : -12;
            body = body[..^1];
        }
        if (body == "c")
            return chord.VoiceNear(center).Select(n => (n + octave, velocity * ChordVoiceLevel, false)).ToList();
        // Degree 1 asks for the bass note, while the other degrees count from the root.
        if (body.Length == 1 && body[0] is '1' or '3' or '5' or '7' or '8' or '9')
        {
            var degree = body[0] - '0';
            var root = chord.RootBelow(center);
            var midi = degree == 1 ? chord.RootBelow(center, useBass: true) : root + chord.Degree(degree);
            return [(midi + octave, velocity, false)];
        }
        if (Pitch.TryParseMidi(body, out var named)) return [(named + octave, velocity, false)];
        throw new FormatException($"{where}: unknown step '{token}' (use . - x X o, a degree 1 3 5 7 8 9 with ' or , and ! or ?, c, or a note name)");
    }

    // The notes of a chord share one step's loudness, so a four-note chord is not four times as loud as a bass note.
    private const double ChordVoiceLevel = 0.5;

    private static void PlanMelody(MusicTrack track, int ti, string where, SoundRecipe recipe, double beat, List<NoteEvent> output)
    {
        var written = new List<(double Beat, List<int> Notes, double Beats)>();
        var position = 0.0;
        var barStart = 0.0;
        var barNumber = 1;
        foreach (var token in track.Melody!.Split((char[])[' ', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                // Runs only when a '|' closes a bar, so a last bar without one is covered just by
                // the total length check below. The tolerance absorbs rounding in summed
                // fractions.
                if (Math.Abs(position - barStart - recipe.BeatsPerBar) > 1e-6)
                    throw new FormatException($"{where}.melody: bar {barNumber} holds {position - barStart:0.###} beats, not {recipe.BeatsPerBar}");
                barStart = position;
                barNumber++;
                continue;
            }
            var colon = token.LastIndexOf(':');
            var noteText = colon < 0 ? token : token[..colon];
            var beats = 1.0;
            // && binds before ||, so a token without a colon keeps its 1 beat and passes. The
            // invariant culture reads "0.5" alike under every locale.
            if (colon >= 0 && !double.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0)
                throw new FormatException($"{where}.melody: '{token}' needs a length in beats after ':' (like E5:0.5)");
            var notes = new List<int>();
            if (noteText != "r")
                foreach (var part in noteText.Split('+'))
                    notes.Add(ParseNote(part, $"{where}.melody '{token}'"));
            // A rest is stored with no notes: it makes no event but still moves the position on.
            written.Add((position, notes, beats));
            position += beats;
        }
        var loopBeats = recipe.Bars * recipe.BeatsPerBar;
        if (position <= 0) throw new FormatException($"{where}.melody has no notes");
        var passes = loopBeats / position;
        // The melody must fit the loop a whole number of times: 16 beats in a loop of 32 gives 2
        // passes, while 12 gives 2.667 and is refused.
        if (Math.Abs(passes - Math.Round(passes)) > 1e-6 || Math.Round(passes) < 1)
            throw new FormatException($"{where}.melody lasts {position:0.###} beats, which does not divide the loop's {loopBeats}");
        // Beats become seconds only here. In the second pass of a 16-beat melody at 0.5 s a beat,
        // a note at beat 2 starts at (16 + 2) * 0.5 = 9 s. Notes joined by '+' are each lowered to
        // 0.56.
        for (var pass = 0; pass < (int)Math.Round(passes); pass++)
            foreach (var (at, notes, beats) in written)
                foreach (var n in notes)
                    output.Add(new NoteEvent(ti, (pass * position + at) * beat, Pitch.MidiToHz(n + track.Transpose), null, null,
                        beats * beat * track.Gate, notes.Count > 1 ? NormalVelocity * 0.7 : NormalVelocity));
    }

    private static int ParseNote(string text, string where)
    {
        if (Pitch.TryParseMidi(text, out var midi)) return midi;
        throw new FormatException($"{where}: '{text}' is not a note name (like C4, F#5, Bb2)");
    }
}
