/*
 * Serves the social platform under /social: account creation, sign-in and pictures without a
 * token, everything else behind an access token. CreateAccount and SignIn issue the token, and the
 * signed-in handlers take the caller from http.SocialAccount(). Handlers validate their input
 * first, then do their database work through ReadAsync or WriteAsync. Events, app requests and
 * shares check a daily cap inside the transaction that stores them. AddSocialPlatform registers
 * the services that the routes of MapSocialPlatform depend on, so an application needs both.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace Glimmerdale.Server.SocialPlatform;

/// <summary>
/// The social platform the game's social features talk to: its accounts and sign-in, the profile query with
/// the friend graph, profile pictures, app activations and events, app requests to friends, and shares.
/// </summary>
public static class PlatformApi
{
    /// <summary>
    /// Also part of the addresses given to clients: Profile appends it to the public base.
    /// SocialScripts writes "/social/" out in its picture addresses, so a change here has to be
    /// made there too.
    /// </summary>
    public const string Base = "/social";
    public const int MaxEventsPerCall = 20;
    public const int MaxEventName = 100;
    public const int MaxEventParameters = 20;
    /// <summary>
    /// Measured in UTF-8 bytes of the serialised parameters, not in characters.
    /// </summary>
    public const int MaxEventParametersBytes = 4096;
    public const int MaxRecipients = 50;
    public const int MaxMessage = 500;
    public const int MaxTitle = 100;
    public const int MaxRequestData = 1000;
    public const int MaxLink = 2000;
    public const int MaxShareText = 500;
    /// <summary>
    /// Older requests beyond this number stay stored but are not returned.
    /// </summary>
    public const int ReceivedShown = 50;

    /// <summary>
    /// Each service is a singleton shared by concurrent requests, so none of them may hold the
    /// state of a single request.
    /// </summary>
    public static IServiceCollection AddSocialPlatform(this IServiceCollection services)
    {
        services.AddSingleton<PlatformTokens>();
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<Avatars>();
        services.AddSingleton<PlatformSeeder>();
        return services;
    }

    public static IEndpointRouteBuilder MapSocialPlatform(this IEndpointRouteBuilder routes)
    {
        // These routes need no token: the first two are how a client gets one, and picture
        // addresses are handed out in leaderboard entries as plain links.
        var open = routes.MapGroup(Base);
        open.MapPost("/accounts", CreateAccount);
        open.MapPost("/oauth/access_token", SignIn);
        open.MapMethods("/{id}/picture", [HttpMethods.Get, HttpMethods.Head], Picture);

        // The handlers of this group read the caller's account without checking for one
        // themselves, so a route that uses http.SocialAccount() belongs here.
        var signedIn = routes.MapGroup(Base).RequireAccessToken();
        signedIn.MapPost("/logout", SignOut);
        signedIn.MapGet("/me", Profile);
        signedIn.MapPost("/me/friends", AddFriend);
        signedIn.MapPost("/me/activations", Activate);
        signedIn.MapPost("/me/app_events", LogEvents);
        signedIn.MapPost("/me/apprequests", SendAppRequest);
        signedIn.MapGet("/me/apprequests", ReceivedRequests);
        signedIn.MapPost("/me/shares", Share);
        return routes;
    }

    private static SocialPlatformSettings Limits(HttpContext http) =>
        http.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.SocialPlatform;

    private static async Task<Results<ClientOk<SignInResult>, ClientError>> CreateAccount(
        CreateAccountRequest req, HttpContext http, IDatabase db, TimeProvider clock, PlatformTokens tokens, SignInThrottle throttle,
        PasswordHashing passwords, CancellationToken ct)
    {
        // Taken before any check, so malformed requests count against the throttle as well.
        throttle.Take(http);
        // The chain stops at the first check that returns a message, so a client hears of one
        // problem at a time; null means that all passed.
        var problem = PlatformRules.CheckAccountName(req.name) ?? AccountRules.CheckPassword(req.password)
            ?? PlatformRules.CheckPersonName(req.first_name, "first_name") ?? PlatformRules.CheckPersonName(req.last_name, "last_name")
            ?? PlatformRules.CheckOptionalEmail(req.email);
        if (problem is not null) return Client.Invalid(problem);
        // Looked up before hashing, so a taken name does not cost a password hash.
        if (await db.ReadAsync(c => PlatformStore.Credentials(c, req.name!).SocialId, ct) is not null)
            return Client.Error(ClientErrorCode.UsernameNotAvailable, "That name is taken");
        // Hashing is slow on purpose and is done before the write transaction opens, so the
        // transaction is not held up by it.
        var hash = await passwords.HashAsync(req.password!, ct);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // An empty email is stored as null.
        var email = string.IsNullOrEmpty(req.email) ? null : req.email.Trim();
        var address = DailyQuota.AddressKey(http.Connection.RemoteIpAddress);
        var cap = http.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.Quotas.NewAccountsPerAddressPerHour;
        return Client.Ok(await db.WriteAsync(tx =>
        {
            // The address's hourly cap is taken before the account is created, and the cap, the
            // account and its first token share one transaction.
            NewAccountCap.Take(tx, address, cap, now);
            var id = PlatformStore.Create(tx, req.name!, req.first_name!.Trim(), req.last_name!.Trim(), email, hash, demo: false, now);
            return Answer(tokens, tokens.Issue(tx, id), id);
        }, ct));
    }

    private static async Task<Results<ClientOk<SignInResult>, ClientError>> SignIn(
        SignInRequest req, HttpContext http, IDatabase db, PlatformTokens tokens, SignInThrottle throttle, PasswordHashing passwords,
        SignInGuard guard, CancellationToken ct)
    {
        throttle.Take(http);
        // The length limits keep oversized names and passwords from reaching the lookup and the
        // hash.
        if (string.IsNullOrEmpty(req.name) || req.name.Length > 64 || string.IsNullOrEmpty(req.password) || req.password.Length > AccountRules.MaxPassword)
            return Client.Invalid("name and password are required");
        // Stands before BeginAsync, so a request turned away here never starts an attempt against
        // the account.
        passwords.RefuseWhenFull();
        // The attempt is keyed by the normalised name, so spellings that normalise alike share one
        // record.
        var attempt = await guard.BeginAsync(SignInGuard.PlatformAccount(PlatformRules.Normalize(req.name)), http, ct);
        var (right, id) = await guard.CheckAsync(attempt, async () =>
        {
            // In the return below, VerifyAsync has to stay on the left of &&. With the id test
            // first, an unknown name would skip the hash and answer faster than a wrong password.
            var (id, hash) = await db.ReadAsync(c => PlatformStore.Credentials(c, req.name), ct);
            // An unknown name and a demo account (no password) cost the same hash as a wrong password.
            return (await passwords.VerifyAsync(req.password, hash, ct) && id is not null, id);
        });
        // An unknown name and a wrong password get the same answer, so it does not reveal which
        // names exist.
        if (!right) return Client.Error(ClientErrorCode.InvalidUsernameOrPassword, "Invalid name or password");
        return Client.Ok(await db.WriteAsync(tx =>
        {
            // The success is recorded in the same transaction that issues the token. id is not
            // null here, because right is true only with an id.
            SignInGuard.Succeeded(tx, attempt);
            return Answer(tokens, tokens.Issue(tx, id!), id!);
        }, ct));
    }

    private static SignInResult Answer(PlatformTokens tokens, string token, string id) =>
        new(token, "bearer", (long)tokens.Lifetime.TotalSeconds, id);

    private static async Task<ClientOk<EmptyData>> SignOut(HttpContext http, PlatformTokens tokens, CancellationToken ct)
    {
        // Revokes by the token the request came with, not by account.
        await tokens.RevokeAsync(http.BearerToken(), ct);
        return Client.Ok(Client.Empty);
    }

    private static async Task<Results<ClientOk<JsonObject>, ClientError>> Profile(
        string? fields, HttpContext http, IDatabase db, PublicBase publicBase, CancellationToken ct)
    {
        var query = ProfileQuery.Parse(fields);
        var me = http.SocialAccount();
        // Leaves room for the demo accounts on top of the configured number of friends, so they do
        // not push others off the list.
        var limit = Limits(http).MaxFriends + PlatformSeeder.Demo.Length;
        // Account and friends are read in one call. The account can be missing although the token
        // was accepted, which is why it is tested before the answer is built.
        var (account, friends) = await db.ReadAsync(c => (PlatformStore.Find(c, me), PlatformStore.Friends(c, me, limit)), ct);
        if (account is null) return Client.Error(ClientErrorCode.InvalidFacebookToken, "The access token's account is gone; sign in again");
        return Client.Ok(ProfileAnswer.Build(query, account, friends, publicBase.For() + Base));
    }

    private static async Task<Results<ClientOk<FriendRequestResult>, ClientError>> AddFriend(
        FriendRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        if (PlatformRules.CheckAccountName(req.name) is { } problem) return Client.Invalid(problem);
        var me = http.SocialAccount();
        var limits = Limits(http);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The other person is given by account name; the id and the friendship state in the answer
        // come from the same write that records the request.
        var (id, friends) = await db.WriteAsync(tx => PlatformStore.RequestFriend(tx, me, req.name!, limits, now), ct);
        return Client.Ok(new FriendRequestResult(id, friends));
    }

    private static async Task<IResult> Picture(string id, string? type, HttpContext http, IDatabase db, Avatars avatars, CancellationToken ct)
    {
        // The route takes any path segment as id, so the form is checked before the database is
        // asked.
        if (!PlatformRules.IsSocialId(id)) return Client.Error(ClientErrorCode.InvalidParams, "That is not a social id");
        if (Avatars.SizeOf(type) is not { } size) return Client.Invalid($"type must be one of {Avatars.Types}");
        var account = await db.ReadAsync(c => PlatformStore.Find(c, id), ct);
        if (account is null) return Client.Error(ClientErrorCode.AccountNotFound, "No account has that id");
        var png = avatars.Get(account.SocialId, account.FirstName, account.LastName, size);
        // Browsers and shared caches may keep the picture for an hour, so a change in what it is
        // drawn from can take that long to show.
        http.Response.Headers.CacheControl = "public, max-age=3600";
        // The tag is the first 16 hex digits of the SHA-256 of the image, so equal bytes give
        // equal tags and a client that sends the tag back can be answered 304 without the image.
        var tag = new EntityTagHeaderValue($"\"{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(png))[..16]}\"");
        return TypedResults.File(png, "image/png", entityTag: tag);
    }

    private static async Task<Results<ClientOk<StoredCount>, ClientError>> Activate(HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        // An activation is stored as an ordinary event without parameters and uses up one of the
        // account's daily app events.
        var stored = await StoreEvents(http, db, clock, [("fb_mobile_activate_app", "{}")], ct);
        return Client.Ok(new StoredCount(stored));
    }

    private static async Task<Results<ClientOk<StoredCount>, ClientError>> LogEvents(
        AppEventsRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        // The pattern also fails for null, so a missing list is refused like an empty one.
        if (req.events is not { Count: > 0 and <= MaxEventsPerCall }) return Client.Invalid($"events must hold 1 to {MaxEventsPerCall} events");
        var rows = new List<(string, string)>();
        foreach (var e in req.events)
        {
            // Rows are only collected in this loop and stored after it, so one bad event refuses
            // the whole call and nothing of it is kept.
            if (e is null || PlatformRules.CheckText(e.name, "name", MaxEventName, required: true) is { } bad) return Client.Invalid($"every event needs a name of 1 to {MaxEventName} characters");
            var parameters = e.parameters ?? [];
            if (parameters.Count > MaxEventParameters) return Client.Invalid($"an event has at most {MaxEventParameters} parameters");
            // Values have to be flat: {"level":3,"win":true} passes, while a nested object, an
            // array or a null is refused. A JSON null arrives as a null node, which is no
            // JsonValue.
            if (parameters.Any(p => p.Value is not JsonValue v || v.GetValueKind() is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)))
                return Client.Invalid("parameter values are strings, numbers or booleans");
            // The size is taken from the very text that is stored, so names, quotes and escapes
            // count towards the limit.
            var text = parameters.ToJsonString(ClientJson.Options);
            if (System.Text.Encoding.UTF8.GetByteCount(text) > MaxEventParametersBytes) return Client.Invalid($"an event's parameters take at most {MaxEventParametersBytes} bytes");
            rows.Add((e.name!, text));
        }
        return Client.Ok(new StoredCount(await StoreEvents(http, db, clock, rows, ct)));
    }

    private static Task<int> StoreEvents(HttpContext http, IDatabase db, TimeProvider clock, List<(string Name, string Parameters)> rows, CancellationToken ct)
    {
        var me = http.SocialAccount();
        var cap = Limits(http).MaxAppEventsPerDay;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WriteAsync(tx =>
        {
            // The cap is checked with the size of the whole batch before the first insert, so a
            // batch is never stored up to the cap and cut off there.
            PlatformStore.CheckDailyCap(tx, "platform_app_events", "social_id", me, rows.Count, cap, now, "app events");
            foreach (var (name, parameters) in rows)
                tx.Execute("INSERT INTO platform_app_events (social_id, name, parameters, created_at) VALUES (@s, @n, @p, @now)",
                    ("@s", me), ("@n", name), ("@p", parameters), ("@now", now));
            return rows.Count;
        }, ct);
    }

    private static async Task<Results<ClientOk<AppRequestResult>, ClientError>> SendAppRequest(
        AppRequestRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        var problem = PlatformRules.CheckText(req.message, "message", MaxMessage, required: true)
            ?? PlatformRules.CheckText(req.title, "title", MaxTitle, required: false)
            ?? PlatformRules.CheckText(req.data, "data", MaxRequestData, required: false);
        if (problem is not null) return Client.Invalid(problem);
        // Duplicates are refused because each recipient gets a row of their own and counts against
        // the daily cap.
        if (req.to is not { Count: > 0 and <= MaxRecipients } || req.to.Any(t => !PlatformRules.IsSocialId(t)) || req.to.Distinct().Count() != req.to.Count)
            return Client.Invalid($"to must hold 1 to {MaxRecipients} different social ids");
        var me = http.SocialAccount();
        var cap = Limits(http).MaxAppRequestsPerDay;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // One id is shared by the rows of all recipients, so the sender gets a single id back.
        var requestId = PlatformRules.NewSocialId();
        await db.WriteAsync(tx =>
        {
            // Every recipient is checked before the first insert, and one who is no friend fails
            // the whole request. The lookup uses the sender's side of the friendship: social_id is
            // the sender and friend_id the recipient.
            foreach (var to in req.to)
                if (tx.Scalar<string>("SELECT friend_id FROM platform_friends WHERE social_id = @a AND friend_id = @b", ("@a", me), ("@b", to)) is null)
                    throw new ClientException(ClientErrorCode.InvalidParams, $"{to} is not a friend; app requests go only to friends");
            // The cap counts recipients, not calls: a request to three friends uses three.
            PlatformStore.CheckDailyCap(tx, "platform_app_requests", "sender_id", me, req.to.Count, cap, now, "app request recipients");
            foreach (var to in req.to)
                tx.Execute("""
                    INSERT INTO platform_app_requests (request_id, sender_id, recipient_id, title, message, data, created_at)
                    VALUES (@r, @s, @t, @title, @m, @d, @now)
                    """, ("@r", requestId), ("@s", me), ("@t", to), ("@title", req.title ?? ""), ("@m", req.message), ("@d", req.data ?? ""), ("@now", now));
            // WriteAsync expects a value from the body; this one is not used.
            return 0;
        }, ct);
        return Client.Ok(new AppRequestResult(requestId, req.to));
    }

    private static async Task<ClientOk<ReceivedAppRequests>> ReceivedRequests(HttpContext http, IDatabase db, CancellationToken ct)
    {
        var me = http.SocialAccount();
        // Newest first, with the row id deciding between requests of the same millisecond. The
        // join supplies the sender's name and leaves out requests whose sender has no account row.
        var rows = await db.ReadAsync(c => c.Query("""
            SELECT r.request_id, r.sender_id, a.first_name || ' ' || a.last_name, r.title, r.message, r.data, r.created_at
            FROM platform_app_requests r JOIN platform_accounts a ON a.social_id = r.sender_id
            WHERE r.recipient_id = @me ORDER BY r.created_at DESC, r.id DESC LIMIT @n
            """, r => new ReceivedAppRequest(r.GetString(0), new AppRequestSender(r.GetString(1), r.GetString(2)), r.GetString(3), r.GetString(4),
                r.GetString(5), ClientJson.Date(r.GetInt64(6))), ("@me", me), ("@n", ReceivedShown)), ct);
        return Client.Ok(new ReceivedAppRequests(rows));
    }

    private static async Task<Results<ClientOk<ShareResult>, ClientError>> Share(
        ShareRequest req, HttpContext http, IDatabase db, TimeProvider clock, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(req.link) || req.link.Length > MaxLink || !Uri.TryCreate(req.link, UriKind.Absolute, out var link)
            || link.Scheme is not ("http" or "https"))
            return Client.Invalid($"link must be an http or https address of at most {MaxLink} characters");
        // The address parser drops line breaks and tabs silently; stored, they would split a header or a log line later.
        if (req.link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return Client.Invalid("link can not contain control characters or white space");
        var problem = PlatformRules.CheckText(req.title, "title", MaxShareText, required: false)
            ?? PlatformRules.CheckText(req.description, "description", MaxShareText, required: false);
        if (problem is not null) return Client.Invalid(problem);
        var me = http.SocialAccount();
        var cap = Limits(http).MaxSharesPerDay;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var id = await db.WriteAsync(tx =>
        {
            PlatformStore.CheckDailyCap(tx, "platform_shares", "social_id", me, 1, cap, now, "shares");
            // RETURNING hands back the new row's id from the insert itself; it becomes part of the
            // share id in the answer.
            var posted = tx.Scalar<long>("""
                INSERT INTO platform_shares (social_id, link, title, description, created_at) VALUES (@s, @l, @t, @d, @now) RETURNING id
                """, ("@s", me), ("@l", req.link), ("@t", req.title ?? ""), ("@d", req.description ?? ""), ("@now", now));
            // The game's "shares" statistic counts what the platform posted, for the account linked to this identity.
            if (tx.Scalar<string>("SELECT id FROM players WHERE facebook_id = @s", ("@s", me)) is { } player)
                Statistics.StatisticsStore.Increment(tx, player, Statistics.StatisticsApi.Shares, 0, now);
            // Reached with or without a linked player: an account that no player is linked to
            // still has its share stored, and only the statistic is left out.
            return posted;
        }, ct);
        // The share id joins the account id and the row id: account 1234 and row 57 give
        // "1234_57".
        return Client.Ok(new ShareResult(me + "_" + id.ToString(CultureInfo.InvariantCulture)));
    }
}
