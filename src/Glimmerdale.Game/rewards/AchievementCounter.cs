/*
 * Passes the calls of IAchievementsArea on to the one AchievementBook in GameState.Current and
 * holds no state itself, so counts and queued codes outlast the component. The master list must be
 * set before the player's records, because a record whose code is not in the list is dropped;
 * loadAchievements comes last.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Rewards;

/// <summary>
/// The achievements area of a scene without the award dialog (the start-up, the board): it counts into the
/// run's <see cref="AchievementBook"/>. The map's <see cref="AwardManager"/> adds the dialog and the claims.
/// </summary>
public class AchievementCounter : Component, IAchievementsArea
{
    protected static AchievementBook Book => GameState.Current.Achievements;

    protected override void Awake() => World.Services.Install<IAchievementsArea>(this, GameObject);

    public void SetMasterList(List<AchievementData> achievements) => Book.SetMasterList(achievements);
    public void updateAchievements(PlayerAchievementData record) => Book.updateAchievements(record);

    public virtual void loadAchievements()
    {
        // Fills the gaps before the flag goes up: timed achievements skip an entry that has no
        // record.
        Book.AttachMissingRecords();
        Book.achievementsLoaded = true;
    }

    public void updateAchievement(string name, int amount) => Book.updateAchievement(name, amount);
    public void awardDayOfWeekAchievement() => Book.awardDayOfWeekAchievement();
    public void updateTimedAchievement(string name, int seconds) => Book.updateTimedAchievement(name, seconds);
    public void FlagFacebookLinkAward() => Book.awardFBLink = true;
    public void claimedOnServer(IReadOnlyList<string> codes) => Book.MarkClaimed(codes);

    public void loadFailed(string errorCode)
    {
        // Stops counting and saving, and also turns Ready true, so a caller waiting on
        // achievementsLoaded goes on.
        Book.unavailable = true;
        Book.completedAchievements.Clear();
        Log.Warning($"achievements are off for this run (error {errorCode})");
    }

    /// <summary>
    /// Also true after a failed load, so it does not prove that records exist.
    /// </summary>
    public bool achievementsLoaded => Book.Ready;
    public bool awardFBLink { get => Book.awardFBLink; set => Book.awardFBLink = value; }
    public bool HasCompletedAchievements => !Book.unavailable && Book.completedAchievements.Count > 0;
    public void clearCompletedAchievements() => Book.completedAchievements.Clear();
    /// <summary>
    /// Does nothing here, so reached codes stay queued until AwardManager's override claims them.
    /// </summary>
    public virtual void processAchievement() { }
    public virtual void setupPlayerStats() { }
}
