/*
 * Builds a modal card in code and ties its buttons to the stored preferences through
 * AccessSettings. Open creates the objects, fills the public fields, calls Refresh and, when a
 * GameManager exists, takes a pause hold. Step and ToggleMotion write the new value first and then
 * call Refresh, which reads the preferences again, so the dialog keeps no copy of either setting.
 * The pause hold is given back by Close and again when the component is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Settings;

/// <summary>
/// The settings dialog behind the gear's fourth button: the interface size (smaller, larger, shown as it
/// changes) and reduced motion. Each change is kept at once. On the board it holds the board while open.
/// </summary>
public sealed class OptionsDialog : Component
{
    public const string Title = "Settings", SizeCaption = "Interface size", MotionCaption = "Reduce motion";
    public const string MotionNote = "No shaking, flying or confetti: things fade instead.";
    public static readonly Vector2 CardSize = new(600, 420);

    public Text sizeValue = null!, motionValue = null!;
    public Button smallerBtn = null!, largerBtn = null!, motionBtn = null!, doneBtn = null!;

    /// <summary>Builds the dialog, shown at once, over whatever the scene shows.</summary>
    public static OptionsDialog Open(GameWorld world)
    {
        var root = new GameObject(world, "optionsDialog");
        root.AddComponent<DialogKeys>();
        var options = root.AddComponent<OptionsDialog>();
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        var dialog = UiFactory.Node(root, "dialog");
        DialogParts.Card(dialog, CardSize);
        DialogParts.Ribbon(dialog, Title, CardSize.Y, 360, Palette.Lilac);

        UiFactory.Label(dialog, "sizeCaption", SizeCaption, new Vector2(-130, 100), new Vector2(280, 44), 26, Palette.Ink,
            FontWeight.Bold, TextAlign.Left);
        options.smallerBtn = UiFactory.Button(dialog, "smallerBtn", new Vector2(90, 100), new Vector2(60, 56), Palette.Sky, "−", 32,
            onClick: () => options.Step(-1));
        options.sizeValue = UiFactory.Label(dialog, "sizeValue", "", new Vector2(175, 100), new Vector2(100, 44), 26, Palette.Ink);
        options.largerBtn = UiFactory.Button(dialog, "largerBtn", new Vector2(260, 100), new Vector2(60, 56), Palette.Sky, "+", 32,
            onClick: () => options.Step(1));

        UiFactory.Label(dialog, "motionCaption", MotionCaption, new Vector2(-130, 10), new Vector2(280, 44), 26, Palette.Ink,
            FontWeight.Bold, TextAlign.Left);
        options.motionBtn = UiFactory.Button(dialog, "motionBtn", new Vector2(175, 10), new Vector2(150, 56), DialogParts.Quiet, "Off", 26,
            onClick: options.ToggleMotion);
        // The On/Off text is the button's own label, looked up by the child name "label"; a button
        // without that child would fail here.
        options.motionValue = options.motionBtn.GameObject.Find("label")!.GetComponent<Text>()!;
        UiFactory.Label(dialog, "motionNote", MotionNote, new Vector2(0, -60), new Vector2(540, 56), 20, Palette.InkSoft,
            FontWeight.Medium).Wrap = true;

        options.doneBtn = DialogParts.Primary(dialog, "doneBtn", "Done", new Vector2(0, -CardSize.Y / 2 + 60), options.Close).Dismisses();
        // The size label was made empty, so this must run before the dialog is first seen.
        options.Refresh();
        DialogPop.Punch(dialog);
        // Without a GameManager there is nothing to hold; with one, the music keeps playing while
        // the board waits.
        GameManager.instance?.Pause.Hold(PauseReason.Options, pauseMusic: false);
        return options;
    }

    /// <summary>
    /// Moves one place along the offered sizes: 150 is at index 2, so +1 gives 175, while +1 at 200
    /// is clamped and stays 200. SizePercent returns one of the offered sizes, so the lookup finds
    /// an index. Saving also rescales the interface at once.
    /// </summary>
    private void Step(int direction)
    {
        var sizes = AccessSettings.Sizes;
        var at = Array.IndexOf(sizes, AccessSettings.SizePercent(World));
        var next = Math.Clamp(at + direction, 0, sizes.Length - 1);
        AccessSettings.SetSizePercent(World, sizes[next]);
        Refresh();
    }

    private void ToggleMotion()
    {
        AccessSettings.SetReduceMotion(World, !AccessSettings.ReduceMotion(World));
        Refresh();
    }

    /// <summary>
    /// At 100 the smaller button is disabled and at 200 the larger one, matching the ends of the
    /// size list.
    /// </summary>
    private void Refresh()
    {
        var size = AccessSettings.SizePercent(World);
        sizeValue.Content = size.ToString(CultureInfo.InvariantCulture) + " %";
        smallerBtn.Interactable.Value = size > AccessSettings.Sizes[0];
        largerBtn.Interactable.Value = size < AccessSettings.Sizes[^1];
        var reduced = AccessSettings.ReduceMotion(World);
        motionValue.Content = reduced ? "On" : "Off";
        motionBtn.SetBaseColor(reduced ? Palette.Mint : DialogParts.Quiet);
    }

    public void Close()
    {
        if (GameObject.IsDestroyed) return;
        GameManager.instance?.Pause.Release(PauseReason.Options);
        GameObject.Destroy();
    }

    /// <summary>
    /// Covers a dialog destroyed without Close, which would otherwise leave the board held.
    /// </summary>
    protected override void OnDestroy() => GameManager.instance?.Pause.Release(PauseReason.Options);
}
