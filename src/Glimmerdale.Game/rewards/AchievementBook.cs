using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Rewards;

/// <summary>
/// The run's achievements: the master list with the player's records attached, the codes waiting for their claim,
/// and the counting rules. It lives on <see cref="GameState.Current"/>, so the board counts while no map exists.
/// </summary>
public sealed class AchievementBook
{
    public const string PuzzleCategory = "puzzle", TimeCategory = "time", TutorialCategory = "tutorial", LoginCategory = "login";
    public static readonly string[] WeekdayCategories = ["sunPuzzle", "monPuzzle", "tuePuzzle", "wedPuzzle", "thuPuzzle", "friPuzzle", "satPuzzle"];

    public List<AchievementData> myAchievements = new();
    public List<string> completedAchievements = new();
    public bool loadOnce, awardFBLink, achievementsLoaded;

    /// <summary>
    /// The master list or the player's records could not be read ("107", "108"): the run goes on without
    /// achievements. Counting would attach empty records and upload them over the stored ones, so nothing is
    /// counted or saved.
    /// </summary>
    public bool unavailable;

    /// <summary>The map waits for this before its claims step; a run without achievements does not wait.</summary>
    public bool Ready => achievementsLoaded || unavailable;

    public void SetMasterList(List<AchievementData> achievements) => myAchievements = achievements.Where(a => a is not null).ToList();

    public void updateAchievements(PlayerAchievementData record)
    {
        var entry = myAchievements.FirstOrDefault(a => string.Equals(a.code, record.code, StringComparison.Ordinal));
        if (entry is not null) entry.playerAchieveData = record;
    }

    /// <summary>Gives every entry without a record a fresh one.</summary>
    public void AttachMissingRecords()
    {
        foreach (var a in myAchievements) a.playerAchieveData ??= new PlayerAchievementData { code = a.code };
    }

    public void updateAchievement(string category, int amount)
    {
        if (unavailable) return;
        var changed = false;
        foreach (var a in myAchievements)
        {
            var record = a.playerAchieveData ??= new PlayerAchievementData { code = a.code };
            if (!string.Equals(a.category, category, StringComparison.Ordinal) || record.completed) continue;
            record.currentCount += amount;
            changed = true;
            if (record.currentCount >= a.required) Queue(a);
        }
        if (changed) saveAchievements();
    }

    public void updateTimedAchievement(string category, int time)
    {
        if (unavailable) return;
        var queued = false;
        foreach (var a in myAchievements)
        {
            if (!string.Equals(a.category, category, StringComparison.Ordinal) || a.playerAchieveData is not { completed: false }) continue;
            if (a.required < time) continue;
            queued |= Queue(a);
        }
        if (queued) saveAchievements();
    }

    /// <summary>The weekday of the finished puzzle's calendar date: the map name's year and month, the level's day.</summary>
    public void awardDayOfWeekAchievement()
    {
        if (WeekdayOf(PlayerData.myMapData?.map, PlayerData.currentLevel?.id) is { } day)
            updateAchievement(WeekdayCategories[(int)day], 1);
    }

    /// <summary>The weekday of day <paramref name="dayId"/> of the month named "yyyy-MM", or none when the names do not read.</summary>
    public static DayOfWeek? WeekdayOf(string? map, string? dayId)
    {
        if (map is not { Length: >= 7 } || dayId is null) return null;
        // Characters 6-7, counted from 1, are the month.
        if (!int.TryParse(map.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year) ||
            !int.TryParse(map.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var month) ||
            !int.TryParse(dayId, NumberStyles.None, CultureInfo.InvariantCulture, out var day) ||
            year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            return null;
        return new DateTime(year, month, day).DayOfWeek;
    }

    public void saveAchievements()
    {
        if (unavailable || myAchievements.Count == 0) return;
        AttachMissingRecords();
        PlayFabDataCalls.updatePlayerAchievement(RecordJson.ToCompact(myAchievements.Select(a => a.playerAchieveData!).ToList()));
    }

    /// <summary>Marks the claimed codes the server holds as completed, whatever the stored records say.</summary>
    public void MarkClaimed(IEnumerable<string> codes)
    {
        foreach (var code in codes)
            if (Find(code) is { } a) (a.playerAchieveData ??= new PlayerAchievementData { code = a.code }).completed = true;
    }

    public AchievementData? Find(string code) => myAchievements.FirstOrDefault(a => string.Equals(a.code, code, StringComparison.Ordinal));

    private bool Queue(AchievementData a)
    {
        if (completedAchievements.Contains(a.code)) return false;
        completedAchievements.Add(a.code);
        var analytics = GameState.Area<IAnalytics>();
        analytics.AppEvent("EarnedCoins", null, new Dictionary<string, object>
        {
            ["fb_content_id"] = "Achievement",
            ["fb_description"] = "User earned the achievement " + a.title,
        });
        analytics.AppEvent("fb_mobile_achievement_unlocked", null, new Dictionary<string, object>
        {
            ["fb_content_id"] = a.title,
            ["fb_description"] = a.description,
        });
        Log.Info("achievement reached: " + a.code);
        return true;
    }
}
