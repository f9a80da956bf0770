using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.UI;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Board;

// Pause and resume, the help window and the tutorial. Pausing stands still exactly what the game pauses (the
// running timer and the power-piece countdown); the dialogs over the board and the dimmer keep moving.
public sealed partial class GameManager
{
    public const float DimmerAlpha = 0.75f, DimmerSeconds = 0.5f;

    /// <summary>Pauses a running board or resumes a paused one; every dialog that pauses on opening resumes on closing.</summary>
    public void togglePause(Button pauseButton, bool pauseMusic)
    {
        if (TimerSwitch) Pause(pauseButton, pauseMusic);
        else Resume(pauseButton, pauseMusic);
    }

    private void Pause(Button pauseButton, bool pauseMusic)
    {
        TimerSwitch = false;
        PauseRunningTimer();
        puzzleMaster.SetActive(false);
        boostButtons.SetActive(false);
        guide.SetActive(false);

        if (pauseMusic) World.Audio.PauseAll();
        ShowPauseIcon(pauseButton, paused: true);

        if (pauseScreen is not null && !AnyPausingDialogShown())
        {
            pauseScreen.SetActive(true);
            pauseScreen.SetAsLastSibling();
            DialogPop.Punch(pauseScreen);
        }

        World.Tweens.Pause(powerPieceID);
        ShowDimmer();
    }

    private void Resume(Button pauseButton, bool pauseMusic)
    {
        TimerSwitch = true;
        ResumeRunningTimer();
        // A peek in progress keeps the pieces out of sight until the guide is closed.
        if (!_peekOpen) puzzleMaster.SetActive(true);
        boostButtons.SetActive(true);
        guide.SetActive(true);

        if (pauseMusic) World.Audio.ResumeAll();
        ShowPauseIcon(pauseButton, paused: false);
        pauseScreen?.SetActive(false);
        HideDimmer();
        World.Tweens.Resume(powerPieceID);
    }

    /// <summary>The dialogs in front of which the pause screen would only be in the way.</summary>
    private bool AnyPausingDialogShown() =>
        helpWindow is { ActiveSelf: true } || tutorial is { ActiveSelf: true } || outOfCoins is { ActiveSelf: true } ||
        hotTipBox is { ActiveSelf: true } || addTimeDialog is { ActiveSelf: true };

    /// <summary>The pause button's first child is the pause icon; that child's first child the resume icon.</summary>
    private static void ShowPauseIcon(Button pauseButton, bool paused)
    {
        if (pauseButton.GameObject.ChildCount == 0) return;
        var icon = pauseButton.GameObject.GetChild(0);
        if (icon.GetComponent<Graphic>() is { } image) image.Enabled = !paused;
        if (icon.ChildCount > 0) icon.GetChild(0).SetActive(paused);
    }

    private void ShowDimmer()
    {
        greyBack.SetActive(true);
        World.Tweens.Alpha(greyBack, DimmerAlpha, DimmerSeconds).SetUnscaled();
    }

    private void HideDimmer() =>
        World.Tweens.Alpha(greyBack, 0f, DimmerSeconds).SetUnscaled()
            // A pause that came while it faded keeps it.
            .SetOnComplete(() => { if (TimerSwitch) greyBack.SetActive(false); });

    public void OnSelectPause(Button pauseButton)
    {
        PlaySound("HardButtonClick");
        togglePause(pauseButton, true);
    }

    // ---- help ----

    public void helpScreen()
    {
        if (helpWindow is null) return;
        PlaySound("dialogBounceIn");
        ShowDimmer();
        helpWindow.SetActive(true);
        helpWindow.SetAsLastSibling();
        DialogPop.Punch(helpWindow);
        togglePause(btnPause, false);
    }

    public void closeHelp()
    {
        PlaySound("JellyButtonClick");
        HideDimmer();
        helpWindow?.SetActive(false);
        togglePause(btnPause, false);
    }

    // ---- tutorial ----

    /// <summary>Opens the tutorial at its first page over a paused board (the music keeps playing).</summary>
    public void runTutorial()
    {
        if (tutorial is null) return;
        tutorial.GetComponent<TutorialManager>()?.ShowFirstPage();
        tutorial.SetActive(true);
        tutorial.SetAsLastSibling();
        togglePause(btnPause, false);
    }

    public void exitTutorial()
    {
        World.Area<IAnalytics>().LogAppEvent("fb_mobile_tutorial_completion", new Dictionary<string, object>
        {
            ["fb_content_id"] = "completed_tutorial",
            ["fb_description"] = "User completed tutorial",
            ["fb_success"] = "1",
        });
        togglePause(btnPause, false);
    }
}
