namespace Glimmerdale.Game.Seams;

/// <summary>The push-notification service's player tags.</summary>
public interface IPushTags
{
    void SendTag(string key, string value);
}

/// <summary>Keeps the tags in memory.</summary>
public sealed class DefaultPushTags : IPushTags
{
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);
    public void SendTag(string key, string value) => Tags[key] = value;
}
