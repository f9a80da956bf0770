using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// The plays the server keeps: a board's start and finish, the sponsor clip's start, and the coins they earn.
public sealed partial class BackendClient
{
    public const int PlayNotFound = 1402, PlayAlreadyFinished = 1403, ImpossibleTime = 1404, CoinsNotEarned = 1401;

    private int _finishing;
    private readonly List<Action> _afterPlays = new();

    /// <summary>Finishes sent (or waiting for their start) and not yet answered.</summary>
    public int FinishesOutstanding => _finishing;

    /// <summary>
    /// Runs <paramref name="then"/> once every finish asked for has its answer (at once when none is outstanding):
    /// the server checks statistics, claims and best times against the plays it saw finish, so those requests must
    /// not overtake a finish.
    /// </summary>
    public void AfterPlays(Action then)
    {
        if (_finishing == 0) then();
        else _afterPlays.Add(then);
    }

    /// <summary>Starts a play of <paramref name="puzzle"/>: a new play every time, a replay too.</summary>
    public Play StartPlay(PlayPuzzle puzzle)
    {
        var play = new Play(puzzle);
        SendStart(play, 0);
        return play;
    }

    private void SendStart(Play play, int attempt) =>
        Send("StartPlay", new JsonObject { ["Puzzle"] = play.Puzzle.ToJson() },
            data =>
            {
                if (PlayFabResult.Text(data["PlayId"]) is not { Length: > 0 } id)
                {
                    Log.Warning($"StartPlay of {play.Puzzle} answered without a play");
                    play.StartFailed();
                    return;
                }
                Log.Info($"play {id} of {play.Puzzle} started");
                play.Started(id, PlayFabResult.Int(data["Pieces"]) ?? 0);
            },
            e =>
            {
                if (Transient(e))
                    Retry(attempt, e, next => SendStart(play, next),
                        new GiveUp(null, LogLine: $"StartPlay of {play.Puzzle} gave up: {e}; the play earns nothing", Mark: play.StartFailed));
                else
                {
                    Log.Warning($"StartPlay of {play.Puzzle} was refused: {e}; the play earns nothing");
                    play.StartFailed();
                }
            });

    /// <summary>
    /// Finishes <paramref name="play"/> with the board timer's whole seconds, once; a play still starting finishes as
    /// soon as the start is answered. Requests sent through <see cref="AfterPlays"/> wait for the answer.
    /// </summary>
    public void FinishPlay(Play play, int time)
    {
        if (play.FinishAsked) return;
        play.FinishSent(time);
        _finishing++;
        play.WhenStarted(p =>
        {
            if (p.Id is null)
            {
                p.Ended(finished: false);
                FinishAnswered();
            }
            else SendFinish(p, p.Id, time);
        });
    }

    /// <summary>
    /// The finish waits in the outbox like any save: a finish made while the services could not be reached, of a
    /// play the server saw start, counts when it arrives, after a restart too.
    /// </summary>
    private void SendFinish(Play play, string id, int time) =>
        Keep(PlaysLine, "FinishPlay", new JsonObject { ["PlayId"] = id, ["Time"] = time },
            data =>
            {
                Log.Info($"play {id} finished in {time} s; counted: {string.Join(",", (data["Counted"] as JsonArray)?.Select(PlayFabResult.Text) ?? [])}");
                EndPlay(play, finished: true);
            },
            e =>
            {
                if (e.ErrorCode == PlayAlreadyFinished)
                {
                    // Finished before under another key (a copy of this finish the outbox no longer holds).
                    EndPlay(play, finished: true);
                }
                else
                {
                    Log.Warning($"FinishPlay of {id} in {time} s was refused: {e}");
                    EndPlay(play, finished: false);
                }
            });

    /// <summary>The outbox's line of the plays' finishes.</summary>
    public const string PlaysLine = "plays";

    private void EndPlay(Play play, bool finished)
    {
        play.Ended(finished);
        FinishAnswered();
    }

    private void FinishAnswered()
    {
        if (--_finishing > 0) return;
        _finishing = 0;
        var waiting = _afterPlays.ToList();
        _afterPlays.Clear();
        foreach (var then in waiting) then();
    }

    /// <summary>Tells the server a sponsor clip starts playing; its coins are claimed once it has played.</summary>
    public SponsorClipPlay StartClip()
    {
        var clip = new SponsorClipPlay();
        Send("StartClip", new JsonObject(),
            data =>
            {
                if (PlayFabResult.Text(data["ClipId"]) is { Length: > 0 } id)
                    clip.Started(id, PlayFabResult.Int(data["Seconds"]) ?? 0, World?.Time.UnscaledTime ?? 0);
                else clip.StartFailed();
            },
            e =>
            {
                Log.Warning("StartClip failed: " + e);
                clip.StartFailed();
            });
        return clip;
    }

    /// <summary>Runs <paramref name="then"/> once the world's interface time reaches <paramref name="at"/>.</summary>
    internal void AfterInterfaceTime(double at, Action then)
    {
        var left = World is { } world ? at - world.Time.UnscaledTime : 0;
        if (left <= 0 || World is null) then();
        else World.Scheduler.Delay(then, (float)left, unscaled: true);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> earned coins, naming what earned them; <paramref name="answered"/> gets the
    /// server's balance, also from a refusal (1401), or none without an answer. An earning the server never saw
    /// (its play did not start) only reads the balance, so the shown coins give way to the true balance.
    /// </summary>
    internal void EarnCoins(CoinEarning earning, int amount, Action<int?> answered) =>
        earning.WhenReady(this, id =>
        {
            if (id is null && earning.NeedsId)
            {
                Log.Warning($"{earning.Purpose} coins without a play the server saw: reading the balance instead");
                ChangeCoins(0, answered);
                return;
            }
            var body = CurrencyChange(amount);
            body["Purpose"] = earning.Purpose;
            if (id is not null) body["PlayId"] = id;
            // Earned coins wait in the coin line of the outbox like any coin change.
            Keep(CoinLine, "AddUserVirtualCurrency", body,
                data => answered(PlayFabResult.Int(data["Balance"])),
                e =>
                {
                    Log.Warning($"{earning.Purpose} coins refused: {e}");
                    answered(e.Balance);
                }, kind: CoinsKind, shown: amount);
        });

    /// <summary>No answer, too many requests or a server fault: worth another attempt; a refusal is not.</summary>
    private static bool Transient(PlayFabError e) => e.HttpCode is 0 or 429 or >= 500;
}
