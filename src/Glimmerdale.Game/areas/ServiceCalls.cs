using System.Globalization;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Areas;

/// <summary>
/// Requests to the server's own services beside the player backend (push tags, analytics) with the signed-in
/// player's ticket. Fire-and-forget: nothing waits for them and a failure only reaches the log.
/// </summary>
internal static class ServiceCalls
{
    /// <param name="answered">Runs on the main thread once the post is answered or failed, or at once when nothing was sent.</param>
    public static void Post(Func<BackendSession, string> address, JsonObject body, string what, Action? answered = null)
    {
        // Before sign-in there is no player to store it for; the in-memory copy is all there is.
        if (PlayFabDataCalls.World is not { } world || PlayFabDataCalls.Session is not { SessionTicket: { Length: > 0 } ticket } session)
        {
            answered?.Invoke();
            return;
        }
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["X-Authorization"] = ticket };
        var request = world.Web.PostJsonAsync(address(session), body.ToJsonString(), headers);
        PlayFabDataCalls.OnMain(world, request, response =>
        {
            if (!response.Ok)
                Log.Warning($"{what} did not reach the server: " +
                            (response.Error ?? "HTTP " + response.Status.ToString(CultureInfo.InvariantCulture)));
            answered?.Invoke();
        });
    }

    /// <summary>A parameter as the analytics service takes it: text, number or true/false; anything else as its text.</summary>
    public static JsonNode? Value(object? value) => value switch
    {
        null => JsonValue.Create(""),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        double d when double.IsFinite(d) => JsonValue.Create(d),
        decimal m => JsonValue.Create(m),
        IFormattable x => JsonValue.Create(x.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString() ?? ""),
    };
}
