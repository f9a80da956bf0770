/*
 * Checks the choice of background music twice: through a loaded board, by reading the audio
 * history, and directly through MusicChoice.For, which needs only a scene name and a date. The
 * board takes its date from the installed IStartupArea, so the test replaces that service.
 */
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>The board's background music, chosen by the month of the start-up's date.</summary>
public class MusicTests
{
    [Theory]
    [InlineData(1, true, "GameBgMusic")]
    [InlineData(11, true, "GameBgMusic")]
    [InlineData(12, true, "holiday_game_bg")]
    [InlineData(12, false, null)]
    public void The_board_plays_the_months_music_when_music_is_on(int month, bool musicOn, string? track)
    {
        using var f = new BoardFixture(2, 2, beforeLoad: () =>
        {
            // Both the date and the music setting have to be in place before the load, since the
            // board reads them as it starts.
            GameState.Current.World!.Services.Install<IStartupArea>(new RecordingStartup(new DateTime(2026, month, 15, 9, 0, 0)));
            GameData.instance.MusicActive = musicOn;
        });
        f.Host.Advance(0.1f);
        var music = f.World.Audio.History.Where(e => e.Kind == "music").Select(e => e.Name).ToList();
        // Comparing the whole list also catches a second track, or any track while music is off.
        Assert.Equal(track is null ? [] : [track], music);
        if (track is not null) Assert.Equal(1f, f.World.Audio.History.Single(e => e.Kind == "music").Volume);
    }

    /// <summary>
    /// March stands for an ordinary month; December changes the track in both scenes.
    /// </summary>
    [Theory]
    [InlineData(MusicChoice.BoardScene, 3, "GameBgMusic")]
    [InlineData(MusicChoice.BoardScene, 12, "holiday_game_bg")]
    [InlineData(MusicChoice.MapScene, 3, "ProgressBgMusic")]
    [InlineData(MusicChoice.MapScene, 12, "holiday_map_bg")]
    public void Each_scene_has_its_usual_and_its_december_music(string scene, int month, string track) =>
        Assert.Equal(track, MusicChoice.For(scene, new DateTime(2026, month, 1)));
}
