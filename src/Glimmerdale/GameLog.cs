using System.Diagnostics;
using System.Globalization;
using System.Text;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Platform;

namespace Glimmerdale;

/// <summary>
/// Where the game's log lines go in a real run. The running account of start-up, loads and saves is for whoever
/// looks into a problem, so it goes to a file beside the player's data; the terminal shows only warnings and
/// errors, unless <c>--verbose</c> asks for everything.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>A run that logs in a loop must not fill the disk: past this the file says so once and stops.</summary>
    public const long MaxBytesPerRun = 4 * 1024 * 1024;

    /// <summary>The previous run's file is kept as <c>.1</c>; one older than that is dropped.</summary>
    public const long RotateAbove = 1024 * 1024;

    private readonly object _gate = new();
    private readonly Stopwatch _since = Stopwatch.StartNew();
    private readonly bool _verbose;
    private StreamWriter? _file;
    private long _written;

    public GameLog(string path, bool verbose, DateTimeOffset startedAt)
    {
        Path = path;
        _verbose = verbose;
        try
        {
            // The log names the player's e-mail and what the game did; it is the player's alone, as the data beside it.
            PrivateFiles.Folder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!, narrow: false);
            if (File.Exists(path) && new FileInfo(path).Length > RotateAbove) File.Move(path, path + ".1", overwrite: true);
            PrivateFiles.File(path + ".1");
            _file = new StreamWriter(PrivateFiles.OpenAppend(path), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            Append($"--- Glimmerdale started {startedAt.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a log file the game still plays; the terminal gets everything instead.
            _file = null;
            Console.Error.WriteLine($"[Warning] log: cannot write {path} ({e.Message}); logging to the terminal");
        }
    }

    public string Path { get; }

    /// <summary>Whether the lines reach the file (false when it could not be opened).</summary>
    public bool ToFile => _file is not null;

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Debug && !_verbose) return;
        if (level == LogLevel.Debug) Console.Out.WriteLine(text);
        else if (level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {text}");
        else if (_verbose || _file is null) Console.Out.WriteLine(text);
        lock (_gate)
        {
            if (_file is null) return;
            var stamp = _since.Elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);
            Append(level is LogLevel.Info or LogLevel.Debug ? $"{stamp} {text}" : $"{stamp} [{level}] {text}");
        }
    }

    private void Append(string line)
    {
        if (_file is null) return;
        if (_written + line.Length > MaxBytesPerRun)
        {
            _file.WriteLine("--- log limit reached for this run; later lines go to the terminal");
            _file.Dispose();
            _file = null;
            return;
        }
        try
        {
            _file.WriteLine(line);
            _written += line.Length + 1;
        }
        catch (IOException)
        {
            _file.Dispose();
            _file = null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
