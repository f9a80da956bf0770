using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The account corner's two arrangements. As designed, the pill is one wide line each for the name and the id;
/// beside the calendar that width leaves the corner no room to grow, so at a larger interface size the pill
/// narrows and the id wraps under its label, and the corner then grows in the room that frees.
/// </summary>
public sealed class AccountCornerLayout : Component
{
    // In the corner's own units, its origin the pill's bottom-left corner.
    public static readonly Vector2 WidePill = new(284, 58), NarrowPill = new(200, 74);
    public const float TextInset = 24, ButtonGap = 6;

    public Image? pill;
    public Text? playerName, playerId;
    public GameObject? helpRequest;

    private Action<float>? _listener;

    /// <summary>Whether the narrow arrangement is shown.</summary>
    public bool Narrow { get; private set; }

    protected override void OnEnable()
    {
        _listener ??= _ => Arrange();
        World.InterfaceSize.Changed += _listener;
        Arrange();
    }

    protected override void OnDisable()
    {
        if (_listener is not null) World.InterfaceSize.Changed -= _listener;
    }

    /// <summary>Lays the corner out for the current size, then lets it grow to fit its slot.</summary>
    public void Arrange()
    {
        if (pill is null || playerName is null || playerId is null) return;
        Narrow = World.InterfaceSize.Scale > InterfaceSize.Smallest;
        var size = Narrow ? NarrowPill : WidePill;
        var centre = size / 2;
        pill.Size = size;
        pill.GameObject.LocalPosition = new Vector3(centre, 0);
        var textWidth = size.X - TextInset;
        if (Narrow)
        {
            // The name on the top line; the id below, wrapping onto a second line after "Account ID:".
            playerName.Size = new Vector2(textWidth, 24);
            playerName.GameObject.LocalPosition = new Vector3(centre + new Vector2(0, 21), 0);
            playerId.Size = new Vector2(textWidth, 38);
            playerId.GameObject.LocalPosition = new Vector3(centre + new Vector2(0, -10), 0);
        }
        else
        {
            playerName.Size = new Vector2(textWidth, 24);
            playerName.GameObject.LocalPosition = new Vector3(centre + new Vector2(0, 13), 0);
            playerId.Size = new Vector2(textWidth, 22);
            playerId.GameObject.LocalPosition = new Vector3(centre + new Vector2(0, -13), 0);
        }
        if (helpRequest is not null)
        {
            // Just above the pill when narrow; where it was designed (a little higher) when wide.
            var y = Narrow ? size.Y + ButtonGap + HelpSize.Y / 2 : WideHelpY;
            helpRequest.LocalPosition = new Vector3(HelpX, y, 0);
        }
        GetComponent<ScalesWithInterface>()?.Apply();
    }

    public static readonly Vector2 HelpSize = new(190, 40);
    private const float HelpX = 97, WideHelpY = 87;
}
