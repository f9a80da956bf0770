using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// The wait the server asks for after too many sign-in attempts (HTTP 429 with <c>Retry-After</c>). While it runs
/// the dialog sends nothing, since the server would refuse even the right password, and its line counts the
/// seconds down on interface time, so a dialog that holds the game's time still counts.
/// </summary>
public sealed class SignInWait
{
    public const string Format = "Too many attempts. Try again in {0} s.";

    /// <summary>A 429 without a <c>Retry-After</c> still waits a moment rather than asking again at once.</summary>
    private static readonly TimeSpan Default = TimeSpan.FromSeconds(1);

    private double _until;
    private bool _counting;

    public static string Message(int seconds) => string.Format(CultureInfo.InvariantCulture, Format, seconds);

    public int SecondsLeft(FrameClock clock) => Math.Max(0, (int)Math.Ceiling(_until - clock.UnscaledTime - 1e-9));

    public bool Running(FrameClock clock) => SecondsLeft(clock) > 0;

    /// <summary>Starts (or lengthens) the wait; answers the routine to run when none counts down yet.</summary>
    public IEnumerator? Start(FrameClock clock, TimeSpan? wait, Func<Text?> line)
    {
        _until = Math.Max(_until, clock.UnscaledTime + (wait ?? Default).TotalSeconds);
        if (_counting) return null;
        _counting = true;
        return CountDown(clock, line);
    }

    /// <summary>Shows the seconds left while the line still shows the wait (the player may have gone on), and clears it at the end.</summary>
    private IEnumerator CountDown(FrameClock clock, Func<Text?> line)
    {
        try
        {
            while (Running(clock))
            {
                var left = SecondsLeft(clock);
                if (line() is { } text && text.Content.StartsWith("Too many attempts.", StringComparison.Ordinal)) text.Content = Message(left);
                // Wake at the next whole second of the wait.
                var next = _until - clock.UnscaledTime - (left - 1);
                yield return new WaitForSecondsRealtime((float)Math.Max(0.05, next));
            }
            if (line() is { } done && done.Content.StartsWith("Too many attempts.", StringComparison.Ordinal)) done.Content = "";
        }
        finally
        {
            _counting = false;
        }
    }
}
