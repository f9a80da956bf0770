using System.Text.Json.Nodes;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Areas;

/// <summary>The push-notification service's player tags.</summary>
public interface IPushTags
{
    void SendTag(string key, string value);
}

/// <summary>
/// Stores each tag on the server's push service once the player is signed in (fire-and-forget). Posts of one tag
/// go out one after another: two in flight at once could land in the other order, and an older coin balance
/// would overwrite the newer one.
/// </summary>
public sealed class PushTagsClient : IPushTags
{
    public void SendTag(string key, string value)
    {
        var body = new JsonObject { ["Tags"] = new JsonObject { [key] = value } };
        PlayFabDataCalls.Client.Tags.Run(key, done => ServiceCalls.Post(s => s.PushTagsUrl, body, "push tag " + key, done));
    }
}
