using System.Globalization;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Player;

/// <summary>
/// Everything the game knows about the signed-in player, for the whole run: the account record, the open month
/// and its selected day, the coin balance, statistics, social data and rewarded-video bookkeeping. It never talks
/// to the backend itself: loads and saves go through <see cref="PlayFabDataCalls"/>. Main thread only.
/// </summary>
public static class PlayerData
{
    public const string NoBestTimeRecorded = "No best time recorded";
    public const string NoBestTime = "No best time";

    /// <summary>What <see cref="checkAdViewTime"/> answers when no view is waiting to expire.</summary>
    public const int NoViewWaiting = 99999;

    public const string PuzzleCoinsTag = "puzzle_coins";

    private static PlayerState S => GameState.Current.Player;

    public static AccountData? myAccountData { get => S.myAccountData; set => S.myAccountData = value; }
    public static MapData? myMapData { get => S.myMapData; set => S.myMapData = value; }

    /// <summary>The selected day: always an element of <see cref="myMapData"/>'s levels, never a copy.</summary>
    public static Level? currentLevel { get => S.currentLevel; set => S.currentLevel = value; }

    public static FBPlayerData myFBPlayerData { get => S.myFBPlayerData; set => S.myFBPlayerData = value; }
    public static string[]? myFriendIds { get => S.myFriendIds; set => S.myFriendIds = value; }
    public static Texture? playerFBPic { get => S.playerFBPic; set => S.playerFBPic = value; }
    public static LeaderboardData? mapLeaderboards { get => S.mapLeaderboards; set => S.mapLeaderboards = value; }

    /// <summary>The month for which <see cref="mapLeaderboards"/> was fetched.</summary>
    public static string? loadedLB { get => S.loadedLB; set => S.loadedLB = value; }

    public static List<string> bonusPlayed { get => S.bonusPlayed; set => S.bonusPlayed = value; }
    public static BonusPlayedLoad bonusPlayedLoad { get => S.bonusPlayedLoad; set => S.bonusPlayedLoad = value; }
    public static List<string> monthsCompleted { get => S.monthsCompleted; set => S.monthsCompleted = value; }
    public static bool puzHuntShowTapForClues { get => S.puzHuntShowTapForClues; set => S.puzHuntShowTapForClues = value; }
    public static List<HighScore> playBoxHighScores { get => S.playBoxHighScores; set => S.playBoxHighScores = value; }

    public static int puzzleCount { get => S.puzzleCount; set => S.puzzleCount = value; }
    public static int bonusCount { get => S.bonusCount; set => S.bonusCount = value; }
    public static int achieveCount { get => S.achieveCount; set => S.achieveCount = value; }
    public static int shareCount { get => S.shareCount; set => S.shareCount = value; }

    /// <summary>
    /// The coin balance: the server's with every change in flight applied (<see cref="IWallet"/>). Setting it takes
    /// a balance the server answered.
    /// </summary>
    public static int currentBalance { get => Wallet.Balance; set => Wallet.Confirm(value); }

    private static IWallet Wallet => GameState.Area<IWallet>();

    public static AdData? myAdViews { get => S.myAdViews; set => S.myAdViews = value; }

    /// <summary>The day the power-piece coin of today's puzzle was last earned.</summary>
    public static DateTime DailyCoin { get => S.DailyCoin; set => S.DailyCoin = value; }

    public static EventCollection eventCollection { get => S.eventCollection; set => S.eventCollection = value; }

    /// <summary>While true, asking for an event definition also fetches it; cleared by the first that arrives.</summary>
    public static bool getFreshProgress { get => S.getFreshProgress; set => S.getFreshProgress = value; }

    public static bool isTester { get => S.isTester; set => S.isTester = value; }

    // ---- level queries and updates ----

    /// <summary>The first day of the open month whose id is exactly this text.</summary>
    public static Level? FindLevel(string levelName) =>
        myMapData?.levels.FirstOrDefault(l => string.Equals(l.id, levelName, StringComparison.Ordinal));

    public static void setCurrentLevel(string level) => currentLevel = FindLevel(level);

    public static string? getMarkerStatus(string levelName) => FindLevel(levelName)?.status;

    public static bool checkUnlockedPiece(string levelName) => FindLevel(levelName)?.piece == Level.PieceEarned;

    public static string getBestTime(string level) => BestTimeText(FindLevel(level));
    public static string getBestTime() => BestTimeText(currentLevel);

    private static string BestTimeText(Level? level) =>
        level is null || level.time == 0 ? NoBestTimeRecorded : MinutesAndSeconds(level.time);

    public static void setBestTime(string level, int time) => StoreBestTime(FindLevel(level), time);
    public static void setBestTime(int time) => StoreBestTime(currentLevel, time);

    private static void StoreBestTime(Level? level, int time)
    {
        if (level is null) return;
        if (level.time == 0 || time < level.time) level.time = time;
    }

    public static int getTimeInSecs(string level) => FindLevel(level)?.time ?? 0;
    public static int getTimeInSecs() => currentLevel?.time ?? 0;

    public static int getStarCount(string level) => FindLevel(level)?.stars ?? 0;
    public static int getStarCount() => currentLevel?.stars ?? 0;

    public static void setStarCount(string level, int stars) => StoreStars(FindLevel(level), stars);
    public static void setStarCount(int stars) => StoreStars(currentLevel, stars);

    // A rating never goes down.
    private static void StoreStars(Level? level, int stars)
    {
        if (level is not null && stars >= level.stars) level.stars = stars;
    }

    public static void updateLevelStatus()
    {
        if (currentLevel is not null) currentLevel.status = Level.Completed;
    }

    /// <summary>A weekday best time as shown: "No best time" for none, else minutes and seconds.</summary>
    public static string convertTime(int timeToConvert) =>
        timeToConvert == 0 ? NoBestTime : MinutesAndSeconds(timeToConvert);

    /// <summary>"{0}:{1:00}": minutes without leading zeros, seconds always two digits (3600 gives 60:00).</summary>
    public static string MinutesAndSeconds(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>The selected day's header in the device culture, for example "Mar. 5, 2017".</summary>
    public static string getDateHeader()
    {
        var map = myMapData?.map ?? "";
        var year = map.Length >= 4 ? map[..4] : map;
        var monthName = "";
        if (map.Length >= 7 && int.TryParse(map.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var month)
            && month is >= 1 and <= 12)
        {
            var name = GameClock.DeviceCulture.DateTimeFormat.GetMonthName(month);
            monthName = name.Length > 3 ? name[..3] : name;
        }
        return monthName + ". " + (currentLevel?.id ?? "") + ", " + year;
    }

    /// <summary>Every completed day has earned its piece.</summary>
    public static void updateFinishedLevels()
    {
        if (myMapData is null) return;
        foreach (var level in myMapData.levels)
            if (level.status == Level.Completed) level.piece = Level.PieceEarned;
    }

    /// <summary>Every day with stars has earned its piece.</summary>
    public static void updateEarnedPieces()
    {
        if (myMapData is null) return;
        foreach (var level in myMapData.levels)
            if (level.stars > 0) level.piece = Level.PieceEarned;
    }

    /// <summary>
    /// After a finished puzzle (its best time already stored): the weekday of the puzzle's calendar date keeps the
    /// day's best time when that is no worse than the weekday's or the weekday has none; then the account is saved.
    /// </summary>
    public static void setWeekdayBestTime()
    {
        if (myAccountData is null || currentLevel is null || PuzzleDate() is not { } date) return;
        var best = currentLevel.time;
        var stored = myAccountData.GetWeekdayBestTime(date.DayOfWeek);
        if (stored == 0 || stored >= best) myAccountData.SetWeekdayBestTime(date.DayOfWeek, best);
        saveAccountInfo();
    }

    /// <summary>The calendar date of the selected day: the open month's year and month, the level id as the day.</summary>
    public static DateTime? PuzzleDate()
    {
        var map = myMapData?.map;
        if (map is null || map.Length < 7 || currentLevel is null) return null;
        if (!int.TryParse(map.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year) ||
            !int.TryParse(map.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var month) ||
            !int.TryParse(currentLevel.id, NumberStyles.None, CultureInfo.InvariantCulture, out var day))
            return null;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        return new DateTime(year, month, day);
    }

    // ---- coins ----

    public static int getCoinCount() => currentBalance;

    /// <summary>Whether the balance, with every change in flight applied, covers the amount; callers ask this before spending.</summary>
    public static bool checkCoinCount(int coinCount) => currentBalance >= coinCount;

    /// <summary>Shown at once with the push tag, then confirmed by the backend (<see cref="IWallet.Add"/>).</summary>
    public static void addCoins(int coinCount, string target) => Wallet.Add(coinCount, target);

    /// <summary>Coins earned: shown at once with the push tag, then paid by the backend for what earned them (<see cref="IWallet.Earn"/>).</summary>
    public static void addCoins(int coinCount, string target, CoinEarning earning) => Wallet.Earn(coinCount, target, earning);

    public static void minusCoins(int coinCount, string target) => Wallet.Spend(coinCount, target);

    /// <summary>Refreshes the coin display named by the target ("map", "game"; anything else refreshes nothing).</summary>
    public static void tempUpdate(string target) => Wallet.Show(target);

    // ---- persistence hand-offs ----

    public static void loadAccountData() => PlayFabDataCalls.loadAccountData(0);

    public static void saveAccountInfo()
    {
        if (myAccountData is not null) PlayFabDataCalls.saveAccountData(RecordJson.ToIndented(myAccountData));
    }

    public static void loadMapData(string map) => PlayFabDataCalls.loadMapData(map, 0);

    public static void saveMapData()
    {
        if (myMapData is not null) PlayFabDataCalls.saveMapData(RecordJson.ToIndented(myMapData));
    }

    public static void saveAdData()
    {
        if (myAdViews is not null) PlayFabDataCalls.saveAdData(RecordJson.ToIndented(myAdViews));
    }

    /// <summary>The day-coin date as a short date in the record culture (7 March 2018 gives 3/7/2018).</summary>
    public static void SaveDailyCoin() => PlayFabDataCalls.saveDailyCoin(FormatDailyCoin(DailyCoin));

    public static void LoadDailyCoin() => PlayFabDataCalls.getDailyCoin();

    public static string FormatDailyCoin(DateTime date) => EventDates.ShortDate(date);

    public static bool TryParseDailyCoin(string text, out DateTime date) =>
        DateTime.TryParse(text, RecordJson.RecordCulture, DateTimeStyles.AllowWhiteSpaces, out date);

    /// <summary>Makes the parsed friends' times of a month the open month's leaderboards.</summary>
    public static void SetLeaderboard(string leaderboardInfo) => mapLeaderboards = RecordJson.Parse<LeaderboardData>(leaderboardInfo);

    // ---- rewarded-video bookkeeping ----

    public static void addAdViewTime()
    {
        myAdViews ??= new AdData();
        myAdViews.adViews += 1;
        myAdViews.adTimes.Add(GameClock.Now);
        saveAdData();
    }

    /// <summary>
    /// Seconds until the next view leaves the cooldown window, or 99999 when none is waiting. Expires at most one
    /// view per call: the first one found past the window is removed and the answer so far returned.
    /// </summary>
    public static int checkAdViewTime()
    {
        var now = GameClock.Now;
        var cooldown = (double)GameData.instance.getAdExpTimer();
        var result = NoViewWaiting;
        if (myAdViews is null) return result;
        foreach (var t in myAdViews.adTimes)
        {
            var elapsed = (now - t).TotalSeconds;
            if (elapsed > cooldown)
            {
                myAdViews.adTimes.Remove(t);
                myAdViews.adViews -= 1;
                saveAdData();
                return result;
            }
            // Whole seconds of what is left, the fraction dropped from the difference: never a second long.
            if (cooldown - elapsed < result) result = (int)Math.Truncate(cooldown - elapsed);
        }
        return result;
    }

    // ---- social friends ----

    public static void populateFriendIds()
    {
        if (myFriendIds is not null) return;
        var friends = myFBPlayerData.friends?.data;
        myFriendIds = friends is null ? [] : friends.Select(f => f.id).ToArray();
    }
}
