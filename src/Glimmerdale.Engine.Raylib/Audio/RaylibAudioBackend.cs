using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glimmerdale.Engine.Audio;
using Glimmerdale.Engine.Audio.Synth;
using Glimmerdale.Engine.Core;
using Raylib_cs;

namespace Glimmerdale.Engine.Raylib.Audio;

/// <summary>
/// Sound on the machine's audio device through Raylib. Sound effects are Raylib sounds with a few aliases each,
/// so quick repeats overlap instead of cutting each other off; music is one float stream that Raylib's audio
/// thread pulls from a <see cref="MusicMixer"/>, so loops are seamless and do not depend on the frame rate; the
/// loops themselves are made a block at a time as they play (<see cref="MusicSource"/>), never held whole.
/// Without a device (CI, Xvfb, a missing native library) every call does nothing and nothing throws.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>How many copies of one sound effect may sound at once; a further play restarts the oldest.</summary>
    public const int Voices = 4;

    public const string NoDevice = "audio: no sound device; the game runs silent";

    private sealed class SoundItem(Sound[] instances)
    {
        public readonly Sound[] Instances = instances;
        public int Next;
    }

    // The device's audio thread has no way to carry state into the callback, so the live mixer sits here.
    private static volatile MusicMixer? _streamMixer;

    private readonly MusicMixer _mixer = new();
    private readonly Dictionary<string, SoundItem> _sounds = new(StringComparer.Ordinal);
    private readonly List<Sound> _pausedByUs = new();
    private readonly bool _ownsDevice;
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _disposed;

    public RaylibAudioBackend()
    {
        try
        {
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                // A device that does not open is told once, below, rather than by each library in the way.
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                using (AlsaMessages.Quiet()) Raylib_cs.Raylib.InitAudioDevice();
                Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                _ownsDevice = true;
            }
            IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
            if (IsReady) OpenMusicStream();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            IsReady = false;
            Log.Warning($"audio: the audio library could not be loaded ({e.Message}); the game runs silent");
            return;
        }
        if (!IsReady) Log.Info(NoDevice);
    }

    /// <summary>False when there is no device: the game runs silent.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The music side, for inspection (what is playing and at what level).</summary>
    public MusicMixer Music => _mixer;

    public void Load(string name, SoundSamples samples, bool isMusic)
    {
        if (!IsReady || _disposed || samples.Data.Length == 0 || samples.SampleRate <= 0) return;
        if (isMusic)
        {
            _mixer.Add(name, samples);
            return;
        }
        if (_sounds.Remove(name, out var old)) Unload(old);
        Sound sound;
        fixed (short* data = samples.Data)
        {
            // Raylib copies the samples into the sound, so the managed array need not stay pinned.
            var wave = new Wave
            {
                SampleCount = (uint)samples.Data.Length,
                SampleRate = (uint)samples.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            Log.Warning($"audio: the device refused sound '{name}'");
            return;
        }
        var instances = new Sound[Voices];
        instances[0] = sound;
        for (var i = 1; i < Voices; i++) instances[i] = Raylib_cs.Raylib.LoadSoundAlias(sound);
        _sounds[name] = new SoundItem(instances);
    }

    public void LoadMusic(string name, MusicSource music)
    {
        if (!IsReady || _disposed) return;
        _mixer.Add(name, music);
    }

    public void Play(string name, float volume)
    {
        if (!IsReady || _disposed || !_sounds.TryGetValue(name, out var item)) return;
        // The game passes volumes above 1 in places; the device would clip them, so full volume is the ceiling.
        var level = Math.Clamp(float.IsFinite(volume) ? volume : 0, 0, 1);
        var chosen = -1;
        for (var i = 0; i < item.Instances.Length; i++)
        {
            var k = (item.Next + i) % item.Instances.Length;
            if (!Raylib_cs.Raylib.IsSoundPlaying(item.Instances[k])) { chosen = k; break; }
        }
        if (chosen < 0) chosen = item.Next;
        item.Next = (chosen + 1) % item.Instances.Length;
        var sound = item.Instances[chosen];
        Raylib_cs.Raylib.SetSoundVolume(sound, level);
        Raylib_cs.Raylib.PlaySound(sound);
    }

    public void PlayMusic(string name, float volume, float fadeInSeconds)
    {
        if (!IsReady || _disposed) return;
        _mixer.Play(name, volume, fadeInSeconds);
    }

    public void StopMusic(string name, float fadeOutSeconds)
    {
        if (!IsReady || _disposed) return;
        _mixer.Stop(name, fadeOutSeconds);
    }

    public void PauseAll()
    {
        if (!IsReady || _disposed) return;
        foreach (var item in _sounds.Values)
            foreach (var s in item.Instances)
                if (Raylib_cs.Raylib.IsSoundPlaying(s))
                {
                    Raylib_cs.Raylib.PauseSound(s);
                    _pausedByUs.Add(s);
                }
        _mixer.Paused = true;
    }

    public void ResumeAll()
    {
        if (!IsReady || _disposed) return;
        foreach (var s in _pausedByUs) Raylib_cs.Raylib.ResumeSound(s);
        _pausedByUs.Clear();
        _mixer.Paused = false;
    }

    public void Update(float unscaledDelta)
    {
        if (!IsReady || _disposed) return;
        _mixer.Update(unscaledDelta);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        if (_streamLoaded)
        {
            Raylib_cs.Raylib.StopAudioStream(_stream);
            Raylib_cs.Raylib.UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        if (_streamMixer == _mixer) _streamMixer = null;
        _mixer.Dispose();
        foreach (var item in _sounds.Values) Unload(item);
        _sounds.Clear();
        _pausedByUs.Clear();
        if (_ownsDevice) Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }

    private void OpenMusicStream()
    {
        _stream = Raylib_cs.Raylib.LoadAudioStream((uint)_mixer.SampleRate, 32, 1);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("audio: the device refused the music stream; music stays silent");
            return;
        }
        _streamLoaded = true;
        _streamMixer = _mixer;
        _mixer.StartFilling();
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &FillMusic);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
    }

    private static void Unload(SoundItem item)
    {
        for (var i = item.Instances.Length - 1; i >= 1; i--) Raylib_cs.Raylib.UnloadSoundAlias(item.Instances[i]);
        Raylib_cs.Raylib.UnloadSound(item.Instances[0]);
    }

    // Runs on the device's thread; nothing may escape into native code, so failures become silence.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillMusic(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            var mixer = _streamMixer;
            if (mixer is null) output.Clear();
            else mixer.Mix(output);
        }
        catch
        {
            output.Clear();
        }
    }
}
