using System.Runtime.CompilerServices;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>
/// Plays looping music into float blocks: one item at a time (starting another fades the old one out), fades
/// moved on by <see cref="Update"/> from the game loop, and <see cref="Mix"/> called from the audio device's
/// thread. Each block ramps from the last level to the new one, so level changes, stops and pauses never click.
/// An item is either samples held whole (short ones) or a <see cref="MusicSource"/> made as it plays: while it
/// plays, its stream runs about a second ahead of the device into a small ring, filled by <see cref="FillStreams"/>
/// on a worker (<see cref="StartFilling"/>), never on the device's thread, which must not wait for a note to
/// render; once it has stopped, its stream and ring are let go.
/// </summary>
public sealed class MusicMixer(int sampleRate = Synthesizer.SampleRate) : IDisposable
{
    /// <summary>How far a stream runs ahead of the device.</summary>
    public const float AheadSeconds = 1f;

    // How often the worker looks whether a ring wants more: a quarter of the time a full ring lasts.
    private static readonly TimeSpan FillInterval = TimeSpan.FromSeconds(AheadSeconds / 4);

    /// <summary>Starting a new item with no fade of its own still fades the old one out over this long.</summary>
    public const float MinCrossfadeSeconds = 0.5f;

    private sealed class Track(short[] data, MusicSource? source = null)
    {
        public readonly short[] Data = data;
        public readonly MusicSource? Source = source;
        // A streamed item while it plays: what its stream has made ahead of the device, and the stream (worker only).
        public float[] Ring = [];
        public int RingRead, RingCount;
        public MusicStream? Stream;
        public int Generation;
        public int Position;
        public bool Playing;
        // Level the fade has reached (game thread), and the level the last block ended on (audio thread).
        public float Level;
        public float Applied;
        public float FadeFrom, FadeTo, FadeSeconds, FadeElapsed;
        public bool StopAtEnd;
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    // Replaced tracks still sounding: they ramp out over the next block, then go.
    private readonly List<Track> _retired = new();
    private float _pauseApplied = 1;
    private bool _paused;

    public int SampleRate { get; } = sampleRate;

    private CancellationTokenSource? _filling;
    private readonly SemaphoreSlim _wake = new(0);

    /// <summary>Times the device asked for more of a stream than its ring held (it heard silence there).</summary>
    public long Underruns => Interlocked.Read(ref _underruns);
    private long _underruns;

    /// <summary>Makes an item playable that is made as it plays instead of being held whole.</summary>
    public void Add(string name, MusicSource source)
    {
        lock (_gate)
        {
            Replace(name, new Track([], source));
        }
    }

    /// <summary>Keeps every stream's ring topped up on a worker until disposed.</summary>
    public void StartFilling()
    {
        lock (_gate)
        {
            if (_filling is not null) return;
            _filling = new CancellationTokenSource();
        }
        var token = _filling.Token;
        _ = Task.Run(async () =>
        {
            while (!token.IsCancellationRequested)
            {
                try
                {
                    if (!FillStreams()) await _wake.WaitAsync(FillInterval, token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A stream that cannot be made leaves the music silent rather than the worker spinning on it.
                    Core.Log.Warning($"audio: the music stopped: {e.Message}");
                    return;
                }
            }
        }, token);
    }

    public void Dispose()
    {
        CancellationTokenSource? filling;
        lock (_gate)
        {
            filling = _filling;
            _filling = null;
        }
        filling?.Cancel();
        filling?.Dispose();
        _wake.Dispose();
    }

    /// <summary>Streams open now: one for each streamed item playing (a stopped one holds nothing).</summary>
    public int OpenStreams
    {
        get { lock (_gate) return _tracks.Values.Concat(_retired).Count(t => t.Stream is not null); }
    }

    /// <summary>Tops up the ring of every stream playing. False when none had room: nothing to do for a while.</summary>
    public bool FillStreams()
    {
        List<Track> wanting;
        lock (_gate)
        {
            wanting = _tracks.Values.Where(t => t.Source is not null && t.Playing && (t.Stream is null || t.RingCount < t.Ring.Length)).ToList();
        }
        if (wanting.Count == 0) return false;
        var block = new float[MusicStream.BlockSamples];
        foreach (var t in wanting) FillOne(t, block);
        return true;
    }

    private void FillOne(Track t, float[] block)
    {
        MusicStream stream;
        int generation, room;
        lock (_gate)
        {
            if (!t.Playing) return;
            if (t.Stream is null)
            {
                t.Generation++;
                t.RingCount = 0;
                t.RingRead = 0;
                if (t.Ring.Length == 0) t.Ring = new float[(int)Math.Ceiling(AheadSeconds * SampleRate)];
                t.Stream = t.Source!.Open(SampleRate);
            }
            generation = t.Generation;
            room = t.Ring.Length - t.RingCount;
            stream = t.Stream;
        }
        while (room > 0)
        {
            var n = Math.Min(room, block.Length);
            stream.Render(block.AsSpan(0, n));
            lock (_gate)
            {
                // Stopped or restarted meanwhile: this block belongs to a pass no one will hear.
                if (t.Generation != generation) return;
                var write = (t.RingRead + t.RingCount) % t.Ring.Length;
                for (var i = 0; i < n; i++)
                {
                    t.Ring[write] = block[i];
                    if (++write == t.Ring.Length) write = 0;
                }
                t.RingCount += n;
                room = t.Ring.Length - t.RingCount;
            }
        }
    }

    /// <summary>Frames handed to the device so far: shows that the device is pulling the music.</summary>
    public long FramesMixed => Interlocked.Read(ref _framesMixed);
    private long _framesMixed;

    /// <summary>Makes an item playable; samples at another rate are resampled once here.</summary>
    public void Add(string name, SoundSamples samples)
    {
        var data = samples.SampleRate == SampleRate ? samples.Data : Resample(samples.Data, samples.SampleRate, SampleRate);
        if (data.Length == 0) return;
        lock (_gate) Replace(name, new Track(data));
    }

    private void Replace(string name, Track track)
    {
        // Replacing an item that is playing (its placeholder, say) starts the new one from its beginning,
        // fading in to where the old one was heading.
        if (_tracks.TryGetValue(name, out var old))
        {
            if (old.Playing)
            {
                track.Playing = true;
                FadeTo(track, old.StopAtEnd ? 0 : old.FadeTo, MinCrossfadeSeconds, old.StopAtEnd);
            }
            old.Playing = false;
            if (old.Applied > 0) _retired.Add(old);
        }
        _tracks[name] = track;
    }

    public bool Has(string name)
    {
        lock (_gate) return _tracks.ContainsKey(name);
    }

    public void Play(string name, float volume, float fadeInSeconds)
    {
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0, 0, 1);
        lock (_gate)
        {
            if (!_tracks.TryGetValue(name, out var track)) return;
            foreach (var (other, t) in _tracks)
                if (other != name && t.Playing && !(t.StopAtEnd && t.FadeTo == 0))
                    FadeTo(t, 0, Math.Max(fadeInSeconds, MinCrossfadeSeconds), stop: true);
            if (!track.Playing)
            {
                track.Position = 0;
                track.Level = 0;
                track.Playing = true;
                // A stream starts from its beginning, made by the worker, woken for it.
                if (track.Source is not null) Release(track);
            }
            FadeTo(track, volume, fadeInSeconds, stop: false);
        }
        if (_filling is not null) _wake.Release();
    }

    public void Stop(string name, float fadeOutSeconds)
    {
        lock (_gate)
        {
            if (!_tracks.TryGetValue(name, out var track) || !track.Playing) return;
            FadeTo(track, 0, fadeOutSeconds, stop: true);
        }
    }

    /// <summary>Pausing freezes positions and fades; the sound itself ramps out over one block.</summary>
    public bool Paused
    {
        get { lock (_gate) return _paused; }
        set { lock (_gate) _paused = value; }
    }

    public bool IsPlaying(string name)
    {
        lock (_gate) return _tracks.TryGetValue(name, out var t) && t.Playing;
    }

    /// <summary>The level an item's fade has reached (0 when stopped).</summary>
    public float LevelOf(string name)
    {
        lock (_gate) return _tracks.TryGetValue(name, out var t) && t.Playing ? t.Level : 0;
    }

    /// <summary>Moves every fade on by the frame's unscaled time.</summary>
    public void Update(float seconds)
    {
        if (!(seconds > 0)) return;
        lock (_gate)
        {
            if (_paused) return;
            foreach (var t in _tracks.Values)
            {
                if (!t.Playing || t.FadeElapsed >= t.FadeSeconds) continue;
                t.FadeElapsed = Math.Min(t.FadeSeconds, t.FadeElapsed + seconds);
                t.Level = t.FadeFrom + (t.FadeTo - t.FadeFrom) * (t.FadeElapsed / t.FadeSeconds);
                if (t.FadeElapsed >= t.FadeSeconds) Finish(t);
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next block of music (audio thread).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (output.Length == 0) return;
        Interlocked.Add(ref _framesMixed, output.Length);
        lock (_gate)
        {
            var pauseTarget = _paused ? 0f : 1f;
            var pauseFrom = _pauseApplied;
            _pauseApplied = pauseTarget;
            if (pauseFrom == 0 && pauseTarget == 0)
            {
                _retired.Clear();
                return;
            }
            foreach (var t in _retired) MixTrack(t, output, pauseFrom, pauseTarget);
            _retired.Clear();
            foreach (var t in _tracks.Values) MixTrack(t, output, pauseFrom, pauseTarget);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixTrack(Track t, Span<float> output, float pauseFrom, float pauseTarget)
    {
        var n = output.Length;
        var target = t.Playing ? t.Level : 0f;
        var from = t.Applied;
        t.Applied = target;
        if (t.Source is not null)
        {
            MixStream(t, output, from, target, pauseFrom, pauseTarget);
            return;
        }
        if (from == 0 && target == 0)
        {
            // Playing at no volume still moves on, as a muted player would.
            if (t.Playing) t.Position = (int)((t.Position + (long)n) % t.Data.Length);
            return;
        }
        var data = t.Data;
        var pos = t.Position;
        for (var i = 0; i < n; i++)
        {
            var k = (i + 1) / (float)n;
            var gain = (from + (target - from) * k) * (pauseFrom + (pauseTarget - pauseFrom) * k);
            output[i] += data[pos] * (gain / 32768f);
            if (++pos == data.Length) pos = 0;
        }
        t.Position = pos;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixStream(Track t, Span<float> output, float from, float target, float pauseFrom, float pauseTarget)
    {
        // A playing stream moves on, heard or muted; a stopped one, once it has ramped out, is let go.
        if (!t.Playing && from == 0)
        {
            if (t.Stream is not null) Release(t);
            return;
        }
        var n = output.Length;
        var available = Math.Min(n, t.RingCount);
        if (available < n && t.Playing) Interlocked.Increment(ref _underruns);
        var ring = t.Ring;
        var pos = t.RingRead;
        var audible = from != 0 || target != 0;
        for (var i = 0; i < available; i++)
        {
            if (audible)
            {
                var k = (i + 1) / (float)n;
                var gain = (from + (target - from) * k) * (pauseFrom + (pauseTarget - pauseFrom) * k);
                output[i] += ring[pos] * gain;
            }
            if (++pos == ring.Length) pos = 0;
        }
        t.RingRead = pos;
        t.RingCount -= available;
        if (!t.Playing) Release(t);
    }

    private static void Release(Track t)
    {
        t.Generation++;
        t.Stream = null;
        t.Ring = [];
        t.RingRead = t.RingCount = 0;
    }

    private static void FadeTo(Track t, float level, float seconds, bool stop)
    {
        t.StopAtEnd = stop;
        t.FadeFrom = t.Level;
        t.FadeTo = level;
        t.FadeElapsed = 0;
        t.FadeSeconds = float.IsFinite(seconds) ? Math.Max(0, seconds) : 0;
        if (t.FadeSeconds == 0) Finish(t);
    }

    private static void Finish(Track t)
    {
        t.Level = t.FadeTo;
        t.FadeElapsed = t.FadeSeconds;
        if (t.StopAtEnd && t.Level == 0) t.Playing = false;
    }

    private static short[] Resample(short[] data, int from, int to)
    {
        if (from <= 0 || data.Length == 0) return [];
        var length = (int)((long)data.Length * to / from);
        var result = new short[length];
        var step = from / (double)to;
        for (var i = 0; i < length; i++)
        {
            var x = i * step;
            var j = (int)x;
            var f = x - j;
            var a = data[j];
            var b = data[(j + 1) % data.Length];
            result[i] = (short)Math.Round(a + (b - a) * f);
        }
        return result;
    }
}
