/*
 * Answers GET /remote-settings with the version strings and the ad switch from ServerSettings,
 * without touching the database.
 */
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.RemoteSettings;

#pragma warning disable IDE1006 // the remote settings' wire names
public sealed record RemoteSettingsResult(string AndroidVer, string iOSVer, bool DisplayAd);
#pragma warning restore IDE1006

/// <summary>The remote settings the start-up reads before sign-in, straight from configuration.</summary>
public static class RemoteSettingsApi
{
    public static IEndpointRouteBuilder MapRemoteSettings(this IEndpointRouteBuilder routes)
    {
        // IOptionsSnapshot is computed anew for each request, so a change the configuration
        // reloads shows up without a restart; plain IOptions would keep the first values.
        routes.MapGet("/remote-settings", (IOptionsSnapshot<ServerSettings> settings) =>
        {
            var r = settings.Value.RemoteSettings;
            return Client.Ok(new RemoteSettingsResult(r.AndroidVer, r.iOSVer, r.DisplayAd));
        });
        return routes;
    }
}
