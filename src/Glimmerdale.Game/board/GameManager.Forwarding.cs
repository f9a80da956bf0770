/*
 * Keeps the board's public names usable by handing each one to the part that owns the state:
 * Tools, Magnet, PowerPieceLauncher, Pause, Tips or Results. Nothing is stored here, and each
 * property asks its part again on every read, so callers see the current value. The properties
 * have no setters; state changes through the parts' own methods. Other board code, such as the
 * completion steps, calls the parts directly, so logic added to a forwarder here would not run for
 * those calls.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Results;

namespace Glimmerdale.Game.Board;

// The names the game's rules give the board controller for what its parts now own. Each only passes on to the
// part that owns the state, so a caller that knows the board by these names keeps working.
public sealed partial class GameManager
{
    // ---- tools ----
    public Button btnRotate => Tools.btnRotate;
    public Button btnGuide => Tools.btnGuide;
    public Button btnSort => Tools.btnSort;
    public Button btnAutoFit => Tools.btnAutoFit;
    public Button btnSweep => Tools.btnSweep;
    /// <summary>
    /// May be null, as may the other GameObject? members here, so callers test before use.
    /// </summary>
    public GameObject? puzzlePowerUse => Tools.puzzlePowerUse;
    public GameObject? outOfCoins => Tools.outOfCoins;
    /// <summary>
    /// No copy is made here: a caller that adds or removes entries acts on the very list Tools
    /// returned. The same holds for sortedPieces and puzzlePowerData.
    /// </summary>
    public List<Button> boostBtns => Tools.boostBtns;
    /// <summary>
    /// While this is true, checkAllInteriorConnected returns early and does not look for
    /// completion.
    /// </summary>
    public bool sortOn => Tools.sortOn;
    public bool sortBought => Tools.sortBought;
    public bool guideBought => Tools.guideBought;
    public string selectedPower => Tools.selectedPower;
    public string powerUsed => Tools.powerUsed;
    public List<PuzzlePiece> sortedPieces => Tools.sortedPieces;
    public Dictionary<string, object> puzzlePowerData => Tools.puzzlePowerData;

    public void OnSelectPuzzlePower(string key) => Tools.OnSelectPuzzlePower(key);
    public void OnSelectRotate() => Tools.OnSelectRotate();
    public void OnSelectGuide() => Tools.OnSelectGuide();
    public void OnSelectSort() => Tools.OnSelectSort();
    /// <summary>
    /// Auto-fit is split between two parts: selecting and reactivating it go to Tools, but
    /// activateAutoFitBoost goes to Magnet. A change to the boost may need both.
    /// </summary>
    public void OnSelectAutoFit() => Tools.OnSelectAutoFit();
    public void OnSelectSweep() => Tools.OnSelectSweep();
    public void continuePuzzlePower() => Tools.continuePuzzlePower();
    public void closePuzzlePower() => Tools.closePuzzlePower();
    public void openOutOfCoins() => Tools.openOutOfCoins();
    public void closeOutOfCoins() => Tools.closeOutOfCoins();
    public void reactivateAutoFit() => Tools.reactivateAutoFit();
    public void reactivateSweep() => Tools.reactivateSweep();
    public void sortActivationDelay() => Tools.sortActivationDelay();
    public void activateRotateBoost() => Tools.activateRotateBoost();
    public void activateGuideBoost() => Tools.activateGuideBoost();
    public void closeGuideBoost() => Tools.closeGuideBoost();
    public void activateSortBoost() => Tools.activateSortBoost();
    /// <summary>
    /// checkAllEdgeConnected reaches the same method through Tools, not through this name, when the
    /// last edge joins during a sort.
    /// </summary>
    public void returnSortPieces() => Tools.returnSortPieces();
    public void activateSweepBoost() => Tools.activateSweepBoost();

    // ---- magnet ----
    public void activateAutoFitBoost() => Magnet.activateAutoFitBoost();

    // ---- power piece ----
    public GameObject? powerPieceCD => PowerPieceLauncher.powerPieceCD;
    public GameObject? powerPieceSparkle => PowerPieceLauncher.powerPieceSparkle;
    public GameObject? powerPieceText => PowerPieceLauncher.powerPieceText;
    public GameObject? coinBurst => PowerPieceLauncher.coinBurst;
    public bool powerPieceActive => PowerPieceLauncher.powerPieceActive;
    /// <summary>
    /// The board's pausing hands this id to World.Tweens to halt and resume the matching tween.
    /// Read it when needed instead of keeping it, since the launcher may hold another value later.
    /// </summary>
    public int powerPieceID => PowerPieceLauncher.powerPieceID;
    public int powerPieceScale => PowerPieceLauncher.powerPieceScale;
    public int powerPieceFade => PowerPieceLauncher.powerPieceFade;

    public void executePowerPiece() => PowerPieceLauncher.executePowerPiece();
    /// <summary>
    /// The piece goes on unchecked, so any condition on it has to be met by the caller or handled
    /// in the launcher.
    /// </summary>
    public void powerPieceCooldownStart(PuzzlePiece piece) => PowerPieceLauncher.powerPieceCooldownStart(piece);
    public void killPuzzlePieceText() => PowerPieceLauncher.killPuzzlePieceText();
    public void startFadeOut() => PowerPieceLauncher.startFadeOut();
    public void playCoinPopup() => PowerPieceLauncher.playCoinPopup();
    public void resetPowerPieceCD() => PowerPieceLauncher.resetPowerPieceCD();

    // ---- pause, help and tutorial ----
    public bool TimerSwitch => Pause.TimerSwitch;
    public GameObject? pauseScreen => Pause.pauseScreen;
    public GameObject? helpWindow => Pause.helpWindow;
    public GameObject? tutorial => Pause.tutorial;

    /// <summary>
    /// The button goes along with the call because the pause icon to switch is found among its
    /// children; pauseMusic decides whether the sound is included.
    /// </summary>
    public void togglePause(Button pauseButton, bool pauseMusic) => Pause.togglePause(pauseButton, pauseMusic);
    public void OnSelectPause(Button pauseButton) => Pause.OnSelectPause(pauseButton);
    public void helpScreen() => Pause.helpScreen();
    public void closeHelp() => Pause.closeHelp();
    public void runTutorial() => Pause.runTutorial();
    public void exitTutorial() => Pause.exitTutorial();

    // ---- tips ----
    public GameObject? hotTipBox => Tips.hotTipBox;

    public void displayDerediTip() => Tips.displayDerediTip();
    public void toggleTips(GameObject checkmark) => Tips.toggleTips(checkmark);
    public void closeTips(GameObject checkmark) => Tips.closeTips(checkmark);

    // ---- result screens ----
    public GameObject? scoreScreen => Results.scoreScreen;
    public GameObject? shareScreen => Results.shareScreen;
    public GameObject? puzzHuntScreen => Results.puzzHuntScreen;
    public GameObject? goldenPiece => Results.goldenPiece;
    public GameObject? friendsHighScores => Results.friendsHighScores;
    public GameObject? shareBtn => Results.shareBtn;
    public GameObject? derediChat => Results.derediChat;
    /// <summary>
    /// displayImage hides this button when the coins do not cover ResultSequence.ReplayCost, so it
    /// can exist and still be inactive.
    /// </summary>
    public GameObject? replayButton => Results.replayButton;

    /// <summary>
    /// The name differs from its target: this starts the whole result sequence.
    /// puzzleCompleteContinue comes here when no hunt is on, or when the hunt's puzzle is already
    /// found.
    /// </summary>
    public void displayScoreWindow() => Results.RunResultSequence();
    /// <summary>
    /// Taken by puzzleCompleteContinue in place of the score window while a hunt is on and its
    /// puzzle is not yet found.
    /// </summary>
    public void displayPuzzHuntWindow() => Results.OpenPuzzHuntWindow();
    public void displayShareWindow() => Results.displayShareWindow();
    public void nextBtn() => Results.nextBtn();
    public void retryLevel() => Results.retryLevel();
    public void returnToProgress() => Results.returnToProgress();
}
