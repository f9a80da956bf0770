using System.Globalization;
using System.Text;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Settings;

/// <summary>
/// The error panel of a scene: it opens whenever a numbered error is raised, lists every error raised so far, and
/// lets the player send an automatic support report about the last one.
/// </summary>
public partial class ErrorManager : Component
{
    public const string ThanksMessage = "Thank you for your report! Please restart the game to try again.";
    public const string MascotMessage = "Oh no, something went wrong!\nSend us a report and we will look into it.";

    /// <summary>The panel of the scene that started the tracker.</summary>
    public static ErrorManager? instance { get => GameState.Current.Instance<ErrorManager>(); set => GameState.Current.SetInstance(value); }

    /// <summary>Whether the social platform's library is set up (the social area answers; until then it is not).</summary>
    public static Func<bool> SocialSdkInitialized { get => GameState.Current.Hooks.SocialSdkInitialized; set => GameState.Current.Hooks.SocialSdkInitialized = value; }

    /// <summary>The graphics memory in megabytes, when the window host can tell it.</summary>
    public static Func<long> GraphicsMemoryMb { get => GameState.Current.Hooks.GraphicsMemoryMb; set => GameState.Current.Hooks.GraphicsMemoryMb = value; }

    public GameObject panel = null!;
    public GameObject? checkMark;
    public InputField emailBox = null!;
    public Button sendBtn = null!;
    public Text derediText = null!;

    /// <summary>Every numbered error raised so far, one a line.</summary>
    public Text? errorList;

    /// <summary>On the map: its loading overlay and click blocker, cleared when the panel opens.</summary>
    public GameObject? loadingOverlay, clickBlocker;

    public const int ListedErrors = 6;

    /// <summary>Makes this the scene's panel; from now on a raised error opens it.</summary>
    public void initErrorTracker()
    {
        instance = this;
        ErrorRaised -= OnRaised;
        ErrorRaised += OnRaised;
    }

    protected override void OnDestroy()
    {
        ErrorRaised -= OnRaised;
        if (instance == this) instance = null;
    }

    private void OnRaised(RaisedError error)
    {
        if (!IsDestroyed) showErrorPanel();
    }

    public void showErrorPanel()
    {
        var opening = !panel.ActiveSelf;
        // Above every dialog of the scene, whichever opened last.
        GameObject.SetAsLastSibling();
        panel.SetActive(true);
        panel.SetAsLastSibling();
        if (opening)
        {
            DialogPop.Punch(panel);
            checkMark?.SetActive(false);
            sendBtn.Interactable.Value = true;
            derediText.Content = MascotMessage;
            emailBox.Text = PrefilledEmail();
        }
        if (errorList is not null) errorList.Content = ListText();
        loadingOverlay?.SetActive(false);
        clickBlocker?.SetActive(false);
    }

    /// <summary>The social profile's address for a social player who has one, else the remembered address, else nothing.</summary>
    private string PrefilledEmail()
    {
        var prefs = World.Platform.Preferences;
        if (prefs.GetString("LoginVersion") == "FB" && PlayerData.myFBPlayerData.email is { Length: > 0 } social) return social;
        return prefs.HasKey("email") ? prefs.GetString("email") : "";
    }

    private static string ListText()
    {
        var all = RaisedErrors;
        var text = new StringBuilder();
        for (var i = Math.Max(0, all.Count - ListedErrors); i < all.Count; i++)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append("<b>Error ").Append(all[i].Code).Append("</b>  ").Append(all[i].Message);
        }
        return text.ToString();
    }

    public void closePanel() => panel.SetActive(false);

    /// <summary>The facts of the report as they stand now.</summary>
    public SupportReportFacts Facts()
    {
        var fb = PlayerData.myFBPlayerData;
        var platform = World.Platform;
        return new SupportReportFacts
        {
            EmailField = emailBox.Text,
            SocialSdkInitialized = SocialSdkInitialized(),
            FirstName = fb.first_name,
            LastName = fb.last_name,
            SocialId = fb.id,
            PlayerId = PlayFabDataCalls.Session?.PlayFabId,
            ErrorCode = errorCode,
            ErrorMessage = errorMessage,
            Platform = platform.Platform,
            OperatingSystem = platform.OperatingSystemName,
            DeviceType = platform.DeviceType,
            DeviceModel = platform.DeviceModel,
            GraphicsMemoryMb = GraphicsMemoryMb(),
            SystemMemoryMb = platform.SystemMemoryMb,
        };
    }

    /// <summary>Sends the report once; the thanks show at once, the answer only reaches the log.</summary>
    public void sendError()
    {
        sendBtn.Interactable.Value = false;
        var facts = Facts();
        derediText.Content = ThanksMessage;
        checkMark?.SetActive(true);
        if (PlayFabDataCalls.Session is not { } session)
        {
            Log.Warning("the support report has no server to go to");
            return;
        }
        var request = World.Web.GetAsync(SupportReport.Address(session.SupportBase, facts));
        // The address carries the report: it is never written to the log.
        PlayFabDataCalls.OnMain(World, request, response =>
        {
            if (response.Ok) Log.Info("Message sent");
            else Log.Warning("the support report did not arrive: " +
                             (response.Error ?? "HTTP " + response.Status.ToString(CultureInfo.InvariantCulture)));
        });
    }
}
