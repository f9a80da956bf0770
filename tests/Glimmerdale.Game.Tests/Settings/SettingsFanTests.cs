/*
 * Exercises the gear on the board: its fan of music, sound, help and options buttons, and what
 * each of them opens or switches. Tests start a ResultsFixture, let the header arrive, and then
 * click at real positions, so a button has to be in place and active to be hit. OpenFan does this
 * opening part for the tests that need the fan already out. Switches are checked in GameData, in
 * the player's account and, where a server runs, in the stored account. The choice of music by
 * scene and month is tested directly, without a board.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Tests.Results;

namespace Glimmerdale.Game.Tests.Settings;

/// <summary>The board's settings gear, its fan of buttons and the music and sound switches.</summary>
public class SettingsFanTests
{
    /// <summary>
    /// Single throws unless the world holds exactly one SettingsManager, so a missing or doubled
    /// one fails here at once.
    /// </summary>
    private static SettingsManager Settings(ResultsFixture f) => f.World.FindComponents<SettingsManager>().Single();

    /// <summary>
    /// Drops the depth, as the pointer works in two dimensions. The position is read at the moment
    /// of the call, so a button that is still moving would be clicked where it was then.
    /// </summary>
    private static Vector2 At(GameObject o) => new(o.Position.X, o.Position.Y);

    /// <summary>A board whose header has arrived, with the gear clicked open.</summary>
    private static async Task<(ResultsFixture F, SettingsManager S)> OpenFan(bool server = false)
    {
        // The fixture goes to the caller still running, and each test takes over disposing it with
        // await using.
        var f = await ResultsFixture.StartAsync(server);
        f.Host.Advance(3.2f);
        var s = Settings(f);
        f.Host.Click(At(s.settingsBtn.GameObject));
        // Long enough for all four buttons to arrive; a click before that could miss a button or
        // find it disabled.
        f.Host.Advance(1.4f);
        return (f, s);
    }

    [Fact]
    public async Task The_gear_fans_the_buttons_out_one_by_one_and_waits_for_them()
    {
        await using var f = await ResultsFixture.StartAsync(server: false);
        f.Host.Advance(3.2f);
        var s = Settings(f);
        var gear = At(s.settingsBtn.GameObject);

        f.Host.Click(gear);
        Assert.False(s.settingsBtn.Interactable.Value);
        // Partway through the fan: music has arrived and can be used, while sound, the next in
        // line, cannot yet.
        f.Host.Advance(0.35f);
        Assert.True(s.musicBtn.Interactable.Value);
        Assert.Equal(GameSceneBuilder.MusicFanPos, s.musicBtn.GameObject.LocalPosition);
        Assert.False(s.sfxBtn.Interactable.Value);
        // A press while the fan moves does nothing.
        f.Host.Click(gear);
        f.Host.Advance(1.0f);
        Assert.Equal([GameSceneBuilder.MusicFanPos, GameSceneBuilder.SfxFanPos, GameSceneBuilder.HelpFanPos, GameSceneBuilder.OptionsFanPos],
            new[] { s.musicBtn, s.sfxBtn, s.helpBtn, s.optionsBtn! }.Select(b => b.GameObject.LocalPosition));
        Assert.True(s.optionsBtn!.Interactable.Value && s.settingsBtn.Interactable.Value);
        // poppingOut is false while the fan is out and true once it is folded, as the end of this
        // test shows, so it does not mean that the fan is out.
        Assert.False(s.poppingOut);
        // A single fan sound also proves that the press during the movement started nothing; the
        // button sound plays once for each of the four.
        Assert.Equal(1, f.World.Audio.CountPlayed(SettingsManager.FanSound));
        Assert.Equal(4, f.World.Audio.CountPlayed(SettingsManager.ButtonSound));

        f.Host.Click(gear);
        // The buttons are disabled by the press itself, before any time passes, so none of them
        // can be used on its way back.
        Assert.All(new[] { s.musicBtn, s.sfxBtn, s.helpBtn, s.optionsBtn }, b => Assert.False(b.Interactable.Value));
        f.Host.Advance(1.4f);
        Assert.All(new[] { s.musicBtn, s.sfxBtn, s.helpBtn, s.optionsBtn }, b =>
        {
            Assert.False(b.GameObject.ActiveSelf);
            // Folded buttons rest at their local origin and are inactive, which is where the next
            // fan starts from.
            Assert.Equal(Vector3.Zero, b.GameObject.LocalPosition);
        });
        Assert.True(s.poppingOut);
        Assert.True(s.settingsBtn.Interactable.Value);
    }

    [Fact]
    public async Task Music_switches_off_and_back_on_with_the_december_loop_and_the_account_keeps_it()
    {
        // Needs the server, because the test reads the account back from storage.
        var (f, s) = await OpenFan(server: true);
        await using var _ = f;
        f.Host.Click(At(s.musicBtn.GameObject));
        Assert.False(GameData.instance.MusicActive);
        Assert.False(PlayerData.myAccountData!.musicActive);
        // The first mark shows the switch on and the second shows it off, and only one of them is
        // active.
        Assert.False(s.musicMarks[0].ActiveSelf);
        Assert.True(s.musicMarks[1].ActiveSelf);
        // The local account changes with the click, but the stored one follows later and has to be
        // waited for.
        f.Game.RunUntil(() => f.StoredAccount() is { musicActive: false }, "the switch in the stored account");

        f.Host.Click(At(s.musicBtn.GameObject));
        Assert.True(GameData.instance.MusicActive);
        Assert.True(s.musicMarks[0].ActiveSelf);
        // Takes the latest music entry in the history, so tracks started before the switch do not
        // matter.
        Assert.Equal(MusicChoice.BoardHolidayMusic, f.World.Audio.History.Last(e => e.Kind == "music").Name);
        f.Game.RunUntil(() => f.StoredAccount() is { musicActive: true }, "the switch back in the stored account");
    }

    /// <summary>
    /// One December and one other month for each of the two scenes; the date is passed in, so
    /// neither a board nor a clock is needed.
    /// </summary>
    [Theory]
    [InlineData("Map", 12, "holiday_map_bg")]
    [InlineData("Map", 3, "ProgressBgMusic")]
    [InlineData("Game", 12, "holiday_game_bg")]
    [InlineData("Game", 1, "GameBgMusic")]
    public void Each_scene_has_its_music_and_december_its_own(string scene, int month, string music) =>
        Assert.Equal(music, MusicChoice.For(scene, new DateTime(2026, month, 5)));

    [Fact]
    public async Task Switching_sound_off_clicks_and_switching_it_on_is_silent()
    {
        var (f, s) = await OpenFan();
        await using var _ = f;
        // Counted after the fan is open, so clicks made while opening it are left out of the
        // comparison.
        var clicks = f.World.Audio.CountPlayed(SettingsManager.ClickSound);
        f.Host.Click(At(s.sfxBtn.GameObject));
        Assert.False(GameData.instance.SFXActive);
        Assert.False(PlayerData.myAccountData!.soundActive);
        // The press that switches sound off is still heard, although SFXActive is already false
        // when this is read. The press back on leaves the count at clicks + 1.
        Assert.Equal(clicks + 1, f.World.Audio.CountPlayed(SettingsManager.ClickSound));
        Assert.True(s.sfxMarks[1].ActiveSelf);

        f.Host.Click(At(s.sfxBtn.GameObject));
        Assert.True(GameData.instance.SFXActive);
        Assert.Equal(clicks + 1, f.World.Audio.CountPlayed(SettingsManager.ClickSound));
        Assert.True(s.sfxMarks[0].ActiveSelf);
    }

    [Fact]
    public async Task A_fanned_out_button_lights_up_while_the_pointer_is_over_it()
    {
        var (f, s) = await OpenFan();
        await using var _ = f;
        var highlight = s.sfxBtn.GetComponent<SettingsRollover>()!.rolloverHighlight!;
        Assert.False(highlight.ActiveSelf);
        f.Host.MoveTo(At(s.sfxBtn.GameObject));
        Assert.True(highlight.ActiveSelf);
        Assert.Equal(1, f.World.Audio.CountPlayed(SettingsRollover.RolloverSound));
        // The origin lies away from the button, so the pointer leaves it and the highlight goes
        // out without any time passing.
        f.Host.MoveTo(Vector2.Zero);
        Assert.False(highlight.ActiveSelf);
    }

    [Fact]
    public async Task Help_opens_the_boards_help_over_a_paused_board_and_folds_the_fan()
    {
        var (f, s) = await OpenFan();
        await using var _ = f;
        f.Host.Click(At(s.helpBtn.GameObject));
        Assert.True(f.Board.helpWindow!.ActiveSelf);
        // The board's timer stops as soon as the help opens, while the fan needs the time advanced
        // below to fold.
        Assert.False(f.Board.TimerSwitch);
        f.Host.Advance(1.2f);
        Assert.True(s.poppingOut);
        Assert.False(s.helpBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task The_settings_dialog_sizes_the_interface_and_reduces_motion_keeping_both_and_holding_the_board()
    {
        var (f, s) = await OpenFan();
        await using var _ = f;
        f.Host.Click(At(s.optionsBtn!.GameObject));
        // Read only after the click, which is what brings the dialog up.
        var options = s.Options!;
        Assert.NotNull(options);
        Assert.False(f.Board.Pause.TimerSwitch); // the board stands while it is open
        Assert.Equal("100 %", options.sizeValue.Content);
        // 100 % is the smallest size, so only the larger button can be used at first.
        Assert.False(options.smallerBtn.Interactable.Value);

        // Six presses are more than the way to 200 % needs; the extra ones land on a disabled
        // button and change nothing.
        for (var i = 0; i < 6; i++) f.Host.Click(At(options.largerBtn.GameObject)); // stops at the largest
        Assert.Equal("200 %", options.sizeValue.Content);
        Assert.False(options.largerBtn.Interactable.Value);
        Assert.Equal(2f, f.World.InterfaceSize.Scale);
        // The preference holds the size as a whole percentage, 200 for a scale of 2.
        Assert.Equal(200, f.World.Platform.Preferences.GetInt(AccessSettings.SizeKey));
        // The dialog grows with it as far as it fits the canvas (its ribbon's top stays on it), then as set.
        Assert.True(options.GameObject.DisplayScale is > 1.5f and < 1.99f, $"scale {options.GameObject.DisplayScale}");
        f.Host.Advance(1f); // the pop has settled
        var ribbon = options.GameObject.Find("dialog/ribbon")!.GetComponent<Image>()!;
        // The point half the ribbon's height above its centre is its top edge. Converted with the
        // dialog's scaling, it must lie close under 384 and not beyond it.
        Assert.InRange(ribbon.GameObject.TransformPoint(new Vector2(0, ribbon.Size.Y / 2)).Y, 350f, 384f);
        // Two presses go from 200 % to 150 %, a size at which the dialog fits, so its own scale
        // equals the interface's.
        f.Host.Click(At(options.smallerBtn.GameObject));
        f.Host.Click(At(options.smallerBtn.GameObject));
        Assert.Equal(1.5f, f.World.InterfaceSize.Scale);
        Assert.Equal(1.5f, options.GameObject.DisplayScale, 3);

        Assert.Equal("Off", options.motionValue.Content);
        f.Host.Click(At(options.motionBtn.GameObject));
        Assert.Equal("On", options.motionValue.Content);
        Assert.True(AccessSettings.ReduceMotion(f.World));

        // Tab reaches its buttons; Escape answers it as its "Done" does.
        f.Host.PressKey(Engine.Input.Key.Tab);
        // The first Tab lands on the Done button, so the keyboard can close the dialog straight
        // away.
        Assert.Same(options.doneBtn, f.World.Dialogs.Focused);
        f.Host.PressKey(Engine.Input.Key.Escape);
        Assert.True(options.GameObject.IsDestroyed);
        // Closing with Escape has to release the board as well, or its timer would stay stopped
        // after the dialog is gone.
        Assert.True(f.Board.Pause.TimerSwitch);

        // A scene waking puts the kept size back on the world.
        f.World.InterfaceSize.Scale = 1;
        // The scale was just set to 1 by hand, so 1.5 can only come back from the stored
        // preference.
        AccessSettings.Apply(f.World);
        Assert.Equal(1.5f, f.World.InterfaceSize.Scale);
    }
}
