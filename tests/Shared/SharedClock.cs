using System.Diagnostics;

namespace Glimmerdale.Tests.Shared;

/// <summary>
/// The services' clock in a test that plays the game on a virtual clock: a starting instant that goes on in real
/// time and also by every second the game's clock is advanced, so the server sees at least the time the player's
/// board timer counted (a finish is refused when the board claims more time than the server saw pass), and a wait
/// the test lets run (a clip's length, an allowance window) passes for the server too.
/// </summary>
public sealed class SharedClock(DateTimeOffset start) : TimeProvider
{
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private Func<double>? _game;
    private double _earlierGames;
    private TimeSpan _passed;

    /// <summary>Time that passes for the services only: a test seeding plays the player made elsewhere, at a human pace.</summary>
    public void Pass(TimeSpan time) => _passed += time;

    /// <summary>The game whose unscaled seconds the clock follows from now on; the seconds of the one before stay counted.</summary>
    public void Follow(Func<double> unscaledSeconds)
    {
        if (_game is { } previous) _earlierGames += previous();
        _game = unscaledSeconds;
    }

    public override DateTimeOffset GetUtcNow() => start + _since.Elapsed + _passed + TimeSpan.FromSeconds(_earlierGames + (_game?.Invoke() ?? 0));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
