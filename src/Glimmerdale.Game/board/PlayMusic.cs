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

    public static bool IsDecember => GameClock.Now.Month == 12;

    private CalendarDay? _calendarDay;

    protected override void Awake()
    {
        instance = this;
        _calendarDay = CalendarDay.Ensure(World);
        _calendarDay.DayChanged += OnDayChanged;
    }

    protected override void Start()
    {
        if (GameData.instance.MusicActive) World.Audio.PlayMusic(MusicChoice.For(MusicChoice.BoardScene, GameClock.Now), 1f);
    }

    /// <summary>December's music comes and goes at midnight also with a board open, unless another music plays (the score's).</summary>
    private void OnDayChanged(DateTime previous, DateTime today)
    {
        var before = MusicChoice.For(MusicChoice.BoardScene, previous);
        var now = MusicChoice.For(MusicChoice.BoardScene, today);
        if (before != now && World.Audio.CurrentMusic == before && GameData.instance.MusicActive) World.Audio.PlayMusic(now, 1f);
    }

    protected override void OnDestroy()
    {
        if (_calendarDay is not null) _calendarDay.DayChanged -= OnDayChanged;
        if (instance == this) instance = null;
    }
}

/// <summary>Marks a piece's pointer-sensitive area; the picture on the same object gives its shape.</summary>
public sealed class HitBox : Component
{
}
