using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.UI;

/// <summary>Fades a whole subtree; can stop it from taking the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false, the subtree's buttons do not react (the pointer is still taken).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>When false, the pointer passes through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips its children to its own graphic's box (scroll lists, masked panels).</summary>
public sealed class RectMask : Component
{
}
