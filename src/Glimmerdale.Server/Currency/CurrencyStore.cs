using System.Data.Common;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.Currency;

/// <summary>The coin balance. A change and the balance it answers with happen in one write.</summary>
public static class CurrencyStore
{
    public const string Coins = "PC";

    public static int Balance(DbTransaction tx, string playerId) =>
        (int)(tx.Scalar<long?>("SELECT balance FROM currency WHERE player_id = @p AND code = @c", ("@p", playerId), ("@c", Coins)) ?? 0);

    public static int Balance(DbConnection c, string playerId) =>
        (int)(c.Scalar<long?>("SELECT balance FROM currency WHERE player_id = @p AND code = @c", ("@p", playerId), ("@c", Coins)) ?? 0);

    /// <summary>Adds (or with a negative change takes away) coins; refuses to go below 0 or past the int range.</summary>
    /// <remarks>
    /// A spend is one statement with its check in the WHERE: it locks the wallet's row and tests the balance that
    /// row holds then, so spends racing on several instances take exactly what is there.
    /// </remarks>
    public static int Change(DbTransaction tx, string playerId, int change)
    {
        if (change < 0) return Spend(tx, playerId, -(long)change);
        var balance = (long)Balance(tx, playerId);
        var after = balance + change;
        if (after < 0)
            throw new ClientException(ClientErrorCode.InsufficientFunds, $"The balance of {balance} is less than {-change}") { Balance = (int)balance };
        if (after > int.MaxValue) throw new ClientException(ClientErrorCode.InvalidParams, "The balance would exceed its largest value");
        if (change != 0)
            tx.Execute("""
                INSERT INTO currency (player_id, code, balance) VALUES (@p, @c, @b)
                ON CONFLICT (player_id, code) DO UPDATE SET balance = excluded.balance
                """, ("@p", playerId), ("@c", Coins), ("@b", after));
        return (int)after;
    }

    /// <summary>The wallet of a player made in this write: nothing to read first.</summary>
    public static void Open(DbTransaction tx, string playerId, int coins) =>
        tx.Execute("INSERT INTO currency (player_id, code, balance) VALUES (@p, @c, @b)", ("@p", playerId), ("@c", Coins), ("@b", (long)coins));

    private static int Spend(DbTransaction tx, string playerId, long amount)
    {
        long have = 0;
        // Another loop only when an add landed between the spend and the read; each needs another commit.
        for (var round = 0; round < 8; round++)
        {
            var left = tx.Scalar<long?>("UPDATE currency SET balance = balance - @a WHERE player_id = @p AND code = @c AND balance >= @a RETURNING balance",
                ("@a", amount), ("@p", playerId), ("@c", Coins));
            if (left is { } l) return (int)l;
            have = Balance(tx, playerId);
            if (have < amount) break;
        }
        throw new ClientException(ClientErrorCode.InsufficientFunds, $"The balance of {have} is less than {amount}") { Balance = (int)have };
    }
}
