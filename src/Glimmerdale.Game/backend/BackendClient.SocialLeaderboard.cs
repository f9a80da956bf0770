using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// The friends' best times on the social leaderboard service: one board per puzzle day, "HS" + month + day.
public sealed partial class BackendClient
{
    /// <summary>Sends one request to the social leaderboard service; one continuation runs later on the main thread.</summary>
    internal void SendSocial(string path, JsonObject body, Action<JsonObject> onSuccess, Action<SocialError> onError,
        bool needsSession = true)
    {
        if (World is not { } world || Session is not { } session)
        {
            onError(SocialError.Transport("the backend is not set up"));
            return;
        }
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        if (needsSession && session.SocialSessionId is { Length: > 0 } id) headers["X-Session"] = id;
        var request = world.Web.PostJsonAsync(session.SocialLeaderboardBase + path, body.ToJsonString(), headers);
        OnMain(world, request, response =>
        {
            var result = SocialResult.Read(response);
            if (result.Ok) onSuccess(result.Data!);
            else onError(result.Error!);
        });
    }

    private static void LogSocialError(SocialError e)
    {
        Log.Error("LB error: " + e.Status.ToString(CultureInfo.InvariantCulture));
        Log.Error("LB error: " + e.ReasonCode.ToString(CultureInfo.InvariantCulture));
        Log.Error("lb error: " + e.Message);
    }

    /// <summary>The day's board id from the month name without its hyphen and the day ("2018035").</summary>
    public static string LeaderboardId(string monthWithoutHyphenAndDay) => LeaderboardPrefix + monthWithoutHyphenAndDay;

    /// <summary>Posts a day's best time; only players signed in with the social platform have boards.</summary>
    public void SaveToLeaderboard(string level, int score)
    {
        if (World?.Platform.Preferences.GetString("LoginVersion") != "FB") return;
        // Ranked only as good as a finished play of that day: after every finish in flight.
        AfterPlays(() => Keep("leaderboard", "/leaderboard/post",
            new JsonObject { ["leaderboardId"] = LeaderboardId(level), ["score"] = (long)score, ["data"] = new JsonObject() },
            _ => { }, e => LogSocialError(new SocialError(e.HttpCode, e.ErrorCode, e.ErrorMessage)), service: Outbox.SocialService));
    }

    /// <summary>The friends' best times of every day of the open month into <see cref="PlayerData.mapLeaderboards"/>.</summary>
    public void RunMonthlyCloudScript(Action<bool> callback)
    {
        var month = PlayerData.myMapData;
        if (month is null)
        {
            callback(false);
            return;
        }
        var (lbIds1, lbIds2) = MonthlyBoardIds(month.map, month.levels.Count);
        SendSocial("/script/run",
            new JsonObject
            {
                ["scriptName"] = "GetMonthlyScores",
                ["scriptData"] = new JsonObject
                {
                    ["lbIds1"] = Strings(lbIds1),
                    ["lbIds2"] = Strings(lbIds2),
                    ["count"] = MonthlyScoresCount,
                },
            },
            data =>
            {
                try
                {
                    var response = data["response"] as JsonObject ?? throw new JsonException("the answer has no response");
                    PlayerData.SetLeaderboard(NodeText(response["lb1"]));
                    var second = RecordJson.Parse<LeaderboardData>(NodeText(response["lb2"]));
                    PlayerData.mapLeaderboards!.data.leaderboards.AddRange(second.data.leaderboards);
                }
                catch (JsonException e)
                {
                    LogSocialError(new SocialError(200, 0, "the monthly scores did not read: " + e.Message));
                    callback(false);
                    return;
                }
                callback(true);
            },
            e =>
            {
                LogSocialError(e);
                callback(false);
            });
    }

    /// <summary>Days 1 to 20 in the first list (always 20), the rest of the month in the second.</summary>
    public static (List<string> lbIds1, List<string> lbIds2) MonthlyBoardIds(string mapName, int levelCount)
    {
        var prefix = LeaderboardPrefix + mapName.Replace("-", "", StringComparison.Ordinal);
        var first = Enumerable.Range(1, FirstListDays).Select(d => prefix + d.ToString(CultureInfo.InvariantCulture)).ToList();
        var second = Enumerable.Range(FirstListDays + 1, Math.Max(0, levelCount - FirstListDays))
            .Select(d => prefix + d.ToString(CultureInfo.InvariantCulture)).ToList();
        return (first, second);
    }

    private static string NodeText(JsonNode? node) =>
        node switch
        {
            null => throw new JsonException("a leaderboard is missing"),
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            _ => node.ToJsonString(),
        };

    /// <summary>Signs in to the social leaderboard service with the social id and token, creating the profile when absent.</summary>
    public Task<SocialResult> AuthenticateSocialLeaderboardAsync(string externalId, string authenticationToken,
        bool forceCreate = true)
    {
        var done = new TaskCompletionSource<SocialResult>();
        SendSocial("/authenticate",
            new JsonObject
            {
                ["externalId"] = externalId,
                ["authenticationToken"] = authenticationToken,
                ["forceCreate"] = forceCreate,
            },
            data =>
            {
                if (Session is { } session)
                {
                    session.SocialSessionId = PlayFabResult.Text(data["sessionId"]);
                    session.SocialProfileId = PlayFabResult.Text(data["profileId"]);
                }
                done.TrySetResult(new SocialResult(data, null));
            },
            e => done.TrySetResult(new SocialResult(null, e)),
            needsSession: false);
        return done.Task;
    }

    /// <summary>Uploads old best times, board ids and times in matching order ("UpdateLB").</summary>
    public void RunUpdateLB(IReadOnlyList<string> levels, IReadOnlyList<int> scores, Action<bool> callback)
    {
        var times = new JsonArray();
        foreach (var s in scores) times.Add(s);
        SendSocial("/script/run",
            new JsonObject
            {
                ["scriptName"] = "UpdateLB",
                ["scriptData"] = new JsonObject { ["levels"] = Strings(levels), ["scores"] = times },
            },
            _ =>
            {
                Log.Info("Update done");
                callback(true);
            },
            e =>
            {
                LogSocialError(e);
                callback(false);
            });
    }
}
