using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>Where a start-up goes by the remembered sign-in kind ("LoginVersion") and the last completed one ("FbLogin").</summary>
public class RoutingTests
{
    public enum Shows { Choice, SocialSignIn, EmailDialog, GuestWarning }

    /// <summary>A social client that notes the sign-in asked for and leaves it open (its dialog would cover the splash).</summary>
    private sealed class AskedSignIn : ISocialSignIn
    {
        public bool Asked { get; private set; }
        public void StartClient(Action ready) => ready();
        public void SignIn(Action<SocialSignInResult> done) => Asked = true;
    }

    [Theory]
    [InlineData(null, null, Shows.Choice, null)]
    [InlineData("FB", "none", Shows.Choice, null)] // an unfinished first start begins again
    [InlineData("FB", "FB", Shows.SocialSignIn, "FB")] // the social platform's sign-in is asked for
    [InlineData("FB", "Email", Shows.EmailDialog, "Email")]
    [InlineData("FB", "Anon", Shows.GuestWarning, "Anon")] // a guest interrupted on the way to the social platform
    [InlineData("Email", "FB", Shows.EmailDialog, "Email")]
    [InlineData("Email", "Email", Shows.EmailDialog, "Email")]
    [InlineData("Anon", "Email", Shows.GuestWarning, "Anon")]
    [InlineData("Anon", "Anon", Shows.GuestWarning, "Anon")]
    public async Task The_two_keys_route_the_start_up_and_nothing_is_sent_before_the_player_acts(string? loginVersion, string? fbLogin,
        Shows shows, string? loginVersionAfter)
    {
        await using var f = await BackendFixture.StartAsync();
        var platform = f.Host.World.Platform;
        if (loginVersion is not null) platform.Preferences.SetString(LoginManager.LoginVersionKey, loginVersion);
        if (fbLogin is not null) platform.Preferences.SetString(LoginManager.FbLoginKey, fbLogin);
        platform.Preferences.SetString(LoginManager.EmailKey, "cy@example.com");
        platform.Credentials.Set(LoginManager.PasswordKey, "cy-password");

        var social = new AskedSignIn();
        f.Host.World.Services.Install<ISocialSignIn>(social);
        var login = f.OpenStartup();
        var screen = login.screen!;
        f.RunUntil(() => screen.choice.ActiveInHierarchy || screen.emailDialog.ActiveInHierarchy || screen.anonWarning.ActiveInHierarchy ||
                         social.Asked, "the start-up to route");
        f.Settle();

        Assert.Equal(shows == Shows.Choice, screen.choice.ActiveInHierarchy);
        Assert.Equal(shows == Shows.SocialSignIn, social.Asked);
        Assert.Equal(shows == Shows.EmailDialog, screen.emailDialog.ActiveInHierarchy);
        Assert.Equal(shows == Shows.GuestWarning, screen.anonWarning.ActiveInHierarchy);
        if (shows == Shows.EmailDialog)
        {
            Assert.True(login.emailLogin);
            Assert.Equal(("cy@example.com", "cy-password"), (screen.emailField.Text, screen.passwordField.Text));
        }
        if (shows == Shows.GuestWarning) Assert.True(login.anonLogin);
        // A social sign-in under way has the start-up waiting on its next state for the answer.
        Assert.Equal(shows == Shows.SocialSignIn ? "PlayFabSetup" : "start", login.currentState);
        Assert.Equal(loginVersionAfter, platform.Preferences.HasKey(LoginManager.LoginVersionKey)
            ? platform.Preferences.GetString(LoginManager.LoginVersionKey)
            : null);
        Assert.DoesNotContain(f.Requests, u => u.AbsolutePath.StartsWith("/Client/", StringComparison.Ordinal));
    }
}
