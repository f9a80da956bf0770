/*
 * Decides whether an update may reach the database, using only the request itself. Check returns
 * the first problem it finds, or null when the update may go on, and touches no storage; the total
 * per player is therefore left to UserDataStore.Update. The limits are constants because the
 * attributes on the request contracts need compile-time values.
 */
using System.Text;
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.UserData;

/// <summary>The limits of one UpdateUserData and the keys that only operators write.</summary>
public static class UserDataRules
{
    public const int MaxKeysPerUpdate = 10;
    public const int MaxKeyLength = 128;
    public const int MaxValueBytes = 300_000;
    public const int MaxKeysPerRead = 100;
    public const string Public = "Public";
    public const string Private = "Private";

    /// <summary>Operators' keys: players read them but never write them.</summary>
    public static readonly IReadOnlySet<string> OperatorKeys = new HashSet<string>(StringComparer.Ordinal) { "Tester", "AchievementsClaimed" };

    public static ClientError? Check(UpdateUserDataRequest req)
    {
        var data = req.Data ?? new Dictionary<string, string?>();
        var remove = req.KeysToRemove ?? [];
        // The match is exact and case-sensitive, so "public" is refused; null passes and is given
        // its default in UserDataStore.Update.
        if (req.Permission is not (null or Public or Private))
            return Client.Invalid("Permission must be \"Public\" or \"Private\"");
        // Removals are joined with writes so that both meet the same count, key and operator
        // checks.
        var keys = data.Keys.Concat(remove).ToList();
        if (keys.Count == 0) return Client.Invalid("Data or KeysToRemove must name at least one key");
        // Every entry counts, repeated or not: each one is a statement on the single writer.
        if (keys.Count > MaxKeysPerUpdate)
            return Client.Error(ClientErrorCode.TooManyKeys, $"At most {MaxKeysPerUpdate} keys may be updated at once");
        foreach (var key in keys)
        {
            if (CheckKey(key) is { } problem) return problem;
            if (OperatorKeys.Contains(key)) return Client.Invalid($"The key \"{Client.Echo(key)}\" is set by operators only");
        }
        // The limit is in UTF-8 bytes, not characters: 150,000 two-byte letters make exactly
        // 300,000 and pass, one more is refused. A null value has no size, as it stands for a
        // removal.
        foreach (var (key, value) in data)
            if (value is not null && Encoding.UTF8.GetByteCount(value) > MaxValueBytes)
                return Client.Error(ClientErrorCode.DataLengthExceeded, $"The value of \"{Client.Echo(key)}\" is longer than {MaxValueBytes} bytes");
        return null;
    }

    public static ClientError? CheckKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return Client.Invalid("Keys can not be empty");
        if (key.Length > MaxKeyLength) return Client.Error(ClientErrorCode.KeyLengthExceeded, $"Keys are at most {MaxKeyLength} characters");
        return null;
    }
}
