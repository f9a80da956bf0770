using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Map;

// The map's small buttons: the account help request, the maker's word game and its advertisement.
public sealed partial class ProgressManager
{
    public Button? helpRequest;

    /// <summary>The maker's page of its word game (a setting of the build); opened only when it is a web page.</summary>
    public string wordmereUrl = "";

    public void SendAccountEmail()
    {
        if (helpRequest is { Interactable.Value: false }) return;
        if (helpRequest is not null) helpRequest.Interactable.Value = false;
        var fb = PlayerData.myFBPlayerData;
        var platform = World.Platform;
        var facts = new SupportReportFacts
        {
            SocialSdkInitialized = ErrorManager.SocialSdkInitialized(),
            FirstName = fb.first_name,
            LastName = fb.last_name,
            SocialId = fb.id,
            PlayerId = PlayFabDataCalls.Session?.PlayFabId,
            Platform = platform.Platform,
            OperatingSystem = platform.OperatingSystemName,
            DeviceType = platform.DeviceType,
            DeviceModel = platform.DeviceModel,
            GraphicsMemoryMb = ErrorManager.GraphicsMemoryMb(),
            SystemMemoryMb = platform.SystemMemoryMb,
        };
        if (PlayFabDataCalls.Session is not { } session)
        {
            Log.Warning("the help request has no server to go to");
            return;
        }
        var request = World.Web.GetAsync(AccountHelp.Address(session.SupportBase, facts));
        // The address carries the player's id and device: it is never written to the log.
        PlayFabDataCalls.OnMain(World, request, response =>
        {
            if (response.Ok) Log.Info(AccountHelp.SentLog);
            else Log.Warning("the help request did not arrive: " +
                             (response.Error ?? "HTTP " + response.Status.ToString(CultureInfo.InvariantCulture)));
        });
    }

    public void OpenWordmereLink()
    {
        if (!AccountHelp.IsWebPage(wordmereUrl))
        {
            Log.Info("no web page is set for the word game in this build");
            return;
        }
        World.Platform.OpenUrl(wordmereUrl);
    }

    private RemoteSettingsClient? _remote;

    /// <summary>
    /// The advertisement shows exactly when the remote settings say "DisplayAd"; hidden until they answer. The map
    /// asks the service again each time it opens, and follows every later report while it is shown.
    /// </summary>
    private void ShowExtraAd()
    {
        if (extraAd is null) return;
        if (_remote is null)
        {
            _remote = RemoteSettingsClient.Ensure(World);
            _remote.Reported += OnRemoteSettings;
            _remote.Refresh();
        }
        extraAd.SetActive(_remote.HasReported && _remote.DisplayAd);
    }

    private void OnRemoteSettings(RemoteSettingsClient remote)
    {
        if (IsDestroyed || extraAd is null) return;
        extraAd.SetActive(remote.DisplayAd);
    }

    private void StopFollowingRemoteSettings()
    {
        if (_remote is not null) _remote.Reported -= OnRemoteSettings;
        _remote = null;
    }
}
