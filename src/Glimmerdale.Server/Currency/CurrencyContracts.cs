/*
 * Shapes the currency routes' JSON; BalanceChange is signed, so subtracting 4 reports -4.
 */
namespace Glimmerdale.Server.Currency;

public sealed record ChangeCurrencyRequest(string? VirtualCurrency, int Amount);
public sealed record ModifyCurrencyResult(string PlayFabId, string VirtualCurrency, int BalanceChange, int Balance);
public sealed record MigrateAccountCoinsResult(int Migrated, string VirtualCurrency, int Balance);
