namespace Glimmerdale.Game.Settings;

/// <summary>One numbered error raised for the error panel: its code ("100", "101" ...) and message.</summary>
public sealed record RaisedError(string Code, string Message);

/// <summary>
/// The numbered errors raised so far, in order, for the error panel to show and report. Raising one tells
/// whoever listens (the panel, once it exists); nothing here draws.
/// </summary>
public partial class ErrorManager
{
    private static readonly List<RaisedError> Raised = new();

    public static IReadOnlyList<RaisedError> RaisedErrors => Raised;

    /// <summary>The error to report: the last one raised.</summary>
    public static string errorCode { get; private set; } = "";
    public static string errorMessage { get; private set; } = "";

    public static event Action<RaisedError>? ErrorRaised;

    public static void setError(string code, string message)
    {
        var error = new RaisedError(code, message);
        Raised.Add(error);
        errorCode = code;
        errorMessage = message;
        ErrorRaised?.Invoke(error);
    }

    internal static void ResetForTests()
    {
        Raised.Clear();
        errorCode = "";
        errorMessage = "";
        ErrorRaised = null;
    }
}
