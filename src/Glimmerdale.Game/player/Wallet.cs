using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;

namespace Glimmerdale.Game.Player;

/// <summary>
/// The world's coins (<see cref="IWallet"/>). Every change goes to the server in one line of the outbox
/// (<see cref="BackendClient.CoinLine"/>), one after another, waiting there while the services cannot be reached, so
/// each answer's balance is the server's balance after exactly the changes before it: the confirmed balance plus
/// the changes still in the line is then always what the player has, and two spends in flight never make a label
/// step back up. Main thread only.
/// </summary>
public sealed class Wallet(GameWorld world) : IWallet
{
    private sealed class Pending(int shown)
    {
        public int Shown { get; } = shown;
    }

    private readonly List<Pending> _inFlight = new();
    private int _confirmed;
    private int _announced;
    private string? _tagged;

    public int Balance
    {
        get
        {
            var balance = _confirmed;
            foreach (var p in _inFlight) balance += p.Shown;
            return balance;
        }
    }

    public int Confirmed => _confirmed;
    public int InFlight => _inFlight.Count;

    public event Action<int>? Changed;

    public void Add(int amount, string target) => Send(amount, target, tagNow: true);

    public void Earn(int amount, string target, CoinEarning earning) =>
        Enqueue(amount, target, tagNow: true, readBack: false, report => PlayFabDataCalls.Client.EarnCoins(earning, amount, report));

    public void Spend(int amount, string target) => Send(-amount, target, tagNow: true);

    public void AddOnServer(int amount, string target) => Send(amount, target, tagNow: false, shown: 0, readBack: false);

    private void Send(int change, string target, bool tagNow, int? shown = null, bool readBack = false) =>
        Enqueue(shown ?? change, target, tagNow, readBack,
            report => PlayFabDataCalls.Client.ChangeCoins(change, report, shown ?? change));

    public void Change(int shown, string target, Action<Action<int?>> send) =>
        Enqueue(shown, target, tagNow: false, readBack: true, send);

    private void Enqueue(int shown, string target, bool tagNow, bool readBack, Action<Action<int?>> send)
    {
        var pending = new Pending(shown);
        _inFlight.Add(pending);
        if (tagNow) Tag();
        Announce();
        // The outbox's coin line sends one change after another, so the answers come in this order.
        send(balance => Settle(pending, balance, readBack, target));
    }

    private void Settle(Pending pending, int? balance, bool readBack, string target)
    {
        if (!_inFlight.Remove(pending)) return;
        if (balance is { } b) _confirmed = b;
        else
        {
            // No answer (no network, no backend in this run): what was shown stands, as it did before the wallet
            // kept a line; a claim reads the server's balance back.
            _confirmed += pending.Shown;
            if (readBack) AddOnServer(0, target);
        }
        // The tag said the local balance at once; say the server's only when the two came apart.
        if (_inFlight.Count == 0 && _tagged is not null && _tagged != Text(Balance)) Tag();
        Announce();
    }

    public void Confirm(int balance)
    {
        _confirmed = balance;
        Announce();
    }

    public void Show(string target) => CoinDisplays.Refresh(target, Balance);

    private void Announce()
    {
        var balance = Balance;
        if (balance == _announced) return;
        _announced = balance;
        Changed?.Invoke(balance);
    }

    private void Tag()
    {
        _tagged = Text(Balance);
        world.Area<IPushTags>().SendTag(PlayerData.PuzzleCoinsTag, _tagged);
    }

    private static string Text(int balance) => balance.ToString(CultureInfo.InvariantCulture);
}
