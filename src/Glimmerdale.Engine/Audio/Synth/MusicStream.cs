using System.Runtime.CompilerServices;

namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>
/// A music recipe ready to be played as a stream: its plan and the level it plays at. The level is found once,
/// by streaming the loop through and measuring it where every earlier pass's tails ring under it (what a looping
/// listener hears), so no whole loop is ever held in memory.
/// </summary>
public sealed class MusicSource
{
    private MusicSource(SoundPlan plan, float gain)
    {
        Plan = plan;
        Gain = gain;
    }

    public SoundPlan Plan { get; }

    /// <summary>What every sample is multiplied by to reach the recipe's loudness under the peak ceiling.</summary>
    public float Gain { get; }

    public string Name => Plan.Recipe.Name;

    /// <summary>One pass of the loop at the synthesiser's rate.</summary>
    public int LoopSamples => Math.Max(1, (int)Math.Round(Plan.LoopSeconds * Synthesizer.SampleRate));

    public static MusicSource Prepare(SoundRecipe recipe) => Prepare(SoundPlan.Build(recipe));

    public static MusicSource Prepare(SoundPlan plan)
    {
        if (plan.Recipe.Kind != SoundKind.Music) throw new ArgumentException($"'{plan.Recipe.Name}' is not music.", nameof(plan));
        var stream = new MusicStream(plan, 1f);
        var loop = stream.LoopSamples;
        // Linear effects and whole passes: once the tails of every earlier pass have come in, each further pass
        // is the same, so that pass is the loop a listener hears.
        var settled = 1 + (int)Math.Ceiling(stream.TailSamples / (double)loop);
        var block = new float[MusicStream.BlockSamples];
        for (long skipped = 0, skip = (long)settled * loop; skipped < skip;)
        {
            var n = (int)Math.Min(block.Length, skip - skipped);
            stream.Render(block.AsSpan(0, n));
            skipped += n;
        }
        double sum = 0;
        var peak = 0f;
        for (long done = 0; done < loop;)
        {
            var n = (int)Math.Min(block.Length, loop - done);
            var span = block.AsSpan(0, n);
            stream.Render(span);
            foreach (var x in span)
            {
                sum += x * (double)x;
                peak = Math.Max(peak, Math.Abs(x));
            }
            done += n;
        }
        var rms = Math.Sqrt(sum / loop);
        var gain = 1.0;
        if (rms > 0)
        {
            gain = Synthesizer.DbToLinear(plan.Recipe.Gain ?? Synthesizer.DefaultMusicRmsDb) / rms;
            gain = Math.Min(gain, Synthesizer.DbToLinear(Synthesizer.MusicPeakCeilingDb) / peak);
        }
        return new MusicSource(plan, (float)gain);
    }

    /// <summary>A fresh stream from the loop's start (each player of the item has its own).</summary>
    public MusicStream Open(int sampleRate = Synthesizer.SampleRate) => new(Plan, Gain, sampleRate);
}

/// <summary>
/// Makes a music loop block by block as it plays, endlessly: each pass's notes are rendered as their start comes
/// up, and the echoes, hall and filter carry their state from block to block, so a pass's tails ring on under the
/// next one exactly as in a loop that was rendered whole and folded. It holds only the notes still sounding and
/// the effects' delay lines, a few hundred kilobytes whatever the loop's length.
/// </summary>
public sealed class MusicStream
{
    public const int BlockSamples = 2048;

    private readonly SoundPlan _plan;
    private readonly float _gain;
    private readonly bool _isMusic;
    private readonly int _sampleRate;
    private readonly VoiceStream[] _voices;
    // One note at a time is rendered here before it goes into its ring.
    private readonly float[] _scratch;
    private readonly NoteRing? _shared, _sharedSend;
    private readonly float[] _dry = new float[BlockSamples];
    private readonly float[] _voiceBlock = new float[BlockSamples];
    private readonly float[]? _send;
    private readonly StreamReverb? _reverb;
    private readonly StreamEcho? _echo;
    private readonly double? _lowPassCutoff;
    private StateVariableFilter _lowPass;
    private long _position;

    internal MusicStream(SoundPlan plan, float gain, int sampleRate = Synthesizer.SampleRate)
    {
        _plan = plan;
        _gain = gain;
        _sampleRate = sampleRate;
        var recipe = plan.Recipe;
        _isMusic = recipe.Kind == SoundKind.Music;
        LoopSamples = Math.Max(1, (int)Math.Round(plan.LoopSeconds * sampleRate));
        var tail = 0.0;
        _voices = new VoiceStream[plan.Voices.Count];
        int longestAll = 1, longestShared = 0;
        var sharedSends = false;
        for (var vi = 0; vi < _voices.Length; vi++)
        {
            var voice = plan.Voices[vi];
            // A note past the loop's end sounds in the next pass at that offset, as a folded loop hears it.
            var events = plan.Events.Where(e => e.Voice == vi)
                .Select(e => (Event: e, At: (int)((long)Math.Round(e.Start * sampleRate) % LoopSamples)))
                .OrderBy(p => p.At).ToArray();
            var longest = events.Length == 0 ? 0 : events.Max(p => NoteSamples(voice, p.Event.Hold));
            longestAll = Math.Max(longestAll, longest);
            var echo = voice.Echo is { } ve ? new StreamEcho(EchoDelay(ve), ve.Feedback, ve.Mix, ve.Damp, sampleRate) : null;
            if (voice.Echo is { } e) tail = Math.Max(tail, Effects.EchoTail(EchoDelay(e), e.Feedback));
            else if (events.Length > 0)
            {
                longestShared = Math.Max(longestShared, longest);
                sharedSends |= voice.Send > 0;
            }
            _voices[vi] = new VoiceStream(this, voice, events.Select(p => p.Event).ToArray(), events.Select(p => p.At).ToArray(), echo,
                SynthRandom.For(recipe.Name, recipe.Seed, vi), longest);
        }
        _scratch = new float[longestAll];
        if (longestShared > 0)
        {
            _shared = new NoteRing(longestShared + BlockSamples);
            if (recipe.Reverb is not null && sharedSends) _sharedSend = new NoteRing(longestShared + BlockSamples);
        }
        if (recipe.Echo is { } itemEcho)
        {
            _echo = new StreamEcho(EchoDelay(itemEcho), itemEcho.Feedback, itemEcho.Mix, itemEcho.Damp, sampleRate);
            tail += Effects.EchoTail(EchoDelay(itemEcho), itemEcho.Feedback);
        }
        if (recipe.Reverb is { } rv)
        {
            _send = new float[BlockSamples];
            _reverb = new StreamReverb(rv.Time, rv.Damp, rv.Predelay, rv.Mix, sampleRate);
            tail += rv.Time + rv.Predelay;
        }
        _lowPassCutoff = recipe.LowPass;
        if (_lowPassCutoff is { } cutoff) _lowPass = new StateVariableFilter(FilterType.LowPass, cutoff, 0.707, sampleRate);
        var notesPastLoop = Math.Max(0, plan.NotesEnd - plan.LoopSeconds);
        TailSamples = (long)Math.Ceiling((notesPastLoop + tail) * sampleRate);
    }

    /// <summary>One pass of the loop.</summary>
    public int LoopSamples { get; }

    /// <summary>How long a pass rings on after it ends (its last notes, the echoes and the hall).</summary>
    public long TailSamples { get; }

    /// <summary>Samples made since the start.</summary>
    public long Position => _position;

    private double EchoDelay(EchoSpec e) => e.Beats is { } b && _isMusic ? b * 60.0 / _plan.Recipe.Tempo : e.Delay ?? 0.25;

    /// <summary>Fills <paramref name="output"/> with the next samples of the endless loop, at the item's level.</summary>
    public void Render(Span<float> output)
    {
        while (output.Length > 0)
        {
            var n = Math.Min(output.Length, BlockSamples);
            RenderBlock(output[..n]);
            output = output[n..];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderBlock(Span<float> output)
    {
        var n = output.Length;
        var dry = _dry.AsSpan(0, n);
        dry.Clear();
        var send = _send is null ? default : _send.AsSpan(0, n);
        send.Clear();
        foreach (var voice in _voices) voice.StartNotes(_position, _position + n, LoopSamples);
        var block = _voiceBlock.AsSpan(0, n);
        foreach (var voice in _voices) voice.MixOwn(_position, dry, send, block);
        _shared?.Take(_position, dry);
        if (!send.IsEmpty) _sharedSend?.Take(_position, send);
        if (_reverb is not null) _reverb.Process(send, dry);
        _echo?.Process(dry);
        if (_lowPassCutoff is not null)
            for (var i = 0; i < n; i++) dry[i] = (float)_lowPass.Process(dry[i]);
        for (var i = 0; i < n; i++) output[i] = dry[i] * _gain;
        _position += n;
    }

    /// <summary>One voice's notes, pass after pass, each rendered whole into a ring when its time comes up.</summary>
    private sealed class VoiceStream
    {
        private readonly MusicStream _owner;
        private readonly Voice _voice;
        private readonly int[] _startSamples;
        private readonly NoteEvent[] _events;
        private readonly SynthRandom _rng;
        private readonly float _sendLevel;
        // A voice with its own echo sounds into its own ring; the others share the stream's.
        private readonly StreamEcho? _echo;
        private readonly NoteRing? _ring;
        private int _next;
        private long _passStart;

        public VoiceStream(MusicStream owner, Voice voice, NoteEvent[] events, int[] startSamples, StreamEcho? echo, SynthRandom rng, int longest)
        {
            _owner = owner;
            _voice = voice;
            _events = events;
            _startSamples = startSamples;
            _echo = echo;
            _rng = rng;
            _sendLevel = (float)Math.Clamp(voice.Send, 0, 1);
            if (echo is not null) _ring = new NoteRing(longest + BlockSamples);
        }

        /// <summary>Starts every note whose time comes up before <paramref name="end"/>.</summary>
        public void StartNotes(long position, long end, int loop)
        {
            while (_events.Length > 0)
            {
                if (_next == _events.Length)
                {
                    _next = 0;
                    _passStart += loop;
                }
                var at = _passStart + _startSamples[_next];
                if (at >= end) break;
                var length = _owner.RenderNote(_events[_next], _voice, _rng);
                var note = _owner._scratch.AsSpan(0, length);
                at = Math.Max(at, position);
                if (_ring is not null) _ring.Add(note, at, 1);
                else
                {
                    _owner._shared!.Add(note, at, 1);
                    _owner._sharedSend?.Add(note, at, _sendLevel);
                }
                _next++;
            }
        }

        /// <summary>An echoing voice's block, through its echo, into the dry mix and the hall's send.</summary>
        public void MixOwn(long position, Span<float> dry, Span<float> send, Span<float> block)
        {
            if (_ring is null) return;
            block.Clear();
            _ring.Take(position, block);
            _echo!.Process(block);
            for (var i = 0; i < block.Length; i++)
            {
                dry[i] += block[i];
                if (!send.IsEmpty) send[i] += block[i] * _sendLevel;
            }
        }
    }

    private int RenderNote(NoteEvent note, Voice voice, SynthRandom rng)
    {
        var length = Math.Min(_scratch.Length, NoteSamples(voice, note.Hold));
        Array.Clear(_scratch, 0, length);
        NoteRenderer.Render(_scratch, note with { Start = 0 }, voice, rng, _sampleRate);
        return length;
    }

    private int NoteSamples(Voice voice, double hold) => (int)Math.Ceiling(NoteRenderer.Length(voice, hold) * _sampleRate) + 2;

    /// <summary>Notes sounding ahead of the block being made: as long as the longest note and one block.</summary>
    private sealed class NoteRing(int length)
    {
        private readonly float[] _data = new float[length];

        public void Add(ReadOnlySpan<float> note, long at, float level)
        {
            var to = (int)(at % _data.Length);
            for (var i = 0; i < note.Length; i++)
            {
                _data[to] += note[i] * level;
                if (++to == _data.Length) to = 0;
            }
        }

        /// <summary>Adds the ring's samples of the block at <paramref name="position"/> to it, leaving them empty.</summary>
        public void Take(long position, Span<float> block)
        {
            var from = (int)(position % _data.Length);
            for (var i = 0; i < block.Length; i++)
            {
                block[i] += _data[from];
                _data[from] = 0;
                if (++from == _data.Length) from = 0;
            }
        }
    }
}

/// <summary>The echo of <see cref="Effects.Echo"/> with its delay line kept between blocks.</summary>
internal sealed class StreamEcho
{
    private readonly float[] _input, _line;
    private readonly double _feedback, _mix, _a;
    private double _lp;
    private int _pos;

    public StreamEcho(double delay, double feedback, double mix, double damp, int sampleRate)
    {
        var d = Math.Max(1, (int)Math.Round(delay * sampleRate));
        _input = new float[d];
        _line = new float[d];
        _feedback = Math.Clamp(feedback, 0, 0.95);
        _mix = mix;
        _a = 1 - Math.Clamp(damp, 0, 0.95);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            _lp += _a * (_input[_pos] + _feedback * _line[_pos] - _lp);
            var line = (float)_lp;
            _input[_pos] = buffer[i];
            _line[_pos] = line;
            if (++_pos == _input.Length) _pos = 0;
            buffer[i] += (float)(_mix * line);
        }
    }
}

/// <summary>The hall of <see cref="Effects.Reverb"/> with its combs, all-passes and pre-delay kept between blocks.</summary>
internal sealed class StreamReverb
{
    private readonly float[][] _combs;
    private readonly double[] _combStore, _gains;
    private readonly int[] _combPos;
    private readonly double[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float[] _pre;
    private readonly float[] _wet = new float[MusicStream.BlockSamples];
    private readonly double _damping;
    private readonly float _norm, _mix;
    private int _prePos;

    public StreamReverb(double time, double damp, double predelay, double mix, int sampleRate)
    {
        var scale = sampleRate / 44100.0;
        _pre = new float[Math.Max(0, (int)Math.Round(predelay * sampleRate))];
        var t60 = Math.Max(0.05, time);
        _damping = Math.Clamp(damp, 0, 0.95);
        _mix = (float)mix;
        var lengths = Effects.CombLengths.Select(l => Math.Max(1, (int)(l * scale))).ToArray();
        _combs = lengths.Select(l => new float[l]).ToArray();
        _combStore = new double[lengths.Length];
        _combPos = new int[lengths.Length];
        _gains = lengths.Select(l => Math.Pow(10, -3.0 * l / (t60 * sampleRate))).ToArray();
        _norm = (float)(1 / Math.Sqrt(_gains.Sum(g => 1 / (1 - g * g))));
        _allPasses = Effects.AllPassLengths.Select(l => new double[Math.Max(1, (int)(l * scale))]).ToArray();
        _allPassPos = new int[_allPasses.Length];
    }

    /// <summary>Runs <paramref name="send"/> through the hall and adds the result, at its mix, to <paramref name="mix"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> send, Span<float> mix)
    {
        var n = send.Length;
        var wet = _wet.AsSpan(0, n);
        wet.Clear();
        // The pre-delay: what the combs hear is the send from that long ago.
        if (_pre.Length > 0)
            for (var i = 0; i < n; i++)
            {
                var delayed = _pre[_prePos];
                _pre[_prePos] = send[i];
                send[i] = delayed;
                if (++_prePos == _pre.Length) _prePos = 0;
            }
        for (var c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            var g = _gains[c];
            var store = _combStore[c];
            var pos = _combPos[c];
            for (var i = 0; i < n; i++)
            {
                var y = line[pos];
                store = y * (1 - _damping) + store * _damping;
                line[pos] = (float)(send[i] + store * g);
                if (++pos == line.Length) pos = 0;
                wet[i] += y;
            }
            _combStore[c] = store;
            _combPos[c] = pos;
        }
        for (var a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            var pos = _allPassPos[a];
            for (var i = 0; i < n; i++)
            {
                var delayed = line[pos];
                var w = wet[i] + Effects.AllPassGain * delayed;
                line[pos] = w;
                wet[i] = (float)(delayed - Effects.AllPassGain * w);
                if (++pos == line.Length) pos = 0;
            }
            _allPassPos[a] = pos;
        }
        for (var i = 0; i < n; i++) mix[i] += wet[i] * _norm * _mix;
    }
}
