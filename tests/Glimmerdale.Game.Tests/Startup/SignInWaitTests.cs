using System.Globalization;
using System.Text.RegularExpressions;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;
using static Glimmerdale.Game.Tests.Social.SocialKit;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>After too many wrong passwords the server asks for a wait: the dialogs show it and send nothing inside it.</summary>
public sealed class SignInWaitTests
{
    /// <summary>One free wrong password, then a long wait: long enough that the real server's clock does not end it during the test.</summary>
    private static readonly Dictionary<string, string?> Slow = new()
    {
        ["Glimmerdale:SignIn:FreeFailures"] = "1",
        ["Glimmerdale:SignIn:FirstDelay"] = "00:10:00",
    };

    private static int Shown(string line)
    {
        var m = Regex.Match(line, @"^Too many attempts\. Try again in (\d+) s\.$");
        Assert.True(m.Success, $"the line says \"{line}\"");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task The_e_mail_dialog_shows_the_wait_counts_it_down_and_asks_nothing_inside_it()
    {
        await using var f = await BackendFixture.StartAsync(settings: Slow);
        f.Await(() => PlayFabDataCalls.RegisterPlayFabUserAsync("eve@example.com", "new-password", "EmailUserA9"), "registration");
        var platform = f.Host.World.Platform;
        platform.Preferences.SetString(LoginManager.LoginVersionKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.FbLoginKey, LoginManager.Email);
        platform.Preferences.SetString(LoginManager.EmailKey, "eve@example.com");
        platform.Credentials.Set(LoginManager.PasswordKey, "old-password");

        // The remembered password is wrong: the one free failure.
        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        f.ClickOn("btnSubmit");
        f.RunUntil(() => ErrorManager.RaisedErrors.Count > 0, "the sign-in error");
        f.Run(() => ErrorManager.instance!.closePanel());

        // Now even the right password is refused, and the dialog says how long to wait instead of raising an error.
        login.screen!.passwordField.Text = "";
        f.TypeInto("passwordField", "new-password");
        f.ClickOn("btnSubmit");
        f.RunUntil(() => login.screen.errorText.Content.StartsWith("Too many", StringComparison.Ordinal), "the wait");
        var first = Shown(login.screen.errorText.Content);
        Assert.InRange(first, 590, 600);
        Assert.True(login.screen.emailDialog.ActiveInHierarchy);
        Assert.Single(ErrorManager.RaisedErrors);
        Assert.Equal(2, f.Count("LoginWithEmailAddress"));

        f.Host.Advance(10f);
        Assert.Equal(first - 10, Shown(login.screen.errorText.Content));
        // Submitting inside the wait sends nothing and shows what is left.
        f.ClickOn("btnSubmit");
        f.Host.Advance(1f);
        Assert.Equal(first - 11, Shown(login.screen.errorText.Content));
        Assert.Equal(2, f.Count("LoginWithEmailAddress"));
        Assert.Single(ErrorManager.RaisedErrors);
    }

    [Fact]
    public async Task The_social_sign_in_dialog_shows_the_wait_and_asks_nothing_inside_it()
    {
        await using var f = await BackendFixture.StartAsync(settings: Slow);
        f.SignInNewPlayer();
        var (name, _, _) = MakeAccount(f);
        var handler = Intercept(f);
        StartSignIn(f);
        var dialog = WaitForDialog(f);

        SignInWith(f, name, "wrong-password-1");
        f.RunUntil(() => dialog.signInError.Content == SocialSignInDialog.WrongPassword, "the wrong password");
        SignInWith(f, name, Password);
        f.RunUntil(() => dialog.signInError.Content.StartsWith("Too many", StringComparison.Ordinal), "the wait");
        var first = Shown(dialog.signInError.Content);
        Assert.InRange(first, 590, 600);
        Assert.Equal(2, handler.Count("/social/oauth/access_token"));

        // The dialog holds the game's time; the wait counts down on interface time all the same.
        f.Host.Advance(5f);
        var later = Shown(dialog.signInError.Content);
        Assert.InRange(later, first - 9, first - 5);
        ClickOn(f, dialog.signInBtn.GameObject);
        Assert.StartsWith("Too many attempts.", dialog.signInError.Content);
        Assert.Equal(2, handler.Count("/social/oauth/access_token"));
    }
}
