/*
 * Converts between note names, MIDI numbers and frequencies, and lets JSON give a pitch either
 * way. Names go through TryParseMidi to a MIDI number and then MidiToHz, a path ParseHz and the
 * JSON converter share. Root names without an octave have their own parser, which reports how much
 * text it used. The Try methods return false on bad text, while ParseMidi and ParseHz throw
 * FormatException.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>Note names ("C4", "F#5", "Bb2") and MIDI numbers to frequencies, equal temperament with A4 = 440 Hz.</summary>
public static class Pitch
{
    /// <summary>
    /// Semitones above C, indexed by letter - 'A', so 'C' is index 2 and gives 0.
    /// </summary>
    private static readonly int[] LetterSemitone = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Inverse of MidiToHz: 880 Hz gives 69 + 12 * 1 = 81.
    /// </summary>
    public static double HzToMidi(double hz) => 69 + 12 * Math.Log2(hz / 440.0);

    /// <summary>A note name as a MIDI number (C4 = 60).</summary>
    public static int ParseMidi(string name)
    {
        if (!TryParseMidi(name, out var midi)) throw new FormatException($"'{name}' is not a note name (like C4, F#5, Bb2)");
        return midi;
    }

    public static bool TryParseMidi(string name, out int midi)
    {
        midi = 0;
        var s = name.AsSpan().Trim();
        if (s.Length < 2) return false;
        var letter = char.ToUpperInvariant(s[0]);
        if (letter is < 'A' or > 'G') return false;
        var semitone = LetterSemitone[letter - 'A'];
        var i = 1;
        // Accidentals add up and may leave the octave: "Cb4" is 60 - 1 = 59.
        for (; i < s.Length && s[i] is '#' or 'b'; i++) semitone += s[i] == '#' ? 1 : -1;
        if (!int.TryParse(s[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave)) return false;
        // Bounding the octave first keeps the multiplication below from overflowing.
        if (octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        // The octave check alone is not enough: "G#9" comes to 128 and is refused.
        return midi is >= 0 and <= 127;
    }

    /// <summary>The pitch class (0 = C .. 11 = B) of a root name without octave ("F#", "Bb").</summary>
    public static bool TryParsePitchClass(ReadOnlySpan<char> s, out int pitchClass, out int length)
    {
        // Only capital letters count here, and text after the root is left to the caller: "Bbm7"
        // gives class 10 and length 2.
        pitchClass = 0;
        length = 0;
        if (s.Length == 0) return false;
        var letter = s[0];
        if (letter is < 'A' or > 'G') return false;
        var semitone = LetterSemitone[letter - 'A'];
        length = 1;
        while (length < s.Length && s[length] is '#' or 'b')
        {
            semitone += s[length] == '#' ? 1 : -1;
            length++;
        }
        // C# remainders keep the sign, so "Cb" needs the added 12: -1 becomes 11.
        pitchClass = ((semitone % 12) + 12) % 12;
        return true;
    }

    public static double ParseHz(string name) => MidiToHz(ParseMidi(name));
}

/// <summary>Reads a pitch written either as a number of Hz or as a note name.</summary>
public sealed class PitchConverter : JsonConverter<double?>
{
    public override bool HandleNull => true;

    public override double? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return null;
            case JsonTokenType.Number: return reader.GetDouble();
            case JsonTokenType.String:
                var text = reader.GetString() ?? "";
                if (Pitch.TryParseMidi(text, out var midi)) return Pitch.MidiToHz(midi);
                throw new JsonException($"'{text}' is not a note name (like C4, F#5, Bb2) or a frequency in Hz");
            default:
                throw new JsonException("a pitch is a number of Hz or a note name");
        }
    }

    /// <summary>
    /// Writes Hz even when the pitch was read as a note name.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, double? value, JsonSerializerOptions options)
    {
        if (value is { } v) writer.WriteNumberValue(v);
        else writer.WriteNullValue();
    }
}
