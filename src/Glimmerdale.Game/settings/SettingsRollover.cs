using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Settings;

/// <summary>
/// The highlight of a fanned-out settings button while the pointer is over it; off while the button moves.
/// </summary>
/// <remarks>
/// The pointer system hands enter and exit to the first handler of an object, so this is added before the
/// button's own <see cref="Engine.UI.Button"/>; it passes both on to the other handlers of the object.
/// </remarks>
public sealed class SettingsRollover : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const string RolloverSound = "settingsRollover";

    public GameObject? rolloverHighlight;

    protected override void Awake() => Hide();
    protected override void OnEnable() => Hide();
    protected override void OnDisable() => Hide();

    public void OnPointerEnter(PointerEventData e)
    {
        if (GameData.instance.SFXActive) World.Audio.Play(RolloverSound);
        rolloverHighlight?.SetActive(true);
        foreach (var h in GameObject.Components.OfType<IPointerEnterHandler>())
            if (h != this) h.OnPointerEnter(e);
    }

    public void OnPointerExit(PointerEventData e)
    {
        Hide();
        foreach (var h in GameObject.Components.OfType<IPointerExitHandler>())
            if (h != this) h.OnPointerExit(e);
    }

    private void Hide() => rolloverHighlight?.SetActive(false);
}
