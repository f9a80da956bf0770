using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Seams;

/// <summary>What the achievement loads hand to the achievements manager.</summary>
public interface IAchievementsManager
{
    /// <summary>The master list as loaded; it becomes the manager's list.</summary>
    void SetMasterList(List<AchievementData> achievements);

    /// <summary>Attaches one stored player record to the master entry with the same code.</summary>
    void updateAchievements(PlayerAchievementData record);

    /// <summary>Every stored record is attached; the manager builds its display.</summary>
    void loadAchievements();
}

/// <summary>Keeps the list and attaches records, without any display.</summary>
public sealed class DefaultAchievementsManager : IAchievementsManager
{
    public List<AchievementData> myAchievements { get; private set; } = new();
    public bool achievementsLoaded { get; private set; }

    public void SetMasterList(List<AchievementData> achievements) => myAchievements = achievements;

    public void updateAchievements(PlayerAchievementData record)
    {
        var entry = myAchievements.FirstOrDefault(a => string.Equals(a.code, record.code, StringComparison.Ordinal));
        if (entry is not null) entry.playerAchieveData = record;
    }

    public void loadAchievements()
    {
        foreach (var a in myAchievements)
            a.playerAchieveData ??= new PlayerAchievementData { code = a.code };
        achievementsLoaded = true;
    }
}
