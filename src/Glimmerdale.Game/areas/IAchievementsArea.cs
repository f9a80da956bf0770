using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Areas;

/// <summary>The achievements: the loads hand over the master list and the player's records; the board counts.</summary>
public interface IAchievementsArea
{
    /// <summary>The master list as loaded; it becomes the area's list.</summary>
    void SetMasterList(List<AchievementData> achievements);

    /// <summary>Attaches one stored player record to the master entry with the same code.</summary>
    void updateAchievements(PlayerAchievementData record);

    /// <summary>Every stored record is attached; the area builds its display.</summary>
    void loadAchievements();

    /// <summary>Counts <paramref name="amount"/> towards the counting achievements of <paramref name="name"/>.</summary>
    void updateAchievement(string name, int amount);

    /// <summary>A puzzle of the day's weekday was finished.</summary>
    void awardDayOfWeekAchievement();

    /// <summary>A puzzle was finished in <paramref name="seconds"/>, for the timed achievements of <paramref name="name"/>.</summary>
    void updateTimedAchievement(string name, int seconds);

    /// <summary>Sets <c>awardFBLink</c>: the "login" achievement advances at the map's next set-up.</summary>
    void FlagFacebookLinkAward() { }

    /// <summary>The codes the server holds as claimed: they count as completed whatever the stored records say.</summary>
    void claimedOnServer(IReadOnlyList<string> codes) { }

    /// <summary>The master list ("107") or the player's records ("108") could not be read: the run goes on without achievements.</summary>
    void loadFailed(string errorCode) { }

    // The map's claims step. Without an achievements area nothing is pending, so the map's chain goes on.

    /// <summary>The player's records have arrived (the map waits for them before its claims step).</summary>
    bool achievementsLoaded => true;

    /// <summary>A social link was made on the map; the claims step then counts "login" once.</summary>
    bool awardFBLink { get => false; set { } }

    /// <summary>Achievements finished and not yet claimed, which the claims dialog shows.</summary>
    bool HasCompletedAchievements => false;

    /// <summary>The claims dialog closed: its list is done with.</summary>
    void clearCompletedAchievements() { }

    /// <summary>Fills and plays the claims dialog the map has just opened.</summary>
    void processAchievement() { }

    /// <summary>Fills the statistics shown in the claims dialog before it opens.</summary>
    void setupPlayerStats() { }
}

/// <summary>No achievements: nothing is counted or shown.</summary>
public sealed class NoAchievements : IAchievementsArea
{
    public void SetMasterList(List<AchievementData> achievements) { }
    public void updateAchievements(PlayerAchievementData record) { }
    public void loadAchievements() { }
    public void updateAchievement(string name, int amount) { }
    public void awardDayOfWeekAchievement() { }
    public void updateTimedAchievement(string name, int seconds) { }
}
