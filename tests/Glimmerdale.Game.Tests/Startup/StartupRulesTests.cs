/*
 * Exercises the start-up logic at two levels. The theories call static functions, which take
 * strings and answer with a verdict, so they need no host. The facts start a fresh host, hand each
 * change of the LoginManager to World.RunOnMain, and run a frame before reading the result.
 * StartupSceneBuilder.Settings is static and outlives a host, so the test that changes it puts
 * default settings back at its end.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>The start-up's rules that need no server: the version gate, the dialog's checks, the state controller.</summary>
public class StartupRulesTests
{
    /// <summary>
    /// The answer has three values: true for an app below the required version, false for one that
    /// may go on, and null when either text is not three plain numbers. The first differing part
    /// decides, so 2.0.1 passes 1.99.99 on its major number alone.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.4", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2.4", "1.2.3", false)]
    [InlineData("1.9.0", "1.10.0", true)] // as joined text, 1900 would pass 1100
    [InlineData("1.10.0", "1.9.0", false)]
    [InlineData("2.0.1", "1.99.99", false)]
    [InlineData("1.2", "1.2.3", null)]
    [InlineData("1.2.3", "", null)]
    [InlineData("1.2.x", "1.2.3", null)]
    [InlineData("1.2.3-beta", "1.2.3", null)]
    public void Versions_compare_part_by_part_and_a_malformed_one_skips_the_gate(string app, string required, bool? tooOld) =>
        Assert.Equal(tooOld, AppVersionGate.IsTooOld(app, required));

    /// <summary>
    /// Null means the input is accepted. Password checks outrank the email checks, and eight
    /// characters is the shortest length that passes: "1234567" is refused and "12345678" is not.
    /// </summary>
    [Theory]
    [InlineData("", "long-password", LoginManager.EmailEmptyMessage)]
    [InlineData("ann@example", "long-password", LoginManager.EmailFormatMessage)]
    [InlineData("ann.example.com", "long-password", LoginManager.EmailFormatMessage)]
    [InlineData("", "short", LoginManager.PasswordLengthMessage)] // both fail: the password's message wins
    [InlineData("ann@example", "", LoginManager.PasswordLengthMessage)]
    [InlineData("ann@example.com", "1234567", LoginManager.PasswordLengthMessage)]
    [InlineData("ann@example.com", "long pass", LoginManager.PasswordSpacesMessage)]
    [InlineData("ann@example.com", "long\tpassword", LoginManager.PasswordSpacesMessage)]
    [InlineData("ann", "a b", LoginManager.PasswordLengthMessage)] // the space check runs only after the length passed
    [InlineData("ann@example.com", "12345678", null)]
    public void The_dialog_checks_run_in_their_order(string email, string password, string? message) =>
        Assert.Equal(message, LoginManager.ValidationMessage(email, password));

    [Fact]
    public void States_that_need_success_wait_for_it_and_a_finished_start_up_ignores_everything()
    {
        using var host = FreshGame.Start();
        LoginManager login = null!;
        host.World.RunOnMain(() => login = LoginManager.Begin(host.World, new StartupScreen(), new StartupSettings()));
        host.Frame();
        var entered = new List<string>();
        // Subscribed only after Begin and its frame, so the list holds just the states entered by
        // the steps below.
        login.StateEntered += entered.Add;

        host.World.RunOnMain(() =>
        {
            // currentState names the state that will be entered next, not the one last entered. An
            // empty or failed result must therefore leave it in place and raise no StateEntered.
            login.currentState = "PlayFabSetup";
            login.updateLoginState("");
            login.updateLoginState("failure");
        });
        host.Frame();
        Assert.Equal("PlayFabSetup", login.currentState);
        Assert.Empty(entered);

        // A state that needs no success goes straight on into the next, which then waits.
        host.World.RunOnMain(() =>
        {
            login.currentState = "linkAccounts";
            login.updateLoginState("");
        });
        host.Frame();
        Assert.Equal(["linkAccounts", "playFabDate"], entered);
        // This state has been reached but not entered: it is missing from the list above because
        // the empty result is not the success it waits for.
        Assert.Equal("heroicLabsSetup", login.currentState);

        host.World.RunOnMain(() =>
        {
            login.currentState = "done";
            login.updateLoginState(LoginManager.Success);
        });
        host.Frame();
        Assert.Equal("done", login.currentState);
        // The two entries are those of the previous step, so even a success adds nothing once the
        // state is "done".
        Assert.Equal(2, entered.Count);
    }

    [Fact]
    public void The_developer_box_opens_only_when_a_password_is_set()
    {
        foreach (var password in new string?[] { null, "letmein" })
        {
            using var host = FreshGame.Start();
            Scenes.StartupSceneBuilder.Settings = new StartupSettings { DeveloperPassword = password };
            LoginManager login = null!;
            host.World.RunOnMain(() => login = Scenes.StartupSceneBuilder.Build(host.World));
            host.Frame();
            host.World.RunOnMain(() =>
            {
                // Both passes click equally often, which leaves the configured password as the
                // only difference between them.
                for (var i = 0; i < 12; i++) login.bypassClicked();
            });
            host.Frame();
            Assert.Equal(password is not null, login.screen!.developerBox.ActiveSelf);
            if (password is null) continue;

            // A wrong guess must show the error and must not request the map.
            login.screen.developerPassword.Text = "guess";
            host.World.RunOnMain(login.submitPassword);
            host.Frame();
            Assert.Equal(LoginManager.WrongPasswordMessage, login.screen.developerError.Content);
            Assert.False(login.MapRequested);
        }
        Scenes.StartupSceneBuilder.Settings = new StartupSettings();
    }
}
