namespace Glimmerdale.Server.UserData;

public sealed record GetUserDataRequest(List<string>? Keys = null, string? PlayFabId = null);
public sealed record UpdateUserDataRequest(Dictionary<string, string?>? Data = null, List<string>? KeysToRemove = null, string? Permission = null);

public sealed record UserDataRecord(string Value, string LastUpdated, string Permission);
public sealed record GetUserDataResult(Dictionary<string, UserDataRecord> Data, long DataVersion);
public sealed record UpdateUserDataResult(long DataVersion);
