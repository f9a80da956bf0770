using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Generation;

/// <summary>Where a line may be printed besides its own calendar day.</summary>
internal enum LineKeep
{
    /// <summary>Any day of its season.</summary>
    Season,
    /// <summary>Any day of its own month ("The year is young").</summary>
    Month,
    /// <summary>Only its own date ("Midwinter: ...", "March hands the baton to April").</summary>
    Date,
}

/// <summary>A line and what its picture must show for it to be true (<see cref="DayLines.Tags"/>).</summary>
internal sealed record DayLine(string Text, IReadOnlyList<string> Needs, LineKeep Keep);

/// <summary>
/// The line printed under each day's finished picture (Data/day-lines.json): one for every day of the year, one
/// for each holiday and a pool for each season, each with the tags of what it needs in the picture.
/// </summary>
public static class DayLines
{
    private static readonly Lazy<LineBook> Book = new(() =>
    {
        using var stream = typeof(DayLines).Assembly.GetManifestResourceStream("Glimmerdale.Content.Data.day-lines.json")
            ?? throw new InvalidOperationException("The day lines are missing from the assembly.");
        return Parse(stream);
    });

    /// <summary>The line of a calendar day as written for it.</summary>
    public static string For(int month, int day) => Own(month, day).Text;

    public static int Count => Book.Value.Days.Count;

    private static DayLine Own(int month, int day) =>
        Book.Value.Days.TryGetValue($"{month:D2}-{day:D2}", out var line) ? line
            : throw new ArgumentOutOfRangeException(nameof(day), $"There is no calendar day {month}-{day}.");

    /// <summary>
    /// The line printed over a calendar day's picture: a holiday's line on a holiday, otherwise a line of the
    /// month's days whose every tag is in the picture, taken in an order that turns with the year, so a calendar
    /// day has another line each year; failing those, a line about the season.
    /// </summary>
    public static string For(int year, int month, int day)
    {
        if (day < 1 || day > DateTime.DaysInMonth(year, month))
            throw new ArgumentOutOfRangeException(nameof(day), $"There is no calendar day {year}-{month}-{day}.");
        // The whole month is worked out on each call, because a day's line depends on what the
        // days before it took.
        return Month(year, month)[day - 1];
    }

    // a month's lines are chosen together (no line twice in a month) from what every day's picture shows
    private static readonly ConcurrentDictionary<(int, int), Lazy<string[]>> Months = new();

    private static string[] Month(int year, int month)
    {
        if (Months.Count > 512) Months.Clear();
        return Months.GetOrAdd((year, month), key => new Lazy<string[]>(() => Choose(key.Item1, key.Item2, d =>
        {
            var grid = PuzzleGrid.ForDay(key.Item1, key.Item2, d);
            return PicturePainter.DescribeDay(key.Item1, key.Item2, d, grid.PictureWidth, grid.PictureHeight);
        }))).Value;
    }

    /// <summary>The month's lines given what each day's picture shows (day 1 first).</summary>
    internal static string[] Choose(int year, int month, Func<int, PaintReport> shown) =>
        ChooseLines(year, month, shown).Select(l => l.Text).ToArray();

    internal static DayLine[] ChooseLines(int year, int month, Func<int, PaintReport> shown)
    {
        var book = Book.Value;
        int days = DateTime.DaysInMonth(year, month);
        var reports = Enumerable.Range(1, days).Select(shown).ToArray();
        var lines = new DayLine[days];
        var used = new HashSet<string>(StringComparer.Ordinal);
        var season = MonthArt.SeasonOf(month);
        var own = Enumerable.Range(1, days).Select(d => Own(month, d)).ToArray();
        // lines tied to their date stay on it, in every other year; the rest of the month's lines go round, a step
        // further each year
        var free = Enumerable.Range(0, days).Where(i => own[i].Keep != LineKeep.Date).ToArray();
        var pool = book.Seasons[season];
        int start = CalendarThemes.Hash(year, month, 0, 0x11E) % pool.Count;
        var seasonal = pool.Skip(start).Concat(pool.Take(start)).ToList();
        var spare = Spare(book, month).ToList();
        for (int d = 0; d < days; d++)
        {
            var report = reports[d];
            var candidates = new List<DayLine>();
            if (book.Holidays.TryGetValue(report.Holiday, out var festive)) candidates.Add(festive);
            if (own[d].Keep == LineKeep.Date && ((year + d) % 2 == 0 || report.Holiday != Holiday.None)) candidates.Add(own[d]);
            if (free.Length > 0)
            {
                int turn = (int)((uint)CalendarThemes.Hash(year, month, d + 1, 0x7A1) % free.Length);
                candidates.AddRange(Enumerable.Range(0, free.Length).Select(i => own[free[(turn + i) % free.Length]]));
            }
            candidates.AddRange(seasonal);
            candidates.AddRange(spare);
            // the season's untagged lines last: each needs nothing, so one always fits
            var line = candidates.FirstOrDefault(l => !used.Contains(l.Text) && Fits(l, report))
                ?? seasonal.First(l => Fits(l, report));
            used.Add(line.Text);
            lines[d] = line;
        }
        return lines;
    }

    /// <summary>The other months' lines of the season that are kept to neither their date nor their month, in a fixed order.</summary>
    private static IEnumerable<DayLine> Spare(LineBook book, int month) => book.Days
        .Where(kv => kv.Key[..2] != $"{month:D2}" && kv.Value.Keep == LineKeep.Season
            && MonthArt.SeasonOf(int.Parse(kv.Key[..2], CultureInfo.InvariantCulture)) == MonthArt.SeasonOf(month))
        .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value);

    /// <summary>Whether everything a line needs is in the picture.</summary>
    internal static bool Fits(DayLine line, PaintReport report) => line.Needs.All(t => Tags[t](report));

    /// <summary>The tags of what a line needs that the picture does not show.</summary>
    internal static IEnumerable<string> Missing(DayLine line, PaintReport report) => line.Needs.Where(t => !Tags[t](report));

    /// <summary>The line chosen for a calendar day, with its tags.</summary>
    internal static DayLine LineFor(int year, int month, int day)
    {
        var text = For(year, month, day);
        return All.First(l => l.Text == text);
    }

    /// <summary>Every line of the book: the days', the holidays' and the seasons'.</summary>
    internal static IEnumerable<DayLine> All => Book.Value.Days.Values
        .Concat(Book.Value.Holidays.Values).Concat(Book.Value.Seasons.Values.SelectMany(s => s));

    private static bool Any(PaintReport r, params Prop[] props) => props.Any(r.Has);

    private static bool Daylight(PaintReport r) => r.Time is TimeOfDay.Day or TimeOfDay.Dawn or TimeOfDay.Evening;

    private static Func<PaintReport, bool> Has(Prop prop) => r => r.Has(prop);

    private static Func<PaintReport, bool> In(Season season) => r => r.Season == season;

    /// <summary>Things no scene paints: a line that needs one is never printed.</summary>
    internal static readonly IReadOnlySet<string> Unpainted = new HashSet<string>(StringComparer.Ordinal)
    {
        "rain", "rainbow", "washing", "kites", "wires", "hammock", "barbecue", "bonfire", "deckchairs", "dragonflies", "cobwebs",
    };

    /// <summary>
    /// Every tag a line may carry and how the painter's report shows it: what stands in the picture, the hour, the
    /// weather and the season.
    /// </summary>
    internal static readonly IReadOnlyDictionary<string, Func<PaintReport, bool>> Tags = Unpainted.Aggregate(new Dictionary<string, Func<PaintReport, bool>>
    {
        // the sea and the shore
        ["sea"] = Has(Prop.Sea),
        ["beach"] = Has(Prop.Beach),
        ["harbour"] = Has(Prop.Harbour),
        ["pier"] = Has(Prop.Pier),
        ["boats"] = Has(Prop.Boat),
        ["lighthouse"] = Has(Prop.Lighthouse),
        ["gulls"] = Has(Prop.Gull),
        ["rocks"] = Has(Prop.Rocks),
        ["shells"] = Has(Prop.Shell),
        ["sandcastles"] = Has(Prop.Sandcastle),
        ["parasols"] = Has(Prop.Parasol),
        // fresh water
        ["lake"] = r => Any(r, Prop.Lake, Prop.Pond),
        ["river"] = Has(Prop.River),
        ["water"] = r => Any(r, Prop.Lake, Prop.River, Prop.Pond, Prop.Sea, Prop.Canal),
        ["jetty"] = Has(Prop.Jetty),
        ["ducks"] = Has(Prop.Duck),
        // snow and ice
        ["snow"] = Has(Prop.Snow),
        ["snowfall"] = Has(Prop.Snowfall),
        ["snowman"] = Has(Prop.Snowman),
        ["ice"] = Has(Prop.Ice),
        // the sky
        ["stars"] = Has(Prop.Stars),
        ["shooting stars"] = Has(Prop.ShootingStar),
        ["moon"] = Has(Prop.Moon),
        ["clouds"] = Has(Prop.Cloud),
        ["cloudless"] = r => !r.Has(Prop.Cloud),
        ["mist"] = Has(Prop.Mist),
        ["fireflies"] = Has(Prop.Fireflies),
        ["fireworks"] = Has(Prop.Fireworks),
        ["birds"] = r => Any(r, Prop.Birds, Prop.Robin, Prop.Gull, Prop.Duck, Prop.Swan),
        ["robin"] = Has(Prop.Robin),
        // the hour and the weather
        ["dawn"] = r => r.Time == TimeOfDay.Dawn,
        ["morning"] = r => r.Time is TimeOfDay.Dawn or TimeOfDay.Day,
        ["daytime"] = r => r.Time == TimeOfDay.Day,
        ["daylight"] = Daylight,
        ["evening"] = r => r.Time == TimeOfDay.Evening || (r.Time == TimeOfDay.Night && !r.Has(Prop.Sun)),
        ["sunset"] = r => r.Light == DayLight.Sunset || (r.Time == TimeOfDay.Evening && r.Has(Prop.Sun)),
        ["night"] = r => r.Time == TimeOfDay.Night,
        ["sun"] = r => r.Has(Prop.Sun) && Daylight(r) && r.Weather == SkyWeather.Clear,
        ["clear"] = r => Daylight(r) && r.Weather == SkyWeather.Clear,
        ["blue sky"] = r => r.Time == TimeOfDay.Day && r.Weather == SkyWeather.Clear && r.Light is (null or DayLight.Fair or DayLight.Deep or DayLight.Morning),
        ["grey"] = r => r.Weather == SkyWeather.Cloudy,
        ["golden"] = r => r.Light == DayLight.Golden,
        // the seasons, and the green of the warm half of the year
        ["spring"] = In(Season.Spring),
        ["summer"] = In(Season.Summer),
        ["autumn"] = In(Season.Autumn),
        ["winter"] = In(Season.Winter),
        ["green"] = r => r.Season is (Season.Spring or Season.Summer) && r.Theme is not (PictureTheme.Pattern or PictureTheme.NightSky or PictureTheme.Seascape),
        // the land
        ["hills"] = r => r.Theme is PictureTheme.Landscape or PictureTheme.Mountains or PictureTheme.Village or PictureTheme.Winter or PictureTheme.Autumn,
        ["fields"] = Has(Prop.Fields),
        ["meadow"] = Has(Prop.Meadow),
        ["path"] = r => Any(r, Prop.Path, Prop.Street),
        ["fence"] = Has(Prop.Fence),
        ["bench"] = Has(Prop.Bench),
        ["woods"] = Has(Prop.Woods),
        ["toadstools"] = Has(Prop.Toadstool),
        ["trees"] = r => Any(r, Prop.Tree, Prop.Pine),
        ["leafy trees"] = Has(Prop.LeafyTree),
        ["bare trees"] = Has(Prop.BareTree),
        ["evergreens"] = Has(Prop.Pine),
        ["blossom"] = Has(Prop.Blossom),
        ["leaves"] = Has(Prop.Leaves),
        ["falling leaves"] = Has(Prop.FallingLeaves),
        ["flowers"] = Has(Prop.Flower),
        ["tulips"] = Has(Prop.Tulip),
        ["lavender"] = Has(Prop.Lavender),
        ["sunflowers"] = Has(Prop.Sunflower),
        ["poppies"] = Has(Prop.Poppy),
        ["butterflies"] = Has(Prop.Butterfly),
        ["orchard"] = Has(Prop.Orchard),
        ["fruit"] = Has(Prop.Fruit),
        ["hay"] = Has(Prop.Haystack),
        ["pumpkins"] = Has(Prop.Pumpkin),
        ["lanterns"] = Has(Prop.Lantern),
        ["sheep"] = Has(Prop.Sheep),
        // where people live
        ["village"] = Has(Prop.Village),
        ["street"] = Has(Prop.Street),
        ["houses"] = Has(Prop.House),
        ["smoke"] = Has(Prop.Smoke),
        ["market"] = Has(Prop.Market),
        ["woodpile"] = Has(Prop.Woodpile),
        // the holidays' touches
        ["christmas"] = r => Any(r, Prop.ChristmasTree, Prop.Presents, Prop.Garland),
        ["halloween"] = r => r.Holiday == Holiday.Halloween,
        ["hearts"] = Has(Prop.Heart),
        ["eggs"] = Has(Prop.Eggs),
    }, (tags, never) =>
    {
        tags.Add(never, _ => false);
        return tags;
    });

    private sealed record LineBook(IReadOnlyDictionary<string, DayLine> Days, IReadOnlyDictionary<Holiday, DayLine> Holidays,
        IReadOnlyDictionary<Season, IReadOnlyList<DayLine>> Seasons);

    private sealed record LineJson(string? Line, string[]? Needs, string? Keep);

    private sealed record BookJson(Dictionary<string, LineJson>? Days, Dictionary<string, LineJson>? Holidays,
        Dictionary<string, LineJson[]>? Seasons);

    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };

    /// <summary>Reads a line book, refusing a line without text, a tag no picture can be checked for or a season without lines.</summary>
    private static LineBook Parse(Stream stream)
    {
        var json = JsonSerializer.Deserialize<BookJson>(stream, JsonOptions) ?? throw new InvalidDataException("The day lines are empty.");
        DayLine Line(string where, LineJson? e)
        {
            if (string.IsNullOrWhiteSpace(e?.Line)) throw new InvalidDataException($"The day line {where} has no text.");
            var needs = e.Needs ?? [];
            if (needs.FirstOrDefault(t => !Tags.ContainsKey(t)) is { } unknown)
                throw new InvalidDataException($"The day line {where} (\"{e.Line}\") needs \"{unknown}\", which no picture is checked for.");
            var keep = e.Keep switch
            {
                null => LineKeep.Season,
                "month" => LineKeep.Month,
                "date" => LineKeep.Date,
                _ => throw new InvalidDataException($"The day line {where} is kept to \"{e.Keep}\"; lines are kept to their \"month\" or \"date\"."),
            };
            return new DayLine(e.Line, needs, keep);
        }
        var days = (json.Days ?? []).ToDictionary(kv => kv.Key, kv => Line(kv.Key, kv.Value), StringComparer.Ordinal);
        var holidays = (json.Holidays ?? []).ToDictionary(
            kv => Enum.TryParse<Holiday>(kv.Key, out var h) ? h : throw new InvalidDataException($"There is no holiday \"{kv.Key}\"."),
            kv => Line(kv.Key, kv.Value));
        var seasons = Enum.GetValues<Season>().ToDictionary(s => s, s =>
        {
            var lines = json.Seasons?.GetValueOrDefault(s.ToString()) ?? [];
            var read = lines.Select((e, i) => Line($"{s} {i + 1}", e)).ToList();
            // the chooser's last resort: a season line that needs nothing always fits
            if (!read.Any(l => l.Needs.Count == 0)) throw new InvalidDataException($"The {s} lines have none that needs nothing.");
            return (IReadOnlyList<DayLine>)read;
        });
        return new LineBook(days, holidays, seasons);
    }

    /// <summary>Checks a line book as the game reads it (for tests of the data's rules).</summary>
    internal static void Check(Stream stream) => Parse(stream);
}
