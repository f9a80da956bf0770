/*
 * Pins down the rules by which the map's dialogs open and close. The map runs a chain of named
 * steps after it opens; some dialogs belong to a step, and closing one of those must move the
 * chain on, while closing others must leave it alone. The tests let the chain end, then put its
 * state back by hand to a chosen step and open a dialog there. openedDialog, currentVisualState,
 * isInSetup and the backdrop greyBack show the outcome. Closing takes time, so tests advance the
 * clock before they look at the final state.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

public class DialogRulesTests
{
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    /// <summary>
    /// The flag says whether closing the dialog moves the chain on.
    /// </summary>
    public static TheoryData<string, bool> Closings => new()
    {
        { "dailyPuzzle", true },
        { "rewardDialog", true },
        { "awardDialog", true },
        { "openSoonDialog", false },
        { "outOfCoins", false },
        { "bonusDialog", false },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public async Task Closing_a_dialog_that_a_chain_step_opens_continues_the_chain_and_no_other(string dialog, bool continues)
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;
        var box = f.Host.World.Find("MapScene/HUD/dialogs/" + dialog)!;

        // The chain waits at its last step with this dialog open.
        GameState.Current.Map.isInSetup = true;
        // This is the last step, so a single continuation is visible as "end", and an unchanged
        // name proves that nothing continued.
        pm.currentVisualState = "removeClickBlocker";
        pm.openDialogBox(box);
        Assert.Same(box, pm.openedDialog);
        Assert.True(pm.greyBack.ActiveSelf);

        pm.closeDialogBox(true);
        // The dialog stays visible while its closing plays; 0.6 seconds carry it past that.
        f.Host.Advance(0.6f);
        Assert.False(box.ActiveSelf);
        Assert.Null(pm.openedDialog);
        Assert.Equal(continues ? "end" : "removeClickBlocker", pm.currentVisualState);
        // While the chain runs the backdrop stays; once it has ended a closing takes it away.
        Assert.Equal(!continues, pm.greyBack.ActiveSelf);
        Assert.Equal(!continues, GameState.Current.Map.isInSetup);
    }

    [Fact]
    public async Task While_the_months_art_is_fetched_the_dark_cover_says_so_after_a_moment()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var month = MapFixture.Month("2019-04", Level.Play);
        // The scene is loaded by hand here because the start-up has to be watched while it is
        // still waiting. The month must be stored and set as the player's before the load.
        f.PutUserData(month.map, Records.RecordJson.ToIndented(month));
        PlayerData.myMapData = month;
        var art = new TaskCompletionSource();
        // Calendar requests wait for the task that the test completes later; null lets other
        // requests through, so the art alone holds up the start-up.
        Startup.StartupPlayer.Gate(f).Hold = u => Startup.GateHandler.IsCalendar(u) ? art.Task : null;
        Scenes.MapSceneBuilder.Register(f.Host.World);
        f.Host.LoadScene(Scenes.MapSceneBuilder.SceneName);
        var pm = Scenes.MapSceneBuilder.Last!.Progress;
        var wait = pm.fade.GetComponent<Game.UI.WaitIndicator>()!;

        // The two advances straddle the threshold: 0.1 seconds before it nothing shows, 0.1
        // seconds after it the indicator must.
        f.Host.Advance(Game.UI.WaitIndicator.ShowAfterSeconds - 0.1f);
        Assert.False(wait.Showing); // a short wait shows nothing
        f.Host.Advance(0.2f);
        Assert.True(pm.fade.ActiveSelf);
        Assert.True(wait.Showing);
        Assert.Equal(Scenes.MapSceneBuilder.MapWaitText, wait.Indicator.Find("text")!.GetComponent<Text>()!.Content);

        art.SetResult();
        // How many frames the start-up's answers take decides whether it ends before the cover has faded: wait
        // for the cover itself.
        f.RunUntil(() => pm.StartUpDone && !pm.fade.ActiveSelf, "the map's start-up and the cover fading");
        Assert.False(wait.Showing);
    }

    [Fact]
    public async Task The_players_picture_opens_the_achievements_to_look_through_and_closing_them_runs_no_chain()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;
        var button = f.Host.World.Find("MapScene/HUD/frameHeader/achievementsBtn")!;
        MapFixture.Press(f, button);
        Assert.Same(pm.awardDialog, pm.openedDialog);
        Assert.True(pm.awardDialog!.ActiveSelf);
        // Only active rows count as listed achievements.
        var rows = view.Progress.awardDialog!.FindDeep("achievementContent")!.Children.Count(r => r.ActiveSelf);
        Assert.True(rows > 0, "no achievement is listed");

        f.Host.PressKey(Engine.Input.Key.Escape);
        f.Host.Advance(0.6f);
        Assert.False(pm.awardDialog.ActiveSelf);
        Assert.Null(pm.openedDialog);
        // The chain had ended before the dialog was opened, so the state must still be "end" and
        // set-up must not have begun again.
        Assert.Equal("end", pm.currentVisualState);
        Assert.False(GameState.Current.Map.isInSetup);
        Assert.False(pm.greyBack.ActiveSelf);
    }

    // The month reward's close comes only once its chest has played; the others close at once.
    public static TheoryData<string, bool> EscapeClosings => new()
    {
        { "dailyPuzzle", true }, { "awardDialog", true }, { "openSoonDialog", false }, { "outOfCoins", false }, { "bonusDialog", false },
        { "helpWindow", false }, { "calendarDialog", false },
    };

    /// <summary>
    /// The expected flags equal those of closing by call, so the key has to take the same path,
    /// chain included.
    /// </summary>
    [Theory]
    [MemberData(nameof(EscapeClosings))]
    public async Task Escape_closes_the_open_dialog_as_its_cross_does(string dialog, bool continues)
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;
        var box = f.Host.World.Find("MapScene/HUD/dialogs/" + dialog)!;
        GameState.Current.Map.isInSetup = true;
        pm.currentVisualState = "removeClickBlocker";
        pm.openDialogBox(box);
        // Lets the opening play out, so that the dialog's key handler is the topmost one when
        // Escape arrives.
        f.Host.Advance(0.8f);
        Assert.Same(box.GetComponent<DialogKeys>(), f.Host.World.Dialogs.Top);

        f.Host.PressKey(Engine.Input.Key.Escape);
        f.Host.Advance(0.6f);
        Assert.False(box.ActiveSelf);
        Assert.Equal(continues ? "end" : "removeClickBlocker", pm.currentVisualState);
    }

    [Fact]
    public async Task The_dialog_a_chain_step_opens_as_the_award_list_closes_stays_the_open_one_and_closes()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;

        // The award list is open and the next step greets with today's puzzle.
        GameState.Current.Map.isInSetup = true;
        GameState.Current.Map.firstVisit = true;
        // With this step current, closing the award list opens the daily dialog inside the close
        // call itself; no frame passes before the asserts.
        pm.currentVisualState = "displayDailyDeredi";
        pm.openDialogBox(pm.awardDialog!);
        pm.closeDialogBox(true);
        Assert.False(pm.awardDialog!.ActiveSelf);
        // The close must not clear openedDialog after the step has set it, or the daily dialog
        // could not be closed later.
        Assert.Same(pm.dailyPuzzle, pm.openedDialog);

        // The award list's own closing ends during this time; the next close then shows that it
        // did not disturb the daily dialog.
        f.Host.Advance(0.6f);
        pm.closeDialogBox(true);
        Assert.False(pm.dailyPuzzle.ActiveSelf);
        Assert.Null(pm.openedDialog);
        Assert.Equal("end", pm.currentVisualState);
    }

    [Fact]
    public async Task A_dialog_opened_as_the_last_one_closes_keeps_its_backdrop()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var pm = view.Progress;
        pm.openDialogBox(pm.openSoonDialog);
        f.Host.Advance(0.5f);
        pm.closeDialogBox(true);
        // Opened with no frame in between, while the first dialog's backdrop is still due to fade.
        pm.openDialogBox(pm.outOfCoins);
        f.Host.Advance(1f);
        Assert.True(pm.greyBack.ActiveSelf);
        // A full second is enough for a leftover fade to finish, so the opacity is checked as well
        // as the active flag.
        Assert.True(pm.greyBack.GetComponent<Image>()!.Color.A > 0.8f);
    }

    [Fact]
    public async Task Only_one_dialog_opens_from_the_calendar_at_a_time()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        view.Progress.ShowNotOpen();
        // The second request comes in the same frame and must be dropped: the first dialog stays
        // open and the play dialog remains hidden.
        view.Progress.ShowPlay("3");
        Assert.Same(view.Progress.openSoonDialog, view.Progress.openedDialog);
        Assert.False(view.Progress.playDialog.ActiveSelf);
    }
}
