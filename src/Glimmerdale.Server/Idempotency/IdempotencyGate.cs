using System.Text;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Idempotency;

/// <summary>
/// Answers a repeated <c>Idempotency-Key</c> with the first answer, so a save the game's outbox sends again (its
/// answer was lost, the game restarted) changes nothing a second time. Only the operations that change something
/// take the header (<see cref="Operations"/>); each key belongs to one player and one operation. Repeats that
/// arrive while the first is still running wait for it here; a key another server holds open is answered
/// <see cref="InProgress"/> so the client tries again later.
/// </summary>
public sealed class IdempotencyGate(RequestDelegate next, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings)
{
    public const string Header = "Idempotency-Key";

    /// <summary>The client operations that change something and so honour the header.</summary>
    public static readonly IReadOnlySet<string> Operations = new HashSet<string>(StringComparer.Ordinal)
    {
        "UpdateUserData", "UpdatePlayerStatistics", "AddUserVirtualCurrency", "SubtractUserVirtualCurrency",
        "MigrateAccountCoins", "ExecuteCloudScript", "StartPlay", "FinishPlay", "StartClip",
    };

    public static readonly ClientErrorCode InProgress = new(1410, "RequestInProgress", 409);
    public static readonly ClientErrorCode KeyReused = new(1411, "IdempotencyKeyReused", 400);
    public static readonly ClientErrorCode AnswerNotKept = new(1412, "AnswerNotKept", 409);

    private readonly Dictionary<string, Gate> _gates = new(StringComparer.Ordinal);

    public async Task InvokeAsync(HttpContext http)
    {
        var key = http.Request.Headers[Header].ToString();
        if (key.Length == 0 || OperationOf(http) is not { } operation || http.Items[ClientAuth.PlayerItem] is not string player)
        {
            await next(http);
            return;
        }
        var keep = settings.Value.Idempotency;
        if (key.Length > keep.MaxKeyLength || !key.All(IsKeyChar))
            throw new ClientException(ClientErrorCode.InvalidParams,
                $"{Header} must be 1 to {keep.MaxKeyLength} letters, digits, '-' or '_'");

        var name = player + "\n" + key;
        Gate gate;
        lock (_gates)
        {
            if (!_gates.TryGetValue(name, out gate!)) _gates[name] = gate = new Gate();
            gate.Users++;
        }
        try
        {
            await gate.Lock.WaitAsync(http.RequestAborted);
            try { await RunOnceAsync(http, player, key, operation, keep); }
            finally { gate.Lock.Release(); }
        }
        finally
        {
            lock (_gates)
                if (--gate.Users == 0) _gates.Remove(name);
        }
    }

    private async Task RunOnceAsync(HttpContext http, string player, string key, string operation, IdempotencySettings keep)
    {
        var now = clock.GetUtcNow();
        var taken = await db.WriteAsync(tx => IdempotencyStore.Reserve(tx, player, key, operation, now, keep), http.RequestAborted);
        if (taken is { } first)
        {
            await ReplayAsync(http, first, operation);
            return;
        }

        var original = http.Response.Body;
        using var buffer = new MemoryStream();
        http.Response.Body = buffer;
        bool stored = false;
        try
        {
            try { await next(http); }
            catch (ClientException c) when (!http.Response.HasStarted)
            {
                // A refusal is an answer too: written here, so the repeat gets the same refusal.
                http.Response.Clear();
                await new ClientError(c.Code, c.Message, c.RetryAfter, c.Balance).WriteAsync(http.Response, http.RequestAborted);
            }
            var status = http.Response.StatusCode;
            if (Keeps(status))
            {
                var body = buffer.Length <= keep.MaxAnswerBytes ? Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) : null;
                var type = http.Response.ContentType;
                // Not the request's token: the answer is kept even when the client has gone, so a resend finds it.
                await db.WriteAsync(tx => IdempotencyStore.Answer(tx, player, key, status, type, body), CancellationToken.None);
                stored = true;
            }
        }
        finally
        {
            http.Response.Body = original;
            if (!stored)
                await db.WriteAsync(tx => IdempotencyStore.Release(tx, player, key), CancellationToken.None);
        }
        buffer.Position = 0;
        await buffer.CopyToAsync(original, http.RequestAborted);
    }

    private static async Task ReplayAsync(HttpContext http, KeptAnswer first, string operation)
    {
        if (first.Operation != operation)
            throw new ClientException(KeyReused, $"This {Header} was used for {first.Operation}; send a new key for each request");
        if (first.Status is not { } status)
            throw new ClientException(InProgress, $"A request with this {Header} is still running; send it again shortly", TimeSpan.FromSeconds(1));
        if (first.Body is not { } body)
            throw new ClientException(AnswerNotKept, "This request was done already; its answer was too large to keep");
        http.Response.StatusCode = status;
        if (first.ContentType is { } type) http.Response.ContentType = type;
        http.Response.Headers["Idempotent-Replay"] = "true";
        await http.Response.WriteAsync(body, http.RequestAborted);
    }

    // Answers that would differ when asked again are not kept: a fault, a throttle, a ticket to renew, a full disk.
    private static bool Keeps(int status) => status is >= 200 and < 300 || (status is >= 400 and < 500 && status is not (401 or 408 or 409 or 429));

    private static string? OperationOf(HttpContext http)
    {
        var path = http.Request.Path;
        if (!HttpMethods.IsPost(http.Request.Method) || !path.StartsWithSegments("/Client", out var rest)) return null;
        var name = rest.Value?.TrimStart('/') ?? "";
        return Operations.Contains(name) ? name : null;
    }

    private static bool IsKeyChar(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_';

    // Repeats of one key in this process queue here; the stored reservation covers other processes.
    private sealed class Gate
    {
        public int Users { get; set; }
        public SemaphoreSlim Lock { get; } = new(1, 1);
    }
}
