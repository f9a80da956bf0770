using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

/// <summary>What the server answered to a claim: whether this claim paid, and the balance after it.</summary>
public sealed record AchievementClaim(bool Paid, int Balance);

// An achievement's claim: the server pays it and marks it completed in one step, once per achievement.
public sealed partial class BackendClient
{
    /// <summary>
    /// Claims one achievement; the callback gets the server's answer, or none when the claim failed. The server
    /// checks the claim against the plays it saw finish, so it goes after every finish in flight.
    /// </summary>
    public void claimAchievement(string code, Action<AchievementClaim?> callback) => AfterPlays(() =>
        Keep(CoinLine, "ExecuteCloudScript",
            new JsonObject { ["FunctionName"] = ClaimAchievementScript, ["FunctionParameter"] = new JsonObject { ["code"] = code } },
            data =>
            {
                if (data["FunctionResult"] is not JsonObject result || PlayFabResult.Int(result["Balance"]) is not { } balance)
                {
                    callback(null);
                    return;
                }
                callback(new AchievementClaim(PlayFabResult.Int(result["Paid"]) > 0, balance));
            },
            e =>
            {
                Log.Error("Error uploading " + e.ErrorMessage);
                callback(null);
            }, kind: ClaimKind));

    private static List<string> ReadClaimed(string text)
    {
        try { return JsonSerializer.Deserialize<List<string?>>(text)?.OfType<string>().ToList() ?? []; }
        catch (JsonException) { return []; }
    }
}
