/*
 * Turns the argument array into an immutable record, or throws an ArgumentException whose message
 * is meant to be shown to the player. Parse walks the arguments once, copying the record with one
 * more property for each option, and leaves each value that needs checking to a small parser.
 * Rules that span several options run after the loop, so the order of options on the command line
 * does not matter. Program.Main parses first and prints a thrown message with exit code 2.
 */
using System.Globalization;

namespace Glimmerdale;

/// <summary>The game's command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// Null means the option was not given, as for the other nullable properties here; GameApp then
    /// takes the sign-in route instead of a local board.
    /// </summary>
    public (int Rows, int Columns)? Puzzle { get; init; }
    /// <summary>
    /// Kept as the checked yyyy-MM text, not as a date. After Parse, it and Day are either both set
    /// or both null.
    /// </summary>
    public string? Month { get; init; }
    public int? Day { get; init; }
    public string? Server { get; init; }
    public string? DataDirectory { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// No option sets this, so a parsed record holds the default; QuitAfterSeconds takes its place
    /// when given.
    /// </summary>
    public float ScreenshotAfterSeconds { get; init; } = 3f;
    public float? QuitAfterSeconds { get; init; }
    public bool ShowStats { get; init; }
    public bool NoMultisample { get; init; }
    public bool Verbose { get; init; }
    public int? Seed { get; init; }
    public string? Notification { get; init; }
    public string? TourDirectory { get; init; }
    public bool Help { get; init; }
    public string? WriteIconPath { get; init; }

    /// <summary>
    /// Kept in step with the switch in Parse by hand: a new option needs a line in both.
    /// </summary>
    public const string Usage = """
        Glimmerdale: a daily-calendar jigsaw game.

        usage: dotnet run --project src/Glimmerdale -- [options]

          --puzzle RxC           play a freshly generated R x C puzzle (for example 6x8)
          --month yyyy-MM        with --day: after sign-in, open that day's puzzle instead of the map
          --day D                the day of --month (1..31)
          --server URL           use a server that already runs (https, or http on loopback)
                                 instead of starting one inside the game
          --notification DATA    open the game as from a notification: bonusPuzzle or derediAdventure
          --data DIR             keep preferences, game data and the embedded server's data under DIR
          --seed N               seed the board's random numbers (scatter, turns)
          --screenshot FILE      save a PNG of the window (after --quit-after seconds, else after 3 s)
          --quit-after S         close the game after S seconds (with --screenshot: save, then close)
          --tour DIR             visit every scene and dialog from a first start, saving a screenshot of each
                                 and a contact sheet into DIR, then quit (in a fresh temporary data folder
                                 unless --data is given)
          --stats                show the frame time on screen
          --no-msaa              draw without multisampling (faster on software renderers; off under Xvfb)
          --verbose              print the whole log on the terminal too (it is always kept in game.log
                                 beside the player's data)
          --write-icon FILE      write the game's icon (a 256 x 256 PNG) and quit; the installer uses it
          -h, --help             this text
        """;

    /// <summary>
    /// A repeated option overwrites the earlier value. Help is only a flag here, so the arguments
    /// after it are still checked and can still throw.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index on, so the value is not read again as an option: for
            // "--day 5" at index 0 it returns index 1, and the loop goes on at 2. The value is
            // taken whatever it starts with, which lets "--seed -5" work.
            string Next(string name) => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            var a = args[i];
            // Only the matching arm is evaluated, so Next consumes an argument only for options
            // that take a value.
            o = a switch
            {
                "--puzzle" => o with { Puzzle = ParseGrid(Next(a)) },
                "--month" => o with { Month = ParseMonth(Next(a)) },
                "--day" => o with { Day = ParseInt(Next(a), a, 1, 31) },
                "--server" => o with { Server = ParseServer(Next(a)) },
                "--data" => o with { DataDirectory = Path.GetFullPath(Next(a)) },
                "--notification" => o with { Notification = ParseNotification(Next(a)) },
                "--seed" => o with { Seed = ParseInt(Next(a), a, int.MinValue, int.MaxValue) },
                "--screenshot" => o with { ScreenshotPath = Path.GetFullPath(Next(a)) },
                "--quit-after" => o with { QuitAfterSeconds = ParseSeconds(Next(a), a) },
                "--tour" => o with { TourDirectory = Path.GetFullPath(Next(a)) },
                "--stats" => o with { ShowStats = true },
                "--no-msaa" => o with { NoMultisample = true },
                "--verbose" => o with { Verbose = true },
                "--write-icon" => o with { WriteIconPath = Path.GetFullPath(Next(a)) },
                "-h" or "--help" => o with { Help = true },
                _ => throw new ArgumentException($"Unknown option '{a}'. Try --help."),
            };
        }
        // --day needs no mention here: beside --month it is caught by this check, and alone by the
        // next one.
        if (o.TourDirectory is not null && (o.Puzzle is not null || o.Month is not null || o.Notification is not null ||
                                            o.ScreenshotPath is not null || o.QuitAfterSeconds is not null))
            throw new ArgumentException("--tour makes its own way through the game: it goes with --data, --server, --seed, --stats and --no-msaa only.");
        if (o.Day is not null && o.Month is null) throw new ArgumentException("--day goes with --month.");
        if (o.Month is not null && o.Day is null) throw new ArgumentException("--month needs --day.");
        // ParseInt has already held the day to 1..31; this catches the shorter months. The slices
        // rely on ParseMonth's exact form: "2026-02" gives 2026 and 2, which has 28 days, so day
        // 30 is refused.
        if (o.Month is { } m && o.Day is { } d &&
            d > DateTime.DaysInMonth(int.Parse(m[..4], CultureInfo.InvariantCulture), int.Parse(m[5..], CultureInfo.InvariantCulture)))
            throw new ArgumentException($"{m} has no day {d}.");
        return o;
    }

    private static string ParseNotification(string s) =>
        s is "bonusPuzzle" or "derediAdventure"
            ? s
            : throw new ArgumentException($"--notification takes bonusPuzzle or derediAdventure, not '{s}'.");

    private static (int, int) ParseGrid(string s)
    {
        // Lower-casing first lets "6X8" pass as well. Exactly two parts must come out, so "6x8x2"
        // is refused, and NumberStyles.None turns away signs and spaces.
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var r) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var c) || r < 2 || c < 2 || r * c > 2500)
            throw new ArgumentException($"--puzzle takes rows x columns, each at least 2 and at most 2,500 pieces in all (for example 6x8), not '{s}'.");
        return (r, c);
    }

    private static float ParseSeconds(string s, string name)
    {
        // The invariant culture makes the point the decimal mark on every machine: "1.5" is read
        // as one and a half, while "1,5" is refused. Zero is refused too.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > 86400)
            throw new ArgumentException($"{name} takes a number of seconds, such as 6, not '{s}'.");
        return v;
    }

    private static string ParseMonth(string s)
    {
        // The parsed date is thrown away, as only the form matters. "2026-2" fails because MM
        // wants two digits, and Parse later cuts the text by position.
        if (!DateTime.TryParseExact(s, "yyyy-MM", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            throw new ArgumentException($"--month takes a month such as 2026-12, not '{s}'.");
        return s;
    }

    private static int ParseInt(string s, string name, int min, int max)
    {
        // The sign is allowed for negative seeds. Both bounds are inclusive, and a number too
        // large for an int fails in TryParse, so it gets the same message.
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ArgumentException($"{name} takes a whole number from {min} to {max}, not '{s}'.");
        return v;
    }

    private static string ParseServer(string s)
    {
        // An absolute address can have other schemes, such as file, so the scheme is checked
        // separately.
        if (!Uri.TryCreate(s, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"--server takes an address such as https://example.org, not '{s}'.");
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            throw new ArgumentException("--server must use https unless the server is on this machine (loopback).");
        // Drops path and query and leaves no trailing slash, the same form
        // StartEmbeddedServerAsync returns, so BackendSession gets one shape of base address from
        // either source.
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
