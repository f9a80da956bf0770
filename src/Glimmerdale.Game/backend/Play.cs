using System.Text.Json.Nodes;

namespace Glimmerdale.Game.Backend;

/// <summary>Which puzzle a play is of, as the server names it: a day (daily or hunt), a bonus key or an adventure level.</summary>
public sealed record PlayPuzzle(string Kind, string? Day = null, string? Key = null, int? Level = null)
{
    public const string Daily = "Daily", Hunt = "Hunt", Bonus = "Bonus", Adventure = "Adventure";

    /// <summary>A day's puzzle by its name (2026-12-5); a day hiding a golden piece of the hunt is a hunt play.</summary>
    public static PlayPuzzle OfDay(string day, bool hunt = false) => new(hunt ? Hunt : Daily, Day: day);

    public static PlayPuzzle OfBonus(string key) => new(Bonus, Key: key);

    public static PlayPuzzle OfAdventure(int level) => new(Adventure, Level: level);

    internal JsonObject ToJson()
    {
        var puzzle = new JsonObject { ["Kind"] = Kind };
        if (Day is not null) puzzle["Day"] = Day;
        if (Key is not null) puzzle["Key"] = Key;
        if (Level is { } level) puzzle["Level"] = level;
        return puzzle;
    }

    public override string ToString() => Kind + " " + (Day ?? Key ?? Level?.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Where a play stands with the server.</summary>
public enum PlayState
{
    /// <summary>StartPlay is on its way.</summary>
    Starting,
    /// <summary>The server keeps the play; it has its id.</summary>
    Running,
    /// <summary>The server never started it (no network, refused): it earns nothing.</summary>
    NotStarted,
    /// <summary>FinishPlay is on its way.</summary>
    Finishing,
    /// <summary>The server kept the finish and its time.</summary>
    Finished,
    /// <summary>The server did not take the finish (refused, or no answer): the play stays unfinished there.</summary>
    NotFinished,
}

/// <summary>
/// One play of a puzzle as the game knows it: started when a board activates, finished when the puzzle is. What
/// hangs on the server's answers (the power piece's coin needs the play's id, a bonus award its finish) waits here
/// for them; an answer that never comes still answers, as "not started" or "not finished".
/// </summary>
public sealed class Play(PlayPuzzle puzzle)
{
    private List<Action<Play>>? _started = [], _finished = [];

    public PlayPuzzle Puzzle { get; } = puzzle;
    public PlayState State { get; private set; } = PlayState.Starting;

    /// <summary>The server's id of the play, once it answered the start.</summary>
    public string? Id { get; private set; }

    /// <summary>The server's piece count of the puzzle.</summary>
    public int Pieces { get; private set; }

    /// <summary>The time sent with the finish (none before the finish was asked).</summary>
    public int? Time { get; private set; }

    /// <summary>The finish was asked (it may still wait for the start's answer).</summary>
    public bool FinishAsked => Time is not null;

    /// <summary>Runs <paramref name="then"/> once the start has its answer (at once when it has).</summary>
    public void WhenStarted(Action<Play> then)
    {
        if (_started is null) then(this);
        else _started.Add(then);
    }

    /// <summary>Runs <paramref name="then"/> once the finish has its answer, or the play can no longer be finished.</summary>
    public void WhenFinished(Action<Play> then)
    {
        if (_finished is null) then(this);
        else _finished.Add(then);
    }

    internal void Started(string id, int pieces)
    {
        (Id, Pieces, State) = (id, pieces, PlayState.Running);
        Run(ref _started);
    }

    internal void StartFailed()
    {
        State = PlayState.NotStarted;
        Run(ref _started);
        Run(ref _finished);
    }

    internal void FinishSent(int time)
    {
        Time = time;
        if (State == PlayState.Running) State = PlayState.Finishing;
    }

    internal void Ended(bool finished)
    {
        State = finished ? PlayState.Finished : PlayState.NotFinished;
        Run(ref _finished);
    }

    private void Run(ref List<Action<Play>>? waiting)
    {
        if (waiting is null) return;
        var now = waiting;
        waiting = null;
        foreach (var then in now) then(this);
    }
}

/// <summary>
/// A sponsor clip the server started: payable once its length has passed since the server's answer, which comes
/// after the server noted the start, so a claim can never reach the server before the clip's length is over.
/// </summary>
public sealed class SponsorClipPlay
{
    private List<Action<SponsorClipPlay>>? _answered = [];

    /// <summary>The server's id of the clip; none while starting or when it did not start.</summary>
    public string? Id { get; private set; }

    /// <summary>Seconds of the clip, as the server counts them.</summary>
    public int Seconds { get; private set; }

    /// <summary>Interface time (unscaled) from which the clip pays.</summary>
    public double PayableAt { get; private set; } = double.MaxValue;

    public bool Answered => _answered is null;

    internal void Started(string id, int seconds, double now)
    {
        (Id, Seconds, PayableAt) = (id, seconds, now + seconds);
        Answer();
    }

    internal void StartFailed() => Answer();

    internal void WhenAnswered(Action<SponsorClipPlay> then)
    {
        if (_answered is null) then(this);
        else _answered.Add(then);
    }

    private void Answer()
    {
        if (_answered is null) return;
        var now = _answered;
        _answered = null;
        foreach (var then in now) then(this);
    }
}

/// <summary>
/// What coins are added for: the server pays only what it can see was earned, so every add names its purpose and
/// the play or clip it belongs to, and goes once the server can know it (the play started, the bonus finished, the
/// clip's length over). An earning whose play or clip the server never saw only reads the balance back.
/// </summary>
public sealed class CoinEarning
{
    public const string PowerPiecePurpose = "PowerPiece", ClipPurpose = "Clip", BonusAwardPurpose = "BonusAward";

    private readonly Action<BackendClient, Action<string?>> _whenReady;

    private CoinEarning(string purpose, bool needsId, Action<BackendClient, Action<string?>> whenReady)
    {
        Purpose = purpose;
        NeedsId = needsId;
        _whenReady = whenReady;
    }

    public string Purpose { get; }

    /// <summary>False only for the "AdFree" press, which the server pays without a clip.</summary>
    public bool NeedsId { get; }

    /// <summary>Calls back with the id to send (none: the server never saw what earned it) once it may be sent.</summary>
    internal void WhenReady(BackendClient client, Action<string?> send) => _whenReady(client, send);

    /// <summary>The power piece of a daily play: once the play has started.</summary>
    public static CoinEarning PowerPiece(Play? play) =>
        new(PowerPiecePurpose, true, (_, send) =>
        {
            if (play is null) send(null);
            else play.WhenStarted(p => send(p.Id));
        });

    /// <summary>A bonus's award: once its play has finished.</summary>
    public static CoinEarning BonusAward(Play? play) =>
        new(BonusAwardPurpose, true, (_, send) =>
        {
            if (play is null) send(null);
            else play.WhenFinished(p => send(p.State == PlayState.Finished ? p.Id : null));
        });

    /// <summary>A watched sponsor clip: once the server's count of its length is over.</summary>
    public static CoinEarning Clip(SponsorClipPlay? clip) =>
        new(ClipPurpose, true, (client, send) =>
        {
            if (clip is null) send(null);
            else clip.WhenAnswered(c => client.AfterInterfaceTime(c.PayableAt, () => send(c.Id)));
        });

    /// <summary>A free-coins press while the "AdFree" reward is in force: no clip at all.</summary>
    public static CoinEarning AdFree() => new(ClipPurpose, false, (_, send) => send(null));
}
