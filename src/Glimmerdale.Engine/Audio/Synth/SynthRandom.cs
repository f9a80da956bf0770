namespace Glimmerdale.Engine.Audio.Synth;

/// <summary>
/// A small fixed random generator (SplitMix64) so every render of a recipe gives the same samples on every
/// machine and .NET version; System.Random's sequence is not promised to stay the same.
/// </summary>
public sealed class SynthRandom(ulong seed)
{
    private ulong _state = seed;

    public static SynthRandom For(string name, int seed, int stream) =>
        new(StableHash(name) ^ ((ulong)(uint)seed << 32) ^ (ulong)(uint)stream * 0x9E3779B97F4A7C15UL);

    /// <summary>FNV-1a: string.GetHashCode changes from one process to the next.</summary>
    public static ulong StableHash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2 - 1;

    public double Range(double low, double high) => low + (high - low) * NextDouble();

    public int Next(int exclusiveMax) => (int)(NextDouble() * exclusiveMax);
}
