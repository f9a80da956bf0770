/*
 * Covers how a player gets a session: device sign-in, registration, e-mail sign-in, the refusal of
 * calls without a ticket, and the addresses a BackendSession accepts and derives. The sign-in
 * calls return a result object, so game.Await runs each to its end and the test reads either the
 * account or the error from it. A successful sign-in also stores its ticket in game.Session, which
 * later calls depend on. The address tests need no server and construct BackendSession directly.
 */
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Tests.Backend;

/// <summary>The start-up's sign-in calls, the server date and where the session points.</summary>
public class SignInTests
{
    [Fact]
    public async Task A_device_signs_in_to_the_same_account_every_time()
    {
        await using var game = await BackendFixture.StartAsync();
        var first = game.Await(() => PlayFabDataCalls.LoginWithAndroidDeviceIdAsync("device-1"), "first sign-in");
        var again = game.Await(() => PlayFabDataCalls.LoginWithAndroidDeviceIdAsync("device-1"), "second sign-in");
        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        // The session holds the ticket of the latest successful sign-in.
        Assert.Equal(again.SessionTicket, game.Session.SessionTicket);

        // An unknown device with account creation switched off gets error 1001, and the failure
        // leaves the earlier ticket in place.
        var refused = game.Await(() => PlayFabDataCalls.LoginWithAndroidDeviceIdAsync("device-2", createAccount: false), "refused sign-in");
        Assert.Equal(1001, refused.Error!.ErrorCode);
        Assert.Equal(again.SessionTicket, game.Session.SessionTicket);
    }

    [Fact]
    public async Task Registration_then_e_mail_sign_in_and_the_errors_the_dialog_relies_on()
    {
        await using var game = await BackendFixture.StartAsync();
        var registered = game.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("ann@example.com", "long-password", "EmailUserA12"), "registration");
        Assert.True(registered.Ok, registered.Error?.ToString());

        // The address differs only in case and the name is new, so the refusal shows that case is
        // ignored when addresses are compared.
        var taken = game.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("ANN@example.com", "long-password", "EmailUserA13"), "second registration");
        Assert.Equal((1006, "EmailAddressNotAvailable"), (taken.Error!.ErrorCode, taken.Error.Error));

        var wrong = game.Await(() => PlayFabDataCalls.LoginWithEmailAddressAsync("ann@example.com", "not-the-password"), "wrong password");
        Assert.Equal(1142, wrong.Error!.ErrorCode);

        var login = game.Await(() => PlayFabDataCalls.LoginWithEmailAddressAsync("ann@example.com", "long-password"), "sign-in");
        // The same id and NewlyCreated being false show that the sign-in found the registered
        // account instead of making another.
        Assert.Equal(registered.PlayFabId, login.PlayFabId);
        Assert.False(login.NewlyCreated);
    }

    [Fact]
    public async Task The_server_date_reads_as_a_date_time()
    {
        await using var game = await BackendFixture.StartAsync();
        game.SignInNewPlayer();
        var (date, error) = game.Await(PlayFabDataCalls.GetServerDateAsync, "the server date");
        Assert.Null(error);
        // The date arrives as text and must be readable by the converter the records use. The raw
        // text doubles as the failure message.
        Assert.True(RecordDateTimeConverter.TryParse(date, out var parsed), date);
        // Five minutes either way allow for delay, yet a local time taken for UTC would fall
        // outside in any zone with a larger offset.
        Assert.InRange(parsed, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(5));
    }

    [Fact]
    public async Task Calls_without_a_ticket_are_refused_by_the_server()
    {
        await using var game = await BackendFixture.StartAsync();
        // No sign-in comes first, so the session has no ticket. Both the HTTP status and the
        // service's own error code are checked.
        var result = game.Await(() => PlayFabDataCalls.CallAsync("GetUserData", new()), "the call");
        Assert.Equal((401, 1074), (result.Error!.HttpCode, result.Error.ErrorCode));
    }

    /// <summary>
    /// The rows cover the rules in turn: plain http for loopback by IPv4, name or IPv6, https for
    /// another host, then refusals for remote http, another scheme, a query string and text that is
    /// no address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://games.example.com", true)]
    [InlineData("http://games.example.com", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("http://127.0.0.1:5080/?x=1", false)]
    [InlineData("not an address", false)]
    public void Only_loopback_may_be_plain_http(string url, bool accepted)
    {
        if (accepted) Assert.NotNull(new BackendSession(url));
        else Assert.Throws<ArgumentException>(() => new BackendSession(url));
    }

    [Fact]
    public void Every_address_derives_from_the_server_address()
    {
        // The trailing slash is deliberate: the derived addresses must not contain a double slash,
        // and SupportBase is the bare address without it.
        var s = new BackendSession("http://127.0.0.1:5080/");
        Assert.Equal(
            ["http://127.0.0.1:5080/Client", "http://127.0.0.1:5080/cdn", "http://127.0.0.1:5080/share", "http://127.0.0.1:5080",
             "http://127.0.0.1:5080/social", "http://127.0.0.1:5080/social-lb"],
            [s.ClientBase, s.CdnBase, s.ShareBase, s.SupportBase, s.SocialBase, s.SocialLeaderboardBase]);
    }
}
