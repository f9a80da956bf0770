using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Board;

/// <summary>The board's background music: a festive loop in December, the calm one otherwise.</summary>
public sealed class PlayMusic : Component
{
    public const string BoardMusic = MusicChoice.BoardMusic, HolidayMusic = MusicChoice.BoardHolidayMusic;
    public static PlayMusic? instance { get => GameState.Current.Instance<PlayMusic>(); set => GameState.Current.SetInstance(value); }

    public static bool IsDecember => LoginManager.todaysDate.Month == 12;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (GameData.instance.MusicActive) World.Audio.PlayMusic(MusicChoice.For(MusicChoice.BoardScene, LoginManager.todaysDate), 1f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Marks a piece's pointer-sensitive area; the picture on the same object gives its shape.</summary>
public sealed class HitBox : Component
{
}
