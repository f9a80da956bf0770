/*
 * Calls the account operations by name and checks registration, sign-in by email, device and
 * Facebook, linking, session tickets and display names. Each test starts its own server, and
 * several reuse the same addresses, so they rely on starting without each other's accounts.
 * OkAsync is used where success is expected and its data may be read on. CallAsync goes with
 * AssertError, which compares the HTTP status, the error code and the error name. Time passes only
 * where a test moves the server's clock.
 */
using System.Net;
using static Glimmerdale.Server.Tests.ServerFixture;

namespace Glimmerdale.Server.Tests;

/// <summary>
/// Abstract, so the test runner does not run it directly; the nested classes inherit the tests and
/// run them once per store.
/// </summary>
public abstract class AccountTests(Store store) : StoreTests(store)
{
    public sealed class OnSqlite() : AccountTests(Store.Sqlite);
    public sealed class OnPostgres() : AccountTests(Store.Postgres);

    [SkippableFact]
    public async Task Registration_then_sign_in_with_the_right_password_only()
    {
        await using var s = await StartAsync();
        // Registered with capitals and signed in below in lower case, so the address must match
        // without regard to case.
        var reg = await s.OkAsync("RegisterPlayFabUser", new { TitleId = "GLMD", Email = "Ann@Example.com", Password = "correct-horse", Username = "EmailUserA12345", RequireBothUsernameAndEmail = true }, null);
        var id = reg.Data["PlayFabId"]!.GetValue<string>();
        // The id is exactly 16 hexadecimal digits, with letters in upper case.
        Assert.Matches("^[0-9A-F]{16}$", id);

        var login = await s.OkAsync("LoginWithEmailAddress", new { TitleId = "GLMD", Email = "ann@example.com", Password = "correct-horse" }, null);
        Assert.Equal(id, login.Data["PlayFabId"]!.GetValue<string>());
        Assert.False(login.Data["NewlyCreated"]!.GetValue<bool>());
        Assert.False(string.IsNullOrEmpty(login.Data["SessionTicket"]!.GetValue<string>()));

        // A wrong password and an unknown address get the same answer, so the reply does not tell
        // whether an address is registered.
        AssertError(await s.CallAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "wrong-horse" }), 400, 1142, "InvalidEmailOrPassword");
        AssertError(await s.CallAsync("LoginWithEmailAddress", new { Email = "nobody@example.com", Password = "correct-horse" }), 400, 1142, "InvalidEmailOrPassword");
    }

    [SkippableFact]
    public async Task A_taken_email_or_username_is_refused_and_creates_nothing()
    {
        await using var s = await StartAsync();
        await s.OkAsync("RegisterPlayFabUser", new { Email = "ann@example.com", Password = "password1", Username = "annie", RequireBothUsernameAndEmail = true }, null);
        AssertError(await s.CallAsync("RegisterPlayFabUser", new { Email = " ANN@example.com", Password = "password2", Username = "other1", RequireBothUsernameAndEmail = true }), 400, 1006, "EmailAddressNotAvailable");
        // The email is free here, so the refusal comes from the username alone, and "Annie"
        // collides with "annie" despite the capital.
        AssertError(await s.CallAsync("RegisterPlayFabUser", new { Email = "bob@example.com", Password = "password2", Username = "Annie", RequireBothUsernameAndEmail = true }), 400, 1009, "UsernameNotAvailable");
        // Bob's address is still free: the refused registration left nothing behind.
        await s.OkAsync("RegisterPlayFabUser", new { Email = "bob@example.com", Password = "password2", Username = "bobby", RequireBothUsernameAndEmail = true }, null);
    }

    /// <summary>
    /// In order: an address without an at sign, a password of five characters, a password with a
    /// space, a required username left out, a number as email, an array instead of an object, and
    /// text that is not JSON. All must end in the same error, so malformed input is answered like a
    /// broken rule and not as a server failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"Email\":\"no-at.example.com\",\"Password\":\"password1\"}")]
    [InlineData("{\"Email\":\"a@b.c\",\"Password\":\"short\"}")]
    [InlineData("{\"Email\":\"a@b.c\",\"Password\":\"has space1\"}")]
    [InlineData("{\"Email\":\"a@b.c\",\"Password\":\"password1\",\"RequireBothUsernameAndEmail\":true}")]
    [InlineData("{\"Email\":5,\"Password\":\"password1\"}")]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public async Task Bad_registrations_get_InvalidParams(string body)
    {
        await using var s = await StartAsync();
        AssertError(await s.CallAsync("RegisterPlayFabUser", body), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task Device_sign_in_creates_once_and_returns_to_the_same_account()
    {
        await using var s = await StartAsync();
        // With CreateAccount false an unknown device is refused. The next call still reports
        // NewlyCreated, which shows that the refusal made no account.
        AssertError(await s.CallAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "device-1", CreateAccount = false }), 400, 1001, "AccountNotFound");
        var first = await s.OkAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "device-1", CreateAccount = true }, null);
        var again = await s.OkAsync("LoginWithAndroidDeviceID", new { AndroidDeviceId = "device-1", CreateAccount = true }, null);
        Assert.True(first.Data["NewlyCreated"]!.GetValue<bool>());
        Assert.False(again.Data["NewlyCreated"]!.GetValue<bool>());
        // CreateAccount is true both times, so it means "create if missing": the second call finds
        // the first account.
        Assert.Equal(first.Data["PlayFabId"]!.GetValue<string>(), again.Data["PlayFabId"]!.GetValue<string>());
        Assert.NotNull(again.Data["LastLoginTime"]);
    }

    [SkippableFact]
    public async Task Operations_need_a_live_ticket_that_each_use_renews()
    {
        await using var s = await StartAsync();
        var (ticket, _) = await s.NewPlayerAsync();
        // No ticket and an unknown ticket both give 401, but with different codes, 1074 and 1100.
        AssertError(await s.CallAsync("GetUserData", new { }), 401, 1074, "NotAuthenticated");
        AssertError(await s.CallAsync("GetUserData", new { }, "not-a-ticket"), 401, 1100, "InvalidSessionTicket");

        // Used every 20 hours, the ticket outlives its 24 hours.
        for (var i = 0; i < 3; i++)
        {
            // Three steps of 20 hours make 60 hours since sign-in. The calls succeed only if each
            // use starts the 24 hours again, because without renewal the second one, at 40 hours,
            // would already fail.
            s.Clock.Advance(TimeSpan.FromHours(20));
            await s.OkAsync("GetUserData", new { }, ticket);
        }
        // Exactly 24 hours after the last use the ticket is already dead, so the limit itself is
        // outside its life.
        s.Clock.Advance(TimeSpan.FromHours(24));
        AssertError(await s.CallAsync("GetUserData", new { }, ticket), 401, 1100, "InvalidSessionTicket");
    }

    [SkippableFact]
    public async Task Facebook_sign_in_and_linking()
    {
        await using var s = await StartAsync();
        // CreateAccount is true, so only the token can be the reason for the refusal.
        AssertError(await s.CallAsync("LoginWithFacebook", new { AccessToken = "forged", CreateAccount = true }), 400, 1013, "InvalidFacebookToken");
        // The token is accepted this time, but no account is linked to it and none may be created,
        // so the error changes from 1013 to 1001.
        AssertError(await s.CallAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = false }), 400, 1001, "AccountNotFound");
        var fb = await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = true }, null);
        Assert.True(fb.Data["NewlyCreated"]!.GetValue<bool>());
        var fbId = fb.Data["PlayFabId"]!.GetValue<string>();

        var (device, deviceId) = await s.NewPlayerAsync();
        // Facebook user 100 already belongs to the account created above, so without ForceLink the
        // device account cannot take it.
        AssertError(await s.CallAsync("LinkFacebookAccount", new { AccessToken = "fb:100:Ann:Baker", ForceLink = false }, device), 400, 1012, "LinkedAccountAlreadyClaimed");
        await s.OkAsync("LinkFacebookAccount", new { AccessToken = "fb:200:Bob:Cole", ForceLink = false }, device);
        // Linking the same Facebook user again succeeds, so a repeated request does no harm. Only
        // a different one, 300 below, meets AccountAlreadyLinked.
        await s.OkAsync("LinkFacebookAccount", new { AccessToken = "fb:200:Bob:Cole" }, device);
        AssertError(await s.CallAsync("LinkFacebookAccount", new { AccessToken = "fb:300:Cy:Dee" }, device), 400, 1011, "AccountAlreadyLinked");

        // Signing in with the linked token must lead to the device account, not to a new one.
        var back = await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:200:Bob:Cole" }, null);
        Assert.Equal(deviceId, back.Data["PlayFabId"]!.GetValue<string>());
        // The refused link must not have moved user 100, whose token still opens its first
        // account.
        var ann = await s.OkAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker" }, null);
        Assert.Equal(fbId, ann.Data["PlayFabId"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task Without_a_social_platform_no_Facebook_token_checks_out()
    {
        await using var s = await StartAsync(configure: services =>
        {
            // The existing registration is removed first, so that NoFacebookTokenValidator is the
            // only one left to resolve.
            services.RemoveAll<Glimmerdale.Server.Accounts.IFacebookTokenValidator>();
            services.AddSingleton<Glimmerdale.Server.Accounts.IFacebookTokenValidator, Glimmerdale.Server.Accounts.NoFacebookTokenValidator>();
        });
        // The same token and CreateAccount value succeed in the sign-in test above, so the refusal
        // here comes from the replaced validator.
        AssertError(await s.CallAsync("LoginWithFacebook", new { AccessToken = "fb:100:Ann:Baker", CreateAccount = true }), 400, 1013, "InvalidFacebookToken");
    }

    [SkippableFact]
    public async Task A_device_account_gains_email_sign_in_and_a_display_name()
    {
        await using var s = await StartAsync();
        // Another account takes this address first, so that the device account can collide with
        // it.
        await s.OkAsync("RegisterPlayFabUser", new { Email = "taken@example.com", Password = "password1" }, null);
        var (ticket, id) = await s.NewPlayerAsync();
        AssertError(await s.CallAsync("AddUsernamePassword", new { Username = "takenexamplecom", Email = "taken@example.com", Password = "password1" }, ticket), 400, 1006, "EmailAddressNotAvailable");
        // The earlier refusal must leave the device account without an email, or this call would
        // fail. The spaces around the address are dropped, as the sign-in below without them
        // shows.
        await s.OkAsync("AddUsernamePassword", new { Username = "annexamplecom", Email = " ann@example.com ", Password = "password1" }, ticket);
        // Username and email are both new, so the refusal comes from the account already having an
        // email sign-in.
        AssertError(await s.CallAsync("AddUsernamePassword", new { Username = "again1", Email = "again@example.com", Password = "password1" }, ticket), 400, 1000, "InvalidParams");

        var login = await s.OkAsync("LoginWithEmailAddress", new { Email = "ann@example.com", Password = "password1" }, null);
        // The email opens the device's own account, so adding it did not create a second one.
        Assert.Equal(id, login.Data["PlayFabId"]!.GetValue<string>());

        var named = await s.OkAsync("UpdateUserTitleDisplayName", new { DisplayName = "Ann Baker-26123" }, ticket);
        Assert.Equal("Ann Baker-26123", named.Data["DisplayName"]!.GetValue<string>());
        // A name of 65 characters is too long, while the 15 characters above are accepted.
        AssertError(await s.CallAsync("UpdateUserTitleDisplayName", new { DisplayName = new string('x', 65) }, ticket), 400, 1000, "InvalidParams");
    }

    [SkippableFact]
    public async Task Unknown_operations_answer_APINotFound()
    {
        await using var s = await StartAsync();
        // An unknown name is answered with 404 in the same error form as the other refusals, so
        // AssertError can read it.
        AssertError(await s.CallAsync("DeleteEverything", new { }), 404, 1071, "APINotFound");
    }
}
