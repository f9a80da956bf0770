/*
 * Checks how RecipeReader.Parse turns JSON text into a recipe, and what it says when it cannot.
 * The bad cases start from two templates, Beep for effects and Song for music, with a fault put in
 * by Replace or through the tracks text. Each case carries a fragment that the error message must
 * contain.
 */
using Glimmerdale.Engine.Audio.Synth;

namespace Glimmerdale.Engine.Tests.Audio;

public class RecipeReaderTests
{
    /// <summary>
    /// The bad cases replace exact text in here, quotes and spaces included. If a Replace finds
    /// nothing, the recipe stays valid and its case fails because nothing is thrown.
    /// </summary>
    private const string Beep = """{ "name": "beep", "kind": "sfx", "layers": [ { "wave": "sine", "freq": "A4" } ] }""";

    /// <summary>
    /// Two bars of four beats give the eight beats that the melody messages count against. Extra
    /// text lands straight after the chords, so it has to bring its own leading comma.
    /// </summary>
    private static string Song(string tracks, string extra = "") =>
        $$"""{ "name": "song", "kind": "music", "tempo": 120, "bars": 2, "chords": ["C", "G"] {{extra}}, "tracks": [ {{tracks}} ] }""";

    [Fact]
    public void A_good_recipe_reads_with_note_names_comments_and_defaults()
    {
        var r = RecipeReader.Parse("""
            {
              // comments and trailing commas are allowed in hand-written recipes
              "name": "beep", "kind": "sfx", "gain": -6,
              "layers": [ { "wave": "square", "duty": 0.25, "freq": "A4", "freqEnd": 880, "notes": [ { "at": 0.1, "freq": "C5" }, ] } ],
            }
            """, "beep.json");
        Assert.Equal(-6, r.Gain);
        var layer = Assert.Single(r.Layers!);
        Assert.Equal(Waveform.Square, layer.Wave);
        Assert.Equal(440, layer.Freq!.Value, 6);
        Assert.Equal(880, layer.FreqEnd);
        Assert.Equal(Pitch.ParseHz("C5"), layer.Notes![0].Freq!.Value, 6);
        // The recipe has no "env", yet the layer gets an envelope with full sustain.
        Assert.Equal(1, layer.Env.Sustain);
    }

    /// <summary>
    /// Each row pairs a recipe with part of its message. For example, "C5:1 D5:1 E5:1" fills only 3
    /// of a bar's 4 beats, and "C5:3" cannot repeat evenly in 8. The last row looks for two spaces
    /// between the brackets, which is what an empty tracks text leaves there.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { "{ \"name\": \"beep\", \"kind\": \"sfx\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440 } ] ", "line" },
        { Beep.Replace("\"sine\"", "\"sqare\""), "$.layers[0].wave" },
        { Beep.Replace("\"wave\"", "\"wav\""), "wav" },
        { Beep.Replace("\"A4\"", "\"H4\""), "'H4' is not a note name" },
        { Beep.Replace(", \"freq\": \"A4\"", ""), "layers[0]: needs \"freq\"" },
        { Beep.Replace("\"beep\"", "\"\""), "\"name\" is missing" },
        { Beep.Replace("\"kind\": \"sfx\"", "\"kind\": \"sfx\", \"gain\": 3"), "\"gain\"" },
        { Beep.Replace("\"freq\": \"A4\"", "\"freq\": \"A4\", \"env\": { \"sustain\": 2 }"), "layers[0].env.sustain" },
        { Song("""{ "name": "lead", "melody": "C5:1 D5:1 E5:1 | C5:4 |" }"""), "tracks[0] 'lead'.melody: bar 1 holds 3 beats, not 4" },
        { Song("""{ "melody": "C5:3" }"""), "does not divide the loop's 8" },
        { Song("""{ "melody": "C5:one" }"""), "'C5:one' needs a length in beats" },
        { Song("""{ "pattern": ["1 q 5 ."] }"""), "unknown step 'q'" },
        { Song("""{ "pattern": ["x . x ."] }"""), "hits (x, X, o) need the track's \"freq\"" },
        { Song("""{ "pattern": ["1 . . ."] }""").Replace("\"G\"", "\"Gmajj7\""), "chords[1]: chord 'Gmajj7': unknown quality 'majj7'" },
        { Song("""{ "pattern": ["1"] }""").Replace("\"tempo\": 120", "\"tempo\": 0"), "\"tempo\"" },
        { Song("", "").Replace("\"tracks\": [  ]", "\"layers\": []"), "\"layers\" belong to sound effects" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_bad_recipe_names_its_file_and_what_is_wrong(string json, string expected)
    {
        // Assert.Throws accepts this exact type only, so broken JSON must also surface as a
        // SoundRecipeException and not as the JSON parser's own exception.
        var e = Assert.Throws<SoundRecipeException>(() => RecipeReader.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Equal("bad.json", e.File);
        Assert.Contains(expected, e.Message);
    }
}
