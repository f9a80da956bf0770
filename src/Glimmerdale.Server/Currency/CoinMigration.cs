using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.UserData;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Currency;

/// <summary>
/// Moves the coins of the old account record into the currency. Doing the add and the record rewrite in one
/// transaction means a failure can neither lose the coins nor pay them twice; and only an account's first
/// migration pays, so a record written back with old coins is zeroed without paying again. A record holding more
/// than one add may pay is refused whole: paying the cap and zeroing the record would lose the rest.
/// </summary>
public sealed class CoinMigration(TimeProvider clock, IOptions<ServerSettings> settings, ILogger<CoinMigration> log)
{
    public const string AccountKey = "AccountInfo";

    public MigrateAccountCoinsResult Migrate(DbTransaction tx, string playerId)
    {
        var record = UserDataStore.Read(tx.Connection!, tx, playerId, [AccountKey]).FirstOrDefault();
        if (record is null) return new(0, CurrencyStore.Coins, CurrencyStore.Balance(tx, playerId));

        JsonObject account;
        int coins;
        try
        {
            account = JsonNode.Parse(record.Value) as JsonObject ?? throw new JsonException("not an object");
            coins = account["coins"] is JsonValue v && v.TryGetValue<int>(out var c) ? c
                : account["coins"] is null ? 0 : throw new JsonException("coins is not an integer");
        }
        catch (JsonException)
        {
            throw new ClientException(ClientErrorCode.InvalidParams, "The \"AccountInfo\" record is not an account record with integer coins");
        }
        if (coins <= 0) return new(0, CurrencyStore.Coins, CurrencyStore.Balance(tx, playerId));

        var alreadyMigrated = tx.Scalar<long>("SELECT coins_migrated FROM players WHERE id = @p", ("@p", playerId)) != 0;
        var paid = alreadyMigrated ? 0 : coins;
        var cap = settings.Value.Economy.MaxCoinsPerAdd;
        if (paid > cap)
        {
            log.LogWarning("Coin migration of player {Player} refused: the record holds {Coins} coins, more than the {Cap} of one add", playerId, coins, cap);
            throw new ClientException(ClientErrorCode.InvalidParams, $"The \"AccountInfo\" record holds more coins than one add may pay ({cap})");
        }
        var balance = CurrencyStore.Change(tx, playerId, paid);
        account["coins"] = 0;
        var rewritten = account.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = ClientJson.Options.Encoder });
        UserDataStore.Put(tx, playerId, AccountKey, rewritten, record.Permission, clock.GetUtcNow().ToUnixTimeMilliseconds());
        UserDataStore.BumpVersion(tx, playerId);
        tx.Execute("UPDATE players SET coins_migrated = 1 WHERE id = @p", ("@p", playerId));
        return new(paid, CurrencyStore.Coins, balance);
    }
}
