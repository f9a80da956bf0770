/*
 * Runs the social sign-in from start to answer against a real test server: the dialog, the login,
 * the profile query, the picture and the errors raised when one of them keeps failing. Most tests
 * call StartSignIn, act on the dialog by pointer and keyboard, and pump frames until the returned
 * box holds a result. Where a failure is needed, a scripted handler answers in the server's place,
 * and its recorded paths show how often the game asked. The outcome is read from static state such
 * as PlayerData, ErrorManager.RaisedErrors and SocialPlatform.Credentials. The last test skips the
 * sign-in and calls the platform directly.
 */
using System.Net;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Tests.Backend;
using static Glimmerdale.Game.Tests.Social.SocialKit;

namespace Glimmerdale.Game.Tests.Social;

public sealed class SocialSignInTests
{
    /// <summary>
    /// Covers the whole successful path, from creating an account to profile, friends and picture,
    /// and checks that the dialog gives the game its time scale back.
    /// </summary>
    [Fact]
    public async Task A_new_player_makes_an_account_in_the_dialog_and_ends_up_with_the_demo_friends_and_a_picture()
    {
        await using var f = await BackendFixture.StartAsync();
        f.SignInNewPlayer();
        // Capturing begins before the sign-in, so the check for secrets at the end covers whatever
        // is logged during it.
        using var log = Log.Capture();
        // Sets a known value, so that the 0 seen while the dialog is open and the 1 after it can
        // be put down to the dialog.
        f.Host.World.Time.TimeScale = 1;
        var result = StartSignIn(f);

        var dialog = WaitForDialog(f);
        Assert.Equal(0, f.Host.World.Time.TimeScale);
        ClickOn(f, dialog.signInCard.Find("createLink")!);
        Assert.True(dialog.IsCreating);
        TypeInto(f, dialog.newName, "nora.quill");
        TypeInto(f, dialog.newPassword, Password);
        TypeInto(f, dialog.firstName, "Nora");
        TypeInto(f, dialog.lastName, "Quill");
        ClickOn(f, dialog.createBtn.GameObject);
        f.RunUntil(() => result.Value is not null, "the sign-in's answer");

        Assert.True(result.Value!.Ok, result.Value.Message);
        Assert.Null(SocialSignInDialog.Find(f.Host.World));
        Assert.Equal(1, f.Host.World.Time.TimeScale);
        var fb = PlayerData.myFBPlayerData;
        Assert.Equal(("Nora", "Quill", result.Value.UserId), (fb.first_name, fb.last_name, fb.id));
        // Sorted before comparing, so the test does not depend on the order in which the platform
        // lists friends.
        Assert.Equal(["Ada", "Bruno", "Clara", "Devi", "Elif", "Fern"], fb.friends!.data!.Select(d => d.first_name).Order());
        Assert.Equal(6, fb.friends.summary!.total_count);
        // The platform's own picture, not the stand-in.
        Assert.NotSame(FBLoginManager.DefaultPicture, PlayerData.playerFBPic);
        Assert.Equal(50, PlayerData.playerFBPic!.Width);

        PlayerData.populateFriendIds();
        Assert.Equal(fb.friends.data!.Select(d => d.id), PlayerData.myFriendIds);
        // The ids are strings of sixteen digits that do not begin with a zero.
        Assert.All(PlayerData.myFriendIds!, id => Assert.Matches("^[1-9][0-9]{15}$", id));

        // The secrets never reach the log.
        var token = SocialPlatform.Credentials.Current!.AccessToken;
        Assert.DoesNotContain(log.Texts, t => t.Contains(token, StringComparison.Ordinal) || t.Contains(Password, StringComparison.Ordinal));
        // Also shows that the capture was working; with an empty log the check above would pass
        // without proving anything.
        Assert.Contains("Now logged in", log.Texts);
    }

    /// <summary>
    /// Each case breaks one rule and keeps the other field valid, so the message shown tells which
    /// rule was applied.
    /// </summary>
    [Theory]
    [InlineData("ab", Password, SocialSignInDialog.NameRule)]
    [InlineData("nora quill", Password, SocialSignInDialog.NameRule)]
    [InlineData("nora", "short", SocialSignInDialog.PasswordRule)]
    [InlineData("nora", "has a space in it", SocialSignInDialog.PasswordRule)]
    public async Task What_the_platform_would_refuse_is_told_in_the_dialog_and_nothing_is_sent(string name, string password, string message)
    {
        await using var f = await BackendFixture.StartAsync();
        var handler = Intercept(f);
        var result = StartSignIn(f);
        SignInWith(f, name, password);
        // Gives a request that should not have been sent the time to show up in the handler's
        // paths.
        f.Settle();
        var dialog = WaitForDialog(f);
        Assert.Equal(message, dialog.signInError.Content);
        Assert.DoesNotContain("/social/oauth/access_token", handler.Paths);
        // A refused entry keeps the sign-in open: the dialog waits for another attempt and no
        // answer is given yet.
        Assert.Null(result.Value);

        // Cancel ends the sign-in at once and gives the game its time back.
        ClickOn(f, dialog.signInCard.Find("cancelBtn")!);
        f.RunUntil(() => result.Value is not null, "the cancelled answer");
        Assert.False(result.Value!.Ok);
        Assert.Equal(FBLoginManager.Cancelled, result.Value.Message);
        Assert.Equal(1, f.Host.World.Time.TimeScale);
        // Cancelling is an ordinary answer that is not Ok, and it raises no error.
        Assert.Empty(ErrorManager.RaisedErrors);
    }

    /// <summary>
    /// Eleven wrong passwords keep the dialog open with its message. The twelfth closes it, answers
    /// the sign-in and raises the error.
    /// </summary>
    [Fact]
    public async Task A_login_refused_more_than_ten_times_over_ends_in_error_110()
    {
        // The game's own count of refusals is what is tested here, so the server's slowing of wrong passwords is raised.
        await using var f = await BackendFixture.StartAsync(settings: new Dictionary<string, string?> { ["Glimmerdale:SignIn:FreeFailures"] = "100" });
        var handler = Intercept(f);
        var (name, _, _) = MakeAccount(f);
        var result = StartSignIn(f);

        for (var i = 1; i <= 11; i++)
        {
            SignInWith(f, name, "wrong-password-" + i);
            // Waits for both the i-th request and the message, so the next password is not typed
            // before this one has gone out.
            f.RunUntil(() => handler.Count("/social/oauth/access_token") == i &&
                             SocialSignInDialog.Find(f.Host.World)?.signInError.Content == SocialSignInDialog.WrongPassword, "refusal " + i);
        }
        Assert.Empty(ErrorManager.RaisedErrors);
        SignInWith(f, name, "wrong-password-12");
        f.RunUntil(() => result.Value is not null, "the last refusal");

        Assert.Equal("Failed to log into Facebook", result.Value!.Message);
        Assert.Equal(new RaisedError("110", "Failed to log into Facebook"), Assert.Single(ErrorManager.RaisedErrors));
        Assert.Equal(12, handler.Count("/social/oauth/access_token"));
        Assert.Null(SocialSignInDialog.Find(f.Host.World));
        Assert.Equal(1, f.Host.World.Time.TimeScale);
    }

    /// <summary>
    /// Both cases send the same error body and differ in status alone, so the status decides
    /// whether the player must sign in again. The query is sent 12 times either way, once plus
    /// eleven retries. With 400 each retry follows a logout and a new sign-in, 1 + 11 = 12
    /// sign-ins; with 503 the first sign-in is enough.
    /// </summary>
    [Theory]
    // A refused token signs in again each time, but that counts as a retry of the query, so it ends like any failure.
    [InlineData(HttpStatusCode.BadRequest, 11)]
    [InlineData(HttpStatusCode.ServiceUnavailable, 0)]
    public async Task A_profile_query_that_keeps_failing_ends_in_error_111_after_eleven_retries(HttpStatusCode status, int signInsAgain)
    {
        await using var f = await BackendFixture.StartAsync();
        var handler = Intercept(f);
        handler.Rule = r => r.RequestUri!.AbsolutePath == "/social/me" ? Envelope(status, "InvalidFacebookToken", 1013) : null;
        var (name, _, _) = MakeAccount(f);
        var result = StartSignIn(f);

        var signIns = 0;
        SocialSignInDialog? last = null;
        while (result.Value is null)
        {
            // A dialog stays open for several frames, so the last one answered is remembered and
            // each new dialog is filled in once.
            if (SocialSignInDialog.Find(f.Host.World) is { } dialog && dialog != last)
            {
                last = dialog;
                SignInWith(f, name, Password);
                signIns++;
            }
            f.Host.RealTimeFrame(1);
            // Ends the test if the game asks for a sign-in without end; the larger case needs 12.
            Assert.True(signIns <= 20, "the sign-in keeps coming back");
        }

        Assert.Equal(new RaisedError("111", "Could not retrieve Facebook query info."), Assert.Single(ErrorManager.RaisedErrors));
        Assert.Equal(12, handler.Count("/social/me"));
        Assert.Equal(1 + signInsAgain, signIns);
        Assert.Equal(signInsAgain, handler.Count("/social/logout"));
        // After the error nothing may go on in the background: no new dialog opens and no
        // thirteenth query is sent.
        f.Settle();
        Assert.Null(SocialSignInDialog.Find(f.Host.World));
        Assert.Equal(12, handler.Count("/social/me"));
    }

    /// <summary>
    /// The ways a picture can fail: no answer, a 404, an address off the picture path, and a body
    /// one byte over the size limit.
    /// </summary>
    public enum PictureTrouble { NeverAnswers, NotFound, ElsewhereAddress, TooBig }

    [Theory]
    [InlineData(PictureTrouble.NeverAnswers)]
    [InlineData(PictureTrouble.NotFound)]
    [InlineData(PictureTrouble.ElsewhereAddress)]
    [InlineData(PictureTrouble.TooBig)]
    public async Task A_picture_that_does_not_come_is_waited_for_eleven_half_seconds_then_the_default_stands_in(PictureTrouble trouble)
    {
        await using var f = await BackendFixture.StartAsync();
        var handler = Intercept(f);
        // Requests other than those for the picture pass through, so the sign-in itself succeeds.
        // ElsewhereAddress passes too, because its trouble lies in the profile answer rewritten
        // below.
        handler.Rule = r => !r.RequestUri!.AbsolutePath.EndsWith("/picture", StringComparison.Ordinal) ? null : trouble switch
        {
            PictureTrouble.NeverAnswers => ScriptedHandler.Stall,
            PictureTrouble.NotFound => Envelope(HttpStatusCode.NotFound, "AccountNotFound", 1001),
            PictureTrouble.TooBig => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[SocialPlatform.MaxPictureBytes + 1]) },
            _ => null,
        };
        if (trouble == PictureTrouble.ElsewhereAddress)
        {
            handler.RewriteWhen = r => r.RequestUri!.AbsolutePath == "/social/me";
            // Points the picture at another path on the test server, while the rest of the profile
            // stays as the server sent it.
            handler.Rewrite = (_, answer) =>
            {
                answer["data"]!["picture"]!["data"]!["url"] = f.BaseAddress + "cdn/elsewhere.png";
                return answer;
            };
        }
        var (name, _, _) = MakeAccount(f);
        var result = StartSignIn(f);
        SignInWith(f, name, Password);
        // The wait runs on the game clock from the first half-second the picture is checked: how long the profile
        // query took to answer (real time, any number of frames) is not part of it.
        var login = FBLoginManager.For(f.Host.World);
        f.RunUntil(() => login.LoadPicAttempts > 0, "the picture's first check");
        var firstCheck = f.Host.World.Time.UnscaledTime;
        // LoadPicAttempts rises by 0.5 with each check, so 5.5 is the eleventh.
        f.RunUntil(() => login.LoadPicAttempts >= 5.5f, "the picture's last check");
        var waited = f.Host.World.Time.UnscaledTime - firstCheck;
        f.RunUntil(() => result.Value is not null, "the sign-in's answer");

        Assert.True(result.Value!.Ok);
        Assert.Same(FBLoginManager.DefaultPicture, PlayerData.playerFBPic);
        Assert.Equal(5.5f, login.LoadPicAttempts);
        // Eleven checks have ten gaps of half a second between them, hence 5.0 seconds and not
        // 5.5. The 0.02 leaves room for the length of a frame.
        Assert.InRange(waited, 5.0 - 0.02, 5.0 + 0.02);
        // The rewritten address must not be requested at all; failing to load it would not be
        // enough.
        Assert.DoesNotContain(handler.Paths, p => p.StartsWith("/cdn/", StringComparison.Ordinal));
        if (trouble == PictureTrouble.NotFound) Assert.True(handler.Paths.Count(p => p.EndsWith("/picture", StringComparison.Ordinal)) > 5, "it downloads again");
    }

    /// <summary>
    /// The token is kept before the sign-in starts and nobody fills in a dialog, so the wait below
    /// would fail if one were needed.
    /// </summary>
    [Fact]
    public async Task A_returning_player_with_a_live_token_skips_the_dialog()
    {
        await using var f = await BackendFixture.StartAsync();
        var (_, id, token) = MakeAccount(f);
        f.Run(() => SocialPlatform.Credentials.Keep(new SocialToken(token, id)));
        var result = StartSignIn(f);
        f.RunUntil(() => result.Value is not null, "the sign-in's answer");
        Assert.True(result.Value!.Ok);
        Assert.Equal(id, PlayerData.myFBPlayerData.id);
        Assert.Equal(0, FBLoginManager.For(f.Host.World).facebookLoginAttempt);
    }

    /// <summary>
    /// Calls the platform without the sign-in flow; the kept token alone identifies the player. One
    /// event with 21 parameters is sent to get a refusal, and its text is compared because the
    /// game's rules read it.
    /// </summary>
    [Fact]
    public async Task App_events_and_activations_are_stored_for_the_signed_in_player_and_refusals_read_as_the_rules_expect()
    {
        await using var f = await BackendFixture.StartAsync();
        var (_, id, token) = MakeAccount(f);
        f.Run(() => SocialPlatform.Credentials.Keep(new SocialToken(token, id)));

        var activation = f.Await(SocialPlatform.ActivateAppAsync, "the activation");
        var ev = f.Await(() => SocialPlatform.LogAppEventAsync("fb_mobile_content_view",
            new Dictionary<string, object> { ["fb_content_id"] = "Bonus_Link", ["level"] = 3 }), "the app event");
        var tooMany = f.Await(() => SocialPlatform.LogAppEventAsync("x",
            Enumerable.Range(0, 21).ToDictionary(i => "p" + i, i => (object)i)), "a refused event");
        Assert.Equal((1, 1), (activation.Data!["stored"]!.GetValue<int>(), ev.Data!["stored"]!.GetValue<int>()));
        Assert.StartsWith("400: Bad Request InvalidParams (1000)", tooMany.Error!.Text, StringComparison.Ordinal);

        // Signed out, the same token is refused as the rules expect of a dead token.
        f.Await(SocialPlatform.LogOutAsync, "the sign-out");
        // The token is put back by hand after the sign-out, so that the query goes out with one
        // the server no longer accepts.
        f.Run(() => SocialPlatform.Credentials.Keep(new SocialToken(token, id)));
        var dead = f.Await(() => SocialPlatform.QueryAsync(SocialPlatform.ProfileQuery), "a query with the dead token");
        Assert.Contains("400: Bad Request", dead.Error!.Text, StringComparison.Ordinal);
        Assert.Equal(SocialPlatformError.InvalidToken, dead.Error.ErrorCode);
    }
}
