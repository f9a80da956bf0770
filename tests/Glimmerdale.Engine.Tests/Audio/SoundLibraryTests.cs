using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Audio.Synth;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Hosting;

namespace Glimmerdale.Engine.Tests.Audio;

public class SoundLibraryTests : IDisposable
{
    /// <summary>
    /// Effects and music go into the same Loads list, so the order of registration across both
    /// kinds can be asserted. The managed thread id is taken inside the call, which shows who
    /// registered the sound and not who rendered it.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(string Name, bool IsMusic, int Thread, int Length)> Loads = new();
        public readonly List<(string Name, float Volume, float Fade)> MusicStarts = new();
        public void Load(string name, SoundSamples samples, bool isMusic) => Loads.Add((name, isMusic, Environment.CurrentManagedThreadId, samples.Data.Length));
        public void LoadMusic(string name, MusicSource music) => Loads.Add((name, true, Environment.CurrentManagedThreadId, music.LoopSamples));
        public void Play(string name, float volume) { }
        public void PlayMusic(string name, float volume, float fadeInSeconds) => MusicStarts.Add((name, volume, fadeInSeconds));
        public void StopMusic(string name, float fadeOutSeconds) { }
        public void PauseAll() { }
        public void ResumeAll() { }
        public void Update(float unscaledDelta) { }
    }

    /// <summary>
    /// The alias differs from the name only in case, so this one file must register two separate
    /// names.
    /// </summary>
    private const string Beep = """{ "name": "beep", "kind": "sfx", "aliases": ["Beep"], "layers": [ { "wave": "sine", "freq": "A5", "duration": 0.05 } ] }""";
    /// <summary>
    /// The melody lasts 1 + 1 + 2 = 4 beats, one bar; at 120 beats a minute that is 2 seconds,
    /// hence the 2 * SampleRate samples expected below.
    /// </summary>
    private const string Tune = """
        { "name": "tune", "kind": "music", "tempo": 120, "bars": 1,
          "tracks": [ { "wave": "triangle", "melody": "C5:1 E5:1 G5:2" } ] }
        """;

    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "glimmerdale-sounds-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingBackend _backend = new();

    public SoundLibraryTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passing test into a failing one; exceptions other
        // than IOException still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private void Write(string file, string json) => File.WriteAllText(Path.Combine(_dir, file), json);

    [Fact]
    public void A_bad_file_is_reported_by_name_and_the_other_items_still_load()
    {
        Write("beep.json", Beep);
        Write("tune.json", Tune);
        // This copy also says "beep", but its unknown wave must be the only thing reported about
        // it. The next file is a valid recipe whose alias is changed, so its name is the only
        // clash.
        Write("broken.json", Beep.Replace("\"sine\"", "\"sinus\""));
        Write("copy.json", Beep.Replace("\"Beep\"", "\"Other\""));
        // A file without the .json extension must yield neither a sound nor an error; the exact
        // counts below would show either.
        Write("notes.txt", "not a recipe");
        using var host = new HeadlessHost(audio: _backend);
        using var log = Log.Capture();

        var load = SoundLibrary.LoadInto(host.World.Audio, _dir);

        Assert.True(load.IsCompleted);
        Assert.Equal(["beep", "Beep", "tune"], _backend.Loads.Select(l => l.Name));
        Assert.Equal([false, false, true], _backend.Loads.Select(l => l.IsMusic));
        Assert.Equal(2, load.Errors.Count);
        Assert.StartsWith("broken.json: ", load.Errors.Single(e => e.Contains("sinus")));
        Assert.Equal("copy.json: the name 'beep' is already taken by beep.json", load.Errors.Single(e => e.StartsWith("copy.json")));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Inside_the_game_loop_music_renders_aside_and_everything_registers_on_the_main_thread(bool givenTheWorld)
    {
        Write("beep.json", Beep);
        Write("tune.json", Tune);
        using var host = new HeadlessHost(audio: _backend);
        SoundLibraryLoad? load = null;
        var main = Environment.CurrentManagedThreadId;

        // Running the call on the world's main thread is what makes music render aside; both
        // overloads must then give the same sequence of calls.
        host.World.RunOnMain(() => load = givenTheWorld
            ? SoundLibrary.LoadInto(host.World, _dir)
            : SoundLibrary.LoadInto(host.World.Audio, _dir));
        // The effects are there at once; the music's name holds silence while it renders.
        Assert.Equal(["beep", "Beep", "tune"], _backend.Loads.Select(l => l.Name));
        Assert.Equal(Synthesizer.SampleRate / 10, _backend.Loads[2].Length);
        // So the game may ask for it straight away; it fades in once it is registered.
        host.World.Audio.PlayMusic("tune", 0.7f);
        host.RunUntil(() => load!.IsCompleted, what: "the sounds to render");

        Assert.Empty(load!.Errors);
        Assert.Equal(("tune", 2 * Synthesizer.SampleRate), (_backend.Loads[^1].Name, _backend.Loads[^1].Length));
        Assert.Equal(4, _backend.Loads.Count);
        Assert.All(_backend.Loads, l => Assert.Equal(main, l.Thread));
        Assert.Equal([("tune", 0.7f, 0f), ("tune", 0.7f, 1f)], _backend.MusicStarts);
    }

    [Fact]
    public void Only_a_name_missing_from_a_loaded_library_is_reported_and_only_once()
    {
        Write("beep.json", Beep);
        Write("tune.json", Tune);
        using var host = new HeadlessHost(audio: _backend);
        using var log = Log.Capture();
        // A world that loaded no sounds plays in silence without a word.
        host.World.Audio.Play("beep");
        host.World.Audio.PlayMusic("tune");
        Assert.Empty(log.Lines);

        host.World.RunOnMain(() => SoundLibrary.LoadInto(host.World, _dir));
        // Music still rendering is known by name, so asking for it at once is no error.
        host.World.Audio.PlayMusic("tune");
        host.World.Audio.Play("Beep");
        host.World.Audio.Play("nothing");
        host.World.Audio.Play("nothing");
        // "nothing" was asked for twice but gives one line, and neither "tune" nor the alias
        // "Beep" adds another.
        Assert.Equal(["audio: no sound item named 'nothing'"], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_missing_folder_is_an_error_not_a_crash()
    {
        using var host = new HeadlessHost(audio: _backend);
        var load = SoundLibrary.LoadInto(host.World.Audio, Path.Combine(_dir, "nowhere"));
        Assert.Single(load.Errors);
        Assert.Empty(_backend.Loads);
    }

    [Fact]
    public async Task RenderAllAsync_gives_every_name_with_its_samples()
    {
        Write("beep.json", Beep);
        Write("tune.json", Tune);
        var items = await SoundLibrary.RenderAllAsync(_dir);
        // Ordinal order puts capitals first, so "Beep" comes before "beep" whatever the machine's
        // culture.
        Assert.Equal(["Beep", "beep", "tune"], items.Select(i => i.Name).Order(StringComparer.Ordinal));
        // An alias shares its item's samples object, so the recipe is not rendered again for each
        // name.
        Assert.Same(items.Single(i => i.Name == "beep").Samples, items.Single(i => i.Name == "Beep").Samples);
        Assert.Equal(2 * Synthesizer.SampleRate, items.Single(i => i.Name == "tune").Samples.Data.Length);
    }

    [Fact]
    public void The_shipped_recipes_are_found_by_walking_up_from_the_executable()
    {
        var found = SoundLibrary.FindRecipesDirectory();
        Assert.NotNull(found);
        Assert.True(File.Exists(Path.Combine(found, "levelstart.json")));
        // The search starts at the root of the drive, where there is no parent left to climb to,
        // so it must end with null.
        Assert.Null(SoundLibrary.FindRecipesDirectory(Path.GetPathRoot(_dir)));
    }
}
