namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>A chord symbol ("Fmaj7", "Dm7", "C7sus4", "G/B") as a root and intervals in semitones above it.</summary>
public sealed record Chord(string Symbol, int Root, IReadOnlyList<int> Intervals, int Bass)
{
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["9"] = [0, 4, 7, 10, 14],
        ["maj9"] = [0, 4, 7, 11, 14],
        ["m9"] = [0, 3, 7, 10, 14],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["7sus4"] = [0, 5, 7, 10],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
        ["m7b5"] = [0, 3, 6, 10],
    };

    public static Chord Parse(string symbol)
    {
        var s = symbol.Trim();
        if (!Pitch.TryParsePitchClass(s, out var root, out var used))
            throw new FormatException($"chord '{symbol}' does not start with a root note (A to G)");
        var rest = s[used..];
        var bass = root;
        var slash = rest.IndexOf('/');
        if (slash >= 0)
        {
            var bassText = rest[(slash + 1)..];
            if (!Pitch.TryParsePitchClass(bassText, out bass, out var bassUsed) || bassUsed != bassText.Length)
                throw new FormatException($"chord '{symbol}' has an unreadable bass note after '/'");
            rest = rest[..slash];
        }
        if (!Qualities.TryGetValue(rest, out var intervals))
            throw new FormatException($"chord '{symbol}': unknown quality '{rest}' (known: {string.Join(", ", Qualities.Keys.Where(k => k != "").Select(k => "'" + k + "'"))})");
        return new Chord(s, root, intervals, bass);
    }

    /// <summary>Semitones above the root for a pattern degree: 1 root, 3 third, 5 fifth, 7 seventh, 9 ninth, 8 octave.</summary>
    public int Degree(int degree) => degree switch
    {
        1 => 0,
        3 => Intervals[1],
        5 => Intervals[2],
        7 => Intervals.FirstOrDefault(i => i is >= 9 and <= 11, 12),
        9 => 14,
        8 => 12,
        _ => throw new ArgumentOutOfRangeException(nameof(degree), degree, "degrees are 1, 3, 5, 7, 8 and 9"),
    };

    /// <summary>The chord's tones as MIDI notes, each placed as close as it can be to <paramref name="centerMidi"/>.</summary>
    public List<int> VoiceNear(double centerMidi)
    {
        var notes = new List<int>();
        foreach (var interval in Intervals)
        {
            var pc = (Root + interval) % 12;
            var n = (int)Math.Round(centerMidi) - 6;
            while (((n % 12) + 12) % 12 != pc) n++;
            if (!notes.Contains(n)) notes.Add(n);
        }
        notes.Sort();
        return notes;
    }

    /// <summary>The MIDI root at or up to 11 semitones below the centre (a bass keeps its register).</summary>
    public int RootBelow(double centerMidi, bool useBass = false)
    {
        var pc = useBass ? Bass : Root;
        var n = (int)Math.Round(centerMidi);
        while (((n % 12) + 12) % 12 != pc) n--;
        return n;
    }
}
