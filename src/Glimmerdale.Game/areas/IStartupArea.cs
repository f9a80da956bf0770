using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Areas;

/// <summary>
/// The start-up: its named-state steps are told "success", and it holds the server date that the game clock
/// starts from.
/// </summary>
public interface IStartupArea
{
    /// <summary>The server date-time of the start-up; the game clock is this plus the running time.</summary>
    DateTime todaysDate { get; }

    /// <summary>How far the server's clock (and so the game clock) is ahead of universal time; none while unknown.</summary>
    TimeSpan? ServerUtcOffset => null;

    /// <summary>The server date text exactly as the backend returned it.</summary>
    string returnCurrentDate();

    /// <summary>The start-up's month name, for example 2018-03; today's month is the game clock's (<c>LoginManager.playFabDate</c>).</summary>
    string playFabDate { get; }

    /// <summary>The earliest month the map may show.</summary>
    DateTime minDate { get; set; }

    /// <summary>The sign-in kind in progress: "FB", "Email" or "Anon".</summary>
    string LoginKind { get; }

    /// <summary>Sign-in created the account, or its record had to be made from the template.</summary>
    void SetNewUser();

    /// <summary>Runs the start-up's current state with this message ("success" from every finished step).</summary>
    void updateLoginState(string myMessage);

    /// <summary>The map starts a social link: the start-up's <c>linkAccounts</c> is set.</summary>
    void fbLinkStarted() { }

    /// <summary>
    /// The map's social link is done: the start-up's <c>emailLogin</c>, <c>anonLogin</c>, <c>linkAccounts</c> and
    /// <c>linkAnonAccount</c> are cleared, so the player counts as a social player from then on.
    /// </summary>
    void fbLinkDone() { }
}

/// <summary>
/// Stands in while no start-up runs (a puzzle opened without the services, a test): today is the platform
/// clock's date at the moment the world was set up, and step messages go nowhere.
/// </summary>
public sealed class NoStartup(DateTime today) : IStartupArea
{
    public NoStartup(GameWorld world) : this(world.Platform.LocalNow()) { }

    public DateTime todaysDate { get; } = today;
    public string returnCurrentDate() => todaysDate.ToString("yyyy-MM-dd'T'HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
    public string playFabDate => LoginManager.MonthName(todaysDate);
    public DateTime minDate { get; set; } = new(2016, 1, 1);
    public string LoginKind => "Anon";
    public void SetNewUser() { }
    public void updateLoginState(string myMessage) { }
}
