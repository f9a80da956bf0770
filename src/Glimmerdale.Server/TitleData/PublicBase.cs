using Glimmerdale.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.TitleData;

/// <summary>
/// The address handed out inside title data, mailed links and picture addresses. It follows the setting, or else
/// the one address the server actually listens on, so an embedded server that comes up on a new port still hands
/// out working addresses. It never comes from a request: a Host header is whatever the client chose to send.
/// </summary>
public sealed class PublicBase(IOptions<ServerSettings> settings, IServer server)
{
    public const string Placeholder = "{PublicBase}";
    public const string SettingName = ServerSettings.Section + ":" + nameof(ServerSettings.PublicBase);

    public string For()
    {
        var configured = settings.Value.PublicBase;
        if (!string.IsNullOrWhiteSpace(configured)) return configured.Trim().TrimEnd('/');
        // The start-up check leaves one host here; the feature holds the port actually bound (the embedded port 0).
        var listening = server.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        if (listening is not null && Uri.TryCreate(listening, UriKind.Absolute, out var uri) && !IsWildcard(uri.Host))
            return listening.TrimEnd('/');
        throw new InvalidOperationException($"The server has no single address to hand out; set {SettingName}");
    }

    public string Substitute(string value) =>
        value.Contains(Placeholder, StringComparison.Ordinal) ? value.Replace(Placeholder, For(), StringComparison.Ordinal) : value;

    /// <summary>Refuses a configuration that leaves the server without one address it can hand out.</summary>
    public static void CheckAtStart(string configured, string urls)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (!Uri.TryCreate(configured.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
                uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
                throw new ServerStartException($"{SettingName} must be an http(s) address without query, fragment or user name, not \"{configured}\"");
            return;
        }
        var hosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var host = HostOf(url);
            if (IsWildcard(host))
                throw new ServerStartException($"The server listens on every interface ({url}) and so has no address of its own to put in " +
                                               $"title data and mailed links; set {SettingName} to the address players reach it by");
            hosts.Add(host);
        }
        if (hosts.Count > 1)
            throw new ServerStartException($"The server listens on several hosts ({urls}); set {SettingName} to the one players reach it by");
    }

    // Uri does not parse the wildcard forms ("http://*:80", "http://+:80"), so the host is cut out by hand.
    private static string HostOf(string url)
    {
        var rest = url.Contains("://", StringComparison.Ordinal) ? url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..] : url;
        var end = rest.IndexOf('/');
        if (end >= 0) rest = rest[..end];
        if (rest.StartsWith('[')) return rest[..(rest.IndexOf(']') is var close and >= 0 ? close + 1 : rest.Length)];
        var colon = rest.LastIndexOf(':');
        return colon >= 0 ? rest[..colon] : rest;
    }

    private static bool IsWildcard(string host) => host is "0.0.0.0" or "[::]" or "::" or "+" or "*" or "";
}
