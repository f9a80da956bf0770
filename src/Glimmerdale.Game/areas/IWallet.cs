namespace Glimmerdale.Game.Areas;

/// <summary>
/// The player's coins: the balance the server confirmed, the changes on their way to it, and one event every coin
/// label listens to. <see cref="Glimmerdale.Game.Player.PlayerData"/>'s coin names and the display targets
/// ("game", "map") are thin names over it.
/// </summary>
public interface IWallet
{
    /// <summary>The confirmed balance with every change in flight applied: what the labels show and what spends are checked against.</summary>
    int Balance { get; }

    /// <summary>The balance of the server's last answer, with the changes shown since whose request got no answer.</summary>
    int Confirmed { get; }

    /// <summary>Changes sent and not yet answered, with those queued behind them.</summary>
    int InFlight { get; }

    /// <summary>Raised with <see cref="Balance"/> each time it changes, on the main thread.</summary>
    event Action<int>? Changed;

    /// <summary>
    /// Adds coins with nothing named that earned them: shown at once, tagged at once, then sent; the server's
    /// answer confirms it. The server pays no such coins (an amount of 0 only reads the balance): coins that were
    /// earned go through <see cref="Earn"/>.
    /// </summary>
    void Add(int amount, string target);

    /// <summary>
    /// Adds coins for what earned them (the power piece of a play, a watched clip, a bonus's award): shown and
    /// tagged at once, sent once the server can know the play or clip; a refusal brings the true balance with it.
    /// </summary>
    void Earn(int amount, string target, Backend.CoinEarning earning);

    /// <summary>Spends coins: shown at once, tagged at once, then sent; a refusal brings the server's balance with it.</summary>
    void Spend(int amount, string target);

    /// <summary>
    /// A change the server makes in another operation (a claim): <paramref name="shown"/> coins show at once, and
    /// <paramref name="send"/> runs in turn with the coin requests and reports the balance it answered (none when
    /// it failed, and the wallet reads the balance back).
    /// </summary>
    void Change(int shown, string target, Action<Action<int?>> send);

    /// <summary>Asks the server to change the balance by <paramref name="amount"/> (0: only read it) and shows what it answers.</summary>
    void AddOnServer(int amount, string target);

    /// <summary>Takes a balance the server answered outside the wallet's own requests (the account's coin move).</summary>
    void Confirm(int balance);

    /// <summary>The label of <paramref name="target"/> shows <see cref="Balance"/> (no write when it already does).</summary>
    void Show(string target);
}
