using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.UI;

/// <summary>Registers a scene's coin counter as the display of a target ("game", "map") while the scene lives.</summary>
public sealed class CoinCounter : Component, ICoinDisplay
{
    public string Target { get; set; } = CoinDisplays.Game;
    public Action<int>? OnRefresh { get; set; }

    protected override void Awake() => CoinDisplays.Register(Target, this);
    protected override void OnDestroy() => CoinDisplays.Unregister(Target, this);

    public void RefreshCoins(int balance) => OnRefresh?.Invoke(balance);
}
