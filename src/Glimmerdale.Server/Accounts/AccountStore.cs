/*
 * Creates player rows and attaches sign-in methods to them: a device hash, a Facebook id, or an
 * e-mail address with a password hash. The device and Facebook sign-ins look for an existing owner
 * first and create a player only when the caller allows it, while registration goes ahead once its
 * e-mail and username prove free. All three end in the shared step that issues a session ticket.
 * Linking methods add a way in to a player that exists already and issue no ticket. State lives in
 * the database, reached through the caller's transaction, so the checks and the writes that rely
 * on them belong to one unit.
 */
using System.Data.Common;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Currency;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Quotas;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Accounts;

/// <summary>Players and their ways of signing in. Every method runs inside the caller's write.</summary>
public sealed class AccountStore(TimeProvider clock, SessionTickets tickets, IOptions<ServerSettings> settings)
{
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>A new player, signed in now: every caller signs the new account in at once (<see cref="SignIn"/> with newlyCreated).</summary>
    /// <param name="address">The address key (<see cref="DailyQuota.AddressKey"/>) the request came from, for its hourly cap.</param>
    public string CreatePlayer(DbTransaction tx, string address, string? displayName = null)
    {
        // Counted before the insert, so an exception from the cap stops the method before any
        // player row is written.
        NewAccountCap.Take(tx, address, settings.Value.Quotas.NewAccountsPerAddressPerHour, Now);
        var id = Secrets.NewPlayerId();
        tx.Execute("INSERT INTO players (id, created_at, last_login_at, display_name) VALUES (@id, @now, @now, @name)", ("@id", id), ("@now", Now), ("@name", displayName));
        // With InitialCoins at zero or below, no currency is opened here.
        if (settings.Value.Economy.InitialCoins > 0) CurrencyStore.Open(tx, id, settings.Value.Economy.InitialCoins);
        return id;
    }

    /// <summary>Issues a ticket for the player and records the sign-in; answers with the previous sign-in time.</summary>
    /// <remarks>
    /// A new account was created signed in and has no tickets yet, so its sign-in is one statement, not four:
    /// measured, the statements were most of a device sign-up's time in the writer.
    /// </remarks>
    public LoginResult SignIn(DbTransaction tx, string playerId, bool newlyCreated)
    {
        long? previous = null;
        if (!newlyCreated)
        {
            // Read before the update below; in the other order the caller would get the present
            // sign-in back as the previous one.
            previous = tx.Scalar<long?>("SELECT last_login_at FROM players WHERE id = @id", ("@id", playerId));
            tx.Execute("UPDATE players SET last_login_at = @now WHERE id = @id", ("@now", Now), ("@id", playerId));
        }
        var ticket = tickets.Issue(tx, SessionTickets.ClientKind, playerId, Lifetime, firstOfSubject: newlyCreated);
        // The date is null for a new account, because previous was never read.
        return new LoginResult(ticket, playerId, newlyCreated, previous is { } p ? ClientJson.Date(p) : null);
    }

    private TimeSpan Lifetime => settings.Value.SessionTicketLifetime;

    public LoginResult SignInWithDevice(DbTransaction tx, string deviceHash, bool createAccount, string address)
    {
        var existing = tx.Scalar<string>("SELECT player_id FROM device_logins WHERE device_hash = @h", ("@h", deviceHash));
        if (existing is not null) return SignIn(tx, existing, false);
        if (!createAccount) throw new ClientException(ClientErrorCode.AccountNotFound, "No account is linked to this device");
        var id = CreatePlayer(tx, address);
        // The link goes in after the player, whose id it needs; the next sign-in with this hash
        // finds it and takes the early return above.
        tx.Execute("INSERT INTO device_logins (device_hash, player_id) VALUES (@h, @id)", ("@h", deviceHash), ("@id", id));
        return SignIn(tx, id, true);
    }

    /// <summary>
    /// Works like the device sign-in, but the link is a column on the player row, so a player holds
    /// at most one Facebook id.
    /// </summary>
    public LoginResult SignInWithFacebook(DbTransaction tx, FacebookIdentity identity, bool createAccount, string address)
    {
        var existing = tx.Scalar<string>("SELECT id FROM players WHERE facebook_id = @f", ("@f", identity.UserId));
        if (existing is not null) return SignIn(tx, existing, false);
        if (!createAccount) throw new ClientException(ClientErrorCode.AccountNotFound, "No account is linked to this Facebook identity");
        var id = CreatePlayer(tx, address);
        tx.Execute("UPDATE players SET facebook_id = @f WHERE id = @id", ("@f", identity.UserId), ("@id", id));
        return SignIn(tx, id, true);
    }

    public RegisterPlayFabUserResult Register(DbTransaction tx, string email, string? username, string passwordHash, string? displayName, string address)
    {
        // Checked before CreatePlayer, so a taken e-mail or username neither uses up the address's
        // hourly allowance nor inserts a player.
        EnsureFree(tx, email, username, exceptPlayer: null);
        var id = CreatePlayer(tx, address, displayName);
        // The e-mail is kept twice: trimmed as typed, and normalized for the comparisons in
        // EnsureFree. A null username leaves both of its columns null.
        tx.Execute("UPDATE players SET email = @e, email_norm = @en, username = @u, username_norm = @un, password_hash = @p WHERE id = @id",
            ("@e", email.Trim()), ("@en", AccountRules.Normalize(email)), ("@u", username), ("@un", username is null ? null : AccountRules.Normalize(username)),
            ("@p", passwordHash), ("@id", id));
        var login = SignIn(tx, id, true);
        return new RegisterPlayFabUserResult(id, login.SessionTicket, username);
    }

    public void AddUsernamePassword(DbTransaction tx, string playerId, string email, string username, string passwordHash)
    {
        // A stored email_norm is the sign that credentials were set before; they are refused here,
        // not overwritten.
        var hasEmail = tx.Scalar<string>("SELECT email_norm FROM players WHERE id = @id", ("@id", playerId));
        if (hasEmail is not null) throw new ClientException(ClientErrorCode.InvalidParams, "This account already has an e-mail address and password");
        EnsureFree(tx, email, username, exceptPlayer: playerId);
        tx.Execute("UPDATE players SET email = @e, email_norm = @en, username = @u, username_norm = @un, password_hash = @p WHERE id = @id",
            ("@e", email.Trim()), ("@en", AccountRules.Normalize(email)), ("@u", username), ("@un", AccountRules.Normalize(username)),
            ("@p", passwordHash), ("@id", playerId));
    }

    /// <summary>
    /// Linking the id the player already has changes nothing. If player B holds the id and A asks
    /// for it, A gets an error without forceLink; with it, B's column is cleared and A's is set.
    /// </summary>
    public void LinkFacebook(DbTransaction tx, string playerId, string facebookId, bool forceLink)
    {
        var mine = tx.Scalar<string>("SELECT facebook_id FROM players WHERE id = @id", ("@id", playerId));
        if (mine == facebookId) return;
        // forceLink does not help here: it can take an id from another player, but never replaces
        // this player's own.
        if (mine is not null) throw new ClientException(ClientErrorCode.AccountAlreadyLinked, "This account is already linked to another Facebook identity");
        var owner = tx.Scalar<string>("SELECT id FROM players WHERE facebook_id = @f", ("@f", facebookId));
        if (owner is not null)
        {
            if (!forceLink) throw new ClientException(ClientErrorCode.LinkedAccountAlreadyClaimed, "This Facebook identity is linked to another account");
            // The former owner loses only this link; the rest of the row stays. Clearing it first
            // means two players never hold the same id, which the lookup by facebook_id relies on.
            tx.Execute("UPDATE players SET facebook_id = NULL WHERE id = @id", ("@id", owner));
        }
        tx.Execute("UPDATE players SET facebook_id = @f WHERE id = @id", ("@f", facebookId), ("@id", playerId));
    }

    /// <summary>
    /// Compares normalized forms, so spellings that normalize alike count as the same. The e-mail
    /// is tested first, so its error is the one reported when both are taken. Rows owned by
    /// exceptPlayer do not count as conflicts; null exempts nobody.
    /// </summary>
    private static void EnsureFree(DbTransaction tx, string email, string? username, string? exceptPlayer)
    {
        var emailOwner = tx.Scalar<string>("SELECT id FROM players WHERE email_norm = @e", ("@e", AccountRules.Normalize(email)));
        if (emailOwner is not null && emailOwner != exceptPlayer)
            throw new ClientException(ClientErrorCode.EmailAddressNotAvailable, "Email address not available");
        if (username is null) return;
        var nameOwner = tx.Scalar<string>("SELECT id FROM players WHERE username_norm = @u", ("@u", AccountRules.Normalize(username)));
        if (nameOwner is not null && nameOwner != exceptPlayer)
            throw new ClientException(ClientErrorCode.UsernameNotAvailable, "Username not available");
    }
}
