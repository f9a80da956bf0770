using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.UI;

/// <summary>
/// Keeps the shown children of a row centred side by side, so a row whose buttons come and go (replay without
/// coins, sharing without a social account) never shows a gap.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing { get; set; } = 24f;

    protected override void OnEnable() => Arrange();
    protected override void Update() => Arrange();

    public void Arrange()
    {
        var shown = GameObject.Children.Where(c => c.ActiveSelf).ToList();
        var widths = shown.Select(c => c.GetComponent<Graphic>()?.Size.X ?? 0f).ToList();
        var total = widths.Sum() + Spacing * Math.Max(0, shown.Count - 1);
        var x = -total / 2;
        for (var i = 0; i < shown.Count; i++)
        {
            var p = shown[i].LocalPosition;
            shown[i].LocalPosition = p with { X = x + widths[i] / 2 };
            x += widths[i] + Spacing;
        }
    }
}
