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
/// an attempt number and repeat through <see cref="Retry"/>; saves wait in the <see cref="Outbox"/> until answered.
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

    /// <summary>Every save, kept until the services have answered it.</summary>
    public Outbox Saves => _saves ??= new Outbox(this);
    private Outbox? _saves;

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

    /// <summary>The outbox's send of one kept save, with its idempotency key, the ticket and session of the moment.</summary>
    internal void SendKept(OutboxEntry entry, Action<OutboxAnswer> answered)
    {
        if (World is not { } world || Session is not { } session)
        {
            answered(new OutboxAnswer(null, PlayFabError.Transport("the backend is not set up")));
            return;
        }
        var social = entry.Service == Outbox.SocialService;
        var headers = social ? new Dictionary<string, string>(StringComparer.Ordinal) : Headers(session, needsTicket: true);
        headers[IdempotencyHeader] = entry.Key;
        if (social && session.SocialSessionId is { Length: > 0 } id) headers["X-Session"] = id;
        var url = social ? session.SocialLeaderboardBase + entry.Operation : session.ClientBase + "/" + entry.Operation;
        OnMain(world, world.Web.PostJsonAsync(url, entry.Body, headers), response =>
        {
            if (!social)
            {
                var result = PlayFabResult.Read(response);
                answered(new OutboxAnswer(result.Data, result.Error));
                return;
            }
            var answer = SocialResult.Read(response);
            answered(answer.Error is { } e
                ? new OutboxAnswer(null, new PlayFabError(e.Status, "SocialError", e.ReasonCode, e.Message, ""))
                : new OutboxAnswer(answer.Data, null));
        });
    }

    /// <summary>The header that makes a resent save count once (docs/wire-api.md).</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    /// <summary>
    /// Keeps a save in the outbox; with no backend set up (a run without services) it fails at once, as any call.
    /// </summary>
    internal void Keep(string line, string operation, JsonObject body, Action<JsonObject> onSuccess, Action<PlayFabError> onError,
        string? kind = null, int shown = 0, bool replaceable = false, string service = Outbox.ClientService, bool durable = true)
    {
        if (World is null || Session is null)
        {
            Log.Warning($"{operation}: the backend is not set up");
            onError(PlayFabError.Transport("the backend is not set up"));
            return;
        }
        Saves.Add(line, service, operation, body, a =>
        {
            if (a.Error is { } e) onError(e);
            else onSuccess(a.Data ?? new JsonObject());
        }, kind, shown, replaceable, durable);
    }

    /// <summary>The outbox's line of a user-data key.</summary>
    public static string UserDataLine(string key) => "data:" + key;

    /// <summary>The line of the coin changes and the claims that pay, in the order the wallet sent them.</summary>
    public const string CoinLine = "coins";

    private Dictionary<string, string> Headers(BackendSession session, bool needsTicket)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (needsTicket && session.SessionTicket is { Length: > 0 } ticket) headers["X-Authorization"] = ticket;
        return headers;
    }

    // ---- request shapes ----

    internal void GetUserData(IEnumerable<string> keys, Action<UserData> onSuccess, Action<PlayFabError> onError)
    {
        var asked = keys.ToList();
        Send("GetUserData", new JsonObject { ["Keys"] = Strings(asked) }, data => onSuccess(new UserData(WithWaitingSaves(data, asked))), onError);
    }

    /// <summary>
    /// A record this device saved and the server does not have yet reads as saved: the newest save still waiting in
    /// the outbox stands in for what the server answered, so a read after a restart does not bring back the older
    /// record and save it over the newer one.
    /// </summary>
    private JsonObject WithWaitingSaves(JsonObject data, List<string> keys)
    {
        if (_saves is null || _saves.Count == 0) return data;
        foreach (var key in keys)
        {
            var newest = _saves.Waiting(UserDataLine(key)).LastOrDefault(e => e.Operation == "UpdateUserData");
            if (newest is null) continue;
            string? value;
            try { value = PlayFabResult.Text((JsonNode.Parse(newest.Body) as JsonObject)?["Data"]?[key]); }
            catch (System.Text.Json.JsonException) { continue; }
            if (value is null) continue;
            if (data["Data"] is not JsonObject values) data["Data"] = values = new JsonObject();
            values[key] = new JsonObject { ["Value"] = value };
        }
        return data;
    }

    /// <summary>
    /// Saves one key through the outbox. Saves of the same key go out one after another: two in flight at once could
    /// reach the server in the other order, and the older record would overwrite the newer one.
    /// </summary>
    internal void UpdateUserData(string key, string value, Action onSuccess, Action<PlayFabError> onError,
        string? permission = null)
    {
        var body = new JsonObject { ["Data"] = new JsonObject { [key] = value } };
        if (permission is not null) body["Permission"] = permission;
        // A whole record: a newer save of the key replaces one still waiting.
        Keep(UserDataLine(key), "UpdateUserData", body, _ => onSuccess(), onError, replaceable: true);
    }

    /// <summary>Saves waiting in the outbox or on their way.</summary>
    public int SavesOutstanding => World is null || Session is null ? 0 : Saves.Count;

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
