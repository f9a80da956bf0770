namespace Glimmerdale.Content.Painting;

/// <summary>A rolling skyline: a base height plus a few seeded sine waves, so trees and houses can stand on it.</summary>
internal sealed class Ridge
{
    private readonly float _baseY;
    private readonly float[] _amp, _freq, _phase;

    public Ridge(Random rng, float baseY, float amplitude, float wavelength, int waves = 4)
    {
        _baseY = baseY;
        _amp = new float[waves];
        _freq = new float[waves];
        _phase = new float[waves];
        float a = amplitude, f = (float)DetMath.Tau / wavelength;
        for (int i = 0; i < waves; i++)
        {
            _amp[i] = a * (0.6f + 0.4f * (float)rng.NextDouble());
            _freq[i] = f * (0.8f + 0.4f * (float)rng.NextDouble());
            _phase[i] = (float)(rng.NextDouble() * DetMath.Tau);
            a *= 0.45f;
            f *= 2.1f;
        }
    }

    public float Y(float x)
    {
        double y = _baseY;
        for (int i = 0; i < _amp.Length; i++) y += _amp[i] * DetMath.Sin(_freq[i] * x + _phase[i]);
        return (float)y;
    }

    /// <summary>Slope at x, for tilting things that stand on the ridge.</summary>
    public float Slope(float x) => (Y(x + 1) - Y(x - 1)) / 2;
}
