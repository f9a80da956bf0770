namespace Glimmerdale.Server.Currency;

/// <param name="Purpose">AddUserVirtualCurrency only: what the coins are for ("PowerPiece", "Clip", "BonusAward").</param>
/// <param name="PlayId">AddUserVirtualCurrency only: the play (power piece, bonus award) or clip the coins belong to.</param>
public sealed record ChangeCurrencyRequest(string? VirtualCurrency, int Amount, string? Purpose = null, string? PlayId = null);
public sealed record ModifyCurrencyResult(string PlayFabId, string VirtualCurrency, int BalanceChange, int Balance);
public sealed record MigrateAccountCoinsResult(int Migrated, string VirtualCurrency, int Balance);
