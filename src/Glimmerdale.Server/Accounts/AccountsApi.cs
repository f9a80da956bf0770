/*
 * Serves the client wire's account endpoints, from sign-in and registration to linking and
 * renaming. A handler first checks the request's fields, then does its slow work (hashing a
 * password, validating a Facebook token), and only then opens the database write that changes the
 * account. The open routes find or make the player themselves; the signed-in ones take the player
 * id that SessionGate stored on the request. Refusals are returned as a ClientError or thrown by
 * the services called, as PasswordHashing and SignInGuard do with ClientException.
 */
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Glimmerdale.Server.Accounts;

/// <summary>Sign-in, registration and the account operations of the client wire.</summary>
public static class AccountsApi
{
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        var open = routes.MapGroup("/Client");
        open.MapPost("/LoginWithEmailAddress", LoginWithEmailAddress);
        open.MapPost("/LoginWithAndroidDeviceID", LoginWithAndroidDeviceID);
        open.MapPost("/LoginWithFacebook", LoginWithFacebook);
        open.MapPost("/RegisterPlayFabUser", RegisterPlayFabUser);

        // RequireSessionTicket puts the metadata on the group that SessionGate looks for after
        // routing. A handler that calls PlayerId() has to be mapped here, because without the
        // ticket check it throws InvalidOperationException.
        var signedIn = routes.MapGroup("/Client").RequireSessionTicket();
        signedIn.MapPost("/AddUsernamePassword", AddUsernamePassword);
        signedIn.MapPost("/UpdateUserTitleDisplayName", UpdateUserTitleDisplayName);
        signedIn.MapPost("/LinkFacebookAccount", LinkFacebookAccount);
        return routes;
    }

    private static async Task<Results<ClientOk<LoginResult>, ClientError>> LoginWithEmailAddress(
        LoginWithEmailAddressRequest req, HttpContext http, IDatabase db, AccountStore accounts, PasswordHashing passwords, SignInGuard guard,
        CancellationToken ct)
    {
        // A password of only spaces goes on to the check, while such an e-mail does not. The
        // message spells out the length limit, so it has to change together with MaxEmail.
        if (string.IsNullOrWhiteSpace(req.Email) || string.IsNullOrEmpty(req.Password) || req.Email.Length > AccountRules.MaxEmail)
            return Client.Invalid("Email (at most 254 characters) and Password are required");
        // Comes before the guard's write and the look-up, so a full queue costs neither. It
        // reserves no place: VerifyAsync below can still find the queue full and throw.
        passwords.RefuseWhenFull();
        var email = AccountRules.Normalize(req.Email);
        // Records the try before the password is looked at, and throws if a delay is running. The
        // key is the normalized address, so spellings that normalize alike share one count.
        var attempt = await guard.BeginAsync(SignInGuard.EmailAccount(email), http, ct);
        // If the check ends in a 429 or a cancellation, CheckAsync removes the recorded try and
        // rethrows. A wrong password returns normally, so its try stays and counts towards later
        // delays.
        var (right, id) = await guard.CheckAsync(attempt, async () =>
        {
            var row = await db.ReadAsync(c => c.Single("SELECT id, password_hash FROM players WHERE email_norm = @e",
                r => (Id: r.GetString(0), Hash: r.NullableString(1)), ("@e", email)), ct);
            // An unknown address gives a row of nulls, and it still passes through VerifyAsync
            // before the id is tested, so it waits in the same hashing queue as a known one.
            return (await passwords.VerifyAsync(req.Password, row.Hash, ct) && row.Id is not null, row.Id);
        });
        if (!right) return Client.Error(ClientErrorCode.InvalidEmailOrPassword, "Invalid email address or password");
        // Clearing the failures and signing in share one transaction, so a failed sign-in leaves
        // the failures counted. The id is not null here, because right is true only when a row was
        // found.
        return Client.Ok(await db.WriteAsync(tx =>
        {
            SignInGuard.Succeeded(tx, attempt);
            return accounts.SignIn(tx, id!, false);
        }, ct));
    }

    private static async Task<Results<ClientOk<LoginResult>, ClientError>> LoginWithAndroidDeviceID(
        LoginWithAndroidDeviceIDRequest req, HttpContext http, IDatabase db, AccountStore accounts, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(req.AndroidDeviceId) || req.AndroidDeviceId.Length > 128)
            return Client.Invalid("AndroidDeviceId must be 1 to 128 characters");
        // The device id is what lets this device into its account, so only its hash is kept.
        var deviceHash = Secrets.StoredForm(req.AndroidDeviceId);
        // Row-locked: the device's key makes a racing second sign-up run again and find the first one's account.
        return Client.Ok(await db.WriteAsync(tx => accounts.SignInWithDevice(tx, deviceHash, req.CreateAccount, Address(http)), WriteIsolation.RowLocked, ct));
    }

    private static async Task<Results<ClientOk<LoginResult>, ClientError>> LoginWithFacebook(
        LoginWithFacebookRequest req, HttpContext http, IDatabase db, AccountStore accounts, IFacebookTokenValidator facebook, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(req.AccessToken)) return Client.Invalid("AccessToken is required");
        // Awaited before the write starts, so no transaction stays open while the token is being
        // checked.
        var identity = await facebook.ValidateAsync(req.AccessToken, ct);
        if (identity is null) return Client.Error(ClientErrorCode.InvalidFacebookToken, "The Facebook access token is not valid");
        return Client.Ok(await db.WriteAsync(tx => accounts.SignInWithFacebook(tx, identity, req.CreateAccount, Address(http)), ct));
    }

    private static async Task<Results<ClientOk<RegisterPlayFabUserResult>, ClientError>> RegisterPlayFabUser(
        RegisterPlayFabUserRequest req, HttpContext http, IDatabase db, AccountStore accounts, PasswordHashing passwords, CancellationToken ct)
    {
        // The first rule broken supplies the message. A username is checked when it is required or
        // was sent: with RequireBothUsernameAndEmail true, a null one still reaches CheckUsername;
        // with it false, null is skipped.
        var problem = AccountRules.CheckEmail(req.Email) ?? AccountRules.CheckPassword(req.Password)
            ?? (req.RequireBothUsernameAndEmail || req.Username is not null ? AccountRules.CheckUsername(req.Username) : null)
            ?? (req.DisplayName is not null ? AccountRules.CheckDisplayName(req.DisplayName) : null);
        if (problem is not null) return Client.Invalid(problem);
        // Hashed outside the write, since it is slow, may wait in the queue and throws when the
        // queue is full.
        var hash = await passwords.HashAsync(req.Password!, ct);
        return Client.Ok(await db.WriteAsync(tx => accounts.Register(tx, req.Email!, req.Username, hash, req.DisplayName, Address(http)), ct));
    }

    private static string Address(HttpContext http) => DailyQuota.AddressKey(http.Connection.RemoteIpAddress);

    private static async Task<Results<ClientOk<AddUsernamePasswordResult>, ClientError>> AddUsernamePassword(
        AddUsernamePasswordRequest req, HttpContext http, IDatabase db, AccountStore accounts, PasswordHashing passwords, CancellationToken ct)
    {
        var problem = AccountRules.CheckUsername(req.Username) ?? AccountRules.CheckEmail(req.Email) ?? AccountRules.CheckPassword(req.Password);
        if (problem is not null) return Client.Invalid(problem);
        var hash = await passwords.HashAsync(req.Password!, ct);
        var player = http.PlayerId();
        // WriteAsync expects a result from its delegate; the 0 carries no meaning.
        await db.WriteAsync(tx => { accounts.AddUsernamePassword(tx, player, req.Email!, req.Username!, hash); return 0; }, ct);
        return Client.Ok(new AddUsernamePasswordResult(req.Username!));
    }

    private static async Task<Results<ClientOk<UpdateUserTitleDisplayNameResult>, ClientError>> UpdateUserTitleDisplayName(
        UpdateUserTitleDisplayNameRequest req, HttpContext http, IDatabase db, CancellationToken ct)
    {
        if (AccountRules.CheckDisplayName(req.DisplayName) is { } problem) return Client.Invalid(problem);
        var player = http.PlayerId();
        // The id comes from the session ticket and not from the body, so a player can rename only
        // their own account.
        await db.WriteAsync(tx => tx.Execute("UPDATE players SET display_name = @n WHERE id = @id", ("@n", req.DisplayName), ("@id", player)), ct);
        return Client.Ok(new UpdateUserTitleDisplayNameResult(req.DisplayName!));
    }

    private static async Task<Results<ClientOk<EmptyData>, ClientError>> LinkFacebookAccount(
        LinkFacebookAccountRequest req, HttpContext http, IDatabase db, AccountStore accounts, IFacebookTokenValidator facebook, CancellationToken ct)
    {
        if (string.IsNullOrEmpty(req.AccessToken)) return Client.Invalid("AccessToken is required");
        var identity = await facebook.ValidateAsync(req.AccessToken, ct);
        if (identity is null) return Client.Error(ClientErrorCode.InvalidFacebookToken, "The Facebook access token is not valid");
        var player = http.PlayerId();
        // Linking passes on just the identity's UserId, whereas LoginWithFacebook hands over the
        // whole identity.
        await db.WriteAsync(tx => { accounts.LinkFacebook(tx, player, identity.UserId, req.ForceLink); return 0; }, ct);
        return Client.Ok(Client.Empty);
    }
}
