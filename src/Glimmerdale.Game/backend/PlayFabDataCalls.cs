using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Net;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Backend;

/// <summary>
/// The game's only gateway to the player backend (<c>/Client/{Operation}</c>) and the social leaderboard service.
/// Every call sends its request and returns at once; its success or error continuation runs later on the main
/// thread, in the frame loop. Loads that gate progress carry an attempt number and repeat while it is below 6
/// (at most 7 requests), then raise their numbered error; saves send once and only log.
/// </summary>
public static partial class PlayFabDataCalls
{
    /// <summary>A retrying call repeats while its attempt number is below this.</summary>
    public const int MaxRetryAttempt = 6;

    /// <summary>The run's world (<see cref="GameState.World"/>).</summary>
    public static GameWorld? World => GameState.Current.World;
    public static BackendSession? Session => GameState.Current.Backend.Session;

    /// <summary>Points the gateway at a server for the run's world; a later installation replaces the earlier.</summary>
    public static void Install(BackendSession session)
    {
        var world = GameState.Current.World ?? throw new InvalidOperationException("The game state has no world; call GameState.Reset(world) first.");
        GameState.Current.Backend.Session = session;
        PendingSaves.Clear();
        GameState.Current.Backend.PendingTags.Clear();
        world.Web.Allow(session.ServerUrl);
    }

    // ---- the wire ----

    /// <summary>Sends one backend operation; exactly one of the continuations runs later on the main thread.</summary>
    internal static void Send(string operation, JsonObject body, Action<JsonObject> onSuccess, Action<PlayFabError> onError,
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
    public static Task<PlayFabResult> CallAsync(string operation, JsonObject body, bool needsTicket = true)
    {
        var done = new TaskCompletionSource<PlayFabResult>();
        Send(operation, body, data => done.TrySetResult(new PlayFabResult(data, null)),
            error => done.TrySetResult(PlayFabResult.Failed(error)), needsTicket);
        return done.Task;
    }

    private static Dictionary<string, string> Headers(BackendSession session, bool needsTicket)
    {
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (needsTicket && session.SessionTicket is { Length: > 0 } ticket) headers["X-Authorization"] = ticket;
        return headers;
    }

    /// <summary>Runs the continuation on the main thread once the request has its answer (or its failure).</summary>
    internal static void OnMain(GameWorld world, Task<WebResponse> request, Action<WebResponse> continuation)
    {
        request.ContinueWith(t =>
        {
            var response = t.Status == TaskStatus.RanToCompletion
                ? t.CompletedResult()
                : WebResponse.Failed(t.Exception?.GetBaseException().Message ?? "the request was cancelled");
            world.Scheduler.Post(() => continuation(response));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // ---- request shapes ----

    internal static void GetUserData(IEnumerable<string> keys, Action<UserData> onSuccess, Action<PlayFabError> onError) =>
        Send("GetUserData", new JsonObject { ["Keys"] = Strings(keys) }, data => onSuccess(new UserData(data)), onError);

    /// <summary>Saves of each key still waiting for the one before them to be answered.</summary>
    private static Dictionary<string, Queue<Action>> PendingSaves => GameState.Current.Backend.PendingSaves;

    /// <summary>
    /// Saves one key. Saves of the same key go out one after another: two in flight at once could reach the server
    /// in the other order, and the older record would overwrite the newer one.
    /// </summary>
    internal static void UpdateUserData(string key, string value, Action onSuccess, Action<PlayFabError> onError,
        string? permission = null)
    {
        var body = new JsonObject { ["Data"] = new JsonObject { [key] = value } };
        if (permission is not null) body["Permission"] = permission;
        void SendNow() => Send("UpdateUserData", body, _ => { Next(key); onSuccess(); }, e => { Next(key); onError(e); });
        if (PendingSaves.TryGetValue(key, out var queue)) queue.Enqueue(SendNow);
        else
        {
            PendingSaves[key] = new Queue<Action>();
            SendNow();
        }
    }

    private static void Next(string key)
    {
        if (!PendingSaves.TryGetValue(key, out var queue)) return;
        if (queue.Count == 0) PendingSaves.Remove(key);
        else queue.Dequeue()();
    }

    /// <summary>Saves sent and not yet answered, with the saves of the same key queued behind them.</summary>
    public static int SavesOutstanding
    {
        get
        {
            var count = 0;
            foreach (var queue in PendingSaves.Values) count += 1 + queue.Count;
            return count;
        }
    }

    /// <summary>
    /// For quitting, once the frame loop has stopped: runs <paramref name="frame"/>, which must step the world (the
    /// answers arrive as its posted work, and each answer sends the next save of its key), until every save sent or
    /// queued has its answer or <paramref name="limit"/> has passed. Answers whether every save was answered.
    /// </summary>
    public static async Task<bool> FinishSavesAsync(TimeSpan limit, Action frame)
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

    internal static void GetTitleData(IEnumerable<string> keys, Action<TitleData> onSuccess, Action<PlayFabError> onError) =>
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
