/*
 * Chooses the text for a day's picture so that it does not speak of a scene the picture lacks. The
 * dated lines come from an embedded JSON table, and the choice for a given year also weighs the
 * season, theme and holiday that CalendarThemes gives each day. It works through the whole month
 * from day 1, because a line taken by one day is closed to later ones. A day whose own line does
 * not fit, or is already taken, borrows a spare one from the season.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Generation;

/// <summary>The line printed under each day's finished picture, one for every day of the year (Data/day-lines.json).</summary>
public static class DayLines
{
    /// <summary>
    /// Read on first use and then kept. A failed load is kept too: Lazy throws the same exception
    /// again on later uses instead of retrying.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, string>> Lines = new(Load);

    /// <summary>The line of a calendar day; the same for that day in every year.</summary>
    public static string For(int month, int day)
    {
        // Keys have two digits for both parts, so 5 February is "02-05". The table needs "02-29"
        // as well, since a leap year asks for it; a date without an entry throws.
        if (!Lines.Value.TryGetValue($"{month:D2}-{day:D2}", out var line))
            throw new ArgumentOutOfRangeException(nameof(day), $"There is no calendar day {month}-{day}.");
        return line;
    }

    public static int Count => Lines.Value.Count;

    /// <summary>
    /// The line printed over a calendar day's picture: the day's own line when every scene it names is the one
    /// painted, a holiday's line on a holiday, otherwise a line about the season that names no scene.
    /// </summary>
    public static string For(int year, int month, int day)
    {
        if (day < 1 || day > DateTime.DaysInMonth(year, month))
            throw new ArgumentOutOfRangeException(nameof(day), $"There is no calendar day {year}-{month}-{day}.");
        // The whole month is worked out on each call, because a day's line depends on what the
        // days before it took.
        return Month(year, month)[day - 1];
    }

    /// <summary>
    /// Gives one line per day, with day 1 at index 0. The order of days matters: each choice is
    /// added to the used set before the next day is looked at.
    /// </summary>
    private static string[] Month(int year, int month)
    {
        var looks = CalendarThemes.Looks(year, month);
        var lines = new string[looks.Length];
        var used = new HashSet<string>();
        // The first day's season stands for the whole month when spare lines are gathered; the fit
        // is still checked against each day's own look.
        var season = looks[0].Season;
        // the season's lines in the month's own order, then the season's other days' lines that fit, so no two
        // days of a month share one
        var pool = SeasonLines[season];
        // Picks where the season's list begins from the year and month. With 14 lines and a start
        // of 3, the order is 3 to 13, then 0 to 2. The list must not be empty, or the remainder
        // would divide by zero.
        int start = CalendarThemes.Hash(year, month, 0, 0x11E) % pool.Length;
        // This query is lazy and runs again from its beginning for each borrowing day, so the used
        // set is what moves the search past lines already taken.
        var spare = pool.Skip(start).Concat(pool.Take(start))
            .Concat(Lines.Value.Where(kv => MonthArt.SeasonOf(int.Parse(kv.Key[..2], System.Globalization.CultureInfo.InvariantCulture)) == season).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value))
            .Where(l => !OtherMonthNames(month).IsMatch(l));
        for (int d = 0; d < looks.Length; d++)
        {
            var own = HolidayLines.TryGetValue(looks[d].Holiday, out var festive) ? festive : For(month, d + 1);
            // The order of the two tests matters. Add runs only when the line fits, so a rejected
            // line is not marked as used and a later day whose picture suits it may still borrow
            // it.
            if (!Fits(own, looks[d]) || !used.Add(own))
            {
                var look = looks[d];
                // Takes the first spare that fits, is unused and is not the dated line of a day
                // still to come, which would otherwise lose it. First throws when nothing is left,
                // so the spares must be plentiful enough for a month.
                own = spare.First(l => Fits(l, look) && !used.Contains(l) && !IsLaterOwn(l, d));
                used.Add(own);
            }
            lines[d] = own;
        }
        return lines;

        // The day here is the zero-based index, so later calendar days start at day + 2. In a
        // 31-day month, index 0 checks days 2 to 31, and index 30 gives an empty range.
        bool IsLaterOwn(string line, int day) => Enumerable.Range(day + 2, looks.Length - day - 1).Any(later => For(month, later) == line);
    }

    // a borrowed line must not name another month ("June opens..." in July)
    private static Regex OtherMonthNames(int month) => Words(string.Join("|",
        System.Globalization.CultureInfo.InvariantCulture.DateTimeFormat.MonthNames.Where((n, i) => n.Length > 0 && i != month - 1)));

    /// <summary>Whether every scene a line names is in the picture.</summary>
    internal static bool Fits(string line, DayLook look) => SceneWords.All(w => !w.Words.IsMatch(line) || w.Shown(look));

    /// <summary>
    /// Winter pictures of any theme but Pattern count as snowy, so a snow line can go with a winter
    /// village or seascape.
    /// </summary>
    private static bool Snowy(DayLook l) => l.Season == Season.Winter && l.Theme != PictureTheme.Pattern;

    /// <summary>
    /// The "or" chain is a single pattern, so the season test applies to all four themes: a forest
    /// in summer is not leafy.
    /// </summary>
    private static bool Leafy(DayLook l) => l.Season == Season.Autumn && l.Theme is PictureTheme.Autumn or PictureTheme.Forest or PictureTheme.Village or PictureTheme.Landscape;

    /// <summary>
    /// Matches whole words in any case, so "sea" is not found in "season". An empty alternative
    /// would match at any word boundary, so none may be passed in.
    /// </summary>
    private static Regex Words(string alternatives) => new($@"\b({alternatives})\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>
    /// Each rule pairs words with the looks that show them, and a line must satisfy every rule it
    /// touches. "A frosty village street" needs both a snowy look and the Village theme; a line
    /// touching no rule fits any picture. Only the listed forms count, so new lines that name a
    /// scene in other words need those words added here.
    /// </summary>
    private static readonly (Regex Words, Func<DayLook, bool> Shown)[] SceneWords =
    {
        (Words("sea|seas|seaside|beach|waves?|shore|sails?|sailboat|boats?|lighthouse|gulls?|seagulls?|shells?|sand|sandcastles?|harbour|ferry|bay|rock pools?|deckchairs?|dunes|tide|surf|paddle|coast"), l => l.Theme == PictureTheme.Seascape),
        (Words("snow|snowy|snowman|snowflakes?|frost|frosty|icicles?|ice|skates?|sled|sledge|sleigh|frozen|snowball|snowdrops"), Snowy),
        (Words("stars?|moon|moonlight|night|nights|aurora|midnight|starlight"), l => l.Theme == PictureTheme.NightSky),
        (Words("flowers?|blooms?|blossoms?|tulips?|lavender|garden|daisies|daisy|bees?|petals?|hollyhocks|meadow|poppies|sunflowers?|wildflowers"), l => l.Theme is PictureTheme.Flowers or PictureTheme.Landscape),
        (Words("forest|woods|woodland|evergreens|pines?"), l => l.Theme is PictureTheme.Forest or PictureTheme.Winter),
        (Words("mountains?|peaks?|summit|alps"), l => l.Theme is PictureTheme.Mountains),
        (Words("village|roofs|rooftops|houses|street|chimneys?|town|market"), l => l.Theme == PictureTheme.Village),
        (Words("leaves|leaf|pumpkins?|conkers|acorns|orchard|apples?|harvest|gourds|squashes"), Leafy),
        (Words("lake|lakes|river|stream|brook|pond"), l => l.Theme is PictureTheme.Landscape or PictureTheme.Forest or PictureTheme.Winter),
    };

    /// <summary>
    /// A holiday without an entry here falls back to the day's dated line. These lines pass the
    /// same fit and reuse tests as the others, so one that named an unpainted scene would be
    /// replaced.
    /// </summary>
    private static readonly Dictionary<Holiday, string> HolidayLines = new()
    {
        [Holiday.EasterSunday] = "Happy Easter! The eggs are hidden; the colours give them away.",
        [Holiday.ChristmasEve] = "Christmas Eve: the lights are lit and the quietest magic begins.",
        [Holiday.ChristmasDay] = "Merry Christmas! May your day fit together perfectly.",
    };

    // lines about a season and a day, naming no scene, for pictures the day's own line does not describe
    private static readonly Dictionary<Season, string[]> SeasonLines = new()
    {
        [Season.Winter] =
        [
            "Short days, long stories, and a warm cup nearby.",
            "Winter asks us to slow down, so we do.",
            "Wrap up warm: the cold is sharp and the air is clear.",
            "A quiet winter's day, just right for a puzzle.",
            "Every breath a little cloud in the cold.",
            "The light is low and golden even at noon.",
            "Woolly socks, a blanket and one more piece.",
            "The year rests, and so may you.",
            "Cold hands, warm heart, and a puzzle to share.",
            "Hot soup, thick jumpers and good company.",
            "Winter days are short, so make them sweet.",
            "The kettle sings and the day settles in.",
            "A crisp, bright morning to wake the senses.",
            "Each piece found is a small warm glow.",
        ],
        [Season.Spring] =
        [
            "Spring is in no hurry, and neither are we.",
            "The days stretch a little longer every morning.",
            "A fresh breeze and a fresh start.",
            "Everything is waking up, one piece at a time.",
            "Showers in the morning, sunshine by tea.",
            "Open the window: it smells like spring.",
            "New green everywhere you look.",
            "Birdsong at breakfast is the best alarm.",
            "Light jackets and lighter hearts.",
            "The world is greening, bit by bit.",
            "A gentle day for gentle plans.",
            "Spring cleaning can wait until the puzzle is done.",
            "Mornings are brighter and so are smiles.",
            "Puddles, sunshine, and a rainbow if you are lucky.",
        ],
        [Season.Summer] =
        [
            "Long, lazy days are made for little pleasures.",
            "The sun is generous today; take your share.",
            "Sandals on, and nowhere to be.",
            "Evenings stay warm until the very last light.",
            "A cool drink and a warm afternoon.",
            "Holidays are a puzzle best solved slowly.",
            "The air hums with a happy heat.",
            "Pack a picnic and follow the sunshine.",
            "Ice lollies and long shadows.",
            "A straw hat, a shady spot and a good book.",
            "The warm days go on and on.",
            "Windows open and the whole day smells of sun.",
            "Slow down: summer is for savouring.",
            "Freckles, fresh air and fun.",
        ],
        [Season.Autumn] =
        [
            "Crisp mornings and cosy afternoons.",
            "Autumn paints everything in warm colours.",
            "Scarves come out of the cupboard at last.",
            "The light turns golden a little earlier each day.",
            "A cup of something warm, and a puzzle to go with it.",
            "Wind in the air and a spring in the step.",
            "The year is ripe and generous.",
            "Boots on for a walk in the fresh, cool air.",
            "Cosy season is here: light a lamp.",
            "Soup on the stove and a puzzle on the table.",
            "The days grow shorter and the evenings cosier.",
            "Jumper weather, at last.",
            "Rosy cheeks after a brisk walk.",
            "A golden afternoon that will not last: enjoy it.",
        ],
    };

    /// <summary>
    /// The resource name must match the embedded file exactly, or the stream is null and this
    /// throws. Deserialize returns null only for a JSON null; an empty object loads as an empty
    /// table, and the lookups fail later.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Load()
    {
        using var stream = typeof(DayLines).Assembly.GetManifestResourceStream("Glimmerdale.Content.Data.day-lines.json")
            ?? throw new InvalidOperationException("The day lines are missing from the assembly.");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)
            ?? throw new InvalidOperationException("The day lines are empty.");
    }
}
