using System.Text.Json.Nodes;

namespace Glimmerdale.Game.Areas;

/// <summary>The push-notification service's player tags.</summary>
public interface IPushTags
{
    void SendTag(string key, string value);
}

/// <summary>Stores each tag on the server's push service once the player is signed in (fire-and-forget).</summary>
public sealed class PushTagsClient : IPushTags
{
    public void SendTag(string key, string value) =>
        ServiceCalls.Post(s => s.PushTagsUrl, new JsonObject { ["Tags"] = new JsonObject { [key] = value } }, "push tag " + key);
}
