using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

// The visual chain: the piece flight, the month reward, claims, events, deep links and the daily dialog.
public sealed partial class ProgressManager
{
    /// <summary>
    /// Added to the shown balance ahead of the server's answer, which then replaces the balance as
    /// a whole.
    /// </summary>
    public const int MonthReward = 10;
    public const string LoginAchievement = "login";

    /// <summary>How many times the piece flight has run in this scene (for the tests).</summary>
    public int Flights { get; private set; }

    public void setup()
    {
        var achievements = World.Area<IAchievementsArea>();
        switch (currentVisualState)
        {
            case "startup":
                S.isInSetup = true;
                fade.GetComponent<UI.WaitIndicator>()?.Hide();
                World.Tweens.Alpha(fade, 0f, 0.5f).SetOnComplete(() => fade.SetActive(false));
                currentVisualState = S.firstVisit || S.newMap || S.useDeepLink ? "checkForAchievements" : "flyingDeredi";
                // A month finished in an earlier run (left on the result screen, before the flight) is paid now.
                if (currentVisualState == "checkForAchievements" && MonthRewardOwed()) DisplayrewardDialog();
                else setup();
                break;
            case "flyingDeredi":
                currentVisualState = "checkForAchievements";
                if (PlayerData.currentLevel is { piece: Level.PieceNotEarned, stars: > 0 } day) StartCoroutine(FlyPiece(day));
                else if (MonthRewardOwed()) DisplayrewardDialog();
                else setup();
                break;
            case "checkForAchievements":
                updateCoinVisual();
                if (!achievements.achievementsLoaded)
                {
                    Invoke(setup, 0.2f);
                    return;
                }
                if (achievements.awardFBLink)
                {
                    achievements.updateAchievement(LoginAchievement, 1);
                    achievements.awardFBLink = false;
                }
                currentVisualState = "checkForEvents";
                if (!achievements.HasCompletedAchievements || awardDialog is null) setup();
                else
                {
                    openDialogBox(awardDialog);
                    achievements.processAchievement();
                }
                break;
            case "checkForEvents":
                currentVisualState = "checkForDeepLink";
                if (World.Area<IEventsArea>().checkForEvents()) S.showingEventPopup = true;
                else setup();
                break;
            case "checkForDeepLink":
                if (S.awardCompletedDeredi) return;
                currentVisualState = "displayDailyDeredi";
                var linked = S.displayDeepLink ? DeepLinkDialog() : null;
                if (linked is null)
                {
                    S.displayDeepLink = false;
                    GameState.Current.deeplinkActivity = "";
                    setup();
                    return;
                }
                openDialogBox(linked);
                S.newMap = false;
                S.firstVisit = false;
                S.useDeepLink = true;
                break;
            case "displayDailyDeredi":
                currentVisualState = "removeClickBlocker";
                if ((S.firstVisit || S.useDeepLink) && IsTodaysMonth())
                {
                    PlayerData.setCurrentLevel(GameClock.Now.Day.ToString(CultureInfo.InvariantCulture));
                    if (PlayerData.getStarCount() == 0 && PlayerData.currentLevel is not null)
                    {
                        playBox.setupHighScores();
                        daily.setupDate();
                        clickBlocker.SetActive(false);
                        S.newMap = S.firstVisit = S.useDeepLink = false;
                        openDialogBox(dailyPuzzle);
                        return;
                    }
                    if (greyBack.ActiveSelf) FadeGreyOut();
                }
                setup();
                break;
            case "removeClickBlocker":
                S.firstVisit = false;
                S.newMap = false;
                clickBlocker.SetActive(false);
                if (greyBack.ActiveSelf) FadeGreyOut();
                S.isInSetup = false;
                currentVisualState = "end";
                break;
        }
    }

    /// <summary>
    /// Null means nothing to open: an unknown or empty link, an adventure not showing, or a dialog
    /// that is not set.
    /// </summary>
    private GameObject? DeepLinkDialog() => GameState.Current.deeplinkActivity switch
    {
        MapState.BonusPuzzlesLink => bonusDialog,
        // A notification can outlive its adventure: one no longer in force opens nothing.
        MapState.AdventureLink when World.Area<IEventsArea>().IsEventShowing(Records.EventCollection.PuzAdventure) => deredisMap,
        _ => null,
    };

    private bool IsTodaysMonth() =>
        S.mapDateTime.Year == GameClock.Now.Year && S.mapDateTime.Month == GameClock.Now.Month;

    // ---- the piece flight ----

    private IEnumerator FlyPiece(Level day)
    {
        Flights++;
        var home = flyingDeredi.LocalPosition;
        var target = puzzle?.Children.FirstOrDefault(c => c.Name == day.id) ?? puzzle;
        if (Settings.AccessSettings.ReduceMotion(World))
        {
            // Reduced motion: the day's piece fades in where it belongs; nothing flies.
            if (target is not null && target != puzzle)
            {
                target.SetActive(true);
                target.LocalScale = Vector3.One;
                if (target.GetComponent<Engine.UI.Graphic>() is { } shown)
                {
                    var end = shown.Color.A;
                    shown.Color = shown.Color.WithAlpha(0);
                    World.Tweens.Alpha(target, end, 0.75f);
                }
            }
            Sound("PresentOpened");
            yield return new WaitForSeconds(0.75f);
            day.piece = Level.PieceEarned;
            PlayerData.saveMapData();
            if (MonthRewardOwed()) DisplayrewardDialog();
            else setup();
            yield break;
        }
        flyingDeredi.SetActive(true);
        flyingDeredi.LocalScale = new Vector3(0.2f, 0.2f, 1);
        Sound("powerPieceConnected");
        var done = false;
        World.Tweens.Scale(flyingDeredi, Vector3.One, 0.5f).SetOnComplete(() => done = true);
        while (!done) yield return null;
        done = false;
        var to = target?.Position ?? flyingDeredi.Position;
        World.Tweens.Move(flyingDeredi, to, 0.5f).SetOnComplete(() => done = true);
        while (!done) yield return null;

        done = false;
        if (target is not null && target != puzzle)
        {
            target.SetActive(true);
            World.Tweens.Scale(target, Vector3.One, 0.5f);
        }
        Sound("PresentOpened");
        World.Tweens.Scale(flyingDeredi, new Vector3(0, 0, 1), 0.5f).SetOnComplete(() => done = true);
        while (!done) yield return null;

        flyingDeredi.LocalPosition = home;
        flyingDeredi.SetActive(false);
        day.piece = Level.PieceEarned;
        PlayerData.saveMapData();
        if (MonthRewardOwed()) DisplayrewardDialog();
        else setup();
    }

    /// <summary>Every day of the open month is finished and its reward not yet claimed: it is paid whether or not a piece flew.</summary>
    private static bool MonthRewardOwed() =>
        PlayerData.myMapData is { } month && month.levels.Count > 0 && month.levels.All(l => l.status == Level.Completed) &&
        !PlayerData.monthsCompleted.Contains(month.map);

    // ---- the month reward ----

    /// <summary>
    /// The reward of a finished month. The server marks the month done and pays in one step, once per month, so
    /// a second device or a lost answer can never pay it twice.
    /// </summary>
    public void DisplayrewardDialog()
    {
        var month = OpenMonth;
        if (!PlayerData.monthsCompleted.Contains(month)) PlayerData.monthsCompleted.Add(month);
        // Shown at once; the claim waits its turn behind the coin changes before it, then for the month's save.
        World.Area<IWallet>().Change(MonthReward, CoinDisplays.Map, report => World.Scheduler.StartCoroutine(ClaimWhenSaved(month, report)));
        openDialogBox(rewardDialog);
    }

    /// <summary>
    /// The server pays only a month it holds as finished, so the claim waits for the month's save to land. Runs on
    /// the world, not the map: the wallet's line waits for its answer whatever scene shows by then.
    /// </summary>
    private IEnumerator ClaimWhenSaved(string month, Action<int?> report)
    {
        var waited = 0f;
        var world = World;
        while (PlayFabDataCalls.Client.Saves.IsBusy(BackendClient.UserDataLine(month)) && waited < ClaimWaitSeconds)
        {
            yield return null;
            waited += world.Time.UnscaledDeltaTime;
        }
        // Refused or lost: the wallet reads the server's balance back.
        PlayFabDataCalls.claimMonthReward(month, report);
    }

    /// <summary>
    /// Measured in unscaled time, so slowing or pausing the game does not stretch the wait.
    /// </summary>
    public const float ClaimWaitSeconds = 15f;

    private IEnumerator PlayMonthReward()
    {
        // The button stays off until the last coin is out: 0.75 seconds plus 0.5 per coin, so 4
        // coins take 2.75 seconds.
        rewardBoxClose.Interactable.Value = false;
        foreach (var coin in treasureChest.Children) coin.SetActive(false);
        yield return new WaitForSeconds(0.75f);
        foreach (var coin in treasureChest.Children)
        {
            yield return new WaitForSeconds(0.5f);
            coin.SetActive(true);
        }
        rewardBoxClose.Interactable.Value = true;
        // The chain can still have its blocker up here; it has to go, or the button just enabled
        // could not be pressed.
        clickBlocker.SetActive(false);
    }
}
