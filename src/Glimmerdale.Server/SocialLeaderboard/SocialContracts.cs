/*
 * Wire shapes of the social leaderboard service: request records whose nullable members the
 * handlers check themselves, result records for each call, and the nested board records that the
 * GetMonthlyScores script serialises.
 */
using System.Text.Json.Nodes;

namespace Glimmerdale.Server.SocialLeaderboard;

#pragma warning disable IDE1006 // the members are the JSON names of the social leaderboard's wire form

public sealed record AuthenticateRequest(string? externalId, string? authenticationToken, bool forceCreate = false);
public sealed record AuthenticateResult(string profileId, string sessionId, bool newUser);
public sealed record PostScoreRequest(string? leaderboardId, long score, JsonObject? data = null);
/// <summary>
/// score is null when the time was not ranked and the player has no earlier one kept on that board.
/// </summary>
public sealed record PostScoreResult(string leaderboardId, long? score);
public sealed record RunScriptRequest(string? scriptName, JsonObject? scriptData = null);
public sealed record ScriptResult(JsonNode? response);

/// <summary>The friends' best times of some days, in the form the game parses as its leaderboard record.</summary>
public sealed record LeaderboardData(int status, LeaderboardDataBody data);
public sealed record LeaderboardDataBody(long server_time, List<SocialLeaderboard> leaderboards);
/// <summary>
/// selfIndex is the zero-based place of the calling player in leaderboard, or null when that player
/// has no time there.
/// </summary>
public sealed record SocialLeaderboard(string leaderboardId, List<SocialLeaderboardEntry> leaderboard, int? selfIndex);
public sealed record SocialLeaderboardEntry(string externalId, string name, string pictureUrl, string playerId,
    string authenticationType, long? score, long createdAt, long updatedAt);
