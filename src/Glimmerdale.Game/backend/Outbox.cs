using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Game.Backend;

/// <summary>What a save in the outbox got back: the answer's data, or the refusal (or the reason it was given up).</summary>
public sealed record OutboxAnswer(JsonObject? Data, PlayFabError? Error)
{
    public bool Ok => Error is null;
}

/// <summary>One save waiting to be sent, as it is kept on disk.</summary>
public sealed class OutboxEntry
{
    /// <summary>The order of the whole outbox; a line sends its entries in this order.</summary>
    public long Seq { get; set; }

    /// <summary>The saves that must reach the server one after another (a user-data key, the coins, the statistics).</summary>
    public string Line { get; set; } = "";

    /// <summary>"client" (the backend's operations) or "social" (the social leaderboard service).</summary>
    public string Service { get; set; } = Outbox.ClientService;

    public string Operation { get; set; } = "";
    public string Body { get; set; } = "{}";

    /// <summary>Sent as Idempotency-Key, the same on every resend, so the server counts the save once.</summary>
    public string Key { get; set; } = "";

    /// <summary>When the save was made, by the device's clock; it is given up 30 days later.</summary>
    public DateTimeOffset Made { get; set; }

    /// <summary>What the answer means after a restart ("coins", "claim"), or nothing when only the server cares.</summary>
    public string? Kind { get; set; }

    /// <summary>The coins the change shows while it waits.</summary>
    public int Shown { get; set; }

    /// <summary>A later save of the line replaces this one while it waits (a whole record: only the newest matters).</summary>
    public bool Replaceable { get; set; }

    /// <summary>False for a read that only keeps its place in the line (the balance): never on disk, never sent again.</summary>
    internal bool Durable = true;
    /// <summary>The player folder the entry is kept in; none while no player is signed in.</summary>
    internal string? Home;
    internal int Attempt;
    internal bool InFlight;
    internal bool Waiting;
    internal Action<OutboxAnswer>? Answered;
    internal OutboxAnswer? Unclaimed;
    internal int Size => Operation.Length + Body.Length + Line.Length + 128;
}

/// <summary>
/// Every save the game sends waits here until the services have answered it: kept on disk, one file per save
/// (written whole or not at all), sent in order per line, sent again after a failure with the backend client's
/// backoff and after a restart, and given up only after <see cref="GiveUpAfter"/>. A refusal is an answer and ends
/// the save; only a save that got no answer (no network, the services down or busy, a ticket to renew) stays.
/// Main thread only.
/// </summary>
public sealed class Outbox
{
    public const string ClientService = "client", SocialService = "social";

    /// <summary>How long a save is sent again before the outbox gives it up.</summary>
    public static readonly TimeSpan GiveUpAfter = TimeSpan.FromDays(30);

    /// <summary>The most saves and bytes kept waiting; a save past them is not kept, and the player is told.</summary>
    public int MaxEntries { get; set; } = 2000;
    public long MaxBytes { get; set; } = 8L * 1024 * 1024;

    public const string FullNotice = "Your progress could not be saved: too many saves are waiting for the connection. " +
                                     "Connect to the internet so they can be sent.";

    public static string GaveUpNotice(DateTimeOffset made) =>
        "A save from " + made.ToString("d MMMM yyyy", CultureInfo.InvariantCulture) +
        " could not reach the game's services in 30 days and was given up.";

    private static readonly JsonSerializerOptions FileJson = new() { WriteIndented = false };

    private readonly BackendClient _client;
    private readonly List<OutboxEntry> _entries = new();
    private readonly Dictionary<long, OutboxEntry> _restored = new();
    private string? _folder;
    private long _next = 1;
    private long _bytes;

    internal Outbox(BackendClient client) => _client = client;

    /// <summary>Saves not yet answered.</summary>
    public int Count => _entries.Count(e => e.Durable);

    /// <summary>Raised whenever <see cref="Count"/> changes (the map's "not yet saved" mark).</summary>
    public event Action? Changed;

    /// <summary>Raised with a text for the player: the outbox is full, or a save was given up.</summary>
    public event Action<string>? Notice;

    /// <summary>The last text raised through <see cref="Notice"/>, for a scene that opens after it.</summary>
    public string? LastNotice { get; private set; }

    /// <summary>The folder the saves are kept in; none until a player is signed in (they are then kept in memory).</summary>
    public string? Folder => _folder;

    /// <summary>Whether saves of this line are waiting or on their way.</summary>
    public bool IsBusy(string line) => _entries.Exists(e => e.Line == line);

    /// <summary>The saves waiting of one line, oldest first.</summary>
    public IReadOnlyList<OutboxEntry> Waiting(string line) => _entries.Where(e => e.Line == line).ToList();

    /// <summary>
    /// Points the outbox at the signed-in player's folder and takes in what an earlier run left there; the saves made
    /// before any sign-in (kept in memory) stay as they are. Answers the saves taken in.
    /// </summary>
    public IReadOnlyList<OutboxEntry> Open(string playerId)
    {
        var folder = PlayerFolder(playerId);
        if (folder is null || folder == _folder) return [];
        // Another player's saves stay in their folder, for when that player signs in again.
        foreach (var other in _entries.Where(e => e.Home is not null).ToList())
        {
            _entries.Remove(other);
            if (other.Durable) _bytes -= other.Size;
            _restored.Remove(other.Seq);
            other.Answered?.Invoke(new OutboxAnswer(null, PlayFabError.Transport("another player signed in")));
        }
        _folder = folder;
        PrivateFiles.Folder(folder);
        var found = new List<OutboxEntry>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                var entry = JsonSerializer.Deserialize<OutboxEntry>(File.ReadAllText(file), FileJson);
                if (entry is null || entry.Operation.Length == 0 || entry.Line.Length == 0) throw new JsonException("not a save");
                found.Add(entry);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning($"outbox: '{Path.GetFileName(file)}' does not read and is dropped: {e.Message}");
                TryDelete(file);
            }
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.tmp")) TryDelete(file);
        found.Sort((a, b) => a.Seq.CompareTo(b.Seq));
        var taken = new List<OutboxEntry>();
        foreach (var entry in found)
        {
            if (_entries.Exists(e => e.Key == entry.Key)) continue;
            entry.Home = folder;
            _next = Math.Max(_next, entry.Seq + 1);
            _entries.Add(entry);
            _restored[entry.Seq] = entry;
            _bytes += entry.Size;
            taken.Add(entry);
        }
        // Saves made in memory before the sign-in come after the earlier run's, and are kept from now on too.
        foreach (var entry in _entries.Where(e => !taken.Contains(e)).ToList())
        {
            entry.Seq = _next++;
            if (entry.Durable) Write(entry);
        }
        _entries.Sort((a, b) => a.Seq.CompareTo(b.Seq));
        if (taken.Count > 0) Log.Info($"outbox: {taken.Count} saves of an earlier run are sent again");
        Changed?.Invoke();
        foreach (var line in _entries.Select(e => e.Line).Distinct().ToList()) Pump(line);
        return taken;
    }

    /// <summary>
    /// Hands the answer of a save taken in by <see cref="Open"/> to <paramref name="answered"/>: at once when it
    /// has come already, else when it comes.
    /// </summary>
    public void Attach(OutboxEntry entry, Action<OutboxAnswer> answered)
    {
        if (!_restored.Remove(entry.Seq)) return;
        if (entry.Unclaimed is { } answer) answered(answer);
        else entry.Answered = answered;
    }

    /// <summary>
    /// Keeps a save and sends it when its line is free. <paramref name="answered"/> runs once, with the answer or
    /// the refusal; a save the outbox cannot keep (full) or gives up answers an error at once or then.
    /// </summary>
    public void Add(string line, string service, string operation, JsonObject body, Action<OutboxAnswer>? answered,
        string? kind = null, int shown = 0, bool replaceable = false, bool durable = true)
    {
        if (replaceable)
            foreach (var old in _entries.Where(e => e.Line == line && e.Replaceable && !e.InFlight).ToList()) Remove(old);
        var entry = new OutboxEntry
        {
            Seq = _next++, Line = line, Service = service, Operation = operation, Body = body.ToJsonString(),
            Key = NewKey(), Made = Now(), Kind = kind, Shown = shown, Replaceable = replaceable, Answered = answered,
            Durable = durable,
        };
        if (!durable)
        {
            _entries.Add(entry);
            Pump(line);
            return;
        }
        if (Count >= MaxEntries || _bytes + entry.Size > MaxBytes)
        {
            Log.Error($"outbox: full ({_entries.Count} saves, {_bytes} bytes); {operation} of {line} is not kept");
            Tell(FullNotice);
            answered?.Invoke(new OutboxAnswer(null, PlayFabError.Transport("the outbox is full")));
            return;
        }
        if (!Write(entry))
        {
            Tell(FullNotice);
            answered?.Invoke(new OutboxAnswer(null, PlayFabError.Transport("the save could not be kept on this device")));
            return;
        }
        _entries.Add(entry);
        _bytes += entry.Size;
        Changed?.Invoke();
        Pump(line);
    }

    private void Pump(string line)
    {
        var head = _entries.FirstOrDefault(e => e.Line == line);
        if (head is null || head.InFlight || head.Waiting) return;
        if (head.Durable && Now() - head.Made > GiveUpAfter)
        {
            Log.Error($"outbox: {head.Operation} of {line} made {head.Made:u} had no answer in 30 days and is given up");
            Tell(GaveUpNotice(head.Made));
            Finish(head, new OutboxAnswer(null, PlayFabError.Transport("given up after 30 days")));
            return;
        }
        head.InFlight = true;
        _client.SendKept(head, answer => Answer(head, answer));
    }

    private void Answer(OutboxEntry entry, OutboxAnswer answer)
    {
        entry.InFlight = false;
        if (!_entries.Contains(entry)) return;
        if (answer.Error is { } error && entry.Durable && StaysForResend(error))
        {
            entry.Attempt++;
            entry.Waiting = true;
            var wait = BackendClient.WaitBefore(entry.Attempt, error.RetryAfter, _client.World?.Random.NextDouble() ?? 0.5);
            if (entry.Attempt == 1) Log.Warning($"outbox: {entry.Operation} of {entry.Line} had no answer ({error.ErrorMessage}); it is sent again");
            if (_client.World is { } world) world.Scheduler.Delay(() => Again(entry), (float)wait.TotalSeconds, unscaled: true);
            return;
        }
        Finish(entry, answer);
        // The services answer: what waits for its next try goes now.
        foreach (var waiting in _entries.Where(e => e.Waiting).ToList()) Again(waiting);
    }

    private void Again(OutboxEntry entry)
    {
        if (!entry.Waiting || !_entries.Contains(entry)) return;
        entry.Waiting = false;
        Pump(entry.Line);
    }

    private void Finish(OutboxEntry entry, OutboxAnswer answer)
    {
        Remove(entry);
        if (entry.Answered is { } answered) answered(answer);
        else if (_restored.ContainsKey(entry.Seq)) entry.Unclaimed = answer;
        Pump(entry.Line);
    }

    private void Remove(OutboxEntry entry)
    {
        if (!_entries.Remove(entry) || !entry.Durable) return;
        _bytes -= entry.Size;
        entry.Waiting = false;
        if (entry.Home is not null) TryDelete(FileOf(entry));
        Changed?.Invoke();
    }

    /// <summary>
    /// No answer, or one that says to come back: the services are down, busy or starting, the ticket is to be
    /// renewed, or another copy of this save is still running. Any other refusal is final.
    /// </summary>
    internal static bool StaysForResend(PlayFabError e) => e.HttpCode is 0 or 401 or 408 or 409 or 429 or >= 500;

    private void Tell(string text)
    {
        LastNotice = text;
        Notice?.Invoke(text);
    }

    // Written to a temporary file, flushed to the disk, then moved over: a crash leaves the old file or the new.
    private bool Write(OutboxEntry entry)
    {
        if (_folder is null || !entry.Durable) return true;
        entry.Home = _folder;
        var file = FileOf(entry);
        var temporary = file + ".tmp";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFiles.FileMode;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(entry, FileJson)));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"outbox: {entry.Operation} of {entry.Line} could not be kept on disk: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private static string FileOf(OutboxEntry entry) => Path.Combine(entry.Home!, entry.Seq.ToString("D12", CultureInfo.InvariantCulture) + ".json");

    private string? PlayerFolder(string playerId)
    {
        if (_client.World is not { } world || playerId.Length == 0) return null;
        // The id is the server's; only its letters and digits name a folder.
        var name = new string(playerId.Where(char.IsAsciiLetterOrDigit).Take(64).ToArray());
        return name.Length == 0 ? null : Path.Combine(world.Platform.PersistentDataPath, "outbox", name);
    }

    private DateTimeOffset Now() => _client.World?.Platform.Clock.GetUtcNow() ?? DateTimeOffset.MinValue;

    private static string NewKey() => Guid.NewGuid().ToString("N");

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"outbox: '{Path.GetFileName(file)}' could not be removed: {e.Message}");
        }
    }
}
