using Glimmerdale.Game.Player;

namespace Glimmerdale.Game.Settings;

/// <summary>One numbered error raised for the error panel: its code ("100", "101" ...) and message.</summary>
public sealed record RaisedError(string Code, string Message);

/// <summary>The run's numbered errors, in order, and the one to report: the last raised.</summary>
public sealed class ErrorLog
{
    public List<RaisedError> Raised { get; } = new();
    public string errorCode = "";
    public string errorMessage = "";
    public Action<RaisedError>? ErrorRaised;
}

/// <summary>
/// The numbered errors raised so far, in order, for the error panel to show and report. Raising one tells
/// whoever listens (the panel); nothing here draws.
/// </summary>
public partial class ErrorManager
{
    private static ErrorLog Current => GameState.Current.Errors;

    public static IReadOnlyList<RaisedError> RaisedErrors => Current.Raised;

    /// <summary>The error to report: the last one raised.</summary>
    public static string errorCode => Current.errorCode;
    public static string errorMessage => Current.errorMessage;

    public static event Action<RaisedError>? ErrorRaised
    {
        add => Current.ErrorRaised += value;
        remove => Current.ErrorRaised -= value;
    }

    public static void setError(string code, string message)
    {
        var log = Current;
        var error = new RaisedError(code, message);
        log.Raised.Add(error);
        log.errorCode = code;
        log.errorMessage = message;
        log.ErrorRaised?.Invoke(error);
    }
}
