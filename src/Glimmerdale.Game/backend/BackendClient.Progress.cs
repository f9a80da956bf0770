using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Areas;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// Statistics, the weekly tournament, the coin currency, events and achievements.
public sealed partial class BackendClient
{
    // ---- statistics ----

    public void LoadPlayerStats(int attempt) =>
        Send("GetPlayerStatistics",
            new JsonObject { ["StatisticNames"] = Strings([PuzzlesStat, BonusStat, AchieveStat, SharesStat]) },
            data =>
            {
                if (data["Statistics"] is not JsonArray stats) return;
                foreach (var stat in stats.OfType<JsonObject>())
                {
                    if (PlayFabResult.Int(stat["Value"]) is not { } value) continue;
                    switch (PlayFabResult.Text(stat["StatisticName"]))
                    {
                        case PuzzlesStat: PlayerData.puzzleCount = value; break;
                        case BonusStat: PlayerData.bonusCount = value; break;
                        case AchieveStat: PlayerData.achieveCount = value; break;
                        case SharesStat: PlayerData.shareCount = value; break;
                    }
                }
            },
            e => Retry(attempt, e, LoadPlayerStats, new GiveUp("104", StatsErrorMessage, "No player stats found due to error.")));

    /// <summary>
    /// Counts one event of the statistic (every update sends 1; the backend sums). It goes after every finish in
    /// flight: the server counts the plays' statistics itself, at their finish, and answers this one without
    /// counting it again.
    /// </summary>
    public void SavePlayerStats(string stat) =>
        AfterPlays(() => Keep(StatisticsLine, "UpdatePlayerStatistics", OneStatistic(stat),
            _ => Log.Info(stat + " updated successfully."),
            e => Log.Error(stat + " failed to update. " + e.Error + " " + e.ErrorMessage)));

    public void saveWeeklyLeaderboard() =>
        AfterPlays(() => Keep(StatisticsLine, "UpdatePlayerStatistics", OneStatistic(TournamentStat),
            _ => Log.Info("puzzleTourny updated successfully."),
            e => Log.Error("puzzleTourny failed to update. " + e.Error + " " + e.ErrorMessage)));

    private const string StatisticsLine = "statistics";

    private static JsonObject OneStatistic(string stat) => new()
    {
        ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = stat, ["Value"] = 1 }),
    };

    /// <summary>The tournament's top list and the player's own row, asked together; each answer fills its part.</summary>
    public void loadWeeklyLeaderboard()
    {
        Send("GetLeaderboard",
            new JsonObject { ["StatisticName"] = TournamentStat, ["StartPosition"] = 0, ["MaxResultsCount"] = TournamentListSize },
            data =>
            {
                var entries = ReadLeaderboard(data);
                if (entries.Count > 0) GameState.Area<ITournamentArea>().BuildList(entries);
                else GameState.Area<ITournamentArea>().ShowEmptyList();
            },
            _ => { });
        Send("GetLeaderboardAroundPlayer",
            new JsonObject { ["StatisticName"] = TournamentStat, ["MaxResultsCount"] = 1 },
            data =>
            {
                var entries = ReadLeaderboard(data);
                if (entries.Count > 0) GameState.Area<ITournamentArea>().BuildPlayerRow(entries[0].StatValue, entries[0].Position);
                else GameState.Area<ITournamentArea>().BuildPlayerRow(0, 0);
            },
            e => Log.Error("Error getting players position: " + e.ErrorMessage));
    }

    private static List<PlayerLeaderboardEntry> ReadLeaderboard(JsonObject data)
    {
        var list = new List<PlayerLeaderboardEntry>();
        if (data["Leaderboard"] is not JsonArray rows) return list;
        foreach (var row in rows.OfType<JsonObject>())
            list.Add(new PlayerLeaderboardEntry(
                PlayFabResult.Text(row["PlayFabId"]) ?? "",
                PlayFabResult.Text(row["DisplayName"]),
                PlayFabResult.Int(row["StatValue"]) ?? 0,
                PlayFabResult.Int(row["Position"]) ?? 0));
        return list;
    }

    /// <summary>
    /// Resolves a tournament row's player to their public social identity, for the row's name and picture. A failed
    /// or empty answer still answers the row (with no identity), so the rows below it are filled.
    /// </summary>
    public void getUserFbId(string pfId) =>
        Send("ExecuteCloudScript",
            new JsonObject
            {
                ["FunctionName"] = "getFacebookId",
                ["FunctionParameter"] = new JsonObject { ["friend"] = pfId, ["keys"] = Strings([FbInfoKey]) },
            },
            data =>
            {
                var pieces = FunctionResultText(data).Split("**");
                if (pieces.Length < 2) Log.Info("No FacebookID for " + pfId);
                IdentityArrived(pfId, pieces.Length < 2 ? "" : pieces[1]);
            },
            _ =>
            {
                Log.Error("Unable to retrieve FacebookID for " + pfId);
                IdentityArrived(pfId, "");
            });

    private void IdentityArrived(string pfId, string identity)
    {
        if (World?.Scenes.ActiveScene == "MapScene") GameState.Area<ITournamentArea>().LoadFriendPicture(pfId, identity);
    }

    /// <summary>The text form of a cloud script's result: a string as it is, anything else as JSON.</summary>
    internal static string FunctionResultText(JsonObject data) =>
        data["FunctionResult"] switch
        {
            null => "",
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            var node => node.ToJsonString(),
        };

    // ---- coins ----

    /// <summary>
    /// Adds (or with a negative change takes away) coins; <paramref name="answered"/> gets the server's balance,
    /// from the answer or from the refusal, or none when the request got no answer. A change waits in the outbox
    /// until the server has it (<paramref name="shown"/>: the coins it shows meanwhile, kept for a restart); a read
    /// (0) is no save: it keeps its place in the line, so its balance counts exactly the changes before it, and is
    /// sent once.
    /// </summary>
    public void ChangeCoins(int change, Action<int?> answered, int? shown = null) =>
        Keep(CoinLine, change >= 0 ? "AddUserVirtualCurrency" : "SubtractUserVirtualCurrency", CurrencyChange(Math.Abs(change)),
            data => answered(PlayFabResult.Int(data["Balance"])),
            e => answered(e.Balance), kind: CoinsKind, shown: shown ?? change, durable: change != 0);

    internal const string CoinsKind = "coins", ClaimKind = "claim";

    /// <summary>The balance a kept coin change or claim was answered with, for a change taken in after a restart.</summary>
    internal static int? BalanceOf(OutboxEntry entry, OutboxAnswer answer) =>
        answer.Error is { } e ? e.Balance
        : entry.Kind == ClaimKind ? (answer.Data?["FunctionResult"] is JsonObject r ? PlayFabResult.Int(r["Balance"]) : null)
        : PlayFabResult.Int(answer.Data?["Balance"]);

    private static JsonObject CurrencyChange(int amount) => new() { ["VirtualCurrency"] = Currency, ["Amount"] = amount };

    // ---- events ----

    /// <summary>Fetches an event's progress and definition, only until the first definition of the run arrives.</summary>
    public void GetEvent(string eventName)
    {
        if (!PlayerData.getFreshProgress) return;
        GetEventProgress(eventName);
        GetTitleData([eventName],
            data =>
            {
                if (!data.TryGet(eventName, out var text))
                {
                    Log.Info($"Event {eventName} was not found");
                    return;
                }
                EventData definition;
                try { definition = RecordJson.Parse<EventData>(text); }
                catch (JsonException e)
                {
                    Log.Error($"Event {eventName} was not found: {e.Message}");
                    return;
                }
                PlayerData.getFreshProgress = false;
                if (!PlayerData.eventCollection.Contains(eventName)) return;
                PlayerData.eventCollection.SetEventData(eventName, definition);
                if (definition.IsForTestersOnly && !PlayerData.isTester)
                    PlayerData.eventCollection.SetEventData(eventName, null);
                GameState.Area<IEventsArea>().EventDefined(eventName);
            },
            e => Log.Error($"Event {eventName} was not found: {e.ErrorMessage}"));
    }

    /// <summary>The error panel's report when an event's progress cannot be read.</summary>
    public const string EventProgressErrorCode = "103", EventProgressErrorMessage = "Error while trying to retrieve event progress.";

    /// <summary>
    /// Reads an event's progress. The read gates the event: until it answers nothing is saved over the server's
    /// record (a save waits for it), and an answer that comes late is merged with what the run did meanwhile. It is
    /// retried like the other gating loads; after the last failure error "103" is raised and the event stays shut.
    /// </summary>
    public void GetEventProgress(string eventName) => GetEventProgress(eventName, 0);

    public void GetEventProgress(string eventName, int attempt) =>
        GetUserData([eventName],
            data =>
            {
                var events = PlayerData.eventCollection;
                if (!events.Contains(eventName)) return;
                EventProgress? server = null;
                if (data.TryGet(eventName, out var text))
                {
                    try { server = RecordJson.Parse<EventProgress>(text); }
                    catch (JsonException e)
                    {
                        // Read but unreadable: the record is the server's all the same; a new one may replace it.
                        Log.Warning($"progress of {eventName} did not read: {e.Message}");
                    }
                }
                if (events.ProgressArrived(eventName, server)) SaveEventProgress(eventName);
                GameState.Area<IEventsArea>().EventProgressLoaded(eventName);
            },
            e => Retry(attempt, e, next => GetEventProgress(eventName, next),
                new GiveUp(EventProgressErrorCode, EventProgressErrorMessage, $"No progress of {eventName} found due to error.")));

    public void SaveEventProgress(string eventName)
    {
        var events = PlayerData.eventCollection;
        var progress = events.GetEventProgress(eventName);
        if (progress is null) return;
        if (!events.IsProgressRead(eventName))
        {
            // Never over a record not read: the save goes out, merged, with the read's answer.
            events.ProgressSaveWaits(eventName);
            Log.Info($"progress of {eventName} waits for its read before it is saved");
            return;
        }
        UpdateUserData(eventName, RecordJson.ToCompact(progress), () => { }, e => Log.Error(UploadError(e)));
    }

    // ---- achievements ----

    public void getMasterAchievements() => getBackupMaster(0);

    public void getBackupMaster(int attempt) =>
        GetTitleData([AchievementsKey],
            data =>
            {
                PlayerAchievements? master = null;
                if (data.TryGet(AchievementsKey, out var text))
                {
                    try { master = RecordJson.Parse<PlayerAchievements>(text); }
                    catch (JsonException e) { Log.Warning($"achievement list did not read: {e.Message}"); }
                }
                if (master is null)
                {
                    Retry(attempt, null, getBackupMaster, MasterGiveUp);
                    return;
                }
                GameState.Area<IAchievementsArea>().SetMasterList(master.achievements);
                getPlayerAchievements(0);
            },
            e => Retry(attempt, e, getBackupMaster, MasterGiveUp));

    private static readonly GiveUp MasterGiveUp = new("107", MasterAchievementsErrorMessage, "Error finding achievement data",
        () => GameState.Area<IAchievementsArea>().loadFailed("107"));

    public void getPlayerAchievements(int attempt) =>
        GetUserData([PlayerAchieveKey, ClaimedAchievementsKey],
            data =>
            {
                List<PlayerAchievementData>? records = null;
                if (data.TryGet(PlayerAchieveKey, out var text))
                {
                    try { records = RecordJson.Parse<List<PlayerAchievementData>>(text); }
                    catch (JsonException e)
                    {
                        Log.Warning($"player achievements did not read: {e.Message}");
                        Retry(attempt, null, getPlayerAchievements, PlayerAchievementsGiveUp);
                        return;
                    }
                }
                foreach (var record in records ?? [])
                    if (record is not null) GameState.Area<IAchievementsArea>().updateAchievements(record);
                GameState.Area<IAchievementsArea>().claimedOnServer(data.TryGet(ClaimedAchievementsKey, out var claimed) ? ReadClaimed(claimed) : []);
                GameState.Area<IAchievementsArea>().loadAchievements();
            },
            e => Retry(attempt, e, getPlayerAchievements, PlayerAchievementsGiveUp));

    private static readonly GiveUp PlayerAchievementsGiveUp = new("108", PlayerAchievementsErrorMessage, null,
        () => GameState.Area<IAchievementsArea>().loadFailed("108"));

    public void updatePlayerAchievement(string saveData) =>
        UpdateUserData(PlayerAchieveKey, saveData,
            () => Log.Repeated("Successful Upload"),
            e => Log.Error(UploadError(e)));
}
