using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Audio;

/// <summary>What plays sound: a real device in the window, nothing (but a record) when headless.</summary>
public interface IAudioBackend
{
    /// <summary>Makes a synthesised item playable under its name.</summary>
    void Load(string name, SoundSamples samples, bool isMusic);
    /// <summary>Makes a music item playable that is made in blocks as it plays, never held whole.</summary>
    void LoadMusic(string name, Synth.MusicSource music);
    void Play(string name, float volume);
    void PlayMusic(string name, float volume, float fadeInSeconds);
    void StopMusic(string name, float fadeOutSeconds);
    void PauseAll();
    void ResumeAll();
    /// <summary>Called every frame for fades and streaming.</summary>
    void Update(float unscaledDelta);
}

/// <summary>Mono 16-bit PCM produced from a recipe.</summary>
public sealed record SoundSamples(short[] Data, int SampleRate);

/// <summary>One thing the audio manager was asked to do (what a headless test inspects).</summary>
public readonly record struct AudioEvent(double Time, string Kind, string Name, float Volume);

/// <summary>
/// Named sound items and music. Game code asks for a name; the manager delays, records and passes it on.
/// Unknown names are logged once and ignored, so a missing recipe never stops the game.
/// </summary>
public sealed class AudioManager
{
    private readonly GameWorld _world;
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<AudioEvent> _history = new();

    internal AudioManager(GameWorld world, IAudioBackend backend)
    {
        _world = world;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }
    public IReadOnlyList<AudioEvent> History => _history;
    public string? CurrentMusic { get; private set; }
    public IReadOnlyCollection<string> Items => _known;

    public void Register(string name, SoundSamples samples, bool isMusic)
    {
        _known.Add(name);
        try { Backend.Load(name, samples, isMusic); }
        catch (Exception e) { Log.Warning($"audio: could not load '{name}': {e.Message}"); }
    }

    public void RegisterMusic(string name, Synth.MusicSource music)
    {
        _known.Add(name);
        try { Backend.LoadMusic(name, music); }
        catch (Exception e) { Log.Warning($"audio: could not load '{name}': {e.Message}"); }
    }

    public bool Has(string name) => _known.Contains(name);

    /// <summary>
    /// Set once a library of sounds has been loaded (its short sounds registered, its music held by name). Before
    /// that every name is unknown and a world that loads none (a test's) plays in silence without a word; after
    /// it an unknown name is a missing recipe, and is reported once.
    /// </summary>
    public bool LibraryLoaded { get; set; }

    public void Play(string name, float volume = 1f, float delay = 0f)
    {
        if (delay > 0)
        {
            _world.Scheduler.Delay(() => Play(name, volume), delay, unscaled: true);
            return;
        }
        _history.Add(new AudioEvent(_world.Time.UnscaledTime, "play", name, volume));
        if (!Check(name)) return;
        Backend.Play(name, volume);
    }

    public void PlayMusic(string name, float volume = 1f, float fadeIn = 0f)
    {
        _history.Add(new AudioEvent(_world.Time.UnscaledTime, "music", name, volume));
        CurrentMusic = name;
        if (!Check(name)) return;
        Backend.PlayMusic(name, volume, fadeIn);
        // Fades move on with the frames' time: the loop must not rest while one runs.
        _world.StayAwake(Math.Max(fadeIn, Synth.MusicMixer.MinCrossfadeSeconds));
    }

    public void StopMusic(string name, float fadeOut = 0f)
    {
        _history.Add(new AudioEvent(_world.Time.UnscaledTime, "stop", name, 0));
        if (CurrentMusic == name) CurrentMusic = null;
        if (!_known.Contains(name)) return;
        Backend.StopMusic(name, fadeOut);
        _world.StayAwake(fadeOut);
    }

    /// <summary>Between <see cref="PauseAll"/> and <see cref="ResumeAll"/>.</summary>
    public bool Paused { get; private set; }

    public void PauseAll()
    {
        _history.Add(new AudioEvent(_world.Time.UnscaledTime, "pause", "", 0));
        Paused = true;
        Backend.PauseAll();
    }

    public void ResumeAll()
    {
        _history.Add(new AudioEvent(_world.Time.UnscaledTime, "resume", "", 0));
        Paused = false;
        Backend.ResumeAll();
    }

    public int CountPlayed(string name) => _history.Count(e => e.Kind == "play" && e.Name == name);

    internal void Update() => Backend.Update(_world.Time.UnscaledDeltaTime);

    private bool Check(string name)
    {
        if (_known.Contains(name)) return true;
        if (LibraryLoaded && _warned.Add(name)) Log.Warning($"audio: no sound item named '{name}'");
        return false;
    }
}

/// <summary>Plays nothing: headless runs and machines without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Load(string name, SoundSamples samples, bool isMusic) { }
    public void LoadMusic(string name, Synth.MusicSource music) { }
    public void Play(string name, float volume) { }
    public void PlayMusic(string name, float volume, float fadeInSeconds) { }
    public void StopMusic(string name, float fadeOutSeconds) { }
    public void PauseAll() { }
    public void ResumeAll() { }
    public void Update(float unscaledDelta) { }
}
