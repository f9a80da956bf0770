/*
 * Maps three POST routes under /Client that read or change the coins of the player the session
 * belongs to. Handlers take that player from the HttpContext, not the body, so a request names
 * only currency, amount, purpose and play. Add pays through CoinEarnings, Subtract spends through
 * CurrencyStore, and Migrate runs CoinMigration inside one write. Bad input found here is returned
 * as an error; CurrencyStore and CoinMigration refuse by throwing ClientException inside the
 * transaction.
 */
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Wire;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Currency;

/// <summary>The coin currency: capped positive adds, subtractions that never go below 0, the old-coin migration.</summary>
public static class CurrencyApi
{
    public static IEndpointRouteBuilder MapCurrency(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/Client").RequireSessionTicket();
        group.MapPost("/AddUserVirtualCurrency", Add);
        group.MapPost("/SubtractUserVirtualCurrency", Subtract);
        group.MapPost("/MigrateAccountCoins", Migrate);
        return routes;
    }

    /// <summary>Amount 0 without a purpose reads the balance; anything else pays only what <see cref="CoinEarnings"/> finds earned.</summary>
    private static async Task<Results<ClientOk<ModifyCurrencyResult>, ClientError>> Add(
        ChangeCurrencyRequest req, HttpContext http, IDatabase db, CoinEarnings earnings, IOptions<ServerSettings> settings, CancellationToken ct)
    {
        if (CheckCurrency(req) is { } problem) return problem;
        var cap = settings.Value.Economy.MaxCoinsPerAdd;
        // Both ends are allowed: with the default cap of 1000, 1000 passes and 1001 is refused.
        if (req.Amount < 0 || req.Amount > cap) return Client.Invalid($"Amount must be 0 to {cap}");
        var player = http.PlayerId();
        if (req.Amount == 0 && req.Purpose is null)
            return Client.Ok(new ModifyCurrencyResult(player, CurrencyStore.Coins, 0, await db.ReadAsync(c => CurrencyStore.Balance(c, player), ct)));
        var balance = await earnings.PayAsync(db, player, req, ct);
        return Client.Ok(new ModifyCurrencyResult(player, CurrencyStore.Coins, req.Amount, balance));
    }

    private static async Task<Results<ClientOk<ModifyCurrencyResult>, ClientError>> Subtract(
        ChangeCurrencyRequest req, HttpContext http, IDatabase db, CancellationToken ct)
    {
        if (CheckCurrency(req) is { } problem) return problem;
        // Must come before the negation below: an Amount of -50 would turn into an add of 50 that
        // skips both the cap and CoinEarnings.
        if (req.Amount < 0) return Client.Invalid("Amount can not be negative");
        var player = http.PlayerId();
        // A negative change makes CurrencyStore test and lower the balance in one UPDATE, so no
        // balance is read beforehand here. Amount 0 writes nothing and answers with the current
        // balance.
        var balance = await db.WriteAsync(tx => CurrencyStore.Change(tx, player, -req.Amount), WriteIsolation.RowLocked, ct);
        return Client.Ok(new ModifyCurrencyResult(player, CurrencyStore.Coins, -req.Amount, balance));
    }

    private static async Task<ClientOk<MigrateAccountCoinsResult>> Migrate(HttpContext http, IDatabase db, CoinMigration migration, CancellationToken ct)
    {
        var player = http.PlayerId();
        return Client.Ok(await db.WriteAsync(tx => migration.Migrate(tx, player), ct));
    }

    /// <summary>
    /// Null means the currency is accepted. The comparison is case-sensitive, so "pc" or a missing
    /// currency is refused.
    /// </summary>
    private static ClientError? CheckCurrency(ChangeCurrencyRequest req) =>
        req.VirtualCurrency == CurrencyStore.Coins ? null : Client.Invalid($"VirtualCurrency must be \"{CurrencyStore.Coins}\"");
}
