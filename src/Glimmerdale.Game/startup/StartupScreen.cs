using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// The start-up scene's objects that <see cref="LoginManager"/> shows and hides, wired by the scene's builder.
/// They go with the scene; the controller outlives it and leaves them alone once they are gone.
/// </summary>
public sealed class StartupScreen
{
    public Text message = null!;
    public GameObject splash = null!;
    public Text splashText = null!;
    public Image background = null!;
    public GameObject loadingIndicator = null!;

    /// <summary>The indicator with the status line under it.</summary>
    public GameObject? status;

    public GameObject signInGroup = null!;
    public GameObject choice = null!;
    public Text choiceNotice = null!;

    public GameObject emailDialog = null!;
    public InputField emailField = null!;
    public InputField passwordField = null!;
    public Text errorText = null!;
    public Toggle newPlayerToggle = null!;
    public GameObject newPlayerCheckMark = null!;

    /// <summary>What applies to a sign-in but not to a guest's move to e-mail: the new-player line, "Forgot password?" and the link.</summary>
    public GameObject[] signInOnly = [];
    public Button submitButton = null!;

    public GameObject anonWarning = null!;
    public GameObject noInternet = null!;
    public GameObject updateNotice = null!;
    public Text updateText = null!;
    public GameObject updateContinue = null!;
    public GameObject updateStore = null!;
    public GameObject retryNotice = null!;
    public Text retryText = null!;

    public GameObject uploadDialog = null!;
    public Slider uploadSlider = null!;
    public Text uploadText = null!;

    public GameObject developerBox = null!;
    public InputField developerPassword = null!;
    public Text developerError = null!;
}
