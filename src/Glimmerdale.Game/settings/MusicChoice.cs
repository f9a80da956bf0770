using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Settings;

/// <summary>The background music of each scene: a festive loop in December (by the start-up's date), the usual one otherwise.</summary>
public static class MusicChoice
{
    public const string MapScene = "Map", BoardScene = "Game";
    public const string MapMusic = "ProgressBgMusic", MapHolidayMusic = "holiday_map_bg";
    public const string BoardMusic = "GameBgMusic", BoardHolidayMusic = "holiday_game_bg";

    public static string For(string scene, DateTime startupDate)
    {
        var december = startupDate.Month == 12;
        return scene == MapScene
            ? december ? MapHolidayMusic : MapMusic
            : december ? BoardHolidayMusic : BoardMusic;
    }
}

/// <summary>
/// The one music player of the run, made the first time a scene needs music and kept across scenes; it plays a
/// scene's music only while music is on.
/// </summary>
public sealed class MusicPlayer : Component
{
    public static MusicPlayer? instance { get => GameState.Current.Instance<MusicPlayer>(); set => GameState.Current.SetInstance(value); }

    public static MusicPlayer Ensure(GameWorld world)
    {
        if (instance is { IsDestroyed: false } existing && existing.World == world) return existing;
        var o = new GameObject(world, "MusicPlayer");
        o.KeepAcross();
        return o.AddComponent<MusicPlayer>();
    }

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false } other && other != this && other.World == World)
        {
            GameObject.Destroy();
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a scene's music at full volume when music is on.</summary>
    public void PlayScene(string scene, DateTime startupDate, float fadeIn = 0f)
    {
        if (GameData.instance.MusicActive) World.Audio.PlayMusic(MusicChoice.For(scene, startupDate), 1f, fadeIn);
    }

    /// <summary>Stops whatever music plays (the scene's, or the score music over the result screens).</summary>
    public void StopAny(string scene, DateTime startupDate, float fadeOut)
    {
        World.Audio.StopMusic(World.Audio.CurrentMusic ?? MusicChoice.For(scene, startupDate), fadeOut);
    }
}
