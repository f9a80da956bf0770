using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Net;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Platform;

/// <summary>
/// The game's client of our social platform (<c>URL/social</c>): accounts and sign-in, the profile query, pictures,
/// app activations and events, sign-out. Each call sends one request; its task ends on the main thread, in the frame
/// loop, with the answer or its error (never an exception). The access token of the run is sent only in the
/// <c>Authorization</c> header.
/// </summary>
public static class SocialPlatform
{
    /// <summary>The profile query the game sends.</summary>
    public const string ProfileQuery =
        "/me?fields=id,email,first_name,last_name,picture,friends.limit(1000).fields(first_name,last_name,id,picture)," +
        "invitable_friends.limit(1000).fields(first_name,last_name,id,picture)";

    /// <summary>A profile picture is 200 x 200 at most; anything bigger than this is not one.</summary>
    public const int MaxPictureBytes = 256 * 1024, MaxPictureSide = 512;

    public static SocialCredentials Credentials => GameState.Current.Social;

    /// <summary>Makes an account, signs it in and keeps its token.</summary>
    public static Task<SocialPlatformAnswer> CreateAccountAsync(string name, string password, string firstName, string lastName,
        string? email = null)
    {
        var body = new JsonObject { ["name"] = name, ["password"] = password, ["first_name"] = firstName, ["last_name"] = lastName };
        if (!string.IsNullOrWhiteSpace(email)) body["email"] = email.Trim();
        return SignInCall("/accounts", body);
    }

    /// <summary>Signs in with a name and password and keeps the new token.</summary>
    public static Task<SocialPlatformAnswer> SignInAsync(string name, string password) =>
        SignInCall("/oauth/access_token", new JsonObject { ["name"] = name, ["password"] = password });

    /// <summary>Ends the token on the platform; the run forgets it whatever the answer.</summary>
    public static Task<SocialPlatformAnswer> LogOutAsync()
    {
        var token = Credentials.Current;
        Credentials.Forget();
        return token is null
            ? Task.FromResult(new SocialPlatformAnswer(new JsonObject(), null))
            : Send(HttpMethod.Post, "/logout", new JsonObject(), token);
    }

    /// <summary>A Graph-style GET of the signed-in player (<see cref="ProfileQuery"/>).</summary>
    public static Task<SocialPlatformAnswer> QueryAsync(string pathAndQuery) =>
        Send(HttpMethod.Get, pathAndQuery, null, Credentials.Current);

    public static Task<SocialPlatformAnswer> ActivateAppAsync() =>
        Send(HttpMethod.Post, "/me/activations", new JsonObject(), Credentials.Current);

    /// <summary>One app event with its parameters (texts, numbers or true/false).</summary>
    public static Task<SocialPlatformAnswer> LogAppEventAsync(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var ev = new JsonObject { ["name"] = name };
        if (parameters is { Count: > 0 })
        {
            var p = new JsonObject();
            foreach (var (k, v) in parameters) p[k] = ServiceCalls.Value(v);
            ev["parameters"] = p;
        }
        return Send(HttpMethod.Post, "/me/app_events", new JsonObject { ["events"] = new JsonArray(ev) }, Credentials.Current);
    }

    /// <summary>An invitation to friends of the player (the platform refuses anyone else, and caps them a day).</summary>
    public static Task<SocialPlatformAnswer> AppRequestAsync(string message, string title, string data, IReadOnlyList<string> to)
    {
        var recipients = new JsonArray();
        foreach (var id in to) recipients.Add(id);
        return Send(HttpMethod.Post, "/me/apprequests",
            new JsonObject { ["message"] = message, ["title"] = title, ["data"] = data, ["to"] = recipients }, Credentials.Current);
    }

    /// <summary>Shares a link on the player's wall.</summary>
    public static Task<SocialPlatformAnswer> ShareLinkAsync(string link, string title, string description) =>
        Send(HttpMethod.Post, "/me/shares", new JsonObject { ["link"] = link, ["title"] = title, ["description"] = description },
            Credentials.Current);

    /// <summary>A social id as the platform makes them: 16 digits, the first not 0. Nothing else goes into a path.</summary>
    public static bool IsSocialId(string? id) =>
        id is { Length: 16 } && id[0] != '0' && id.All(char.IsAsciiDigit);

    /// <summary>The square profile picture of a social id on our own platform, or null for an id that is not one.</summary>
    public static string? PictureAddress(string id) =>
        IsSocialId(id) && PlayFabDataCalls.Session is { } session ? session.SocialBase + "/" + id + "/picture?type=square" : null;

    /// <summary>
    /// Downloads a profile picture. Only addresses of our own platform are fetched, and only a small PNG of a sensible
    /// size is taken; anything else answers null with the reason in the log.
    /// </summary>
    public static async Task<Texture?> DownloadPictureAsync(string url, CancellationToken ct = default)
    {
        if (PlayFabDataCalls.World is not { } world || PlayFabDataCalls.Session is not { } session) return null;
        if (!IsOwnPicture(session, url))
        {
            Log.Warning("a profile picture outside the social platform was not fetched");
            return null;
        }
        var response = await OnMain(world, world.Web.GetAsync(url, ct));
        if (!response.Ok)
        {
            Log.Warning("the profile picture did not arrive: " + (response.Error ?? "HTTP " + response.Status));
            return null;
        }
        if (response.Body.Length > MaxPictureBytes)
        {
            Log.Warning($"the profile picture is {response.Body.Length} bytes, more than {MaxPictureBytes}");
            return null;
        }
        try
        {
            var picture = Texture.FromEncoded("playerFBPic", response.Body, MaxPictureSide * MaxPictureSide);
            if (picture.Width > MaxPictureSide || picture.Height > MaxPictureSide) throw new InvalidDataException("too large a side");
            return picture;
        }
        catch (InvalidDataException e)
        {
            Log.Warning("the profile picture is not a usable picture: " + e.Message);
            return null;
        }
    }

    /// <summary>A picture address of our platform: the same server, under <c>/social/</c>, with no user part.</summary>
    public static bool IsOwnPicture(BackendSession session, string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        string.IsNullOrEmpty(uri.UserInfo) &&
        string.Equals(uri.GetLeftPart(UriPartial.Authority), session.ServerUrl.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase) &&
        uri.AbsolutePath.StartsWith(new Uri(session.SocialBase + "/").AbsolutePath, StringComparison.Ordinal);

    private static async Task<SocialPlatformAnswer> SignInCall(string path, JsonObject body)
    {
        var answer = await Send(HttpMethod.Post, path, body, null);
        if (!answer.Ok) return answer;
        var token = PlayFabResult.Text(answer.Data!["access_token"]);
        var id = PlayFabResult.Text(answer.Data!["user_id"]);
        if (token is not { Length: > 0 } || id is not { Length: > 0 })
            return SocialPlatformAnswer.Failed(new SocialPlatformError(502, "UnreadableAnswer", 0, "the sign-in answer has no token"));
        Credentials.Keep(new SocialToken(token, id));
        // The token stays out of what callers might log.
        return new SocialPlatformAnswer(new JsonObject { ["user_id"] = id }, null);
    }

    private static Task<SocialPlatformAnswer> Send(HttpMethod method, string path, JsonObject? body, SocialToken? token)
    {
        if (PlayFabDataCalls.World is not { } world || PlayFabDataCalls.Session is not { } session)
            return Task.FromResult(SocialPlatformAnswer.Failed(SocialPlatformError.Transport("the social platform is not set up")));
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (token is not null) headers["Authorization"] = "Bearer " + token.AccessToken;
        var content = body is null ? null : new StringContent(body.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
        var request = world.Web.SendAsync(method, session.SocialBase + path, content, headers, CancellationToken.None);
        return Answer(world, request);
    }

    private static async Task<SocialPlatformAnswer> Answer(GameWorld world, Task<WebResponse> request) =>
        SocialPlatformAnswer.Read(await OnMain(world, request));

    /// <summary>The response, delivered on the main thread in the frame loop.</summary>
    private static Task<WebResponse> OnMain(GameWorld world, Task<WebResponse> request)
    {
        var done = new TaskCompletionSource<WebResponse>();
        PlayFabDataCalls.OnMain(world, request, response => done.TrySetResult(response));
        return done.Task;
    }
}
