/*
 * Gives the game's rules one static way to reach the backend. It keeps no state of its own: calls
 * look up the client through GameState.Current when they are made, so a client swapped in by
 * Install serves the very next call. The coin calls go to the wallet area instead, and a few pure
 * text and id helpers need no client at all. Results come back as a task, through a callback, or
 * not at all to the caller, as with the void loads and saves. OnMain brings a finished web request
 * back to a world's scheduler. Install needs GameState to hold a world first.
 */
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Net;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Backend;

/// <summary>
/// The names the game's rules call the backend by. Each forwards to the world's <see cref="BackendClient"/>
/// (<see cref="Client"/>), which holds the session, the queues and every request; these hold only the
/// operation's names and numbers.
/// </summary>
public static class PlayFabDataCalls
{
    /// <summary>
    /// The mixed casing (bonusPuz and fbinfo beside AccountInfo) is part of each name. Changing a
    /// spelling here makes the game ask for a different record, and what was stored under the old
    /// name is no longer found.
    /// </summary>
    public const string AccountInfoKey = "AccountInfo", AdInfoKey = "AdInfo", DailyCoinKey = "DailyCoin",
        MonthsDoneKey = "MonthsDone", TesterKey = "Tester", BonusPuzKey = "bonusPuz", FbInfoKey = "fbinfo";
    public const string AppSettingsKey = "AppSettings", FlexSettingsKey = "FlexSettings", BonusMapsKey = "bonusMaps";
    public const string Success = "success";
    public const string AccountErrorMessage = "Error while trying to get users account info";
    /// <summary>
    /// Ends in a colon and a space so that the map's name can be appended directly.
    /// </summary>
    public const string MapErrorMessage = "Error while trying to get users map data for: ";
    public const string AppErrorMessage = "Error while trying to get Application Data";
    public const string MissingAppDataMessage = "Failed to find key for AppData on PlayFab";
    public const string MissingFlexDataMessage = "Failed to find key for FlexData on PlayFab";
    /// <summary>The probe picture whose download tells that the content CDN is reachable.</summary>
    public const string NetProbePath = "/V2Bundles/ICimage.png";
    public const string BonusPlayedErrorCode = "105";
    public const string BonusPlayedErrorMessage = "Error while trying to get the bonus puzzles you have played";
    public const string ClaimAchievementScript = "ClaimAchievement";
    /// <summary>The server's list of claimed codes; players read it, only the claim script writes it.</summary>
    public const string ClaimedAchievementsKey = "AchievementsClaimed";
    public const string MonthRewardScript = "ClaimMonthReward";
    public const string Currency = "PC";
    public const string PuzzlesStat = "puzzles", BonusStat = "bonus", AchieveStat = "achieve", SharesStat = "shares",
        TournamentStat = "puzzleTourny", EventClearedStat = "EventCleared";
    public const string AchievementsKey = "Achievements", PlayerAchieveKey = "playerAchieve";
    public const int TournamentListSize = 25;
    public const string StatsErrorMessage = "Error while trying to retrieve player stats.";
    public const string MasterAchievementsErrorMessage = "Error while trying to get Master Achievement list from Playfab";
    public const string PlayerAchievementsErrorMessage = "Error while trying to retrieve users completed achievements";
    public const string LeaderboardPrefix = "HS";
    public const int MonthlyScoresCount = 6, FirstListDays = 20;
    /// <summary>A retrying call repeats while its attempt number is below this.</summary>
    public const int MaxRetryAttempt = 6;

    /// <summary>The backend client of the run's world; one that is not set up until <see cref="Install"/> runs.</summary>
    public static BackendClient Client => GameState.Current.Backend.Client;

    /// <summary>The run's world (<see cref="GameState.World"/>).</summary>
    public static GameWorld? World => GameState.Current.World;
    /// <summary>
    /// Read through the current client on each access, so a copy kept across Install still
    /// describes the earlier server. It is null while the client is not set up.
    /// </summary>
    public static BackendSession? Session => Client.Session;

    /// <summary>Points the world's client at a server; a later installation replaces the earlier, with empty queues.</summary>
    public static void Install(BackendSession session)
    {
        // The check comes before the assignment below, so an Install without a world throws and
        // leaves the present client in place.
        var world = GameState.Current.World ?? throw new InvalidOperationException("The game state has no world; call GameState.Reset(world) first.");
        // The whole client is replaced, not just its session. Code that kept a reference to the
        // earlier client goes on talking to that one, while calls made through this class reach
        // the new one.
        GameState.Current.Backend.Client = new BackendClient(world, session);
    }

    /// <summary>Runs the continuation on the main thread once the request has its answer (or its failure).</summary>
    internal static void OnMain(GameWorld world, Task<WebResponse> request, Action<WebResponse> continuation)
    {
        // ExecuteSynchronously may run this body on whichever thread completes the request, or on
        // the caller's own if the request is already done. So it only converts the result and
        // posts it; game state belongs in the continuation. CancellationToken.None keeps a
        // cancelled request from also cancelling this step, which would leave the caller without
        // an answer.
        request.ContinueWith(t =>
        {
            // The result is read only after success, since reading it from a faulted or cancelled
            // task would throw here and the continuation would never be posted. A fault gives the
            // innermost exception's message; a cancelled task has no exception, so the fixed text
            // stands in.
            var response = t.Status == TaskStatus.RanToCompletion
                ? t.CompletedResult()
                : WebResponse.Failed(t.Exception?.GetBaseException().Message ?? "the request was cancelled");
            // Posts to the world that was passed in, not to GameState.Current.World, so an answer
            // arriving after the current world has changed still goes to the scheduler of the
            // world that asked.
            world.Scheduler.Post(() => continuation(response));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }


    // ---- the wire ----
    public static Task<PlayFabResult> CallAsync(string operation, JsonObject body, bool needsTicket = true) => Client.CallAsync(operation, body, needsTicket);
    internal static void GetUserData(IEnumerable<string> keys, Action<BackendClient.UserData> onSuccess, Action<PlayFabError> onError) => Client.GetUserData(keys, onSuccess, onError);
    /// <summary>
    /// Counts for the current client only. Install does not wait for outstanding saves, and
    /// afterwards this reads the new client, so finish the saves before installing another session.
    /// </summary>
    public static int SavesOutstanding => Client.SavesOutstanding;
    public static Task<bool> FinishSavesAsync(TimeSpan limit, Action frame) => Client.FinishSavesAsync(limit, frame);

    // ---- sign-in and the account's details ----
    public static Task<LoginResult> LoginWithAndroidDeviceIdAsync(string androidDeviceId, bool createAccount = true) => Client.LoginWithAndroidDeviceIdAsync(androidDeviceId, createAccount);
    /// <summary>
    /// Has no createAccount choice, unlike the device and Facebook logins: PlayFab's email login
    /// never creates an account, which is what RegisterPlayFabUserAsync is for.
    /// </summary>
    public static Task<LoginResult> LoginWithEmailAddressAsync(string email, string password) => Client.LoginWithEmailAddressAsync(email, password);
    public static Task<LoginResult> LoginWithFacebookAsync(string accessToken, bool createAccount = true) => Client.LoginWithFacebookAsync(accessToken, createAccount);
    public static Task<LoginResult> RegisterPlayFabUserAsync(string email, string password, string username, bool requireBothUsernameAndEmail = true) =>
        Client.RegisterPlayFabUserAsync(email, password, username, requireBothUsernameAndEmail);
    public static Task<(string? Date, PlayFabError? Error)> GetServerDateAsync() => Client.GetServerDateAsync();
    public static Task<(string? Date, TimeSpan? UtcOffset, PlayFabError? Error)> GetServerDateAndZoneAsync() => Client.GetServerDateAndZoneAsync();
    /// <summary>
    /// Adds credentials to the account already signed in, where registering makes a new one. The
    /// order here is username, email, password, but registering takes email, password, username;
    /// all are strings, so the compiler will not notice a swap.
    /// </summary>
    public static Task<PlayFabResult> AddUsernamePasswordAsync(string username, string email, string password) => Client.AddUsernamePasswordAsync(username, email, password);
    public static Task<PlayFabResult> UpdateUserTitleDisplayNameAsync(string displayName) => Client.UpdateUserTitleDisplayNameAsync(displayName);
    /// <summary>
    /// With forceLink, PlayFab moves a Facebook account already linked to another player over to
    /// this one; without it such a link is refused.
    /// </summary>
    public static Task<PlayFabResult> LinkFacebookAccountAsync(string accessToken, bool forceLink = false) => Client.LinkFacebookAccountAsync(accessToken, forceLink);
    public static Task<PlayFabResult> SendAccountRecoveryEmailAsync(string email) => Client.SendAccountRecoveryEmailAsync(email);

    // ---- the player's records and the title's configuration ----
    public static void loadAccountData(int attempt) => Client.loadAccountData(attempt);
    public static void saveAccountData(string accountString) => Client.saveAccountData(accountString);
    public static void saveAdData(string adData) => Client.saveAdData(adData);
    public static void saveDailyCoin(string dailyCoin) => Client.saveDailyCoin(dailyCoin);
    public static void getDailyCoin() => Client.getDailyCoin();
    /// <summary>
    /// The attempt number is measured against MaxRetryAttempt: a call made with 5 may still repeat,
    /// one made with 6 may not. A fresh request should therefore start low.
    /// </summary>
    public static void getMonthsDone(int attempt) => Client.getMonthsDone(attempt);
    /// <summary>
    /// Takes no value, so what is saved is not the caller's to pass; update the game's own record
    /// before calling.
    /// </summary>
    public static void setMonthsDone() => Client.setMonthsDone();
    public static void getBonusPuzzlesPlayed(int attempt) => Client.getBonusPuzzlesPlayed(attempt);
    public static void setBonusPuzzlesPlayed() => Client.setBonusPuzzlesPlayed();
    public static void loadMapData(string mapName, int attempt) => Client.loadMapData(mapName, attempt);
    public static void saveMapData(string mapString) => Client.saveMapData(mapString);
    public static void loadAppData(int attempt) => Client.loadAppData(attempt);
    public static void loadFlexData(int attempt) => Client.loadFlexData(attempt);
    public static void loadBonus() => Client.loadBonus();
    /// <summary>
    /// Static on the client, so it works before Install and without a current game state.
    /// </summary>
    public static string FbInfoText(FBPlayerData fb) => BackendClient.FbInfoText(fb);
    public static void RegisterFbInfo(int attempt) => Client.RegisterFbInfo(attempt);
    public static void checkForNet(Action<bool> callback) => Client.checkForNet(callback);

    // ---- statistics, the tournament, coins, events and achievements ----
    public static void LoadPlayerStats(int attempt) => Client.LoadPlayerStats(attempt);
    public static void SavePlayerStats(string stat) => Client.SavePlayerStats(stat);
    public static void saveWeeklyLeaderboard() => Client.saveWeeklyLeaderboard();
    public static void loadWeeklyLeaderboard() => Client.loadWeeklyLeaderboard();
    public static void getUserFbId(string pfId) => Client.getUserFbId(pfId);
    // The backend's side of a coin change; the wallet keeps the line and the balance.
    public static void addCoins(int amount, string target) => GameState.Area<Areas.IWallet>().AddOnServer(amount, target);
    /// <summary>
    /// Pass the amount as a positive number, since the sign is turned here: 50 reaches the wallet
    /// as -50, while -50 would add 50 coins.
    /// </summary>
    public static void minusCoins(int amount, string target) => GameState.Area<Areas.IWallet>().AddOnServer(-amount, target);
    public static void updateCoinDisplay(string target) => GameState.Area<Areas.IWallet>().Show(target);
    public static void GetEvent(string eventName) => Client.GetEvent(eventName);
    public static void GetEventProgress(string eventName) => Client.GetEventProgress(eventName);
    public static void SaveEventProgress(string eventName) => Client.SaveEventProgress(eventName);
    public static void getMasterAchievements() => Client.getMasterAchievements();
    public static void getBackupMaster(int attempt) => Client.getBackupMaster(attempt);
    public static void getPlayerAchievements(int attempt) => Client.getPlayerAchievements(attempt);
    public static void updatePlayerAchievement(string saveData) => Client.updatePlayerAchievement(saveData);
    public static void claimAchievement(string code, Action<AchievementClaim?> callback) => Client.claimAchievement(code, callback);
    /// <summary>
    /// The callback may receive null instead of a number, so handle that case apart from a reward
    /// of 0.
    /// </summary>
    public static void claimMonthReward(string month, Action<int?> callback) => Client.claimMonthReward(month, callback);

    // ---- plays and clips the server keeps ----
    public static Play StartPlay(PlayPuzzle puzzle) => Client.StartPlay(puzzle);
    /// <summary>
    /// Pass the Play that StartPlay returned. A finish may be asked before the start is answered:
    /// the play then records its time but stays in Starting, so test FinishAsked rather than State.
    /// If the start fails, those waiting on WhenFinished are still called, with the state
    /// NotStarted.
    /// </summary>
    public static void FinishPlay(Play play, int time) => Client.FinishPlay(play, time);
    /// <summary>
    /// The clip comes back before the server has answered, with no id and PayableAt at its maximum.
    /// Once started, a 30 second clip answered at interface time 100 becomes payable at 130. A
    /// failed start also sets Answered but leaves Id null, so Answered alone does not mean the clip
    /// can pay.
    /// </summary>
    public static SponsorClipPlay StartClip() => Client.StartClip();

    // ---- the social leaderboard ----
    public static string LeaderboardId(string monthWithoutHyphenAndDay) => BackendClient.LeaderboardId(monthWithoutHyphenAndDay);
    public static void SaveToLeaderboard(string level, int score) => Client.SaveToLeaderboard(level, score);
    public static void RunMonthlyCloudScript(Action<bool> callback) => Client.RunMonthlyCloudScript(callback);
    public static (List<string> lbIds1, List<string> lbIds2) MonthlyBoardIds(string mapName, int levelCount) => BackendClient.MonthlyBoardIds(mapName, levelCount);
    public static Task<SocialResult> AuthenticateSocialLeaderboardAsync(string externalId, string authenticationToken, bool forceCreate = true) =>
        Client.AuthenticateSocialLeaderboardAsync(externalId, authenticationToken, forceCreate);
    public static void RunUpdateLB(IReadOnlyList<string> levels, IReadOnlyList<int> scores, Action<bool> callback) => Client.RunUpdateLB(levels, scores, callback);
}
