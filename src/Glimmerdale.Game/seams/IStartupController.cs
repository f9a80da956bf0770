using System.Globalization;

namespace Glimmerdale.Game.Seams;
#pragma warning disable RS0030 // TODO(lead): the default start-up should take today from the TimeProvider handed in, not DateTime.Now

/// <summary>
/// What the backend needs of the start-up scene's controller: its named-state steps are told "success", and it
/// holds the server date that the game clock starts from.
/// </summary>
public interface IStartupController
{
    /// <summary>The server date-time of the start-up; the game clock is this plus the running time.</summary>
    DateTime todaysDate { get; }

    /// <summary>The server date text exactly as the backend returned it.</summary>
    string returnCurrentDate();

    /// <summary>Today's month name, for example 2018-03.</summary>
    string playFabDate { get; }

    /// <summary>The earliest month the map may show.</summary>
    DateTime minDate { get; set; }

    /// <summary>The sign-in kind in progress: "FB", "Email" or "Anon".</summary>
    string LoginKind { get; }

    /// <summary>Sign-in created the account, or its record had to be made from the template.</summary>
    void SetNewUser();

    /// <summary>Runs the controller's current state with this message ("success" from every finished step).</summary>
    void updateLoginState(string myMessage);
}

/// <summary>Until the start-up scene exists: today from the machine's clock, read once at start.</summary>
public sealed class DefaultStartupController : IStartupController
{
    public DefaultStartupController(DateTime? today = null, string? currentDate = null)
    {
        todaysDate = today ?? DateTime.Now;
        CurrentDate = currentDate ?? todaysDate.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
    }

    public DateTime todaysDate { get; set; }
    public string CurrentDate { get; set; }
    public string returnCurrentDate() => CurrentDate;

    public string playFabDate =>
        todaysDate.Month > 9 ? $"{todaysDate.Year}-{todaysDate.Month}" : $"{todaysDate.Year}-0{todaysDate.Month}";

    public DateTime minDate { get; set; } = new(2016, 1, 1);
    public string LoginKind { get; set; } = "Anon";
    public bool newUser { get; private set; }
    public void SetNewUser() => newUser = true;

    /// <summary>The messages received, in order.</summary>
    public List<string> Messages { get; } = new();
    public void updateLoginState(string myMessage) => Messages.Add(myMessage);
}
