using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Board;

// How far the puzzle is assembled, the end of the puzzle and the finished picture with its prompt.
public sealed partial class GameManager
{
    public const float DisplayImageDelaySeconds = 0.5f;

    /// <summary>All edge pieces joined: a corner has no open neighbour, a side piece at most one.</summary>
    public void checkAllEdgeConnected()
    {
        if (edgeConnected) return;
        foreach (var p in edgePieces)
        {
            // A corner (MaxNeighbors 2) must be down to 0, while other edge pieces may keep 1 for
            // the side facing inward. A side piece with count 2 therefore still ends the check.
            var open = p.MaxNeighbors == 2 ? p.NeighborCount > 0 : p.NeighborCount > 1;
            if (open) return;
        }
        var tools = Tools;
        // Edges can close while the sort is in use, so its pieces go back before the sort is
        // spent.
        if (tools.sortOn)
        {
            tools.returnSortPieces();
            tools.btnSort.GameObject.GetChild(0).SetActive(false);
        }
        edgeConnected = true;
        tools.SpendSort();
    }

    public void checkAllInteriorConnected()
    {
        // While the sort is on, this returns before the completion check too, so a puzzle cannot
        // finish through this method until the sort is off.
        if (interiorConnected || Tools.sortOn) return;
        // Below 4 means at least one side joined, so a single untouched interior piece holds this
        // back. With no interior pieces the test is true.
        if (interiorPieces.All(p => p.NeighborCount < 4)) Tools.SpendSort();
        checkIfPuzzleComplete();
    }

    public void checkIfPuzzleComplete()
    {
        // Runs backwards because RemoveAt shifts later items down. Counts of 0, 2, 0 lose the last
        // and first entries and leave one, so the puzzle goes on.
        for (var i = activeList.Count - 1; i >= 0; i--)
            if (activeList[i].NeighborCount == 0) activeList.RemoveAt(i);
        if (puzzleIsComplete || activeList.Count > 0) return;
        RunCompletion();
    }

    private void RunCompletion()
    {
        puzzleIsComplete = true; // first, so that nothing below can lead back into a second run
        Keeper.Drop();
        Tools.EndTools();

        if (AssetBundleLoader.isPuzzAd) gameTimerDec.stopTimer(); else gameTimer.stopTimer();
        // The play's finish goes before every save of the completion: the server counts what it saw finish.
        if (play is { } finished) PlayFabDataCalls.FinishPlay(finished, PlayTime);

        if (IsDaily)
        {
            PlayerData.puzzleCount += 1;
            World.Area<IPushTags>().SendTag("daily_puzzles", PlayerData.puzzleCount.ToString(CultureInfo.InvariantCulture));
            PlayFabDataCalls.SavePlayerStats("puzzles");
            if (World.Platform.Preferences.GetString("LoginVersion") == "FB") PlayFabDataCalls.saveWeeklyLeaderboard();
        }

        blockerImage.SetActive(true);

        if (PowerPieceLauncher.powerPieceCD is { } bar)
        {
            bar.SetParent(GameObject);
            bar.SetActive(false);
        }

        if (IsDaily)
        {
            World.Area<IAchievementsArea>().updateAchievement("puzzle", 1);
            World.Area<IAchievementsArea>().awardDayOfWeekAchievement();
            World.Area<IAchievementsArea>().updateTimedAchievement("time", (int)gameTimer.getCurrentTime());
        }

        // The board always opens for a signed-in player (or the local one), whose account is loaded.
        var prompts = PlayerData.myAccountData!.prompts;
        if (!prompts.Contains("tutorial"))
        {
            World.Area<IAchievementsArea>().updateAchievement("tutorial", 1);
            prompts.Add("tutorial");
        }
        PlayerData.saveAccountInfo();
        PlaySound("crowdcheer");
        ExitLevelManager.instance?.loadThumbnail();
        Invoke(displayImage, DisplayImageDelaySeconds);
    }

    /// <summary>
    /// The timer's whole seconds the play took: the count-up timer's time, or for an adventure level the seconds its
    /// count-down ran (the server compares it with the time it saw pass).
    /// </summary>
    public int PlayTime => AssetBundleLoader.isPuzzAd ? gameTimerDec.SecondsRun : gameTimer.lastRoundTime;

    public void displayImage()
    {
        var first = puzzlePieces[0];
        first.GameObject.SetParent(puzzleMaster);
        foreach (var p in puzzlePieces)
            if (p != first) p.GameObject.SetParent(first.GameObject);
        first.GameObject.LocalRotation = 0;
        World.Tweens.MoveLocal(first.GameObject, first.startPos, 0.5f);

        guide.SetActive(false);
        finalSolutionImage = guide.GetChild(1);
        finalSolutionImage.SetActive(false);
        finalSolutionImage.SetParent(puzzleMaster);
        // Transparent at once as well as by the tween, so the frame drawn before the tween runs shows no flash.
        if (finalSolutionImage.GetComponent<Graphic>() is { } pic) pic.Color = pic.Color.WithAlpha(0);
        World.Tweens.Alpha(finalSolutionImage, 0f, 0.001f);
        finalSolutionImage.SetActive(true);

        if (!IsFree && !PlayerData.checkCoinCount(ResultSequence.ReplayCost)) Results.replayButton?.SetActive(false);

        var solution = finalSolutionImage.GetComponent<Graphic>();
        World.Tweens.Value(0f, 1f, 0.25f, a => { if (solution is not null) solution.Color = Color.White.WithAlpha(a); }, finalSolutionImage)
            .SetDelay(0.55f)
            .SetOnComplete(OnSolutionShown);
    }

    private void OnSolutionShown()
    {
        if (IsDaily)
        {
            guideText.SetActive(true);
            // On a daily puzzle the prompt waits for the text: 0.5 s delay plus 1 s fade, so about
            // 1.5 s later than on other puzzles.
            World.Tweens.Alpha(guideText, 1f, 1f).SetDelay(0.5f).SetOnComplete(ShowPrompt);
        }
        else ShowPrompt();
    }

    private void ShowPrompt()
    {
        clickToContinue.SetActive(true);
        PlaySound("ConfettiCannon");
    }

    public void onClickToContinue()
    {
        // Ignores clicks before the prompt is shown and repeated clicks after it has gone, so the
        // music is stopped once per prompt.
        if (!clickToContinue.ActiveSelf) return;
        if (GameData.instance.MusicActive)
        {
            if (PlayMusic.IsDecember) World.Audio.StopMusic(PlayMusic.HolidayMusic);
            else World.Audio.StopMusic(PlayMusic.BoardMusic, 0.75f);
        }
        clickToContinue.SetActive(false);
    }

    public void puzzleCompleteContinue()
    {
        if (World.Area<IHuntArea>().IsPuzzHunt() && !World.Area<IHuntArea>().IsPuzzleFound()) displayPuzzHuntWindow();
        else displayScoreWindow();
    }
}
