/*
 * Serves sign-in, score posting and script calls as POST routes under /social-lb. Authenticate
 * exchanges a validated Facebook token for a session ticket; the other two routes carry ticket
 * metadata and take the caller's profile id from the request context, so a client signs in first.
 * Scores are checked here and written through SocialStore, while scripts are handed to
 * SocialScripts. Results and refusals decided here go out in the envelope of SocialResults.
 */
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Throttling;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.SocialLeaderboard;

/// <summary>The social leaderboard service: sign-in with the social identity, best times per puzzle day, scripts.</summary>
public static class SocialLeaderboardApi
{
    public static IEndpointRouteBuilder MapSocialLeaderboard(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/social-lb");
        group.MapPost("/authenticate", Authenticate);
        group.MapPost("/leaderboard/post", PostScore).WithMetadata(new TicketChecked(SessionTickets.SocialHeader, SessionTickets.SocialKind));
        group.MapPost("/script/run", RunScript).WithMetadata(new TicketChecked(SessionTickets.SocialHeader, SessionTickets.SocialKind));
        return routes;
    }

    private static async Task<Results<SocialOk<AuthenticateResult>, SocialError>> Authenticate(
        AuthenticateRequest req, IDatabase db, TimeProvider clock, IFacebookTokenValidator facebook, SessionTickets tickets, CancellationToken ct)
    {
        // Missing and overlong values are refused before the token validator is called.
        if (string.IsNullOrEmpty(req.externalId) || req.externalId.Length > 64 || string.IsNullOrEmpty(req.authenticationToken))
            return SocialResults.Error(SocialResults.BadRequest, 400, "externalId and authenticationToken are required");
        var identity = await facebook.ValidateAsync(req.authenticationToken, ct);
        // The identity comes from the token; externalId is only compared with it. A good token
        // sent with another account's id is therefore refused, and later steps use
        // identity.UserId.
        if (identity is null || identity.UserId != req.externalId)
            return SocialResults.Error(SocialResults.InvalidToken, 403, "The token does not check out for that identity");
        var name = $"{identity.FirstName} {identity.LastName}".Trim();
        // Two empty names leave a single space, which Trim turns into an empty string, so such a
        // player is stored as "Player".
        if (name.Length == 0) name = "Player";
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Lookup, insert or update, and ticket issue run in one transaction, so the ticket is
        // issued for the profile row seen or created there.
        var result = await db.WriteAsync(tx =>
        {
            var profile = tx.Scalar<string>("SELECT profile_id FROM social_profiles WHERE external_id = @e", ("@e", identity.UserId));
            var created = false;
            if (profile is null)
            {
                // Returning null writes nothing and becomes the NoProfile answer below. A client
                // can then ask again with forceCreate set to make the profile.
                if (!req.forceCreate) return null;
                profile = Secrets.NewProfileId();
                created = true;
                tx.Execute("INSERT INTO social_profiles (profile_id, external_id, name, created_at, updated_at) VALUES (@p, @e, @n, @now, @now)",
                    ("@p", profile), ("@e", identity.UserId), ("@n", name), ("@now", now));
            }
            else tx.Execute("UPDATE social_profiles SET name = @n, updated_at = @now WHERE profile_id = @p", ("@n", name), ("@now", now), ("@p", profile));
            return new AuthenticateResult(profile, tickets.Issue(tx, SessionTickets.SocialKind, profile), created);
        }, ct);
        if (result is null) return SocialResults.Error(SocialResults.NoProfile, 403, "No profile has that identity");
        return SocialResults.Ok(result);
    }

    private static async Task<Results<SocialOk<PostScoreResult>, SocialError>> PostScore(
        PostScoreRequest req, HttpContext http, IDatabase db, TimeProvider clock, Plays.PuzzleCatalog catalog, CancellationToken ct)
    {
        var profile = http.PlayerId();
        // The format check has to come before DayOf, which cuts the id at fixed positions and
        // parses it without checking.
        if (req.leaderboardId is null || !SocialScripts.IsDayBoard(req.leaderboardId))
            return SocialResults.Error(SocialResults.BadRequest, 400, "leaderboardId must be a day id, \"HS\" + yyyyMM + the day (HS2018035)");
        if (!SocialStore.IsScore(req.score)) return SocialResults.Error(SocialResults.BadRequest, 400, $"score must be 0 to {SocialStore.MaxScore}");
        if (!await catalog.DayExistsAsync(SocialScripts.DayOf(req.leaderboardId), ct))
            return SocialResults.Error(SocialResults.BadRequest, 400, "That day has no puzzle");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A time better than any finished play of the day is answered with what is kept, and not ranked.
        var kept = await db.WriteAsync(tx => SocialScripts.Playable(tx, profile, req.leaderboardId, req.score)
            ? SocialStore.Post(tx, req.leaderboardId, profile, req.score, now)
            : SocialStore.Kept(tx, req.leaderboardId, profile), ct);
        // kept may differ from the posted score: posting 120 when 95 is stored answers 95, because
        // the lowest time wins. It is null when the time was not playable and nothing was stored
        // before.
        return SocialResults.Ok(new PostScoreResult(req.leaderboardId, kept));
    }

    private static async Task<Results<SocialOk<ScriptResult>, SocialError>> RunScript(
        RunScriptRequest req, HttpContext http, SocialScripts scripts, CancellationToken ct)
    {
        var profile = http.PlayerId();
        if (string.IsNullOrEmpty(req.scriptName)) return SocialResults.Error(SocialResults.BadRequest, 400, "scriptName is required");
        try
        {
            // Missing scriptData becomes an empty object, so scripts only have to deal with absent
            // members. The catch below covers unknown script names alone; the ClientException a
            // script throws for bad parameters passes through it.
            return SocialResults.Ok(new ScriptResult(await scripts.RunAsync(req.scriptName, profile, req.scriptData ?? [], ct)));
        }
        catch (UnknownScriptException e)
        {
            return SocialResults.Error(SocialResults.UnknownScript, 404, e.Message);
        }
    }
}
