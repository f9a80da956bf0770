using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>A horizontal bar whose fill follows <see cref="Value"/> out of <see cref="MaxValue"/>, draining from the right.</summary>
public sealed class CountdownBar : Component
{
    private float _value;

    /// <summary>The fill, anchored at its left edge; its full width is <see cref="FullWidth"/>.</summary>
    public Image? Fill { get; set; }
    public float FullWidth { get; set; } = 100f;
    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, MaxValue);
            Refresh();
        }
    }

    public float Fraction => MaxValue <= 0 ? 0 : _value / MaxValue;

    protected override void Awake() => Refresh();

    private void Refresh()
    {
        if (Fill is null) return;
        var w = FullWidth * Fraction;
        Fill.Size = new Vector2(w, Fill.Size.Y);
        // Rounded ends stay round while the fill is short.
        Fill.CornerRadius = Math.Min(Fill.Size.Y / 2, w / 2);
    }
}
