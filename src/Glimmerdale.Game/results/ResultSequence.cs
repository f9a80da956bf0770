using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Results;

/// <summary>
/// The windows after the finished picture, in the order a player meets them, and the two ways off the board:
/// replaying the puzzle and returning to the map. <see cref="ExitLevelManager"/> fills the windows; this opens
/// them in turn. Lives on the board controller's object.
/// </summary>
public sealed class ResultSequence : Component
{
    public const float ResultDimmerAlpha = 0.75f, ResultDimmerSeconds = 0.5f;
    public const float FriendsTableX = -7f;
    public const int AdventureLevels = 10;
    public const string ShareHint = "What an inspiring thought!\n\nLink your Facebook account to be able to share!";
    public const string ClickSound = "JellyButtonClick";
    public const int ReplayCost = 3;

    // ---- scene references ----
    public GameObject? scoreScreen, shareScreen, puzzHuntScreen, goldenPiece, friendsHighScores, shareBtn, derediChat, replayButton;

    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    private bool IsSocialPlayer => ExitLevelManager.IsSocialPlayer(World);

    /// <summary>The dimmer behind a result window: faded in unless it is already shown.</summary>
    private void ShowResultDimmer()
    {
        var greyBack = Board.greyBack;
        if (greyBack.ActiveSelf) return;
        greyBack.SetActive(true);
        World.Tweens.Alpha(greyBack, ResultDimmerAlpha, ResultDimmerSeconds).SetUnscaled();
    }

    private static void OpenWindow(GameObject window)
    {
        window.SetActive(true);
        window.SetAsLastSibling();
        DialogPop.Punch(window);
    }

    /// <summary>The result sequence of the puzzle kind: the windows, and the records they write.</summary>
    internal void RunResultSequence()
    {
        ShowResultDimmer();
        Board.clickToContinue.SetActive(false);
        puzzHuntScreen?.SetActive(false);
        var results = ExitLevelManager.instance;
        results?.initExitLevel();

        if (GameManager.IsFree) FinishFree();
        else if (AssetBundleLoader.isBonus) FinishBonus(results);
        else if (AssetBundleLoader.isPuzzAd) FinishAdventureLevel();
        else FinishDaily(results);
    }

    /// <summary>A free puzzle keeps only its best time, on this device; the share window says how it went.</summary>
    private void FinishFree()
    {
        if (AssetBundleLoader.freePuzzle is not { } free) return;
        var seconds = Board.gameTimer.getCurrentTime();
        var best = FreeBestTimes.Record(World.Platform, free.Key, seconds);
        displayShareWindow();
        if (derediChat?.GetComponent<Engine.UI.Text>() is { } talk)
            talk.Content = "Your time: " + FreeBestTimes.Format(seconds) + "\nYour best: " + FreeBestTimes.Format(best);
    }

    private void FinishBonus(ExitLevelManager? results)
    {
        displayShareWindow();
        PlayerData.bonusCount += 1;
        World.Area<IPushTags>().SendTag("bonus_puzzles", PlayerData.bonusCount.ToString(CultureInfo.InvariantCulture));
        PlayFabDataCalls.SavePlayerStats(PlayFabDataCalls.BonusStat);

        var name = BonusStart.selectedBonus;
        if (PlayerData.bonusPlayedLoad != BonusPlayedLoad.Loaded)
        {
            // Saved, this list would replace the server's with what little is in memory, and pay again.
            Log.Warning("the played bonus puzzles were never loaded: " + name + " is neither saved nor paid");
            return;
        }
        if (PlayerData.bonusPlayed.Contains(name)) return;
        World.Area<IAnalytics>().CustomEvent("Bonus Completed", new Dictionary<string, object> { ["Bonus Name"] = name });
        PlayerData.bonusPlayed.Add(name);
        PlayFabDataCalls.setBonusPuzzlesPlayed();
        results?.displayCoinsStart();
    }

    private void FinishAdventureLevel()
    {
        var level = PuzzAdStart.puzzAdLevelSelected;
        if (level != 1) World.Area<IPushTags>().SendTag("pz_event_level", level.ToString(CultureInfo.InvariantCulture));
        displayShareWindow();
        World.Area<IPushTags>().SendTag("bonus_puzzles", PlayerData.bonusCount.ToString(CultureInfo.InvariantCulture));

        var events = PlayerData.eventCollection;
        if (events.GetEventProgress(EventCollection.PuzAdventure) is not { } progress) return;
        // Only finishing the furthest level moves the event on; replaying an earlier one changes nothing.
        if (!progress.OptionalArgs.TryGetValue("LastLevel", out var text) ||
            !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var last) || last != level)
            return;
        var next = (level + 1).ToString(CultureInfo.InvariantCulture);
        progress.OptionalArgs["LastLevel"] = next;
        if (level + 1 > AdventureLevels) progress.EventComplete = true;
        events.SetEventProgress(EventCollection.PuzAdventure, progress);
        PlayFabDataCalls.SaveEventProgress(EventCollection.PuzAdventure);
        World.Area<IAdventureArea>().LevelFinished(level);
    }

    private void FinishDaily(ExitLevelManager? results)
    {
        if (scoreScreen is not null) OpenWindow(scoreScreen);

        if (PlayerData.getStarCount() == 0 && PlayerData.myMapData is { } month && PlayerData.currentLevel is { } day)
        {
            // The day's first completion counts towards the month.
            World.Area<IAnalytics>().CustomEvent("Puzzle Completed", new Dictionary<string, object> { ["Map"] = month.map + "-" + day.id });
            month.done += 1;
            if (month.done == month.levels.Count) PlayFabDataCalls.getMonthsDone(0);
            World.Area<IAnalytics>().CustomEvent("Monthly Puzzle Count", new Dictionary<string, object> { ["Map"] = month.map, ["Number"] = month.done });
            World.Area<IAnalytics>().LogAppEvent("Monthly Puzzle Count", new Dictionary<string, object>
            {
                ["fb_content_id"] = month.map,
                ["fb_description"] = "Puzzle Count for puzzles",
                ["fb_num_items"] = month.done,
            });
        }

        friendsHighScores?.SetActive(true);
        if (results is null) return;
        if (IsSocialPlayer && friendsHighScores is not null)
        {
            results.updateFriendScores();
            World.Tweens.MoveLocalX(friendsHighScores, FriendsTableX, 0.6f).SetDelay(0.5f).SetEase(Ease.OutElastic).SetUnscaled()
                .SetOnComplete(results.playStarAnimations);
        }
        else
        {
            results.setupScores();
            results.playStarAnimations();
        }
    }

    /// <summary>The share window: the picture, the mascot's words and the ways on.</summary>
    public void displayShareWindow()
    {
        ShowResultDimmer();
        scoreScreen?.SetActive(false);
        if (!IsSocialPlayer)
        {
            shareBtn?.SetActive(false);
            if (derediChat?.GetComponent<Engine.UI.Text>() is { } talk) talk.Content = ShareHint;
        }
        if (shareScreen is not null) OpenWindow(shareScreen);
    }

    public void nextBtn()
    {
        Board.PlaySound(ClickSound);
        displayShareWindow();
    }

    /// <summary>The puzzle again: 3 coins, or nothing with the "PlayFree" reward; the board charges it as it opens.</summary>
    public void retryLevel()
    {
        Board.PlaySound(ClickSound);
        GameManager.coinsToSubtract = GameManager.IsFree || PlayerData.eventCollection.CheckIfHasReward("PlayFree") ? 0 : ReplayCost;
        World.Scenes.Load(Scenes.GameSceneBuilder.SceneName);
    }

    /// <summary>Back to the map behind a fade.</summary>
    public void returnToProgress()
    {
        var board = Board;
        board.PlaySound(ClickSound);
        var fadeWindow = board.fadeWindow;
        fadeWindow.SetActive(true);
        fadeWindow.SetAsLastSibling();
        World.Tweens.Alpha(fadeWindow, 1f, 0.5f).SetUnscaled().SetOnComplete(() =>
        {
            // With no map to go to the board comes back rather than staying black, under the error panel.
            if (!board.LeaveBoard(() => World.Area<IMapArea>().ReturnToMap())) World.Tweens.Alpha(fadeWindow, 0f, 0.5f).SetUnscaled();
        });
    }

    /// <summary>The puzzle hunt's window: the golden piece of this puzzle is found.</summary>
    internal void OpenPuzzHuntWindow()
    {
        var greyBack = Board.greyBack;
        greyBack.SetActive(true);
        World.Tweens.Alpha(greyBack, ResultDimmerAlpha, ResultDimmerSeconds).SetUnscaled();
        Board.clickToContinue.SetActive(false);
        if (puzzHuntScreen is not null) OpenWindow(puzzHuntScreen);
        if (goldenPiece is not null)
        {
            goldenPiece.LocalScale = Vector3.One;
            World.Tweens.Scale(goldenPiece, new Vector3(2.5f, 2.5f, 1), 0.75f).SetEase(Ease.Punch).SetUnscaled();
        }
        Board.PlaySound("MiniStarAward");
        World.Area<IHuntArea>().showNewPiecePopup = true;
        World.Area<IHuntArea>().SetPuzzleAsFound();
    }
}
