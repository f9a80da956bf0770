namespace Glimmerdale.Game.Backend;

/// <summary>
/// Where the game's services are and who is signed in. Every address derives from the one server address the
/// executable was given, so an embedded server on a fresh port still hands out working addresses.
/// </summary>
public sealed class BackendSession
{
    /// <summary>The title id sent with sign-in requests (a deployment setting).</summary>
    public const string DefaultTitleId = "GLIMMERDALE";

    public BackendSession(string serverUrl, string titleId = DefaultTitleId)
    {
        if (!Uri.TryCreate(serverUrl.TrimEnd('/'), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{serverUrl}' is not an http(s) address.", nameof(serverUrl));
        // Tickets and passwords travel in these requests: only loopback may be plain HTTP.
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw new ArgumentException($"'{serverUrl}' must use https: only a server on this machine may use plain http.",
                nameof(serverUrl));
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new ArgumentException($"'{serverUrl}' must not carry a query or fragment.", nameof(serverUrl));
        ServerUrl = uri;
        ServerBase = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        TitleId = titleId;
    }

    public Uri ServerUrl { get; }

    /// <summary>The server address without a trailing slash.</summary>
    public string ServerBase { get; }

    public string ClientBase => ServerBase + "/Client";
    public string CdnBase => ServerBase + "/cdn";
    public string ShareBase => ServerBase + "/share";
    /// <summary>The support report and mailing-list base.</summary>
    public string SupportBase => ServerBase;
    public string SocialBase => ServerBase + "/social";
    public string SocialLeaderboardBase => ServerBase + "/social-lb";
    public string RemoteSettingsUrl => ServerBase + "/remote-settings";
    public string AnalyticsUrl => ServerBase + "/analytics/events";
    public string PushTagsUrl => ServerBase + "/push/tags";

    public string TitleId { get; set; }

    /// <summary>The ticket of the last sign-in; sent as X-Authorization.</summary>
    public string? SessionTicket { get; set; }
    public string? PlayFabId { get; set; }

    /// <summary>The social leaderboard service's session, sent as X-Session.</summary>
    public string? SocialSessionId { get; set; }
    public string? SocialProfileId { get; set; }
}
