using System.Collections;
using System.Text.Json;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Social;

/// <summary>
/// The game's side of the social platform's sign-in: the login (the in-game dialog), the profile query into
/// <see cref="PlayerData.myFBPlayerData"/> and the profile picture into <see cref="PlayerData.playerFBPic"/>.
/// Its retry counters live as long as it does and are never reset, so the limits hold for its whole life.
/// It is the world's social sign-in (<see cref="ISocialSignIn"/>) and lives across scenes, so that a link from the
/// map finds the same component the start-up used.
/// </summary>
public sealed class FBLoginManager : Component, ISocialSignIn
{
    public const string ObjectName = "FBLoginManager";

    /// <summary>A login or profile query is asked again while fewer than this many retries were made (then 110 or 111).</summary>
    public const int MaxRetries = 10;

    /// <summary>The picture is looked at every half second and given up after more than 5 s.</summary>
    public const float PictureCheckSeconds = 0.5f, PictureWaitLimit = 5f;

    public const string LoginFailed = "Failed to log into Facebook";
    public const string QueryFailed = "Could not retrieve Facebook query info.";
    public const string Cancelled = "Sign-in cancelled.";

    /// <summary>The read permissions asked for, in order (the platform grants them to every sign-in).</summary>
    public static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    public static FBLoginManager? instance { get => GameState.Current.Instance<FBLoginManager>(); set => GameState.Current.SetInstance(value); }

    public int facebookLoginAttempt;
    public int numberOfTries;
    public float LoadPicAttempts;
    public Task<Texture?>? picDownload;
    private CancellationTokenSource? _picCancel;

    public bool IsInitialized { get; private set; }

    /// <summary>Kept across scenes for an e-mail or guest player's later link; this component always is.</summary>
    public bool KeptForLink { get; private set; }

    private readonly List<Action<SocialSignInResult>> _waiting = new();
    private bool _signingIn;

    /// <summary>The world's sign-in component, made when first needed.</summary>
    public static FBLoginManager For(GameWorld world)
    {
        if (world.Find(ObjectName)?.GetComponent<FBLoginManager>() is { IsDestroyed: false } found) return found;
        var o = new GameObject(world, ObjectName);
        o.KeepAcross();
        return o.AddComponent<FBLoginManager>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        _picCancel?.Cancel();
        if (instance == this) instance = null;
    }

    // ---- what the start-up and the link call ----

    public void StartClient(Action ready) => FBInitOnly(ready);

    public void SignIn(Action<SocialSignInResult> done) => FBLoginOnly(done);

    public void emailLoginChosen() => KeptForLink = true;

    /// <summary>Starts the client without signing in, then <paramref name="ready"/>.</summary>
    public void FBInitOnly(Action ready)
    {
        Init();
        ReportActivation();
        Enabled = true;
        ready();
    }

    /// <summary>Signs in (the dialog unless a token is held), loads the profile and the picture, then answers.</summary>
    public void FBLoginOnly(Action<SocialSignInResult> done)
    {
        if (PlayFabDataCalls.Session is null)
        {
            done(SocialSignInResult.Failed(NoSocialSignIn.Unavailable));
            return;
        }
        _waiting.Add(done);
        if (_signingIn) return;
        _signingIn = true;
        FBLogin();
    }

    public void FBLogin()
    {
        Init();
        ReportActivation();
        Enabled = true;
        if (SocialPlatform.Credentials.SignedIn) ProfileQuery();
        else RequestLogin();
    }

    private void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        ErrorManager.SocialSdkInitialized = () => instance is { IsInitialized: true, IsDestroyed: false };
        Log.Info("social platform client ready");
    }

    private static void ReportActivation()
    {
        // Without a signed-in player there is nobody to count it for.
        if (!SocialPlatform.Credentials.SignedIn) return;
        _ = Quietly(SocialPlatform.ActivateAppAsync(), "the app activation");
    }

    private static async Task Quietly(Task<SocialPlatformAnswer> call, string what)
    {
        var answer = await call;
        if (!answer.Ok) Log.Warning(what + " was not stored: " + answer.Error!.Error);
    }

    // ---- the login ----

    private void RequestLogin()
    {
        var dialog = SocialSignInDialog.Open(World, LoginAnswered);
        dialog.Refused += _ =>
        {
            if (facebookLoginAttempt > MaxRetries)
            {
                dialog.Abort();
                ErrorManager.setError("110", LoginFailed);
                Answer(SocialSignInResult.Failed(LoginFailed));
                return;
            }
            // The dialog stays open: that is the login asked again.
            facebookLoginAttempt++;
        };
    }

    private void LoginAnswered(bool signedIn)
    {
        if (IsDestroyed) return;
        if (!signedIn)
        {
            // The player closed the dialog: that ends this sign-in, it is not asked again.
            Log.Info("social sign-in cancelled");
            Answer(SocialSignInResult.Failed(Cancelled));
            return;
        }
        Log.Info("Now logged in");
        ProfileQuery();
    }

    // ---- the profile query ----

    private async void ProfileQuery()
    {
        ReportActivation();
        var answer = await SocialPlatform.QueryAsync(SocialPlatform.ProfileQuery);
        if (IsDestroyed) return;
        if (answer is { Ok: false, Error: var refused } && refused!.Text.Contains("400: Bad Request", StringComparison.Ordinal))
        {
            // A refused token signs in again. It counts against the query's retries: a platform that refuses every
            // token would otherwise have the player log out, in and query for ever.
            if (!CountQueryRetry()) return;
            await SocialPlatform.LogOutAsync();
            if (IsDestroyed) return;
            RequestLogin();
            return;
        }
        if (answer.Ok && Read(answer) is { } data)
        {
            PlayerData.myFBPlayerData = data;
            StartCoroutine(LoadPicture());
            return;
        }
        Log.Warning("profile query failed: " + (answer.Error?.Error ?? "an unreadable answer"));
        if (CountQueryRetry()) ProfileQuery();
    }

    /// <summary>Counts a retry of the query; past the limit raises "111" and answers the sign-in as failed.</summary>
    private bool CountQueryRetry()
    {
        if (numberOfTries > MaxRetries)
        {
            ErrorManager.setError("111", QueryFailed);
            Answer(SocialSignInResult.Failed(QueryFailed));
            return false;
        }
        numberOfTries++;
        return true;
    }

    private static FBPlayerData? Read(SocialPlatformAnswer answer)
    {
        try { return answer.Data!.Deserialize<FBPlayerData>(RecordJson.Compact); }
        catch (JsonException) { return null; }
    }

    // ---- the picture ----

    private IEnumerator LoadPicture()
    {
        var url = PlayerData.myFBPlayerData.picture?.data?.url;
        if (string.IsNullOrEmpty(url))
        {
            PictureArrived(DefaultPicture);
            yield break;
        }
        StartDownload(url);
        while (true)
        {
            if (picDownload!.IsCompleted)
            {
                if (picDownload.CompletedResult() is { } picture)
                {
                    PictureArrived(picture);
                    yield break;
                }
                StartDownload(url);
            }
            yield return new WaitForSecondsRealtime(PictureCheckSeconds);
            LoadPicAttempts += PictureCheckSeconds;
            if (LoadPicAttempts > PictureWaitLimit && !(picDownload.IsCompleted && picDownload.CompletedResult() is not null))
            {
                _picCancel?.Cancel();
                Log.Info("the profile picture did not come in time; the default picture stands in");
                PictureArrived(DefaultPicture);
                yield break;
            }
        }
    }

    private void StartDownload(string url)
    {
        _picCancel?.Dispose();
        _picCancel = new CancellationTokenSource();
        picDownload = SocialPlatform.DownloadPictureAsync(url, _picCancel.Token);
    }

    private void PictureArrived(Texture picture)
    {
        PlayerData.playerFBPic = picture;
        var token = SocialPlatform.Credentials.Current;
        Answer(token is null
            ? SocialSignInResult.Failed(QueryFailed)
            : new SocialSignInResult(true, token.UserId, token.AccessToken));
    }

    private void Answer(SocialSignInResult result)
    {
        _signingIn = false;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting) done(result);
    }

    /// <summary>The picture of a player whose own did not come: a plain head and shoulders.</summary>
    public static Texture DefaultPicture => Default.Value;
    private static readonly Lazy<Texture> Default = new(MakeDefault);

    private static Texture MakeDefault()
    {
        const int side = 50;
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
            for (var x = 0; x < side; x++)
            {
                var head = Dist(x, y, 25, 19) < 10;
                var shoulders = y > 32 && Dist(x, y, 25, 50) < 20;
                var (r, g, b) = head || shoulders ? (250, 246, 240) : (180, 169, 198);
                var i = (y * side + x) * 4;
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                rgba[i + 3] = 255;
            }
        return new Texture("fbDefault", side, side, rgba);
    }

    private static double Dist(int x, int y, int cx, int cy) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}

/// <summary>The world's social sign-in until a scene installs its own: the sign-in component, made when first asked.</summary>
public sealed class SocialSignInOnDemand(GameWorld world) : ISocialSignIn
{
    public void StartClient(Action ready) => FBLoginManager.For(world).StartClient(ready);
    public void SignIn(Action<SocialSignInResult> done) => FBLoginManager.For(world).SignIn(done);
    public void emailLoginChosen() => FBLoginManager.For(world).emailLoginChosen();
}
