using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The board's settings: the gear in the header that fans out into the music, sound and help buttons, and the
// error panel every scene carries.
public static partial class GameSceneBuilder
{
    public const float GearX = 318f, FanButtonSize = 58f;
    public static readonly Vector3 MusicFanPos = new(0, -78, 0), SfxFanPos = new(0, -148, 0), HelpFanPos = new(0, -218, 0),
        OptionsFanPos = new(0, -288, 0);

    static partial void BuildSettings(GameSceneContext context)
    {
        var gm = context.GameManager;
        var holder = UiFactory.Node(context.HeaderBar, "settings", new Vector2(GearX, 0));
        var settings = holder.AddComponent<SettingsManager>();
        settings.loadedScene = MusicChoice.BoardScene;

        // The fanned-out buttons rest under the gear, so they are its first children. The settings button fans out
        // last and passes behind the others on its way, so it is made first: a press on help never lands on it.
        var options = OptionsFanButton(holder);
        var (music, musicMarks) = FanButton(holder, "musicBtn", Palette.Mint, InterfaceIcons.MusicOn, InterfaceIcons.MusicOff);
        var (sfx, sfxMarks) = FanButton(holder, "sfxBtn", Palette.Sky, InterfaceIcons.SoundOn, InterfaceIcons.SoundOff);
        var (help, _) = FanButton(holder, "helpBtn", Palette.Lilac, InterfaceIcons.Help, null);
        var gear = UiFactory.Button(holder, "settingsBtn", Vector2.Zero, new Vector2(54, 54), Palette.InkSoft, "");
        gear.GetComponent<Image>()!.CornerRadius = 27;
        DialogParts.Icon(gear.GameObject, "icon", InterfaceIcons.Gear, Vector2.Zero, 34, Color.White);

        settings.settingsBtn = gear;
        settings.musicBtn = music;
        settings.sfxBtn = sfx;
        settings.helpBtn = help;
        settings.musicMarks = musicMarks;
        settings.sfxMarks = sfxMarks;
        settings.musicPos = MusicFanPos;
        settings.sfxPos = SfxFanPos;
        settings.helpPos = HelpFanPos;
        settings.optionsBtn = options;
        settings.optionsPos = OptionsFanPos;
        options.Clicked += settings.openOptions;
        // The help button opens the board's help window; the fan folds away behind it.
        settings.showHelp = () =>
        {
            if (!settings.poppingOut && !settings.IsMoving) settings.toggleSettings();
            gm.Pause.helpScreen();
        };
        gear.Clicked += settings.toggleSettings;
        music.Clicked += settings.toggleMusic;
        sfx.Clicked += settings.toggleSfx;
        help.Clicked += settings.openHelp;
        gm.settingsManager = settings;

        BuildErrorPanel(context.Hud).initErrorTracker();
    }

    /// <summary>The fan's button for the settings dialog: the letters a size and a look are about.</summary>
    internal static Button OptionsFanButton(GameObject holder)
    {
        var (button, marks) = FanButton(holder, "optionsBtn", Palette.Accent, InterfaceIcons.Gear, null);
        marks[0].SetActive(false);
        UiFactory.Label(button.GameObject, "letters", "Aa", new Vector2(0, 1), new Vector2(FanButtonSize, FanButtonSize), 26, Color.White);
        return button;
    }

    /// <summary>A round button of the fan with its highlight and, for a switch, its on and off marks.</summary>
    internal static (Button Button, GameObject[] Marks) FanButton(GameObject parent, string name, Color color, Texture on, Texture? off)
    {
        var panel = UiFactory.Panel(parent, name, Vector2.Zero, new Vector2(FanButtonSize, FanButtonSize), color, FanButtonSize / 2,
            takesPointer: true);
        panel.OutlineWidth = 3;
        panel.OutlineColor = Color.White;
        // The highlight hears the pointer before the button does, and passes it on.
        var rollover = panel.GameObject.AddComponent<SettingsRollover>();
        var button = panel.GameObject.AddComponent<Button>();
        var glow = UiFactory.Picture(panel.GameObject, "highlight", Vector2.Zero, BoardIcons.Glow, new Vector2(86, 86));
        glow.Color = Color.White.WithAlpha(0.55f);
        rollover.rolloverHighlight = glow.GameObject;
        var marks = new List<GameObject> { DialogParts.Icon(panel.GameObject, "on", on, Vector2.Zero, 34, Color.White).GameObject };
        if (off is not null)
        {
            var offMark = DialogParts.Icon(panel.GameObject, "off", off, Vector2.Zero, 34, Color.White).GameObject;
            offMark.SetActive(false);
            marks.Add(offMark);
        }
        button.Interactable.Value = false;
        rollover.Enabled = false;
        panel.GameObject.LocalScale = Vector3.Zero;
        panel.GameObject.SetActive(false);
        return (button, marks.ToArray());
    }

    /// <summary>
    /// The error panel: the mascot's words, every numbered error raised so far, an e-mail box and the send button.
    /// Any scene can carry one; it opens by itself when an error is raised.
    /// </summary>
    public static ErrorManager BuildErrorPanel(GameObject parent)
    {
        var holder = UiFactory.Node(parent, "ErrorManager");
        var errors = holder.AddComponent<ErrorManager>();
        var size = new Vector2(640, 440);
        var panel = DialogParts.Dialog(holder, "errorPanel");
        UiFactory.Blocker(panel, "dim", Palette.Dimmer, active: true);
        DialogParts.Card(panel, size);
        DialogParts.Ribbon(panel, "Oops!", size.Y, color: Palette.Rose);
        DialogParts.Close(panel, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), errors.closePanel);

        UiFactory.Picture(panel, "mascot", new Vector2(-236, 104), InterfaceIcons.Mascot, new Vector2(104, 104));
        var bubble = UiFactory.Panel(panel, "bubble", new Vector2(56, 104), new Vector2(440, 92), Color.Hex("#FFF0F3"), 24);
        bubble.OutlineWidth = 2;
        bubble.OutlineColor = Color.Hex("#F8CCD7");
        var talk = UiFactory.Label(panel, "derediText", ErrorManager.MascotMessage, new Vector2(56, 104), new Vector2(410, 84), 21,
            Palette.Ink, FontWeight.Medium);
        talk.Wrap = true;

        var list = UiFactory.Panel(panel, "errors", new Vector2(0, -4), new Vector2(560, 110), Color.Hex("#F6EEE2"), 18);
        var listText = UiFactory.Label(list.GameObject, "text", "", Vector2.Zero, new Vector2(530, 100), 17, Palette.InkSoft, FontWeight.Medium,
            TextAlign.Left);
        listText.Wrap = true;

        UiFactory.Label(panel, "emailCaption", "Your e-mail, so we can answer:", new Vector2(-80, -84), new Vector2(400, 30), 19, Palette.InkSoft,
            FontWeight.Medium, TextAlign.Left);
        var box = UiFactory.Panel(panel, "emailBox", new Vector2(-80, -122), new Vector2(400, 52), Color.White, 16, takesPointer: true);
        box.OutlineWidth = 2;
        box.OutlineColor = Color.Hex("#D9CBB5");
        // A long address is cut inside the outline, its end (where the caret is) in view, and never runs onto Send.
        var clip = UiFactory.Node(box.GameObject, "clip", new Vector2(6, 0));
        var clipArea = clip.AddComponent<HitArea>();
        clipArea.Size = new Vector2(372, 44);
        clipArea.RaycastTarget = false;
        clip.AddComponent<RectMask>();
        var boxText = UiFactory.Label(clip, "text", "", Vector2.Zero, new Vector2(372, 44), 21, Palette.Ink, FontWeight.Medium,
            TextAlign.Left);
        var field = box.GameObject.AddComponent<InputField>();
        field.Label = boxText;
        field.Placeholder = "name@example.com";
        field.TextColor = Palette.Ink;
        field.PlaceholderColor = Palette.InkSoft.WithAlpha(0.7f);
        field.MaxLength = 254; // the longest e-mail address there is

        var send = DialogParts.Primary(panel, "sendBtn", "Send", new Vector2(210, -122), errors.sendError, 170);
        var check = DialogParts.Icon(panel, "checkMark", BoardIcons.Check, new Vector2(210, -172), 36, Palette.Mint).GameObject;
        check.SetActive(false);

        errors.panel = panel;
        errors.checkMark = check;
        errors.emailBox = field;
        errors.sendBtn = send;
        errors.derediText = talk;
        errors.errorList = listText;
        return errors;
    }
}
