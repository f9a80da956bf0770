/*
 * Turns recipe JSON into a checked SoundRecipe, or throws one SoundRecipeException that names the
 * file. ReadFile guards the size and wraps read failures, then hands the text to Parse. Parse
 * deserializes strictly, runs the range checks, and finally builds a plan to catch what only
 * building reveals. The check helpers share one list and append to it, so a single error can
 * report several problems together. Enum values are read by a converter that the serializer
 * options install.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>A recipe file that cannot be used; the message starts with the file's name.</summary>
public sealed class SoundRecipeException(string file, string problem, Exception? inner = null)
    : Exception($"{file}: {problem}", inner)
{
    /// <summary>
    /// Kept apart from the message so that a caller can use the file name or the problem without
    /// splitting text.
    /// </summary>
    public string File { get; } = file;
    public string Problem { get; } = problem;
}

/// <summary>Reads and checks recipe files. Unknown fields are errors, so a misspelt setting never goes quietly unused.</summary>
public static class RecipeReader
{
    /// <summary>Recipe files are small; anything larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// The effect limit applies to each start, duration and note time by itself, not to their sum:
    /// a start of 10 with a duration of 10 passes. The loop limit applies to the computed length of
    /// the music.
    /// </summary>
    private const double MaxSfxSeconds = 10, MaxLoopSeconds = 120;

    /// <summary>
    /// Disallow makes an unmatched field raise a JsonException, which Plain rewords as an unknown
    /// field. Comments and trailing commas are accepted because people edit these files by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new NamedEnumConverterFactory() },
    };

    public static SoundRecipe ReadFile(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            // Length throws FileNotFoundException for a missing file. That is an IOException, so
            // it is reported below like any other read failure.
            var info = new FileInfo(path);
            // Checked before reading, so an oversized file is never loaded into memory.
            // SoundRecipeException derives directly from Exception, so the catches below let it
            // through unchanged.
            if (info.Length > MaxFileBytes) throw new SoundRecipeException(name, $"file is {info.Length} bytes; a recipe is at most {MaxFileBytes}");
            text = File.ReadAllText(path);
        }
        catch (IOException e) { throw new SoundRecipeException(name, $"cannot be read: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new SoundRecipeException(name, $"cannot be read: {e.Message}", e); }
        return Parse(text, name);
    }

    /// <summary>Parses and checks one recipe; <paramref name="fileName"/> names it in every error.</summary>
    public static SoundRecipe Parse(string json, string fileName)
    {
        SoundRecipe? recipe;
        try { recipe = JsonSerializer.Deserialize<SoundRecipe>(json, Options); }
        catch (JsonException e)
        {
            // Path and line may be absent, and each is then left out of the message. LineNumber
            // counts from zero, hence the + 1.
            var where = e.Path is { Length: > 0 } p ? $" at {p}" : "";
            var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new SoundRecipeException(fileName, $"not a valid recipe{where}{line}: {Plain(e)}", e);
        }
        // The JSON literal null deserializes without an error, so it has to be caught here before
        // Check dereferences the recipe.
        if (recipe is null) throw new SoundRecipeException(fileName, "is empty (null)");
        var problems = Check(recipe);
        if (problems.Count > 0) throw new SoundRecipeException(fileName, string.Join("; ", problems));
        // The plan is thrown away; building it is only a test. It runs after Check, so it sees
        // values already in range, and its FormatException becomes a recipe error at load time
        // instead of surfacing when the sound is rendered.
        try { SoundPlan.Build(recipe); }
        catch (FormatException e) { throw new SoundRecipeException(fileName, $"'{recipe.Name}': {e.Message}", e); }
        return recipe;
    }

    // Say what is wrong in the recipe's own terms, not System.Text.Json's (type names, byte positions).
    private static string Plain(JsonException e)
    {
        // An inner FormatException or JsonException holds the more specific text, so it wins over
        // the serializer's wrapper.
        var m = e.InnerException is FormatException or JsonException ? e.InnerException.Message : e.Message;
        // This matches the serializer's own English wording; if that changed, the error would
        // still be reported, only less plainly. The field is the last piece of the path:
        // "$.layers[0].wav" splits into "$", "layers", "0]" and "wav", giving 'wav'.
        if (m.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            return $"unknown field '{e.Path?.Split('.', '[').LastOrDefault()}'";
        foreach (var marker in new[] { " Path: ", " LineNumber: " })
        {
            // Cuts off the position details the serializer appends, since Parse adds path and line
            // itself. A marker at index 0 is ignored because cutting there would leave nothing.
            var cut = m.IndexOf(marker, StringComparison.Ordinal);
            if (cut > 0) m = m[..cut];
        }
        return m;
    }

    /// <summary>Range checks that the JSON types alone do not give; each problem names its field.</summary>
    public static List<string> Check(SoundRecipe r)
    {
        // Problems are gathered rather than thrown, so an author sees them together; an empty list
        // means the recipe passed. A null never matches a relational pattern such as "is > 0 or <
        // -60", so optional settings left out add no problem.
        var p = new List<string>();
        if (string.IsNullOrWhiteSpace(r.Name)) p.Add("\"name\" is missing");
        if (r.Gain is > 0 or < -60) p.Add("\"gain\" is a level in dBFS between -60 and 0");
        if (r.Aliases is { } aliases)
            foreach (var a in aliases)
                if (string.IsNullOrWhiteSpace(a)) p.Add("\"aliases\" has an empty name");
        if (r.LowPass is { } lp && lp is < 20 or > 20000) p.Add("\"lowPass\" is a cutoff in Hz between 20 and 20000");
        CheckEcho(r.Echo, "echo", p);
        if (r.Reverb is { } rv)
        {
            if (rv.Time is <= 0 or > 10) p.Add("reverb.time must be above 0 and at most 10 s");
            if (rv.Mix is < 0 or > 2) p.Add("reverb.mix must be 0 to 2");
            if (rv.Damp is < 0 or > 0.95) p.Add("reverb.damp must be 0 to 0.95");
            if (rv.Predelay is < 0 or > 0.5) p.Add("reverb.predelay must be 0 to 0.5 s");
        }
        // The kind decides which list is legal: effects use layers and music uses tracks. The
        // wrong list is reported even when it is empty, because only null counts as absent.
        if (r.Kind == SoundKind.Sfx)
        {
            if (r.Layers is { } layers)
                for (var i = 0; i < layers.Count; i++)
                {
                    var l = layers[i];
                    var where = $"layers[{i}]";
                    CheckVoice(l, where, p);
                    if (l.Start is < 0 or > MaxSfxSeconds) p.Add($"{where}.start must be 0 to {MaxSfxSeconds} s");
                    if (l.Duration is < 0 or > MaxSfxSeconds) p.Add($"{where}.duration must be 0 to {MaxSfxSeconds} s");
                    CheckFreq(l.Freq, $"{where}.freq", p);
                    CheckFreq(l.FreqEnd, $"{where}.freqEnd", p);
                    if (l.Sweep is <= 0) p.Add($"{where}.sweep must be above 0");
                    if (l.Notes is { } notes)
                        for (var n = 0; n < notes.Count; n++)
                        {
                            if (notes[n].At is < 0 or > MaxSfxSeconds) p.Add($"{where}.notes[{n}].at must be 0 to {MaxSfxSeconds} s");
                            if (notes[n].Len is < 0 or > MaxSfxSeconds) p.Add($"{where}.notes[{n}].len must be 0 to {MaxSfxSeconds} s");
                            if (notes[n].Amp is < 0 or > 4) p.Add($"{where}.notes[{n}].amp must be 0 to 4");
                            CheckFreq(notes[n].Freq, $"{where}.notes[{n}].freq", p);
                            CheckFreq(notes[n].FreqEnd, $"{where}.notes[{n}].freqEnd", p);
                        }
                    if (l.Scatter is { } sc)
                    {
                        if (sc.Count is < 1 or > 500) p.Add($"{where}.scatter.count must be 1 to 500");
                        if (sc.Over is < 0 or > MaxSfxSeconds) p.Add($"{where}.scatter.over must be 0 to {MaxSfxSeconds} s");
                        if (sc.Len is < 0 or > MaxSfxSeconds) p.Add($"{where}.scatter.len must be 0 to {MaxSfxSeconds} s");
                        // The chain also enforces order, so ampMin 0.8 with ampMax 0.5 fails
                        // although both lie within 0 to 4.
                        if (sc.AmpMin < 0 || sc.AmpMax < sc.AmpMin || sc.AmpMax > 4) p.Add($"{where}.scatter needs 0 <= ampMin <= ampMax <= 4");
                    }
                }
            if (r.Tracks is not null) p.Add("\"tracks\" belong to music; a sound effect has \"layers\"");
        }
        else
        {
            if (r.Layers is not null) p.Add("\"layers\" belong to sound effects; music has \"tracks\"");
            // Loop length is bars * beats * 60 / tempo: 32 bars of 4 beats at tempo 60 last 128 s
            // and are refused, while at tempo 120 they last 64 s and pass. The guards come first
            // so that the division never meets a zero tempo.
            if (r.Tempo > 0 && r.BeatsPerBar > 0 && r.Bars > 0 && r.Bars * r.BeatsPerBar * 60.0 / r.Tempo > MaxLoopSeconds)
                p.Add($"the loop is longer than {MaxLoopSeconds} s");
            if (r.Swing is < 0 or > 0.5) p.Add("\"swing\" must be 0 to 0.5");
            if (r.Tracks is { } tracks)
                for (var i = 0; i < tracks.Count; i++)
                {
                    var t = tracks[i];
                    var where = $"tracks[{i}]";
                    CheckVoice(t, where, p);
                    CheckFreq(t.Freq, $"{where}.freq", p);
                    CheckFreq(t.Center, $"{where}.center", p);
                    if (t.Gate is <= 0 or > 1) p.Add($"{where}.gate must be above 0 and at most 1");
                    if (t.Transpose is < -48 or > 48) p.Add($"{where}.transpose must be -48 to 48");
                    // A track takes its notes from one source, so the two settings exclude each
                    // other.
                    if (t.Pattern is not null && t.Melody is not null) p.Add($"{where} has both a pattern and a melody");
                }
        }
        return p;
    }

    /// <summary>
    /// Holds the rules that layers and tracks have in common; the where prefix, such as
    /// "tracks[2]", makes each message point at its voice.
    /// </summary>
    private static void CheckVoice(Voice v, string where, List<string> p)
    {
        if (v.Amp is < 0 or > 4) p.Add($"{where}.amp must be 0 to 4");
        if (v.Duty is <= 0 or >= 1) p.Add($"{where}.duty must be between 0 and 1");
        if (v.Soft is < 0 or > 1) p.Add($"{where}.soft must be 0 to 1");
        if (v.Send is < 0 or > 1) p.Add($"{where}.send must be 0 to 1");
        // Abs allows a bend in either direction, up to four octaves.
        if (Math.Abs(v.Bend) > 48) p.Add($"{where}.bend must be within 48 semitones");
        if (v.BendTime <= 0) p.Add($"{where}.bendTime must be above 0");
        var e = v.Env;
        // JSON can set env to null explicitly. That is reported as a problem, and the else keeps
        // the checks below from dereferencing it.
        if (e is null) p.Add($"{where}.env is null");
        else
        {
            if (e.Attack is < 0 or > 10 || e.Decay is < 0 or > 10 || e.Release is < 0 or > 10)
                p.Add($"{where}.env times must be 0 to 10 s");
            if (e.Sustain is < 0 or > 1) p.Add($"{where}.env.sustain must be 0 to 1");
        }
        if (v.Fm is { } fm && (fm.Ratio is <= 0 or > 32 || Math.Abs(fm.Index) > 50 || Math.Abs(fm.IndexEnd) > 50 || fm.Decay < 0))
            p.Add($"{where}.fm needs a ratio above 0 (at most 32), indices within 50 and a decay of at least 0");
        if (v.Vibrato is { } vb && (vb.Rate is < 0 or > 50 || Math.Abs(vb.Depth) > 12 || vb.Delay < 0 || vb.Decay < 0))
            p.Add($"{where}.vibrato needs a rate of 0 to 50 Hz, a depth within 12 semitones and delays of at least 0");
        if (v.Filter is { } f)
        {
            // A relative cutoff is a multiple of the note's pitch and an absolute one is in Hz, so
            // the ceilings differ: 500 passes as Hz but fails as a multiple.
            var max = f.Relative ? 200 : 20000;
            // && binds tighter than ||, so the end cutoff is tested only when it is set, against
            // the same ceiling as the start.
            if (f.Cutoff <= 0 || f.Cutoff > max || f.CutoffEnd is { } ce && (ce <= 0 || ce > max))
                p.Add($"{where}.filter cutoffs must be above 0 and at most {max}" + (f.Relative ? " (times the note's pitch)" : " Hz"));
            if (f.Q is <= 0 or > 40) p.Add($"{where}.filter.q must be above 0 and at most 40");
            if (f.Sweep is <= 0) p.Add($"{where}.filter.sweep must be above 0");
        }
        if (v.Unison is { } u && (u.Voices is < 1 or > 8 || u.Detune is < 0 or > 200))
            p.Add($"{where}.unison needs 1 to 8 voices and a detune of 0 to 200 cents");
        if (v.Grains is { } g)
        {
            // The wave is compared here because grains can be well formed and still not fit the
            // voice they are on.
            if (v.Wave != Waveform.Noise) p.Add($"{where}.grains only apply to noise");
            if (g.Rate is <= 0 or > 2000 || g.RateEnd is <= 0 or > 2000 || g.Length is <= 0 or > 2)
                p.Add($"{where}.grains need rates above 0 (at most 2000 a second) and a length above 0 (at most 2 s)");
        }
        if (v.Harmonics is { Count: > 32 }) p.Add($"{where}.harmonics holds at most 32 partials");
        CheckEcho(v.Echo, $"{where}.echo", p);
    }

    /// <summary>
    /// Serves both the recipe's own echo and a voice's; null means no echo and passes. Delay and
    /// beats share one message, so either being out of range produces it.
    /// </summary>
    private static void CheckEcho(EchoSpec? e, string where, List<string> p)
    {
        if (e is null) return;
        if (e.Delay is <= 0 or > 2 || e.Beats is <= 0 or > 8) p.Add($"{where} needs a delay above 0 (at most 2 s, or 8 beats)");
        if (e.Feedback is < 0 or > 0.9) p.Add($"{where}.feedback must be 0 to 0.9");
        if (e.Mix is < 0 or > 2) p.Add($"{where}.mix must be 0 to 2");
        if (e.Damp is < 0 or > 0.95) p.Add($"{where}.damp must be 0 to 0.95");
    }

    private static void CheckFreq(double? hz, string where, List<string> p)
    {
        // Null passes as "not given", but 0 does not. The highest MIDI note, 127, is about 12544
        // Hz, so a pitch converted from a note name stays below the ceiling.
        if (hz is { } f && f is <= 0 or > 20000) p.Add($"{where} must be above 0 and at most 20000 Hz");
    }
}

/// <summary>Enums as their camel-case names; an unknown name lists the ones there are.</summary>
internal sealed class NamedEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    /// <summary>
    /// The enum type is known only at run time, so the generic converter is closed over it by
    /// reflection.
    /// </summary>
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(NamedEnumConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class NamedEnumConverter<T> : JsonConverter<T> where T : struct, Enum
    {
        /// <summary>
        /// A static field of a generic class exists once per enum type, so each table is built
        /// once. Ordinal comparison makes names case-sensitive: "noise" matches a member Noise, but
        /// "Noise" does not. Two members sharing one value would give the same key twice and make
        /// ToDictionary throw.
        /// </summary>
        private static readonly Dictionary<string, T> ByName =
            Enum.GetValues<T>().ToDictionary(v => JsonNamingPolicy.CamelCase.ConvertName(v.ToString()), v => v, StringComparer.Ordinal);

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Numbers and other tokens become null here and are refused, so an enum cannot be
            // given by its numeric value.
            var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            if (text is not null && ByName.TryGetValue(text, out var value)) return value;
            var shown = text is null ? "this value" : $"'{text}'";
            throw new JsonException($"{shown} is not one of: {string.Join(", ", ByName.Keys)}");
        }

        /// <summary>
        /// Uses the same naming policy as the lookup table, so a defined member that is written can
        /// be read back.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
            writer.WriteStringValue(JsonNamingPolicy.CamelCase.ConvertName(value.ToString()));
    }
}
