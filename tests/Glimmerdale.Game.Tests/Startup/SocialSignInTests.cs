/*
 * Follows one social identity through two starts on the same server: the first creates the
 * account, the second uploads its old best times. In between, the test edits the saved account on
 * the server so that it looks as if the upload never happened. The order matters, because the
 * second start relies on the sign-in keys and the account left by the first. The client counts its
 * sign-ins, which shows that each start asked for one.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Startup;

/// <summary>The start-up's social paths, with a stand-in platform client that signs in as one identity.</summary>
public class SocialSignInTests
{
    /// <summary>Signs in as "fb:ID:First:Last", which the test server's token check takes as that identity.</summary>
    private sealed class SignedInPlatform(string id, string first, string last) : ISocialSignIn
    {
        /// <summary>
        /// Counts over both starts, since the same client object stays installed.
        /// </summary>
        public int SignIns { get; private set; }
        public void StartClient(Action ready) => ready();

        public void SignIn(Action<SocialSignInResult> done)
        {
            SignIns++;
            // Set before done is called, because the name shown on the map and the push tags come
            // from this identity and the callback may need it at once.
            PlayerData.myFBPlayerData = new FBPlayerData { id = id, first_name = first, last_name = last, email = id + "@example.com" };
            done(new SocialSignInResult(true, id, $"fb:{id}:{first}:{last}"));
        }
    }

    [Fact]
    public async Task A_social_player_is_created_then_an_existing_one_uploads_old_best_times_once()
    {
        await using var f = await BackendFixture.StartAsync(configure: BackendFixture.SocialTokensForTests);
        var platform = new SignedInPlatform("4242", "Gil", "Ray");
        // The client and the tag recorder have to be installed before the start-up opens, so that
        // the game finds them in place of its own.
        f.Host.World.Services.Install<ISocialSignIn>(platform);
        var tags = new RecordingPushTags();
        f.Host.World.Services.Install<IPushTags>(tags);
        var prefs = f.Host.World.Platform.Preferences;

        var login = f.OpenStartup();
        f.RunUntil(() => login.screen!.choice.ActiveInHierarchy, "the sign-in choice");
        f.ClickOn("btnFacebook");
        f.RunToMap();
        Assert.True(login.newUser);
        Assert.NotEmpty(login.brainCloudId);
        // A new social account is named with its first and last name, a hyphen and the day it was made (yyMd).
        var made = f.Host.World.Platform.LocalNow();
        f.RunUntil(() => f.OperatorPlayerColumn(login.playFabID, "display_name") is not null, "the display name");
        // Month and day are written without padding: 5 March 2026 gives "Gil Ray-2635". The year
        // keeps two digits.
        Assert.Equal(FormattableString.Invariant($"Gil Ray-{made.Year % 100:00}{made.Month}{made.Day}"), f.OperatorPlayerColumn(login.playFabID, "display_name"));
        Assert.Equal((LoginManager.Facebook, LoginManager.Facebook), (prefs.GetString(LoginManager.LoginVersionKey), prefs.GetString(LoginManager.FbLoginKey)));
        Assert.Equal(("Gil", "Ray", "FB"), (tags.Tags["first_name"], tags.Tags["last_name"], tags.Tags["user_type"]));
        Assert.Equal("Gil Ray", f.Host.World.FindComponents<ProgressManager>().Single().playerName!.Content);
        Assert.Contains(f.Requests, u => u.AbsolutePath == LoginManager.SubscribePath && u.Query.Contains("first_name=Gil", StringComparison.Ordinal));
        // The account is read back and edited next, so its first save must have reached the server
        // with the mark in it.
        f.RunUntil(() => f.GetUserData("AccountInfo")?.Contains("LBUpdate", StringComparison.Ordinal) == true, "the new account's save");

        // An existing social player who never uploaded: the old months' best times go up once, with the progress shown.
        var account = RecordJson.Parse<AccountData>(f.GetUserData("AccountInfo")!);
        // Without this mark the account counts as one that never uploaded, which is what sends the
        // next start through the upload.
        account.prompts.Remove("LBUpdate");
        f.PutUserData("AccountInfo", RecordJson.ToIndented(account));
        // Gives the upload an older month to work on, with one completed level and one still in
        // play.
        f.PutUserData("2016-10", RecordJson.ToIndented(FreshGame.Month("2016-10", ("completed", 3, 95), ("play", 0, 0))));

        login = f.OpenStartup();
        // No button is pressed this time: both remembered keys name the social platform, so the
        // start-up asks for the sign-in by itself.
        f.RunUntil(() => login.screen!.uploadDialog.ActiveInHierarchy, "the upload");
        f.RunToMap();
        Assert.Equal("Progress 100%", login.screen!.uploadText.Content);
        Assert.False(login.newUser);
        // The request list covers both starts, so a single match also shows that the new account
        // uploaded nothing.
        Assert.Single(f.Requests, u => u.AbsolutePath == "/social-lb/script/run");
        // The mark is back on the server, so a further start would find the upload already done.
        f.RunUntil(() => f.GetUserData("AccountInfo")?.Contains("LBUpdate", StringComparison.Ordinal) == true, "the upload's mark");
        Assert.Equal(2, platform.SignIns);
    }
}
