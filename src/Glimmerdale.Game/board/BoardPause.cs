using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>What holds the board still: the pause button or one of the dialogs that open over the puzzle.</summary>
public enum PauseReason { PauseButton, Help, Tutorial, Tip, ToolPrompt, OutOfCoins, OutOfTime, Options, Clip }

/// <summary>
/// Pause and resume, the help window and the tutorial. The board is paused while anything holds it: each dialog
/// holds it from opening to closing, so two dialogs that overlap (help from the gear, then the tutorial at the
/// start) keep it still until the last one closes, in whatever order. Pausing stands still exactly what the game
/// pauses (the running timer and the power-piece countdown); the dialogs over the board and the dimmer keep moving.
/// Lives on the board controller's object.
/// </summary>
public sealed class BoardPause : Component
{
    public const float DimmerAlpha = 0.75f, DimmerSeconds = 0.5f;

    // ---- scene references ----
    public GameObject? pauseScreen, helpWindow, tutorial;

    /// <summary>The holders, each with whether it also holds the music.</summary>
    private readonly Dictionary<PauseReason, bool> _holders = new();

    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    protected override void Awake() => World.Dialogs.EscapeUnclaimed += OnEscape;

    protected override void OnDestroy() => World.Dialogs.EscapeUnclaimed -= OnEscape;

    /// <summary>Escape on the board with no dialog shown: the peek closes first, otherwise the pause opens.</summary>
    private void OnEscape()
    {
        var board = Board;
        if (board.Tools.PeekOpen)
        {
            board.Tools.closeGuideBoost();
            return;
        }
        if (!IsHeldBy(PauseReason.PauseButton) && board.btnPause is { IsUsable: true } pause) pause.Click();
    }

    /// <summary>True while the puzzle runs; false while anything holds it.</summary>
    public bool TimerSwitch => _holders.Count == 0;

    public bool IsHeldBy(PauseReason reason) => _holders.ContainsKey(reason);

    private bool MusicHeld => _holders.ContainsValue(true);

    /// <summary>Holds the board still (and the music with it when asked); holding twice for one reason is one hold.</summary>
    public void Hold(PauseReason reason, bool pauseMusic)
    {
        var musicWasHeld = MusicHeld;
        var first = _holders.Count == 0;
        _holders[reason] = pauseMusic || _holders.GetValueOrDefault(reason);
        if (pauseMusic && !musicWasHeld) World.Audio.PauseAll();
        if (first) PauseBoard();
        // The pause screen is the pause button's own; in front of a dialog it would only be in the way.
        if (reason == PauseReason.PauseButton && _holders.Count == 1 && pauseScreen is not null)
        {
            pauseScreen.SetActive(true);
            pauseScreen.SetAsLastSibling();
            DialogPop.Punch(pauseScreen);
        }
    }

    /// <summary>Lets go of one hold; the board runs again once nothing holds it, the music once nothing holds that.</summary>
    public void Release(PauseReason reason)
    {
        if (!_holders.Remove(reason, out var heldMusic)) return;
        if (heldMusic && !MusicHeld) World.Audio.ResumeAll();
        if (reason == PauseReason.PauseButton) pauseScreen?.SetActive(false);
        if (_holders.Count == 0) ResumeBoard();
    }

    /// <summary>The music plays again while the board stays held (leaving a board whose dialog stopped the music).</summary>
    public void ReleaseMusic(PauseReason reason)
    {
        if (!_holders.TryGetValue(reason, out var heldMusic) || !heldMusic) return;
        _holders[reason] = false;
        if (!MusicHeld) World.Audio.ResumeAll();
    }

    /// <summary>The pause button's hold: the first press pauses, the next resumes.</summary>
    public void togglePause(Button pauseButton, bool pauseMusic)
    {
        if (IsHeldBy(PauseReason.PauseButton)) Release(PauseReason.PauseButton);
        else Hold(PauseReason.PauseButton, pauseMusic);
    }

    public void OnSelectPause(Button pauseButton)
    {
        Board.PlaySound("HardButtonClick");
        togglePause(pauseButton, true);
    }

    private void PauseBoard()
    {
        var board = Board;
        board.PauseRunningTimer();
        board.puzzleMaster.SetActive(false);
        board.boostButtons.SetActive(false);
        board.guide.SetActive(false);
        ShowPauseIcon(board.btnPause, paused: true);
        board.PowerPieceLauncher.PauseCountdown();
        ShowDimmer();
    }

    private void ResumeBoard()
    {
        var board = Board;
        board.ResumeRunningTimer();
        // A peek in progress keeps the pieces out of sight until the guide is closed.
        if (!board.Tools.PeekOpen) board.puzzleMaster.SetActive(true);
        board.boostButtons.SetActive(true);
        board.guide.SetActive(true);
        ShowPauseIcon(board.btnPause, paused: false);
        pauseScreen?.SetActive(false);
        HideDimmer();
        board.PowerPieceLauncher.ResumeCountdown();
    }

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
        var dimmer = Board.greyBack;
        dimmer.SetActive(true);
        World.Tweens.Alpha(dimmer, DimmerAlpha, DimmerSeconds).SetUnscaled();
    }

    private void HideDimmer()
    {
        var dimmer = Board.greyBack;
        World.Tweens.Alpha(dimmer, 0f, DimmerSeconds).SetUnscaled()
            // A pause that came while it faded keeps it.
            .SetOnComplete(() => { if (TimerSwitch) dimmer.SetActive(false); });
    }

    // ---- help ----

    public void helpScreen()
    {
        if (helpWindow is null) return;
        Board.PlaySound("dialogBounceIn");
        ShowDimmer();
        helpWindow.SetActive(true);
        helpWindow.SetAsLastSibling();
        DialogPop.Punch(helpWindow);
        Hold(PauseReason.Help, pauseMusic: false);
    }

    public void closeHelp()
    {
        Board.PlaySound("JellyButtonClick");
        helpWindow?.SetActive(false);
        // The dimmer goes with the last hold.
        Release(PauseReason.Help);
    }

    // ---- tutorial ----

    /// <summary>Opens the tutorial at its first page over a paused board (the music keeps playing).</summary>
    public void runTutorial()
    {
        if (tutorial is null) return;
        tutorial.GetComponent<TutorialManager>()?.ShowFirstPage();
        tutorial.SetActive(true);
        tutorial.SetAsLastSibling();
        Hold(PauseReason.Tutorial, pauseMusic: false);
    }

    public void exitTutorial()
    {
        World.Area<IAnalytics>().LogAppEvent("fb_mobile_tutorial_completion", new Dictionary<string, object>
        {
            ["fb_content_id"] = "completed_tutorial",
            ["fb_description"] = "User completed tutorial",
            ["fb_success"] = "1",
        });
        Release(PauseReason.Tutorial);
    }
}
