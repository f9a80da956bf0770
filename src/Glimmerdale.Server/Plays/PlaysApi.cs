/*
 * Gives the game three POST endpoints whose rows let the server check a client's claims against
 * its own clock. A start stores a row under a fresh token, and the finish must send that token
 * back, so StartPlay has to come first. Finish then holds the client's seconds against the stored
 * piece count and start time through CheckTime before it closes the row and raises the statistics.
 * Each handler reads the clock once and does its storage work inside one WriteAsync, so the stored
 * time and the answered time agree.
 */
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Statistics;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Plays;

/// <summary>
/// StartPlay, FinishPlay and StartClip: the server's own record of what was played. What a finished play counts
/// (the puzzle statistics) is counted here, once, in the same write as the finish.
/// </summary>
public static class PlaysApi
{
    public const int MaxIdLength = 64;
    /// <summary>
    /// Plays and clips draw on one daily allowance, because both start handlers pass this same
    /// name.
    /// </summary>
    public const string Quota = "plays";

    /// <summary>The statistics a finish counts; a client's update of them is answered and not counted again.</summary>
    public static readonly IReadOnlySet<string> Counted = new HashSet<string>(StringComparer.Ordinal) { "puzzles", "puzzleTourny", "bonus" };

    public static IEndpointRouteBuilder MapPlays(this IEndpointRouteBuilder routes)
    {
        // The handlers take the player from http.PlayerId(), so a new route belongs in this group,
        // behind the session ticket.
        var group = routes.MapGroup("/Client").RequireSessionTicket();
        group.MapPost("/StartPlay", Start);
        group.MapPost("/FinishPlay", Finish);
        group.MapPost("/StartClip", StartClip);
        return routes;
    }

    private static async Task<ClientOk<StartPlayResult>> Start(
        StartPlayRequest req, HttpContext http, IDatabase db, PuzzleCatalog catalog, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        // Resolved before the write, whose callback is synchronous and can't await. The row gets
        // the catalog's piece count, which the finish is later judged by.
        var puzzle = await catalog.ResolveAsync(req.Puzzle, ct);
        var player = http.PlayerId();
        var now = clock.GetUtcNow();
        var id = Secrets.NewToken();
        await db.WriteAsync(tx =>
        {
            DailyQuota.Take(tx, player, Quota, 1, settings.Value.Plays.StartsPerPlayerPerDay, now, "Starting plays and clips");
            PlayStore.Start(tx, new PlayStore.Play(id, player, puzzle.Kind, puzzle.Name, puzzle.Pieces, now.ToUnixTimeMilliseconds(), null, null, false));
            return 0;
        }, ct);
        return Client.Ok(new StartPlayResult(id, puzzle.Pieces, ClientJson.Date(now)));
    }

    private static async Task<ClientOk<FinishPlayResult>> Finish(
        FinishPlayRequest req, HttpContext http, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        if (req.PlayId is not { Length: > 0 and <= MaxIdLength }) throw new ClientException(ClientErrorCode.InvalidParams, "PlayId must be the id StartPlay answered");
        var player = http.PlayerId();
        var rules = settings.Value.Plays;
        var now = clock.GetUtcNow();
        var at = now.ToUnixTimeMilliseconds();
        return Client.Ok(await db.WriteAsync(tx =>
        {
            // The lookup filters by player too, so another player's id gets the same answer as an
            // unknown one.
            var play = PlayStore.Find(tx, player, req.PlayId) ?? throw new ClientException(ClientErrorCode.PlayNotFound, "This player started no play of that id");
            if (play.FinishedAt is not null) throw new ClientException(ClientErrorCode.PlayAlreadyFinished, "That play is finished already; a replay is a new play");
            // Checked before the row changes, so a refused time leaves the play open to be
            // finished with a possible one.
            if (CheckTime(req.Time, play, at, rules) is { } problem) throw new ClientException(ClientErrorCode.ImpossibleTime, problem);
            // The update only matches an unfinished row, so its result, not the read above,
            // decides which finish goes on to count.
            if (!PlayStore.Finish(tx, play.Id, at, req.Time)) throw new ClientException(ClientErrorCode.PlayAlreadyFinished, "That play is finished already");
            var counted = new List<string>();
            // A name counted here must also stand in the Counted set, or the client's own update
            // would add to it again.
            void Count(string name)
            {
                StatisticsStore.Increment(tx, player, name, StatisticVersions.Current(name, now), at);
                counted.Add(name);
            }
            // A play of any other kind is finished too, but answers an empty list.
            if (play.Kind == PuzzleCatalog.Daily)
            {
                Count("puzzles");
                // The weekly tournament is the social players': the server knows who linked an identity.
                if (tx.Scalar<string>("SELECT facebook_id FROM players WHERE id = @p", ("@p", player)) is not null) Count("puzzleTourny");
            }
            else if (play.Kind == PuzzleCatalog.Bonus) Count("bonus");
            return new FinishPlayResult(play.Id, req.Time, play.Pieces, ClientJson.Date(now), counted);
        }, ct));
    }

    /// <summary>
    /// Null when the time is possible: at least the floor for the piece count, at most the server's elapsed time for
    /// the play plus the slack (a paused board counts less than elapsed, never more).
    /// </summary>
    public static string? CheckTime(int time, PlayStore.Play play, long now, PlaySettings rules)
    {
        // With 100 pieces, 0.5 s per piece, 120 s elapsed and 5 s of slack, times from 50 to 125
        // pass.
        var floor = Floor(play.Pieces, rules);
        if (time < floor) return $"{time} s is faster than anyone assembles {play.Pieces} pieces (at least {floor} s)";
        var elapsed = (now - play.StartedAt) / 1000.0;
        if (time > elapsed + rules.TimeSlackSeconds) return $"{time} s is longer than the play has run ({Math.Floor(elapsed)} s)";
        return null;
    }

    /// <summary>
    /// Rounds up, so 25 pieces at 0.3 s need 8 s, not 7.5. A negative setting gives a floor of 0,
    /// which still refuses negative times.
    /// </summary>
    public static int Floor(int pieces, PlaySettings rules) => (int)Math.Ceiling(pieces * Math.Max(0, rules.FloorSecondsPerPiece));

    private static async Task<ClientOk<StartClipResult>> StartClip(
        StartClipRequest req, HttpContext http, IDatabase db, TimeProvider clock, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        var player = http.PlayerId();
        var now = clock.GetUtcNow();
        var id = Secrets.NewToken();
        await db.WriteAsync(tx =>
        {
            DailyQuota.Take(tx, player, Quota, 1, settings.Value.Plays.StartsPerPlayerPerDay, now, "Starting plays and clips");
            PlayStore.StartClip(tx, player, id, now.ToUnixTimeMilliseconds());
            return 0;
        }, ct);
        // Only the clip's start is stored; its length comes from the settings, with a negative
        // value answered as 0.
        return Client.Ok(new StartClipResult(id, Math.Max(0, settings.Value.Plays.ClipSeconds), ClientJson.Date(now)));
    }
}
