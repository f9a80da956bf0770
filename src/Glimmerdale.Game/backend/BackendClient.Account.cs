using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Areas;
using static Glimmerdale.Game.Backend.PlayFabDataCalls;

namespace Glimmerdale.Game.Backend;

// The player's records and the title's configuration: account, months, video allowance, day coin, completed
// months, played bonus puzzles, the public social identity, app settings, and the network check.
public sealed partial class BackendClient
{
    // ---- account ----

    public void loadAccountData(int attempt)
    {
        GetUserData([AccountInfoKey, AdInfoKey, DailyCoinKey, MonthsDoneKey, TesterKey],
            data =>
            {
                if (ReadAccount(data) is { } account) ApplyAccount(account);
                else Retry(attempt, null, loadAccountData, AccountGiveUp);
            },
            e => Retry(attempt, e, loadAccountData, AccountGiveUp));
    }

    private static readonly GiveUp AccountGiveUp = new("100", AccountErrorMessage, "Error finding account data");

    private sealed record AccountValues(AdData? Ad, AccountData? Account, DateTime? DailyCoin, List<string>? MonthsDone, bool Tester);

    // Every value is read before any is applied, so a value that does not parse fails the load without leaving
    // half of it in memory.
    private static AccountValues? ReadAccount(UserData data)
    {
        try
        {
            AdData? ad = data.TryGet(AdInfoKey, out var adText) ? RecordJson.Parse<AdData>(adText) : null;
            AccountData? account = data.TryGet(AccountInfoKey, out var accountText) ? RecordJson.Parse<AccountData>(accountText) : null;
            List<string>? months = data.TryGet(MonthsDoneKey, out var monthsText) ? RecordJson.ParseNameList(monthsText) : null;
            DateTime? dailyCoin = null;
            if (data.TryGet(DailyCoinKey, out var coinText))
            {
                if (PlayerData.TryParseDailyCoin(coinText, out var day)) dailyCoin = day;
                else Log.Warning($"DailyCoin '{coinText}' is not a date; the day coin counts as not earned");
            }
            var tester = data.TryGet(TesterKey, out var testerText) && testerText == "true";
            return new AccountValues(ad, account, dailyCoin, months, tester);
        }
        catch (JsonException e)
        {
            Log.Warning($"account data did not read: {e.Message}");
            return null;
        }
    }

    private void ApplyAccount(AccountValues values)
    {
        var startup = GameState.Area<IStartupArea>();
        PlayerData.myAdViews = values.Ad ?? new AdData();

        if (values.Account is { } account)
        {
            PlayerData.myAccountData = account;
            startup.updateLoginState(Success);
            if (account.coins > 0) MigrateAccountCoins(account);
            else PlayFabDataCalls.addCoins(0, CoinDisplays.None);
        }
        else
        {
            var method = startup.LoginKind switch { "Email" => "Email", "FB" => "Facebook", "Anon" => "Anonymous", _ => null };
            if (method is not null)
                GameState.Area<IAnalytics>().AppEvent("fb_mobile_complete_registration", null,
                    new Dictionary<string, object> { ["fb_registration_method"] = method });
            startup.SetNewUser();
            if (PlayerData.myAccountData is null)
            {
                PlayerData.myAccountData = AccountTemplate.NewAccount();
                PlayerData.myAccountData.lastMap = startup.playFabDate;
            }
            if (startup.LoginKind is not ("Email" or "Anon")) RegisterFbInfo(0);
            // Not saved here: the start-up saves the new record when it adds its first prompt.
            startup.updateLoginState(Success);
        }

        if (values.DailyCoin is { } day) PlayerData.DailyCoin = day;
        if (values.MonthsDone is { } months) PlayerData.monthsCompleted = months;
        if (values.Tester) PlayerData.isTester = true;

        var today = startup.todaysDate;
        if (PlayerData.myAccountData is { } a)
            a.lastLoginDate = string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", today.Year, today.Month, today.Day);
    }

    /// <summary>
    /// Moves the record's old coins into the currency on the server, in one transaction that also rewrites the
    /// record with no coins, so a failure can neither lose the coins nor pay them twice.
    /// </summary>
    private void MigrateAccountCoins(AccountData account)
    {
        Send("MigrateAccountCoins", new JsonObject(),
            data =>
            {
                if (PlayFabResult.Int(data["Balance"]) is { } balance) PlayerData.currentBalance = balance;
                account.coins = 0;
                Log.Info($"Moved {PlayFabResult.Int(data["Migrated"]) ?? 0} account coins into the currency");
            },
            e =>
            {
                // The coins stay in the record and move at the next load; meanwhile show the balance there is.
                Log.Warning("Error moving account coins: " + e.ErrorMessage);
                PlayFabDataCalls.addCoins(0, CoinDisplays.None);
            });
    }

    public void saveAccountData(string accountString) =>
        UpdateUserData(AccountInfoKey, accountString,
            () => Log.Repeated("Successful Upload account data"),
            e => Log.Error(UploadError(e)));

    public void saveAdData(string adData) =>
        UpdateUserData(AdInfoKey, adData,
            () => Log.Repeated("Successful Upload"),
            e => Log.Error(UploadError(e)));

    public void saveDailyCoin(string dailyCoin) =>
        UpdateUserData(DailyCoinKey, dailyCoin,
            () => Log.Repeated("Successful Upload of daily coin earned"),
            e => Log.Error(UploadError(e)));

    public void getDailyCoin() =>
        GetUserData([DailyCoinKey],
            data =>
            {
                if (!data.TryGet(DailyCoinKey, out var text)) return;
                if (PlayerData.TryParseDailyCoin(text, out var day)) PlayerData.DailyCoin = day;
                else Log.Error("Error getting daily coin earned");
            },
            _ => Log.Error("Error getting daily coin earned"));

    /// <summary>Reads the completed months; the attempt number is carried but this load does not repeat.</summary>
    public void getMonthsDone(int attempt) =>
        GetUserData([MonthsDoneKey],
            data =>
            {
                if (!data.TryGet(MonthsDoneKey, out var text)) return;
                try { PlayerData.monthsCompleted = RecordJson.ParseNameList(text); }
                catch (JsonException) { Log.Error("Failed to get months done data"); }
            },
            _ => Log.Error("Failed to get months done data"));

    public void setMonthsDone() =>
        UpdateUserData(MonthsDoneKey, RecordJson.NameList(PlayerData.monthsCompleted),
            () => Log.Repeated("Successful months Upload"),
            e => Log.Error("Error uploading " + e.ErrorMessage));

    /// <summary>
    /// Reads the played bonus puzzles, retried like the other gating loads: a bonus result saves the whole list
    /// and pays from it, so a list that never arrived must not stand in for the server's.
    /// </summary>
    public void getBonusPuzzlesPlayed(int attempt)
    {
        if (attempt == 0) PlayerData.bonusPlayedLoad = BonusPlayedLoad.Loading;
        GetUserData([BonusPuzKey],
            data =>
            {
                List<string> played = [];
                if (data.TryGet(BonusPuzKey, out var text))
                {
                    try { played = RecordJson.ParseNameList(text); }
                    catch (JsonException)
                    {
                        Retry(attempt, null, getBonusPuzzlesPlayed, BonusPlayedGiveUp);
                        return;
                    }
                }
                PlayerData.bonusPlayed = played;
                PlayerData.bonusPlayedLoad = BonusPlayedLoad.Loaded;
            },
            e => Retry(attempt, e, getBonusPuzzlesPlayed, BonusPlayedGiveUp));
    }

    private static readonly GiveUp BonusPlayedGiveUp = new(BonusPlayedErrorCode, BonusPlayedErrorMessage,
        "Failed to get bonus puzzle data", () => PlayerData.bonusPlayedLoad = BonusPlayedLoad.Failed);

    public void setBonusPuzzlesPlayed() =>
        UpdateUserData(BonusPuzKey, RecordJson.NameList(PlayerData.bonusPlayed),
            () => Log.Repeated("Successful bonus Upload"),
            e => Log.Error("Error uploading " + e.ErrorMessage));

    // ---- months ----

    public void loadMapData(string mapName, int attempt)
    {
        GetUserData([mapName],
            data =>
            {
                if (!data.TryGet(mapName, out var text))
                {
                    NewMonth(mapName);
                    return;
                }
                MapData month;
                try { month = RecordJson.Parse<MapData>(text); }
                catch (JsonException e)
                {
                    Log.Warning($"month {mapName} did not read: {e.Message}");
                    Retry(attempt, null, next => loadMapData(mapName, next), MapGiveUp(mapName));
                    return;
                }
                PlayerData.myMapData = month;
                PlayerData.updateFinishedLevels();
                SelectToday(month);
                MonthLoaded();
                PlayerData.updateEarnedPieces();
            },
            e => Retry(attempt, e, next => loadMapData(mapName, next), MapGiveUp(mapName)));
    }

    private static GiveUp MapGiveUp(string mapName) => new("101", MapErrorMessage + mapName, "Error finding map data");

    private void NewMonth(string mapName)
    {
        Log.Info("Loading template");
        GameState.Area<IMapArea>().MonthIsNew();
        var month = MapData.NewMonth(mapName);
        PlayerData.myMapData = month;
        SelectToday(month);
        // Not saved here: the map saves the new month once its markers are placed.
        MonthLoaded();
    }

    /// <summary>The selected day is today's day of the month, or the first day when the month has no such day.</summary>
    private void SelectToday(MapData month)
    {
        var day = TodaysDayOfMonth().ToString(CultureInfo.InvariantCulture);
        PlayerData.currentLevel = month.levels.FirstOrDefault(l => string.Equals(l.id, day, StringComparison.Ordinal))
                                  ?? month.levels.FirstOrDefault();
    }

    // The game clock's day, not the start-up's: a month loaded after midnight selects the new day.
    private static int TodaysDayOfMonth() => GameClock.Today.Day;

    private void MonthLoaded()
    {
        if (GameState.Area<IMapArea>().firstLoad) GameState.Area<IStartupArea>().updateLoginState(Success);
        else GameState.Area<IMapArea>().checkForMap();
    }

    public void saveMapData(string mapString)
    {
        if (PlayerData.myMapData?.map is not { Length: > 0 } key) return;
        UpdateUserData(key, mapString,
            () => Log.Repeated("Successful Upload map data "),
            e => Log.Error("Error uploading " + e.ErrorMessage));
    }

    // ---- configuration ----

    public void loadAppData(int attempt)
    {
        GetTitleData([AppSettingsKey, FlexSettingsKey],
            data =>
            {
                AppData? app = null;
                FlexData? flex = null;
                try
                {
                    if (data.TryGet(AppSettingsKey, out var appText)) app = RecordJson.Parse<AppData>(appText);
                    if (data.TryGet(FlexSettingsKey, out var flexText)) flex = RecordJson.Parse<FlexData>(flexText);
                }
                catch (JsonException e)
                {
                    Log.Warning($"app data did not read: {e.Message}");
                    Retry(attempt, null, loadAppData, AppGiveUp);
                    return;
                }

                // The start-up must not move on without either record, so a missing one repeats the whole load.
                if (app is null)
                {
                    Retry(attempt, null, loadAppData, new GiveUp("118", MissingAppDataMessage));
                    return;
                }
                GameData.instance.SetAppSettings(app);
                if (flex is null)
                {
                    Retry(attempt, null, loadAppData, new GiveUp("118", MissingFlexDataMessage));
                    return;
                }
                GameData.instance.setFlexSettings(flex);
                FetchEventsInForce();
                GameState.Area<IStartupArea>().updateLoginState(Success);
            },
            e => Retry(attempt, e, loadAppData, AppGiveUp));
    }

    private static readonly GiveUp AppGiveUp = new("102", AppErrorMessage, "Error finding app data");

    private void FetchEventsInForce()
    {
        foreach (var name in EventCollection.potentialEventNames)
            if (GameData.instance.CheckForEvent(name)) GetEvent(name);
    }

    /// <summary>Reads the tuning record again (after the video allowance is used up); does not repeat.</summary>
    public void loadFlexData(int attempt) =>
        GetTitleData([FlexSettingsKey],
            data =>
            {
                if (!data.TryGet(FlexSettingsKey, out var text)) return;
                FlexData flex;
                try { flex = RecordJson.Parse<FlexData>(text); }
                catch (JsonException)
                {
                    Log.Error("Error finding app data");
                    return;
                }
                GameData.instance.setFlexSettings(flex);
                FetchEventsInForce();
            },
            _ => Log.Error("Error finding app data"));

    public void loadBonus() =>
        GetTitleData([BonusMapsKey],
            data =>
            {
                if (data.TryGet(BonusMapsKey, out var text)) GameState.Area<IBonusArea>().setupBonus(text);
            },
            _ => Log.Error("Error finding bonus puzzle list"));

    // ---- social identity ----

    /// <summary>The identity text other players' cloud scripts read: "**" id "--" first "--" last "**".</summary>
    public static string FbInfoText(FBPlayerData fb) => "**" + fb.id + "--" + fb.first_name + "--" + fb.last_name + "**";

    public void RegisterFbInfo(int attempt) =>
        UpdateUserData(FbInfoKey, FbInfoText(PlayerData.myFBPlayerData),
            () => { },
            e => Retry(attempt, e, RegisterFbInfo, GiveUp.Silently),
            permission: "Public");

    // ---- network check ----

    /// <summary>Downloads the probe picture from the content CDN and calls back once: reachable or not.</summary>
    public void checkForNet(Action<bool> callback)
    {
        if (World is not { } world || Session is not { } session)
        {
            Log.Info("No internet: the backend is not set up");
            callback(false);
            return;
        }
        world.Scheduler.StartCoroutine(NetCheck(world, session.CdnBase + NetProbePath, callback));
    }

    private IEnumerator NetCheck(GameWorld world, string url, Action<bool> callback)
    {
        var download = world.Web.GetAsync(url);
        yield return download;
        var response = download.Status == TaskStatus.RanToCompletion
            ? download.CompletedResult()
            : Engine.Net.WebResponse.Failed(download.Exception?.GetBaseException().Message ?? "the request was cancelled");
        if (response.Ok)
        {
            Log.Info("Internet found");
            callback(true);
            yield break;
        }
        Log.Info(response.Status.ToString(CultureInfo.InvariantCulture));
        Log.Info("No internet: " + (response.Error ?? $"HTTP {response.Status}"));
        callback(false);
    }
}
