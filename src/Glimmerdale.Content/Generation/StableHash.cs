using System.Text;

namespace Glimmerdale.Content.Generation;

/// <summary>FNV-1a over UTF-8: a seed from a name that is the same on every run (string.GetHashCode is not).</summary>
internal static class StableHash
{
    public static int Of(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return (int)(h ^ (h >> 32));
    }
}
