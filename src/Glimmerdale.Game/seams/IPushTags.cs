using System.Text.Json.Nodes;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Seams;

/// <summary>The push-notification service's player tags.</summary>
public interface IPushTags
{
    void SendTag(string key, string value);
}

/// <summary>
/// Keeps the tags in memory and, once the player is signed in, stores each on the server's push service
/// (fire-and-forget: a tag that does not arrive is only logged).
/// </summary>
public sealed class DefaultPushTags : IPushTags
{
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);

    public void SendTag(string key, string value)
    {
        Tags[key] = value;
        ServiceCalls.Post(s => s.PushTagsUrl, new JsonObject { ["Tags"] = new JsonObject { [key] = value } }, "push tag " + key);
    }
}
