/*
 * The request and result bodies of GetUserData and UpdateUserData, whose list and object members
 * are capped while the JSON is being read.
 */
using Glimmerdale.Server.Wire;

namespace Glimmerdale.Server.UserData;

public sealed record GetUserDataRequest(
    [property: MaxEntries(UserDataRules.MaxKeysPerRead, "At most 100 keys may be read at once")] List<string>? Keys = null,
    string? PlayFabId = null);

/// <summary>
/// Each cap counts one member alone: 6 entries in Data and 6 in KeysToRemove both pass here, and
/// UserDataRules.Check then refuses the sum of 12.
/// </summary>
public sealed record UpdateUserDataRequest(
    [property: MaxEntries(UserDataRules.MaxKeysPerUpdate, "At most 10 keys may be updated at once", TooManyKeys = true)] Dictionary<string, string?>? Data = null,
    [property: MaxEntries(UserDataRules.MaxKeysPerUpdate, "At most 10 keys may be updated at once", TooManyKeys = true)] List<string>? KeysToRemove = null,
    string? Permission = null);

public sealed record UserDataRecord(string Value, string LastUpdated, string Permission);
public sealed record GetUserDataResult(Dictionary<string, UserDataRecord> Data, long DataVersion);
public sealed record UpdateUserDataResult(long DataVersion);
