namespace Glimmerdale.Engine.Core;

/// <summary>Debug lines are for a developer's run (<c>--verbose</c>); the others are what an operator reads.</summary>
public enum LogLevel { Info, Warning, Error, Debug }

/// <summary>
/// The platform log. Lines go to the process sink (console by default); a test may capture the lines written in
/// its own flow (its frames, its awaits and the work they start), whichever thread runs them.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<List<(LogLevel Level, string Text)>?> Captured = new();

    public static Action<LogLevel, string> Sink { get; set; } = (level, text) =>
    {
        if (level == LogLevel.Debug) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine($"[{level}] {text}");
    };

    public static bool Quiet { get; set; }

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A dump or trace that only a developer's run keeps.</summary>
    public static void Debug(string text) => Write(LogLevel.Debug, text);

    private static readonly HashSet<string> Seen = new(StringComparer.Ordinal);

    /// <summary>
    /// A line that recurs in a healthy run (a save answered): the first one is kept, the repeats only in a
    /// developer's run, so the log does not fill with them.
    /// </summary>
    public static void Repeated(string text)
    {
        bool first;
        lock (Seen) first = Seen.Add(text);
        Write(first ? LogLevel.Info : LogLevel.Debug, text);
    }

    public static void Write(LogLevel level, string text)
    {
        if (Captured.Value is { } lines)
            lock (lines) lines.Add((level, text));
        if (!Quiet) Sink(level, text);
    }

    /// <summary>Starts collecting this flow's lines; dispose to stop.</summary>
    public static LogCapture Capture() => new();

    public sealed class LogCapture : IDisposable
    {
        private readonly List<(LogLevel, string)>? _previous = Captured.Value;
        private readonly List<(LogLevel Level, string Text)> _lines = new();
        internal LogCapture() => Captured.Value = _lines;
        public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;
        public IEnumerable<string> Texts => _lines.Select(l => l.Text);
        public bool Contains(string text) => _lines.Any(l => l.Text == text);
        public void Dispose() => Captured.Value = _previous;
    }
}
