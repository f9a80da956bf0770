/*
 * Drives the real game with pointer clicks and typed text through a fixed list of steps, taking
 * named screenshots on the way. Steps yields titles paired with coroutines in playing order, and a
 * step starts from the screen, signed-in account and coins that earlier ones left behind.
 * Coroutines act, wait for the game to show the effect, then take the shot; a missing scene or
 * object is raised as TourStepFailed with a readable reason. WalkChain, MapIdle and CloseMapDialog
 * bring the map to a known state between steps, BoardSolver joins the pieces, and _shown and
 * _solved carry knowledge from one step to later ones.
 */
using System.Collections;
using System.Globalization;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Settings;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Tour;

/// <summary>
/// The visit: from the first start-up through the sign-in choices, the map and its dialogs, a board played to its
/// result, the events, the social parts, the settings and help, and the error dialog; a screenshot of each.
/// </summary>
public sealed partial class GameTour(GameWorld world, RaylibHost host, string directory) : TourScript(world, host, directory)
{
    /// <summary>The demo account the tour makes on the social platform; each run's data folder is fresh, so its name is free.</summary>
    private const string SocialName = "tour.visitor", SocialPassword = "puzzles-tour-1";

    /// <summary>
    /// Looked up at each use instead of being kept, because the tour leaves the map for the board
    /// and comes back, and a stored reference could belong to the map that is gone.
    /// </summary>
    private static MapSceneRefs MapRefs => MapSceneBuilder.Last ?? throw new TourStepFailed("no map was built");
    private static ProgressManager Map => MapRefs.Progress;

    /// <summary>
    /// Throws when no start-up is running, so it suits the steps after Welcome; Welcome itself
    /// polls LoginManager.instance, which may still be null then.
    /// </summary>
    private LoginManager Login => LoginManager.instance ?? throw new TourStepFailed("the start-up is not running");
    private StartupScreen Screen => Login.screen ?? throw new TourStepFailed("the start-up has no screen");

    /// <summary>
    /// The methods are handed over uncalled, so a step's body runs when its turn comes. The order
    /// is part of the script: the guest warning must return to the sign-in choice before the social
    /// sign-in, Result must set _solved before PlayKept reads it, and StartReplay needs today's
    /// puzzle to be finished already.
    /// </summary>
    protected override IEnumerable<(string, Func<IEnumerator>)> Steps()
    {
        yield return ("the welcome card", Welcome);
        yield return ("the e-mail account dialog", EmailDialog);
        yield return ("the guest warning", GuestWarning);
        yield return ("the social platform's sign-in", SocialSignIn);
        yield return ("the map's greeting", MapGreeting);
        yield return ("the map in both modes", MapModes);
        yield return ("today's puzzle-start dialog", StartToday);
        yield return ("the board", Board);
        yield return ("the board's tools", BoardTools);
        yield return ("pieces joined", Joined);
        yield return ("the pause and help", BoardPause);
        yield return ("the finished picture and the result", Result);
        yield return ("the map after the puzzle", MapAgain);
        yield return ("the play the server kept", PlayKept);
        yield return ("a replay's puzzle-start dialog", StartReplay);
        yield return ("the archive and the month before", Months);
        yield return ("the bonus dialog", Bonus);
        yield return ("the month reward", MonthReward);
        yield return ("the free coins and the sponsor's clip", FreeCoins);
        yield return ("the events", Events);
        yield return ("the tournament", Tournament);
        yield return ("the friends to invite", Invite);
        yield return ("sharing", Share);
        yield return ("the settings and help", SettingsAndHelp);
        yield return ("the no-network dialog", NoNetwork);
        // Stays last because it ends on a board and does not return to the map, where the other
        // late steps begin.
        yield return ("a replay and its tip", ReplayTip);
    }

    private IEnumerator Welcome()
    {
        // The choice can be active while the splash still lies over it, so the wait also asks for
        // the splash to be destroyed or inactive. A null instance or screen just makes the
        // condition false for another round.
        yield return Until(() => LoginManager.instance?.screen is { } s && s.choice.ActiveInHierarchy &&
            (s.splash.IsDestroyed || !s.splash.ActiveSelf), "the sign-in choice", 30);
        yield return Shot("startup-welcome", 1.0);
    }

    private IEnumerator EmailDialog()
    {
        yield return Click(Screen.choice.Find("btnEmail"), "\"Sign in with e-mail\"");
        yield return Until(() => Screen.emailDialog.ActiveInHierarchy, "the e-mail dialog");
        yield return Shot("signin-email");
        yield return Click(Screen.emailDialog.Find("close"), "the e-mail dialog's close button");
        // Both halves matter to the next step, which clicks a button on the choice: the choice
        // must be back and the dialog must be gone.
        yield return Until(() => Screen.choice.ActiveInHierarchy && !Screen.emailDialog.ActiveInHierarchy, "the choice again");
    }

    private IEnumerator GuestWarning()
    {
        // The wait before this tested active flags alone, so the choice gets a further moment
        // before it is clicked.
        yield return Pause(0.6);
        yield return Click(Screen.choice.Find("btnAnon"), "\"Play as a guest\"");
        yield return Until(() => Screen.anonWarning.ActiveInHierarchy, "the guest warning");
        yield return Shot("signin-guest-warning");
        // Takes "Back" instead of going on as a guest, which leaves the choice open for the social
        // sign-in.
        yield return Click(Screen.anonWarning.Find("btnBack"), "the guest warning's \"Back\"");
        yield return Until(() => Screen.choice.ActiveInHierarchy && !Screen.anonWarning.ActiveInHierarchy, "the choice again");
    }

    private IEnumerator SocialSignIn()
    {
        yield return Pause(0.6);
        yield return Click(Screen.choice.Find("btnFacebook"), "\"Connect with friends\"");
        SocialSignInDialog? dialog = null;
        // The condition assigns the local while it polls, so once the wait has succeeded dialog
        // holds the card and the uses below can rely on it.
        yield return Until(() => (dialog = SocialSignInDialog.Find(World)) is not null, "the social sign-in card");
        yield return Shot("signin-social");
        yield return Click(dialog!.signInCard.Find("createLink"), "\"New here? Create an account\"");
        // The fields typed into next belong to the new account card, so the switch from the
        // sign-in card has to be over first.
        yield return Until(() => dialog.IsCreating, "the new account card");
        yield return Type(dialog.newName, SocialName, "the sign-in name");
        yield return Type(dialog.newPassword, SocialPassword, "the password");
        yield return Type(dialog.firstName, "Tilly", "the first name");
        yield return Type(dialog.lastName, "Rowan", "the last name");
        yield return Shot("signin-social-new-account", 0.5);
        yield return Click(dialog.createBtn, "\"Create account\"");
        // Covers both the account's creation and the loading of the map scene, hence the longer
        // limit.
        yield return Until(() => World.Scenes.ActiveScene == MapSceneBuilder.SceneName, "the map", 60);
    }

    private IEnumerator MapGreeting()
    {
        // The pattern is also false while Last is null, so polling may begin before a map has been
        // built.
        yield return Until(() => MapSceneBuilder.Last is { Progress.StartUpDone: true }, "the map's start", 60);
        // The first visit's chain opens its dialogs in turn: the achievements, perhaps an event, then the day's greeting.
        yield return WalkChain(untilDaily: true);
        // The first walk stops with the daily dialog still open; it is photographed and closed
        // here, and the second walk then follows the chain to its end.
        yield return Shot("map-daily-dialog", 1.0);
        yield return CloseMapDialog(Map.dailyPuzzle, "the daily dialog");
        yield return WalkChain(untilDaily: false);
    }

    /// <summary>Plays the map's chain of dialogs, a screenshot of each the first time it shows, until it ends.</summary>
    private IEnumerator WalkChain(bool untilDaily)
    {
        // One limit of 60 s covers the whole chain, not a single dialog; it is tested at the start
        // of each round.
        var limit = Now + 60;
        while (Now < limit)
        {
            var map = Map;
            var open = map.openedDialog;
            // Leaves the daily dialog open for the caller to handle.
            if (untilDaily && open == map.dailyPuzzle) yield break;
            // No open dialog is not enough to call the chain finished, since there are gaps
            // between two dialogs. The visual state must also be "end" and the fade inactive.
            if (!untilDaily && open is null && map.currentVisualState == "end" && !map.fade.ActiveSelf) yield break;
            // A gap in the chain: give the game a frame to open the next dialog, then look again.
            // Without the yield the loop would spin and the game could not move on.
            if (open is null) { yield return null; continue; }
            if (open == map.awardDialog)
            {
                var awards = AwardManager.instance;
                // The award dialog may be closed only when its button accepts input and no claim
                // is pending, so its closing does not cut across claims still on their way.
                yield return Until(() => awards?.closeButton is { Interactable.Value: true } && awards.PendingClaims == 0, "the claims");
                // HashSet.Add returns true just the first time a name is added, so a dialog that
                // comes up again is closed without a second screenshot.
                if (_shown.Add("award")) yield return Shot("award-dialog", 1.0);
                yield return Click(awards!.closeButton, "the award dialog's close button");
            }
            else if (open == map.dailyPuzzle) yield return CloseMapDialog(open, "the daily dialog");
            else
            {
                // Two dialogs get fixed names, the others "map-" and the object's name: one called
                // "news" would give "map-news". The hunt panel's name here differs from the
                // "hunt-board" that Events uses, so the two pictures stay apart.
                var name = open == map.deredisMap ? "adventure-map" : open == map.puzzHuntPanel ? "hunt-board-new-piece" : "map-" + open.Name;
                if (_shown.Add(name)) yield return Shot(name, 2.0);
                yield return CloseMapDialog(open, open.Name);
            }
            // Compares with the dialog just handled and not with null, because the chain may
            // already have put the next one in its place.
            yield return Until(() => Map.openedDialog != open, open.Name + " to close");
        }
        throw new TourStepFailed("the map's chain did not end within 60 s");
    }

    /// <summary>
    /// Names already photographed by WalkChain and CloseTip. It lives as long as the tour, so the
    /// walk after the puzzle skips dialogs that the first walk has shown.
    /// </summary>
    private readonly HashSet<string> _shown = new();

    /// <summary>
    /// Looks through active buttons for one named exactly "close" and gives null when there is
    /// none; CloseTip uses that null to fall back to another button.
    /// </summary>
    private static GameObject? CloseButton(GameObject dialog) =>
        dialog.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(b => b.GameObject.Name == "close")?.GameObject;

    /// <summary>Closes a map dialog with its own close button, and waits for it to go.</summary>
    private IEnumerator CloseMapDialog(GameObject? dialog, string what)
    {
        // A dialog that is null or not showing counts as closed, so callers need not check first.
        if (dialog is null || !dialog.ActiveInHierarchy) yield break;
        yield return Click(CloseButton(dialog), what + "'s close button");
        yield return Until(() => Map.openedDialog != dialog, what + " to close");
        // The backdrop outlasts the dialog, and the map is not idle until it has gone.
        yield return Until(() => !Map.greyBack.ActiveSelf, "the backdrop to fade", 5);
    }

    /// <summary>Waits until the map shows no dialog and takes clicks.</summary>
    private IEnumerator MapIdle() =>
        Until(() => Map is { openedDialog: null, ChangingMonth: false, fade.ActiveSelf: false } m && !m.clickBlocker.ActiveInHierarchy &&
            !m.greyBack.ActiveSelf, "the map to be idle");

    private IEnumerator MapModes()
    {
        yield return MapIdle();
        // The usable toggle is the one that leads to the other mode, so an unusable puzzleToggle
        // means puzzle mode is showing. From there the step shoots "map-puzzle-mode", clicks
        // calendarToggle, finds puzzleToggle usable and shoots "map-calendar-mode".
        if (!Map.puzzleToggle.IsUsable) yield return Shot("map-puzzle-mode", 1.0);
        yield return Click(Map.puzzleToggle.IsUsable ? Map.puzzleToggle : Map.calendarToggle, "the mode button");
        yield return Shot(Map.puzzleToggle.IsUsable ? "map-calendar-mode" : "map-puzzle-mode", 1.5);
    }

    /// <summary>
    /// Must equal the name of a calendar cell: on the 5th it is "5", with no leading zero. It
    /// follows the game's clock, not the system's.
    /// </summary>
    private static string Today => GameClock.Now.Day.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Searches the markers of the month on display, so a search for today needs the map to be on
    /// the current month.
    /// </summary>
    private GameObject DayCell(string day) =>
        Map.markers.GameObject.Children.FirstOrDefault(c => c.Name == day) ?? throw new TourStepFailed($"the calendar has no day {day}");

    private IEnumerator StartToday()
    {
        yield return MapIdle();
        yield return Click(DayCell(Today), "today's day");
        yield return Until(() => Map.openedDialog == Map.playDialog, "the puzzle-start dialog");
        yield return Shot("puzzle-start-today-free", 1.2);
        // The step ends with the click; waiting for the board scene is left to the next step.
        yield return Click(Map.playDialog.FindDeep("playBtn"), "\"Play\"");
    }

    /// <summary>
    /// Passes over managers whose object is destroyed, so a board that was left is not mistaken for
    /// the current one. Null means no live board, which the waits treat as "not yet" and the board
    /// steps as a failure.
    /// </summary>
    private GameManager? BoardManager => World.FindComponents<GameManager>().FirstOrDefault(g => !g.GameObject.IsDestroyed);

    private IEnumerator Board()
    {
        // The active scene alone is too early: the pieces must exist and an asset loader must have
        // finished before there is a board worth showing.
        yield return Until(() => World.Scenes.ActiveScene == GameSceneBuilder.SceneName && BoardManager is { puzzlePieces.Count: > 0 } &&
            World.FindComponents<AssetBundleLoader>().Any(l => l.Finished), "the board", 60);
        var board = BoardManager!;
        // The pieces fly out, then a new player's tutorial opens.
        yield return AtMost(4.0, () => board.Pause.tutorial is { ActiveInHierarchy: true } || board.Tips.hotTipBox is { ActiveInHierarchy: true });
        // Neither tutorial nor tip is required; when nothing came up in the 4 seconds above, the
        // step goes on.
        if (board.Pause.tutorial is { ActiveInHierarchy: true } tutorial)
        {
            yield return Shot("board-tutorial", 0.3);
            // Clicks the first active button page by page until the tutorial closes. Six rounds
            // are the bound, so a tutorial that stays open cannot hold the tour here forever.
            for (var page = 0; page < 6 && tutorial.ActiveInHierarchy; page++)
            {
                yield return Click(tutorial.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(), "the tutorial's button");
                yield return Pause(0.5);
            }
        }
        yield return Pause(1.0);
        yield return CloseTip(board);
        yield return Shot("board-scattered", 1.0);
    }

    private IEnumerator CloseTip(GameManager board)
    {
        // Does nothing when no tip is open, so it can be called wherever one might have appeared.
        if (board.Tips.hotTipBox is not { ActiveInHierarchy: true } tip) yield break;
        if (_shown.Add("tip")) yield return Shot("board-tip", 0.5);
        // A tip without a button named "close" is dismissed with the last of its active buttons.
        yield return Click(CloseButton(tip) ?? tip.GetComponentsInChildren<Button>(includeInactive: false).LastOrDefault()?.GameObject,
            "the tip's button");
        yield return Pause(0.8);
    }

    private IEnumerator BoardTools()
    {
        var board = BoardManager ?? throw new TourStepFailed("no board");
        yield return Click(board.btnGuide, "the peek tool");
        yield return Until(() => board.puzzlePowerUse is { ActiveInHierarchy: true }, "the tool's first-use prompt", 5);
        yield return Shot("board-tool-prompt", 0.9);
        // Declines the prompt, as the tour wants its picture and not the tool's help.
        yield return Click(board.puzzlePowerUse!.FindDeep("btnNo"), "the prompt's \"No\"");
        yield return Pause(0.8);
    }

    private IEnumerator Joined()
    {
        var board = BoardManager ?? throw new TourStepFailed("no board");
        // Joins up to six pieces beyond the top-left one, which the solver sets first and does not
        // count. Progress is read from the pieces' positions and groups, so the new solver in
        // Result carries on from here without being told anything.
        yield return new BoardSolver(this, board).Place(6);
        yield return Shot("board-pieces-joined", 1.0);
    }

    private IEnumerator BoardPause()
    {
        var board = BoardManager ?? throw new TourStepFailed("no board");
        yield return Click(board.btnPause, "the pause button");
        yield return Until(() => board.Pause.pauseScreen is { ActiveInHierarchy: true }, "the pause screen", 5);
        yield return Shot("board-pause", 0.9);
        yield return Click(board.Pause.pauseScreen!.FindDeep("resume"), "\"Resume\"");
        yield return Pause(0.8);
        // The board has its own settings manager, apart from the map's, so it is looked up among
        // the live objects.
        var settings = World.FindComponents<SettingsManager>().FirstOrDefault(m => !m.GameObject.IsDestroyed) ?? throw new TourStepFailed("the board has no settings");
        yield return Click(settings.settingsBtn, "the board's gear");
        yield return Pause(0.8);
        yield return Click(settings.helpBtn, "the board's help button");
        yield return Until(() => board.Pause.helpWindow is { ActiveInHierarchy: true }, "the board's help", 5);
        yield return Shot("board-help", 0.9);
        yield return Click(CloseButton(board.Pause.helpWindow!), "the help's close button");
        yield return Pause(0.8);
        yield return CloseTip(board);
    }

    /// <summary>The play of the board the tour solved, as the game started it with the server.</summary>
    private Game.Backend.Play? _solved;

    private IEnumerator Result()
    {
        var board = BoardManager ?? throw new TourStepFailed("no board");
        // Taken now because this step ends back on the map, where PlayKept needs the play but the
        // board is no longer at hand.
        _solved = board.play;
        // With no real limit on the count, the solver stops when the puzzle is complete or it
        // finds no further piece to place; the wait below confirms that it was the former.
        yield return new BoardSolver(this, board).Place(int.MaxValue);
        yield return Until(() => board.puzzleIsComplete, "the finished picture", 10);
        // The picture shows whole, the day's line fades in under it, then the prompt comes.
        yield return Until(() => board.clickToContinue.ActiveInHierarchy, "\"Tap to continue\"", 10);
        yield return Shot("board-finished-picture", 0.8);
        var results = board.Results;
        yield return Click(board.clickToContinue, "\"Tap to continue\"");
        // Today's puzzle may hide one of the hunt's golden pieces: its window comes before the result.
        yield return Until(() => results.scoreScreen is { ActiveInHierarchy: true } || results.puzzHuntScreen is { ActiveInHierarchy: true },
            "the result screen", 10);
        // The hunt window is optional: when it came first, its "Continue" has to be clicked before
        // the score screen can show.
        if (results.puzzHuntScreen is { ActiveInHierarchy: true } hunt)
        {
            yield return Shot("result-hunt-piece-found", 3.0);
            yield return Click(hunt.FindDeep("continue"), "the hunt window's \"Continue\"");
            yield return Until(() => results.scoreScreen is { ActiveInHierarchy: true }, "the result screen", 10);
        }
        yield return Shot("result-stars", 4.5);
        yield return Click(results.scoreScreen!.FindDeep("next"), "the result's \"Next\"");
        yield return Until(() => results.shareScreen is { ActiveInHierarchy: true }, "the share window", 10);
        yield return Shot("result-share", 3.5);
        yield return Click(results.shareScreen!.FindDeep("mapButton"), "\"Calendar\"");
        yield return Until(() => World.Scenes.ActiveScene == MapSceneBuilder.SceneName, "the map again", 30);
    }

    private IEnumerator MapAgain()
    {
        // Last may still point to the map of the first visit, whose StartUpDone is already true;
        // the check for a destroyed object keeps the wait from ending on that one.
        yield return Until(() => World.Scenes.ActiveScene == MapSceneBuilder.SceneName && MapSceneBuilder.Last is { Progress.StartUpDone: true } m &&
            !m.Progress.GameObject.IsDestroyed, "the map's start", 60);
        yield return WalkChain(untilDaily: false);
        yield return Shot("map-day-done", 1.0);
    }

    private IEnumerator PlayKept()
    {
        var play = _solved ?? throw new TourStepFailed("the board started no play");
        // Waits out the three states of a play still under way. Whatever state follows ends the
        // wait, and the next line accepts Finished alone, so a refused finish fails the step with
        // its state and time.
        yield return Until(() => play.State is not (Game.Backend.PlayState.Starting or Game.Backend.PlayState.Running or Game.Backend.PlayState.Finishing),
            "the play's finish on the server");
        if (play.State != Game.Backend.PlayState.Finished) throw new TourStepFailed($"the server did not keep the finish ({play.State}, {play.Time} s)");
        Log.Info($"tour: the server kept play {play.Id} of {play.Puzzle}, {play.Pieces} pieces in {play.Time} s");
    }

    private IEnumerator StartReplay()
    {
        yield return MapIdle();
        yield return Click(DayCell(Today), "today's day");
        yield return Until(() => Map.openedDialog == Map.playDialog, "the puzzle-start dialog");
        yield return Shot("puzzle-start-replay-price", 1.2);
        // Closes the dialog without playing, so no coins are spent here; the paid start is left to
        // ReplayTip.
        yield return CloseMapDialog(Map.playDialog, "the puzzle-start dialog");
    }

    private IEnumerator Months()
    {
        yield return MapIdle();
        yield return Click(Map.frameHeader.GameObject.Parent?.Find("archiveBtn"), "the month's name");
        yield return Until(() => Map.openedDialog == Map.calendarDialog, "the archive");
        yield return Shot("map-archive", 1.0);
        yield return CloseMapDialog(Map.calendarDialog, "the archive");
        yield return Click(Map.prevMonthBtn, "the previous month's arrow");
        // Lets the change begin first: ChangingMonth may still be false right after the click, and
        // the wait would then end at once on the old month.
        yield return Pause(0.5);
        yield return Until(() => !Map.ChangingMonth, "the month before", 30);
        yield return Shot("map-month-before", 1.5);
        // Going back is needed, not just tidy: ReplayTip looks up today's cell on the month the
        // map is showing.
        yield return Click(Map.nextMonthBtn, "the next month's arrow");
        yield return Pause(0.5);
        yield return Until(() => !Map.ChangingMonth, "this month again", 30);
    }

    private IEnumerator Bonus()
    {
        yield return MapIdle();
        yield return Click(Map.frameHeader.GameObject.Parent?.Find("bonusBtn"), "the bonus button");
        // The pattern demands a real dialog, since a plain comparison would also hold when
        // openedDialog and bonusDialog were both null.
        yield return Until(() => Map.openedDialog is { } d && d == Map.bonusDialog, "the bonus dialog");
        // The dialog opens before its tiles are filled in, so the picture waits for at least three
        // active ones.
        yield return Until(() => MapRefs.Bonus.bonusPuzzleHolder.Children.Count(t => t.ActiveSelf) >= 3, "the bonus tiles", 20);
        yield return Shot("bonus-dialog", 1.0);
        yield return CloseMapDialog(Map.bonusDialog, "the bonus dialog");
    }

    private IEnumerator MonthReward()
    {
        yield return MapIdle();
        // The reward comes with a month's last puzzle; the tour opens it the way the map does then.
        Map.DisplayrewardDialog();
        // The reward has its own button in place of a "close" one, and the click must wait until
        // that is usable.
        yield return Until(() => Map.rewardBoxClose.IsUsable, "the month reward's button", 15);
        yield return Shot("month-reward", 1.0);
        yield return Click(Map.rewardBoxClose, "the month reward's button");
        yield return Until(() => Map.openedDialog is null, "the month reward to close");
    }

    private IEnumerator FreeCoins()
    {
        yield return MapIdle();
        yield return Click(MapRefs.FreeCoins?.GameObject, "the free coins button");
        var clip = World.FindComponents<SponsorClip>().FirstOrDefault();
        // A clip that was not found is null and never matches the pattern, so past this wait clip
        // is set.
        yield return Until(() => clip is { panel.ActiveInHierarchy: true }, "the sponsor's clip");
        var wallet = GameState.Area<Game.Areas.IWallet>();
        // Read while the clip is still playing, so that the payment, which comes after its end,
        // shows as a rise.
        var before = wallet.Balance;
        yield return Shot("sponsor-clip", 1.5);
        // Watched to its end: the server started the clip with it and pays once its length is over.
        yield return Until(() => !clip!.panel.ActiveInHierarchy, "the clip to end", 15);
        // Needs both a settled wallet and a higher balance. With 200 coins before, a balance of
        // 200 with nothing in flight keeps waiting, and 225 with nothing in flight passes.
        yield return Until(() => wallet.InFlight == 0 && wallet.Balance > before, "the clip's coins from the server", 15);
        Log.Info($"tour: the clip paid {wallet.Balance - before} coins");
    }

    private IEnumerator Events()
    {
        yield return MapIdle();
        var events = MapSceneBuilder.LastEvents ?? throw new TourStepFailed("the map has no events");
        yield return Shot("map-event-buttons", 0.8);
        yield return Click(events.Panel.TryGetEventButton(EventCollection.PuzAdventure)?.eventPanel, "the adventure's button");
        yield return Until(() => Map.openedDialog is { } d && d == Map.deredisMap, "the adventure map");
        yield return Shot("adventure-map", 1.2);
        yield return CloseMapDialog(Map.deredisMap, "the adventure map");
        // CloseMapDialog waits for the dialog and backdrop; MapIdle also checks the fade, the
        // click blocker and a month change before the next button is clicked.
        yield return MapIdle();
        yield return Click(events.Panel.TryGetEventButton(EventCollection.PuzHunt)?.eventPanel, "the hunt's button");
        yield return Until(() => Map.openedDialog is { } d && d == Map.puzzHuntPanel, "the hunt board");
        yield return Shot("hunt-board", 1.2);
        yield return CloseMapDialog(Map.puzzHuntPanel, "the hunt board");
    }

    /// <summary>
    /// Opens a dialog by the name of its button in the map scene and accepts whichever dialog
    /// appears, so the map must be idle first or an earlier one could be taken for it. The settle
    /// value is handed on to Shot as its delay.
    /// </summary>
    private IEnumerator SideDialog(string button, string shot, double settle)
    {
        yield return MapIdle();
        yield return Click(World.Find(MapSceneBuilder.SceneName)?.FindDeep(button), button);
        yield return Until(() => Map.openedDialog is not null, "its dialog");
        var dialog = Map.openedDialog!;
        yield return Shot(shot, settle);
        yield return CloseMapDialog(dialog, dialog.Name);
    }

    private IEnumerator Tournament() => SideDialog("tournyBtn", "tournament", 3.0);

    private IEnumerator Invite()
    {
        yield return MapIdle();
        yield return Click(World.Find(MapSceneBuilder.SceneName)?.FindDeep("inviteBtn"), "the invite button");
        yield return Until(() => Map.openedDialog is not null, "the invitation dialog");
        // Kept in a local because the invitation dialog is closed at the end, after the picker
        // over it has come and gone.
        var dialog = Map.openedDialog!;
        yield return Shot("friends-invite", 1.5);
        // "More friends" opens the social platform's own friend picker over the map.
        yield return Click(dialog.FindDeep("moreBtn"), "\"More friends\"");
        PlatformFriendPicker? picker = null;
        yield return Until(() => (picker = PlatformFriendPicker.Find(World)) is not null, "the platform's friend picker");
        yield return Shot("friends-picker", 1.5);
        yield return Click(picker!.cancelBtn, "the picker's \"Cancel\"");
        yield return Until(() => PlatformFriendPicker.Find(World) is null, "the picker to close");
        yield return CloseMapDialog(dialog, "the invitation dialog");
    }

    /// <summary>A second start of the day's puzzle, paid for: the board greets a returning player with a tip.</summary>
    private IEnumerator ReplayTip()
    {
        yield return MapIdle();
        yield return Click(DayCell(Today), "today's day");
        yield return Until(() => Map.openedDialog == Map.playDialog, "the puzzle-start dialog");
        yield return Pause(1.0);
        yield return Click(Map.playDialog.FindDeep("playBtn"), "\"Play\"");
        // The first paid start tells what it costs before it takes the coins.
        yield return Pause(0.5);
        // The notice may not appear, in which case the click on "Play" was enough to start the
        // board.
        if (MapRefs.PlayBox.noticeOfCost is { ActiveInHierarchy: true } notice)
        {
            yield return Shot("puzzle-start-cost-notice", 1.0);
            yield return Click(notice.FindDeep("confirm"), "the notice's \"OK\"");
        }
        yield return Until(() => World.Scenes.ActiveScene == GameSceneBuilder.SceneName && BoardManager is { puzzlePieces.Count: > 0 },
            "the board again", 60);
        var board = BoardManager!;
        // Here the tip is the point of the step and is waited for, while Board treats one as
        // optional.
        yield return Until(() => board.Tips.hotTipBox is { ActiveInHierarchy: true }, "the tip", 15);
        // Taken without asking _shown, so the returning player's tip is photographed even if
        // CloseTip has already shot one.
        yield return Shot("board-tip", 1.0);
    }

    private IEnumerator Share()
    {
        yield return MapIdle();
        yield return Click(World.Find(MapSceneBuilder.SceneName)?.FindDeep("shareBtn"), "the share button");
        yield return Until(() => Map.openedDialog is not null, "the share grid");
        var dialog = Map.openedDialog!;
        yield return Shot("share-grid", 2.0);
        var picture = dialog.GetComponentsInChildren<ShareImage>(includeInactive: false).FirstOrDefault();
        yield return Click(picture, "a picture of the grid");
        // Prefers the manager inside the share grid and falls back to one found anywhere in the
        // world.
        var social = dialog.GetComponentsInChildren<SocialManager>().FirstOrDefault() ?? World.FindComponents<SocialManager>().FirstOrDefault();
        yield return Until(() => social?.shareSingleDialog is { ActiveInHierarchy: true }, "the single picture");
        yield return Shot("share-single-picture", 1.0);
        // The single picture was opened from the grid, so it is closed first and the grid after
        // it.
        yield return Click(CloseButton(social!.shareSingleDialog!), "the single picture's close button");
        yield return Pause(0.5);
        yield return CloseMapDialog(dialog, "the share grid");
    }

    private IEnumerator SettingsAndHelp()
    {
        yield return MapIdle();
        var settings = Map.settings;
        yield return Click(settings.settingsBtn, "the gear");
        yield return Shot("settings", 0.9);
        yield return Click(settings.helpBtn, "the help button");
        yield return Until(() => Map.openedDialog is not null, "the help pages");
        // Held on to so that the page button is sought in, and the closing applied to, the same
        // help dialog.
        var help = Map.openedDialog!;
        yield return Shot("help-page-1", 1.0);
        yield return Click(help.FindDeep("pageRight"), "the next page");
        yield return Shot("help-page-2", 0.8);
        yield return CloseMapDialog(help, "the help pages");
    }

    private IEnumerator NoNetwork()
    {
        yield return MapIdle();
        // What the map shows when a download fails; the tour has a working network, so it opens the dialog itself.
        Map.displayNoNet();
        yield return Shot("no-network", 1.0);
        yield return Click(Map.noNetDialog.FindDeep("button"), "\"Try again\"");
        // Watches the dialog's own active flag, as the step opened it directly and not through a
        // button of the map.
        yield return Until(() => !Map.noNetDialog.ActiveSelf, "the no-network dialog to close");
    }
}
