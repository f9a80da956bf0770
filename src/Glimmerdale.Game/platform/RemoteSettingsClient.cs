using System.Collections;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Platform;

/// <summary>
/// The game's client of the remote-settings service ("AndroidVer", "iOSVer", "DisplayAd"), kept for the whole run.
/// Whoever needs the values listens to <see cref="Reported"/>, which fires each time the service answers. The service
/// has no way to call the game, so its change notice is this client asking again every <see cref="NoticeSeconds"/>
/// of interface time; the map also asks whenever it opens.
/// </summary>
public sealed class RemoteSettingsClient : Component
{
    public const float NoticeSeconds = 300f;

    public string AndroidVer { get; private set; } = "";
    public string iOSVer { get; private set; } = "";
    public bool DisplayAd { get; private set; }

    /// <summary>The service has answered at least once.</summary>
    public bool HasReported { get; private set; }

    /// <summary>Reads of the service sent (for the tests).</summary>
    public int Reads { get; private set; }

    /// <summary>The service reported its values (the same or new ones).</summary>
    public event Action<RemoteSettingsClient>? Reported;

    private bool _asking;

    public static RemoteSettingsClient Ensure(GameWorld world)
    {
        var kept = world.FindComponents<RemoteSettingsClient>().FirstOrDefault(c => !c.IsDestroyed);
        if (kept is not null) return kept;
        var o = new GameObject(world, "RemoteSettings");
        o.KeepAcross();
        return o.AddComponent<RemoteSettingsClient>();
    }

    protected override void Awake() => StartCoroutine(Notices());

    private IEnumerator Notices()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(NoticeSeconds);
            Refresh();
        }
    }

    /// <summary>Asks the service for its values; one read at a time.</summary>
    public void Refresh()
    {
        if (_asking || PlayFabDataCalls.Session is not { } session) return;
        _asking = true;
        Reads++;
        var request = World.Web.GetAsync(session.RemoteSettingsUrl);
        PlayFabDataCalls.OnMain(World, request, response =>
        {
            _asking = false;
            if (IsDestroyed) return;
            if (!response.Ok)
            {
                Log.Info("remote settings did not answer; the values stay as they were");
                return;
            }
            try
            {
                if (JsonNode.Parse(response.Text)?["data"] is not JsonObject data) return;
                AndroidVer = data["AndroidVer"]?.GetValue<string>() ?? "";
                iOSVer = data["iOSVer"]?.GetValue<string>() ?? "";
                DisplayAd = data["DisplayAd"]?.GetValue<bool>() ?? false;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                Log.Warning($"remote settings did not read: {e.Message}");
                return;
            }
            HasReported = true;
            Reported?.Invoke(this);
        });
    }
}
