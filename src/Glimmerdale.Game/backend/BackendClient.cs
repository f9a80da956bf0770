using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Net;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Player;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

/// <summary>
/// The game's only gateway to the player backend (<c>/Client/{Operation}</c>) and the social leaderboard service,
/// one per world (<see cref="PlayFabDataCalls.Install"/>). Every call sends its request and returns at once; its
/// success or error continuation runs later on the main thread, in the frame loop. Loads that gate progress carry
/// an attempt number and repeat through <see cref="Retry"/>; saves send once and only log.
/// </summary>
public sealed partial class BackendClient
{
    public BackendClient(GameWorld? world, BackendSession? session)
    {
        World = world;
        Session = session;
        if (world is not null && session is not null) world.Web.Allow(session.ServerUrl);
    }

    /// <summary>The world this client answers in; its frames run every continuation.</summary>
    public GameWorld? World { get; }

    /// <summary>Where the services are and who is signed in; none until the run points the client at a server.</summary>
    public BackendSession? Session { get; }

    /// <summary>Saves of one user-data key, one after another.</summary>
    public KeyedSerialQueue Saves { get; } = new();

    /// <summary>Push tags of one name, one after another.</summary>
    public KeyedSerialQueue Tags { get; } = new();

    // ---- the wire ----

    /// <summary>Sends one backend operation; exactly one of the continuations runs later on the main thread.</summary>
    internal void Send(string operation, JsonObject body, Action<JsonObject> onSuccess, Action<PlayFabError> onError,
        bool needsTicket = true)
    {
        if (World is not { } world || Session is not { } session)
        {
            Log.Warning($"{operation}: the backend is not set up");
            onError(PlayFabError.Transport("the backend is not set up"));
            return;
        }
        var request = world.Web.PostJsonAsync(session.ClientBase + "/" + operation, body.ToJsonString(), Headers(session, needsTicket));
        OnMain(world, request, response =>
        {
            var result = PlayFabResult.Read(response);
            if (result.Ok) onSuccess(result.Data!);
            else onError(result.Error!);
        });
    }

    /// <summary>The same as an awaitable answer, for callers written as plain methods (sign-in, the server date).</summary>
    public Task<PlayFabResult> CallAsync(string operation, JsonObject body, bool needsTicket = true)
    {
        var done = new TaskCompletionSource<PlayFabResult>();
        Send(operation, body, data => done.TrySetResult(new PlayFabResult(data, null)),
            error => done.TrySetResult(PlayFabResult.Failed(error)), needsTicket);
        return done.Task;
    }

    private Dictionary<string, string> Headers(BackendSession session, bool needsTicket)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (needsTicket && session.SessionTicket is { Length: > 0 } ticket) headers["X-Authorization"] = ticket;
        return headers;
    }

    // ---- request shapes ----

    internal void GetUserData(IEnumerable<string> keys, Action<UserData> onSuccess, Action<PlayFabError> onError) =>
        Send("GetUserData", new JsonObject { ["Keys"] = Strings(keys) }, data => onSuccess(new UserData(data)), onError);

    /// <summary>
    /// Saves one key. Saves of the same key go out one after another: two in flight at once could reach the server
    /// in the other order, and the older record would overwrite the newer one.
    /// </summary>
    internal void UpdateUserData(string key, string value, Action onSuccess, Action<PlayFabError> onError,
        string? permission = null)
    {
        var body = new JsonObject { ["Data"] = new JsonObject { [key] = value } };
        if (permission is not null) body["Permission"] = permission;
        Saves.Run(key, done => Send("UpdateUserData", body, _ => { done(); onSuccess(); }, e => { done(); onError(e); }));
    }

    /// <summary>Saves sent and not yet answered, with the saves of the same key queued behind them.</summary>
    public int SavesOutstanding => Saves.Outstanding;

    /// <summary>
    /// For quitting, once the frame loop has stopped: runs <paramref name="frame"/>, which must step the world (the
    /// answers arrive as its posted work, and each answer sends the next save of its key), until every save sent or
    /// queued has its answer or <paramref name="limit"/> has passed. Answers whether every save was answered.
    /// </summary>
    public async Task<bool> FinishSavesAsync(TimeSpan limit, Action frame)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (SavesOutstanding > 0)
        {
            if (clock.Elapsed >= limit) return false;
            frame();
            // Not back through the world's context: only the frames run its posted work.
            await Task.Delay(1).ConfigureAwait(false);
        }
        return true;
    }

    internal void GetTitleData(IEnumerable<string> keys, Action<TitleData> onSuccess, Action<PlayFabError> onError) =>
        Send("GetTitleData", new JsonObject { ["Keys"] = Strings(keys) }, data => onSuccess(new TitleData(data)), onError);

    internal static JsonArray Strings(IEnumerable<string> values)
    {
        var array = new JsonArray();
        foreach (var v in values) array.Add(v);
        return array;
    }

    /// <summary>The log line of a failed save: message, then details.</summary>
    internal static string UploadError(PlayFabError e) => "Error uploading " + e.ErrorMessage + "----" + e.ErrorDetails;

    /// <summary>A user-data answer: each stored key's text value.</summary>
    internal sealed class UserData(JsonObject data)
    {
        public bool TryGet(string key, out string value)
        {
            value = "";
            if (data["Data"] is not JsonObject values || values[key] is not JsonObject entry) return false;
            if (PlayFabResult.Text(entry["Value"]) is not { } text) return false;
            value = text;
            return true;
        }
    }

    /// <summary>A title-data answer: each stored key's text.</summary>
    internal sealed class TitleData(JsonObject data)
    {
        public bool TryGet(string key, out string value)
        {
            value = "";
            if (data["Data"] is not JsonObject values || PlayFabResult.Text(values[key]) is not { } text) return false;
            value = text;
            return true;
        }
    }
}
