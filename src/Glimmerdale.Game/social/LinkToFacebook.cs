using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Social;

/// <summary>
/// Links a signed-in e-mail or guest player to the social platform from the map, one named step at a time: the
/// social sign-in with profile and picture, the friends' ids, the backend link, the social leaderboard's sign-in,
/// the weekly countdown and the public identity, then the map afresh. A step that fails stops the sequence there.
/// </summary>
public sealed class LinkToFacebook : Component, ISocialLink
{
    public const string ObjectName = "LinkToFacebook";

    /// <summary>The start-up scene, which loads a claimed account's records before the map.</summary>
    public const string StartupSceneName = Scenes.StartupSceneBuilder.SceneName;

    public const string LinkFailed = "Failed to link PlayFab and Facebook account";
    public const string LeaderboardUnreachable =
        "We couldn't sign you in to your friends' leaderboard. Check your connection and try again.";

    public static LinkToFacebook? instance { get => GameState.Current.Instance<LinkToFacebook>(); set => GameState.Current.SetInstance(value); }

    public string currentStep { get; private set; } = "Facebook";

    /// <summary>The social identity already had its own game account, and the link signed in to that one instead.</summary>
    public bool signedInToClaimedAccount { get; private set; }

    private Preferences Prefs => World.Platform.Preferences;

    /// <summary>The scene's link component, made in the current scene when first needed.</summary>
    public static LinkToFacebook For(GameWorld world)
    {
        if (world.FindComponents<LinkToFacebook>().FirstOrDefault(l => !l.IsDestroyed) is { } found) return found;
        return new GameObject(world, ObjectName).AddComponent<LinkToFacebook>();
    }

    protected override void Awake()
    {
        instance = this;
        World.Services.Install<ISocialLink>(this, GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void stepThroughLink()
    {
        switch (currentStep)
        {
            case "Facebook":
                currentStep = "GetFriends";
                Prefs.SetString("LoginVersion", "FB");
                World.Area<ISocialSignIn>().SignIn(result =>
                {
                    if (IsDestroyed) return;
                    if (result.Ok) stepThroughLink();
                    else Stop("Facebook", "social sign-in: " + result.Message);
                });
                break;
            case "GetFriends":
                currentStep = "Playfab";
                PlayerData.populateFriendIds();
                stepThroughLink();
                break;
            case "Playfab":
                currentStep = "HL";
                linkPlayfabAccount(0);
                break;
            case "HL":
                currentStep = "StartTimer";
                SignInSocialLeaderboard();
                break;
            case "StartTimer":
                currentStep = "Done";
                World.Area<IRewardsArea>().initCountdown();
                PlayFabDataCalls.RegisterFbInfo(0);
                stepThroughLink();
                break;
            case "Done":
                currentStep = "End";
                World.Area<IStartupArea>().fbLinkDone();
                Prefs.SetString("FbLogin", Prefs.GetString("LoginVersion"));
                LoadNext();
                break;
        }
    }

    /// <summary>The backend link with the social token; 7 attempts in all, then "116".</summary>
    public async void linkPlayfabAccount(int attempt)
    {
        var result = await PlayFabDataCalls.LinkFacebookAccountAsync(SocialPlatform.Credentials.Current?.AccessToken ?? "");
        if (IsDestroyed) return;
        if (result.Ok)
        {
            Log.Info("Facebook linked to playfab correctly");
            stepThroughLink();
            return;
        }
        var e = result.Error!;
        if (e.ErrorCode is PlayFabError.AccountAlreadyLinked or PlayFabError.LinkedAccountAlreadyClaimed)
        {
            SignInToClaimedAccount();
            return;
        }
        if (attempt < PlayFabDataCalls.MaxRetryAttempt)
        {
            linkPlayfabAccount(attempt + 1);
            return;
        }
        ErrorManager.setError("116", LinkFailed + e.Error + "---" + e.ErrorMessage);
        Stop("Playfab", "backend link: " + e.Error);
    }

    /// <summary>The social identity belongs to another game account: the player carries on in that one.</summary>
    private async void SignInToClaimedAccount()
    {
        var login = await PlayFabDataCalls.LoginWithFacebookAsync(SocialPlatform.Credentials.Current?.AccessToken ?? "");
        if (IsDestroyed) return;
        if (!login.Ok)
        {
            var e = login.Error!;
            ErrorManager.setError("116", LinkFailed + e.Error + "---" + e.ErrorMessage);
            Stop("Playfab", "sign-in to the claimed account: " + e.Error);
            return;
        }
        signedInToClaimedAccount = true;
        Log.Info("the social identity has its own account; signed in to it instead");
        stepThroughLink();
    }

    private async void SignInSocialLeaderboard()
    {
        if (SocialPlatform.Credentials.Current is not { } token)
        {
            Stop("Facebook", "no social token for the social leaderboard");
            return;
        }
        var result = await PlayFabDataCalls.AuthenticateSocialLeaderboardAsync(token.UserId, token.AccessToken, forceCreate: true);
        if (IsDestroyed) return;
        if (result.Ok)
        {
            var data = result.Data!;
            Log.Info("social leaderboard signed in: profile " + PlayFabResult.Text(data["profileId"]) +
                     (data["newUser"]?.GetValue<bool>() == true ? " (new)" : ""));
            stepThroughLink();
            return;
        }
        var e = result.Error!;
        Log.Error("Error: " + e.Status.ToString(CultureInfo.InvariantCulture));
        Log.Error("Reason: " + e.ReasonCode.ToString(CultureInfo.InvariantCulture));
        Log.Error("Message: " + e.Message);
        currentStep = "HL";
        RetryNotice.Show(World, LeaderboardUnreachable, stepThroughLink, () => Stop("HL", "social leaderboard given up"));
    }

    /// <summary>
    /// The map afresh; after signing in to a claimed account the start-up runs first, so that account's own records
    /// are loaded instead of the ones on screen (which must never be saved over it).
    /// </summary>
    private void LoadNext()
    {
        var scenes = World.Scenes;
        if (signedInToClaimedAccount && scenes.IsRegistered(StartupSceneName)) scenes.Load(StartupSceneName);
        else if (scenes.IsRegistered(GameAreas.MapSceneName)) scenes.Load(GameAreas.MapSceneName);
        else Log.Warning("There is no map to return to after the link.");
    }

    /// <summary>The sequence stops at <paramref name="step"/>; the player stays who they were and the map lets them go on.</summary>
    private void Stop(string step, string why)
    {
        Log.Info("social link stopped at " + step + ": " + why);
        currentStep = step;
        var completed = Prefs.GetString("FbLogin");
        if (completed is "Email" or "Anon" && !signedInToClaimedAccount) Prefs.SetString("LoginVersion", completed);
        World.Area<IMapArea>().fbLinkStopped();
    }
}

/// <summary>The world's social link until the map installs its own component: one made in the current scene when asked.</summary>
public sealed class SocialLinkOnDemand(GameWorld world) : ISocialLink
{
    public string currentStep => world.FindComponents<LinkToFacebook>().FirstOrDefault(l => !l.IsDestroyed)?.currentStep ?? "Facebook";
    public void stepThroughLink() => LinkToFacebook.For(world).stepThroughLink();
}
