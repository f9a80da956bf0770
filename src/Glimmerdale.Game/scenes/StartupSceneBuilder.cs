using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>
/// The start-up scene: the loading picture over the table, the title, the spinning indicator and the status line;
/// the sign-in group with its dialogs (its own part); the notices (no connection, update, a step to try again,
/// the upload progress), the hidden developer box, the error panel and, above everything, the splash.
/// </summary>
public static partial class StartupSceneBuilder
{
    public const string SceneName = "StartupScene";

    /// <summary>The settings and launch requests the start-up of a newly built scene takes.</summary>
    public static StartupSettings Settings { get => Glimmerdale.Game.Player.GameState.Current.Scenes.Startup; set => Glimmerdale.Game.Player.GameState.Current.Scenes.Startup = value; }

    public static void Register(GameWorld world) => world.Scenes.Register(SceneName, w => Build(w));

    public static LoginManager Build(GameWorld world)
    {
        var root = new GameObject(world, SceneName);
        var screen = new StartupScreen();
        LoginManager? login = null;
        // The controls are made before the controller; each one asks for it when pressed.
        LoginManager Login() => login!;

        UiFactory.TableBackground(root);
        screen.background = UiFactory.Picture(root, "background", Vector2.Zero, null,
            new Vector2(GameWorld.CanvasWidth + 2, GameWorld.CanvasHeight));
        screen.background.Color = Color.White.WithAlpha(0f);
        // A soft band under the title and the status line keeps them readable over any picture.
        UiFactory.Panel(root, "titleBand", new Vector2(0, 296), new Vector2(GameWorld.CanvasWidth + 8, 184), Color.Hex("#1C3C4766"));
        UiFactory.Label(root, "title", "Glimmerdale", new Vector2(0, 300), new Vector2(900, 110), 92, Palette.Cream, shadow: true);
        UiFactory.Label(root, "subtitle", "a puzzle for every day", new Vector2(0, 232), new Vector2(900, 44), 30, Palette.Gold, shadow: true);

        // The spinning indicator and the status line show together, while a step runs.
        var status = UiFactory.Node(root, "status", active: false);
        var ring = UiFactory.Picture(status, "loadingIndicator", new Vector2(0, -220), ProceduralTextures.TurnRing(), new Vector2(84, 84));
        ring.Color = Palette.Gold;
        UiFactory.Panel(status, "pill", new Vector2(0, -315), new Vector2(520, 60), Color.Hex("#1C3C47B0"), 30);
        screen.loadingIndicator = ring.GameObject;
        screen.status = status;
        screen.message = UiFactory.Label(status, "message", "", new Vector2(0, -315), new Vector2(500, 56), 28, Palette.Cream, shadow: true);

        BuildSignIn(root, screen, Login);

        screen.noInternet = Notice(root, "noInternet", "No connection", Palette.Sky,
            "We couldn't reach the puzzle services.\nCheck your connection and try again.", out _);
        DialogParts.Primary(screen.noInternet, "btnTryAgain", "Try again", new Vector2(0, -100), () => Login().tryAgain(), 240);

        screen.retryNotice = Notice(root, "retryNotice", "Hmm...", Palette.Lilac, "", out screen.retryText);
        DialogParts.Primary(screen.retryNotice, "btnRetry", "Try again", new Vector2(0, -100), () => Login().retryStep(), 240);

        screen.updateNotice = Notice(root, "updateNotice", "Update", Palette.Accent, LoginManager.UpdateMessage, out screen.updateText);
        screen.updateStore = DialogParts.Primary(screen.updateNotice, "btnStore", "Update", new Vector2(-125, -100),
            () => Login().goToPlayStore(), 220).GameObject;
        screen.updateContinue = DialogParts.Secondary(screen.updateNotice, "btnContinue", "Not now", new Vector2(125, -100),
            () => Login().continueMapLoad(), 220).Dismisses().GameObject;

        screen.uploadDialog = Notice(root, "uploadDialog", "One moment", Palette.Mint, "Bringing your best times along...", out _);
        var track = UiFactory.Panel(screen.uploadDialog, "slider", new Vector2(0, -60), new Vector2(420, 26), DialogParts.WellColor, 13);
        var fill = UiFactory.Panel(track.GameObject, "fill", Vector2.Zero, new Vector2(420, 26), Palette.Mint, 13);
        screen.uploadSlider = track.GameObject.AddComponent<Slider>();
        screen.uploadSlider.Fill = fill;
        screen.uploadSlider.Interactable.Value = false;
        screen.uploadText = UiFactory.Label(screen.uploadDialog, "progress", "Progress 0%", new Vector2(0, -108), new Vector2(420, 40), 24,
            Palette.InkSoft, FontWeight.Medium);

        BuildDeveloperBox(root, screen, Login);

        GameSceneBuilder.BuildErrorPanel(root).initErrorTracker();

        screen.splash = UiFactory.Node(root, "splash");
        screen.splash.AddComponent<CanvasGroup>();
        UiFactory.Blocker(screen.splash, "cover", Color.Hex("#1C3C47"), active: true);
        UiFactory.Label(screen.splash, "maker", "Glimmerdale Games", new Vector2(0, 30), new Vector2(900, 80), 56, Palette.Cream, shadow: true);
        screen.splashText = UiFactory.Label(screen.splash, "splashText", "Presents.", new Vector2(0, -36), new Vector2(900, 50), 30,
            Palette.Gold, FontWeight.Medium);

        login = LoginManager.Begin(world, screen, Settings);
        return login;
    }

    /// <summary>A notice over a dimmer: a card with a ribbon and a line of text, hidden until shown; buttons go below the text.</summary>
    private static GameObject Notice(GameObject parent, string name, string title, Color ribbon, string text, out Text body)
    {
        var size = new Vector2(620, 330);
        var dialog = DialogParts.Dialog(parent, name);
        UiFactory.Blocker(dialog, "dim", Palette.Dimmer, active: true);
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, title, size.Y, color: ribbon);
        body = UiFactory.Label(dialog, "text", text, new Vector2(0, 34), new Vector2(540, 130), 26, Palette.Ink, FontWeight.Medium);
        body.Wrap = true;
        return dialog;
    }

    /// <summary>An input box in the dialogs' look: a white rounded field whose text stays inside its outline.</summary>
    internal static InputField Field(GameObject parent, string name, Vector2 position, Vector2 size, string placeholder, bool password = false)
    {
        var box = UiFactory.Panel(parent, name, position, size, Color.White, 16, takesPointer: true);
        box.OutlineWidth = 2;
        box.OutlineColor = Color.Hex("#D9CBB5");
        var clip = UiFactory.Node(box.GameObject, "clip", new Vector2(4, 0));
        var clipArea = clip.AddComponent<HitArea>();
        clipArea.Size = size - new Vector2(28, 8);
        clipArea.RaycastTarget = false;
        clip.AddComponent<RectMask>();
        var label = UiFactory.Label(clip, "text", "", Vector2.Zero, size - new Vector2(28, 8), 24, Palette.Ink, FontWeight.Medium, TextAlign.Left);
        var field = box.GameObject.AddComponent<InputField>();
        field.Label = label;
        field.Placeholder = placeholder;
        field.TextColor = Palette.Ink;
        field.PlaceholderColor = Palette.InkSoft.WithAlpha(0.7f);
        field.Password = password;
        field.MaxLength = 254;
        return field;
    }

    private static void BuildDeveloperBox(GameObject root, StartupScreen screen, Func<LoginManager> login)
    {
        // The hidden control: a quiet corner that counts presses.
        var corner = UiFactory.Panel(root, "bypass", new Vector2(-GameWorld.CanvasWidth / 2 + 45, GameWorld.CanvasHeight / 2 - 45),
            new Vector2(90, 90), Color.White.WithAlpha(0f), takesPointer: true);
        corner.GameObject.AddComponent<Button>().Clicked += () => login().bypassClicked();

        var size = new Vector2(560, 330);
        var box = DialogParts.Dialog(root, "developerBox");
        UiFactory.Blocker(box, "dim", Palette.Dimmer, active: true);
        DialogParts.Card(box, size);
        DialogParts.Ribbon(box, "Developer", size.Y, color: Palette.Lilac);
        DialogParts.Close(box, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => box.SetActive(false));
        screen.developerPassword = Field(box, "developerPassword", new Vector2(0, 40), new Vector2(420, 58), "password", password: true);
        screen.developerPassword.Submitted += _ => login().submitPassword();
        screen.developerError = UiFactory.Label(box, "developerError", "", new Vector2(0, -20), new Vector2(480, 40), 22, Palette.Rose);
        screen.developerError.GameObject.SetActive(false);
        DialogParts.Primary(box, "btnEnter", "Enter", new Vector2(0, -95), () => login().submitPassword(), 200);
        screen.developerBox = box;
    }
}
