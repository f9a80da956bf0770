using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// The month reward: the server marks the month done and pays in one step, once per month.
public sealed partial class BackendClient
{
    /// <summary>
    /// Claims the reward of a finished month; the callback gets the server's balance, or none on failure. The server
    /// pays only for days it saw finished, so the claim goes after every finish in flight.
    /// </summary>
    public void claimMonthReward(string month, Action<int?> callback) => AfterPlays(() =>
        Keep(CoinLine, "ExecuteCloudScript",
            new JsonObject { ["FunctionName"] = MonthRewardScript, ["FunctionParameter"] = new JsonObject { ["month"] = month } },
            data =>
            {
                if (data["FunctionResult"] is not JsonObject result)
                {
                    callback(null);
                    return;
                }
                if (result["MonthsDone"] is JsonArray done)
                    PlayerData.monthsCompleted = done.Select(PlayFabResult.Text).OfType<string>().ToList();
                Log.Repeated("Successful months Upload");
                callback(PlayFabResult.Int(result["Balance"]));
            },
            e =>
            {
                Log.Error("Error uploading " + e.ErrorMessage);
                callback(null);
            }, kind: ClaimKind));
}
