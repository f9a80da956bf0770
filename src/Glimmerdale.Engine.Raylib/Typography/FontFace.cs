using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Raylib.Typography;

/// <summary>
/// One weight of the typeface: its characters, exact advances for layout, and rasterised sizes made on demand.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>
    /// Rasterised heights, a half-octave apart; a text uses the smallest one at least as tall as it is drawn, so
    /// it is never scaled down by more than that and stays sharp.
    /// </summary>
    private static readonly int[] TierHeights = [12, 17, 24, 34, 48, 68, 96, 136, 192];
    private static readonly int[] PreloadHeights = [34, 48];

    // The big sizes are a screen's worth of memory each (the 136 px atlas alone is 4096 x 2048 with its mipmaps),
    // and are mostly asked for by a moment's animation: one not drawn for this many seconds is let go, and made
    // again if it is wanted.
    private const int KeptHeight = 48;
    internal const double UnusedSecondsBeforeRelease = 5;

    private readonly double[] _drawnAt = new double[TierHeights.Length];
    private double _now;
    private const int DirectLookup = 0x250;

    private readonly byte[] _file;
    private readonly FontTier?[] _tiers = new FontTier?[TierHeights.Length];
    private readonly Task<RasterisedFace>?[] _pending = new Task<RasterisedFace>?[TierHeights.Length];
    private readonly bool[] _failed = new bool[TierHeights.Length];
    private readonly int[] _direct = new int[DirectLookup];
    private readonly Dictionary<int, int> _others = new();
    private readonly float[] _advanceEm;
    private readonly int _fallback;

    public FontFace(FontWeight weight, byte[] file)
    {
        Weight = weight;
        _file = file;
        Metrics = new TrueTypeMetrics(file);
        var wanted = Repertoire.Codepoints.Where(Metrics.HasGlyph).Prepend(' ').Distinct().ToArray();
        Codepoints = wanted;
        Array.Fill(_direct, -1);
        _advanceEm = new float[wanted.Length];
        for (var i = 0; i < wanted.Length; i++)
        {
            var cp = wanted[i];
            if (cp < DirectLookup) _direct[cp] = i; else _others[cp] = i;
            _advanceEm[i] = Metrics.AdvanceUnits(cp) / (float)Metrics.UnitsPerEm;
        }
        _fallback = Lookup('?') is >= 0 and var q ? q : 0;
        AscentEm = Metrics.Ascender / (float)Metrics.UnitsPerEm;
        DescentEm = -Metrics.Descender / (float)Metrics.UnitsPerEm;
    }

    public FontWeight Weight { get; }
    public TrueTypeMetrics Metrics { get; }
    public int[] Codepoints { get; }
    public float AscentEm { get; }
    public float DescentEm { get; }

    /// <summary>The glyph slot of a character, or of "?" when the face lacks it.</summary>
    public int GlyphFor(int codepoint) => Lookup(codepoint) is >= 0 and var i ? i : _fallback;

    public bool Has(int codepoint) => Lookup(codepoint) >= 0;

    public float AdvanceEm(int glyph) => _advanceEm[glyph];

    /// <summary>
    /// The rasterised size for text whose ascender-to-descender height is this many screen pixels. A size not made
    /// yet is rasterised in the background; until it is ready the nearest one already made stands in.
    /// </summary>
    public FontTier TierFor(float pixelHeight)
    {
        var want = TierHeights.Length - 1;
        for (var i = 0; i < TierHeights.Length; i++)
            if (TierHeights[i] >= pixelHeight * 0.97f) { want = i; break; }
        if (_tiers[want] is not null) return Drawn(want);

        if (!_failed[want])
        {
            var pending = _pending[want] ??= StartRasterising(want);
            if (pending.IsCompleted)
            {
                _pending[want] = null;
                if (pending.IsCompletedSuccessfully)
                {
                    _tiers[want] = FontTier.Upload(pending.CompletedResult());
                    return Drawn(want);
                }
                _failed[want] = true;
                Log.Error($"{Weight} text at {TierHeights[want]} px could not be rasterised: {pending.Exception?.GetBaseException().Message}");
            }
        }

        for (var i = want + 1; i < _tiers.Length; i++)
            if (_tiers[i] is not null) return Drawn(i);
        for (var i = want - 1; i >= 0; i--)
            if (_tiers[i] is not null) return Drawn(i);
        _tiers[want] = FontTier.Upload(FontTier.Rasterise(_file, Metrics, Codepoints, TierHeights[want]));
        return Drawn(want);
    }

    private FontTier Drawn(int index)
    {
        _drawnAt[index] = _now;
        return _tiers[index]!;
    }

    /// <summary>Sizes made (for the tests).</summary>
    public int TiersMade => _tiers.Count(t => t is not null);

    /// <summary>
    /// After each frame laid out, at the interface time given: a big size no text has used for a while goes
    /// (window thread only).
    /// </summary>
    public void EndFrame(double now)
    {
        for (var i = 0; i < _tiers.Length; i++)
        {
            if (TierHeights[i] <= KeptHeight || _tiers[i] is not { } tier) continue;
            if (now - _drawnAt[i] < UnusedSecondsBeforeRelease) continue;
            tier.Dispose();
            _tiers[i] = null;
            Log.Debug($"text: the {Weight} {TierHeights[i]} px size let go, unused for {UnusedSecondsBeforeRelease} s");
        }
        _now = now;
    }

    /// <summary>Whether a size is being rasterised in the background.</summary>
    public bool Pending
    {
        get
        {
            foreach (var p in _pending)
                if (p is not null) return true;
            return false;
        }
    }

    /// <summary>Makes the sizes most interface text uses now, so the first frames already draw them.</summary>
    public void Preload()
    {
        foreach (var height in PreloadHeights)
        {
            var i = Array.IndexOf(TierHeights, height);
            _tiers[i] ??= FontTier.Upload(FontTier.Rasterise(_file, Metrics, Codepoints, height));
        }
    }

    private Task<RasterisedFace> StartRasterising(int index)
    {
        var height = TierHeights[index];
        return Task.Run(() => FontTier.Rasterise(_file, Metrics, Codepoints, height));
    }

    private int Lookup(int codepoint)
    {
        if ((uint)codepoint < DirectLookup) return _direct[codepoint];
        return _others.TryGetValue(codepoint, out var i) ? i : -1;
    }

    public void Dispose()
    {
        for (var i = 0; i < _tiers.Length; i++)
        {
            _tiers[i]?.Dispose();
            _tiers[i] = null;
            // A size still being made frees its image when it is done, so closing the window does not wait for it.
            _pending[i]?.ContinueWith(t => t.CompletedResult().Dispose(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            _pending[i] = null;
        }
    }
}

/// <summary>The characters the game's texts may use.</summary>
internal static class Repertoire
{
    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);      // ASCII
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);     // Latin-1 and Latin Extended-A
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715,
        ]);
        return list.ToArray();
    }
}
