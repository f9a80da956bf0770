using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.RemoteSettings;

public sealed record RemoteSettingsResult(string AndroidVer, string iOSVer, bool DisplayAd);

/// <summary>The remote settings the start-up reads before sign-in, straight from configuration.</summary>
public static class RemoteSettingsApi
{
    public static IEndpointRouteBuilder MapRemoteSettings(this IEndpointRouteBuilder routes)
    {
        routes.MapGet("/remote-settings", (IOptionsSnapshot<ServerSettings> settings) =>
        {
            var r = settings.Value.RemoteSettings;
            return Client.Ok(new RemoteSettingsResult(r.AndroidVer, r.iOSVer, r.DisplayAd));
        });
        return routes;
    }
}
