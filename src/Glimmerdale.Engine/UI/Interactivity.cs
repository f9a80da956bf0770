using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.UI;

internal static class Interactivity
{
    /// <summary>Whether a control acts now: its own flag set, shown, and inside no group that is not interactable.</summary>
    public static bool Allows(Component control, bool interactable)
    {
        if (!interactable || !control.IsActiveAndEnabled) return false;
        for (var o = control.GameObject; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }
}
