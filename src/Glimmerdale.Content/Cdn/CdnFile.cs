namespace Glimmerdale.Content.Cdn;

/// <summary>A generated file in the CDN's disk cache, ready to be sent: its place, type, content hash and time.</summary>
public sealed record CdnFile(string FilePath, string ContentType, string ETag, DateTimeOffset LastModified, long Length);

/// <summary>The names the CDN may make content for; everything else it answers as unknown.</summary>
public sealed class ContentCdnOptions
{
    /// <summary>The bonus keys of the current bonus list, as the list spells them ("Noah Ark").</summary>
    public Func<IReadOnlyCollection<string>> BonusKeys { get; init; } = () => Array.Empty<string>();
    /// <summary>The puzzle names of the adventure's levels, in level order.</summary>
    public Func<IReadOnlyCollection<string>> AdventureLevels { get; init; } = () => Array.Empty<string>();
    /// <summary>Whether content of a month (year, month) may be made; null = every month the paths allow.</summary>
    public Func<int, int, bool>? MonthAllowed { get; init; }
    /// <summary>Largest total of the cache's files; the least recently used go first. 0 = no cap.</summary>
    public long MaxCacheBytes { get; init; }
}
