using System.Text.Json;
using System.Text.RegularExpressions;
using Glimmerdale.Content.Painting;

namespace Glimmerdale.Content.Generation;

/// <summary>The line printed under each day's finished picture, one for every day of the year (Data/day-lines.json).</summary>
public static class DayLines
{
    private static readonly Lazy<IReadOnlyDictionary<string, string>> Lines = new(Load);

    /// <summary>The line of a calendar day; the same for that day in every year.</summary>
    public static string For(int month, int day)
    {
        if (!Lines.Value.TryGetValue($"{month:D2}-{day:D2}", out var line))
            throw new ArgumentOutOfRangeException(nameof(day), $"There is no calendar day {month}-{day}.");
        return line;
    }

    public static int Count => Lines.Value.Count;

    /// <summary>
    /// The line printed over a calendar day's picture: a holiday's line on a holiday, otherwise a line of the
    /// month's days whose every need is painted in the picture (<see cref="Needs"/>), taken in an order that turns
    /// with the year, so a calendar day has another line each year; failing those, a line about the season.
    /// </summary>
    public static string For(int year, int month, int day)
    {
        if (day < 1 || day > DateTime.DaysInMonth(year, month))
            throw new ArgumentOutOfRangeException(nameof(day), $"There is no calendar day {year}-{month}-{day}.");
        return Month(year, month)[day - 1];
    }

    // a month's lines are chosen together (no line twice in a month) from what every day's picture shows
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Lazy<string[]>> Months = new();

    private static string[] Month(int year, int month)
    {
        if (Months.Count > 512) Months.Clear();
        return Months.GetOrAdd((year, month), key => new Lazy<string[]>(() => Choose(key.Item1, key.Item2,
            d => PicturePainter.DescribeDay(key.Item1, key.Item2, d, PuzzleGrid.ForDay(key.Item1, key.Item2, d).PictureWidth,
                PuzzleGrid.ForDay(key.Item1, key.Item2, d).PictureHeight)))).Value;
    }

    /// <summary>The month's lines given what each day's picture shows (day 1 first).</summary>
    internal static string[] Choose(int year, int month, Func<int, PaintReport> shown)
    {
        int days = DateTime.DaysInMonth(year, month);
        var reports = Enumerable.Range(1, days).Select(shown).ToArray();
        var lines = new string[days];
        var used = new HashSet<string>();
        var season = MonthArt.SeasonOf(month);
        var own = Enumerable.Range(1, days).Select(d => For(month, d)).ToArray();
        // lines tied to their date ("Midwinter: ...") stay on it, in every other year; the rest of the month's
        // lines go round, a step further each year
        var free = Enumerable.Range(0, days).Where(i => !DateBound.IsMatch(own[i])).ToArray();
        var pool = SeasonLines[season];
        int start = CalendarThemes.Hash(year, month, 0, 0x11E) % pool.Length;
        var seasonal = pool.Skip(start).Concat(pool.Take(start)).ToList();
        for (int d = 0; d < days; d++)
        {
            var report = reports[d];
            var candidates = new List<string>();
            if (HolidayLines.TryGetValue(report.Holiday, out var festive)) candidates.Add(festive);
            bool bound = DateBound.IsMatch(own[d]);
            if (bound && ((year + d) % 2 == 0 || report.Holiday != Holiday.None)) candidates.Add(own[d]);
            if (free.Length > 0)
            {
                int turn = (int)((uint)CalendarThemes.Hash(year, month, d + 1, 0x7A1) % free.Length);
                candidates.AddRange(Enumerable.Range(0, free.Length).Select(i => own[free[(turn + i) % free.Length]]));
            }
            candidates.AddRange(seasonal);
            candidates.AddRange(Spare(month));
            // the generic lines last: each names nothing, so one always fits
            var line = candidates.FirstOrDefault(l => !used.Contains(l) && Fits(l, report))
                ?? seasonal.First(l => Fits(l, report));
            used.Add(line);
            lines[d] = line;
        }
        return lines;
    }

    /// <summary>The other months' lines of the season that are tied to no date, in a fixed order.</summary>
    private static IEnumerable<string> Spare(int month) => Lines.Value
        .Where(kv => kv.Key[..2] != $"{month:D2}" && MonthArt.SeasonOf(int.Parse(kv.Key[..2], System.Globalization.CultureInfo.InvariantCulture)) == MonthArt.SeasonOf(month))
        .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).Where(l => !DateBound.IsMatch(l));

    private static readonly Regex DateBound = new(
        @"\b(shortest|longest|midsummer|midwinter|equinox|solstice|first|last|eve|christmas|halloween|valentine's|new year|easter|leap day|officially|opens|arrives|closes|goodbye|hello|hands|tips its hat|january|february|march|april|may|june|july|august|september|october|november|december)\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>Whether everything a line needs is in the picture.</summary>
    internal static bool Fits(string line, PaintReport report) => Needs(line).All(n => n.Shown(report));

    /// <summary>What a line needs in the picture to be true of it, one need per word group it uses.</summary>
    internal static IEnumerable<(string Name, Func<PaintReport, bool> Shown)> Needs(string line) =>
        LineNeeds.Where(n => n.Words.IsMatch(line)).Select(n => (n.Name, n.Shown));

    private static Regex Words(string alternatives) => new($@"\b({alternatives})\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    private static bool Any(PaintReport r, params Prop[] props) => props.Any(r.Has);

    private static bool Daylight(PaintReport r) => r.Time is TimeOfDay.Day or TimeOfDay.Dawn or TimeOfDay.Evening;

    // every word group a line may use that says what is in the picture, the hour or the weather, with what it
    // needs; words no painter paints (rain, rainbows, washing lines, kites) need something never painted, so
    // their lines are never chosen
    private static readonly (string Name, Regex Words, Func<PaintReport, bool> Shown)[] LineNeeds =
    {
        ("sea", Words("sea|seas|seaside|beach|waves?|shore|sails?|sailboats?|boats?|lighthouse|gulls?|seagulls?|shells?|sand|sandy|sandcastles?|castles?|harbour|ferry|bay|rock pools?|pools|deckchairs?|dunes|tide|surf|paddle|coast|pier|salt|towels?|footbath"), r => r.Has(Prop.Sea)),
        ("snow", Words("snow|snowy|snowball|snowballs|frost|frosty|icicles?|sled|sledge|sleigh|thaw|angels"), r => r.Has(Prop.Snow)),
        ("snowman", Words("snowman|snowmen"), r => r.Has(Prop.Snowman)),
        ("falling snow", Words("snowflakes?|flakes"), r => r.Has(Prop.Snowfall)),
        ("ice", Words("ice|frozen|skates?|skating"), r => r.Has(Prop.Ice)),
        ("stars", Words("stars?|starlight|shooting"), r => r.Has(Prop.Stars)),
        ("moon", Words("moon|moonlight|moonlit"), r => r.Has(Prop.Moon)),
        ("night", Words("night|nights|midnight|owls?|dark"), r => r.Time == TimeOfDay.Night),
        ("aurora", Words("aurora"), r => r.Has(Prop.Aurora)),
        ("fireflies", Words("fireflies"), r => r.Has(Prop.Fireflies)),
        ("fireworks", Words("fireworks|sparks"), r => r.Has(Prop.Fireworks)),
        ("dawn", Words("dawn|sunrise|daybreak"), r => r.Time == TimeOfDay.Dawn),
        ("evening", Words("dusk|sunsets?|evenings?|twilight|supper"), r => r.Time == TimeOfDay.Evening || (r.Time == TimeOfDay.Night && !r.Has(Prop.Sun))),
        ("morning", Words("mornings?|breakfast"), r => r.Time is TimeOfDay.Dawn or TimeOfDay.Day),
        ("daytime", Words("noon|midday|afternoons?"), r => r.Time == TimeOfDay.Day),
        ("sun", Words("sun|suns|sunny|sunshine|sunlight|sunlit|sunglasses|sunhats?|sun-warmed"), r => r.Has(Prop.Sun) && Daylight(r) && r.Weather == SkyWeather.Clear),
        ("rain", Words("rain|rainy|raindrops?|showers?|puddles?|umbrellas?|storms?|thunder|mud|muddy|wet|drizzle"), _ => false),
        ("rainbow", Words("rainbows?"), _ => false),
        ("mist", Words("fog|foggy|mist|misty|haze|hazy"), r => r.Has(Prop.Mist)),
        ("clouds", Words("clouds?|cloudy"), r => r.Has(Prop.Cloud)),
        ("grey", Words("grey"), r => r.Weather == SkyWeather.Cloudy),
        ("washing", Words("washing|laundry|drying|on the line|pegs"), _ => false),
        ("kites", Words("kites?|hammock|barbecue|bonfire|wires|telegraph"), _ => false),
        ("golden hour", Words("golden hour"), r => r.Light == DayLight.Golden),
        ("lake", Words("lakes?|lakeside"), r => Any(r, Prop.Lake, Prop.Pond)),
        ("flowers", Words("flowers?|blooms?|blossoms?|garden|gardens|daisies|daisy|bees|honeybees|petals?|hollyhocks|wildflowers|buttercups|bluebells|crocuses|daffodils|dandelions|primroses|lilacs|roses?|honeysuckle|heather|clover|snowdrops|posies|nectar|perfume"), r => r.Has(Prop.Flower)),
        ("tulips", Words("tulips?"), r => r.Has(Prop.Tulip)),
        ("lavender", Words("lavender"), r => r.Has(Prop.Lavender)),
        ("sunflowers", Words("sunflowers?"), r => r.Has(Prop.Sunflower)),
        ("poppies", Words("poppies|poppy"), r => r.Has(Prop.Poppy)),
        ("meadow", Words("meadows?|picnic|crickets|dew|grass|grassy"), r => r.Has(Prop.Meadow)),
        ("butterflies", Words("butterfl(y|ies)"), r => r.Has(Prop.Butterfly)),
        ("dragonflies", Words("dragonfl(y|ies)|frogs?|reeds|ducklings?|ducks?"), r => r.Has(Prop.Duck)),
        ("swans", Words("swans?"), r => r.Has(Prop.Swan)),
        ("woods", Words("forest|forests|woods|woodland|ferns?|moss|mossy|mushrooms?|squirrels?|hedgehogs?|badgers?"), r => r.Has(Prop.Woods)),
        ("evergreens", Words("evergreens?|pines?|pine cones|firs?"), r => r.Has(Prop.Pine)),
        ("trees", Words("trees?|branch|branches|twigs?|willow|maples?|oaks?|bark"), r => Any(r, Prop.Tree, Prop.Pine)),
        ("mountains", Words("mountains?|peaks?|summit|alps|slopes"), r => r.Has(Prop.Mountain)),
        ("hills", Words("hills?|hillsides?|valley|valleys|moors"), r => r.Theme is PictureTheme.Landscape or PictureTheme.Mountains or PictureTheme.Village or PictureTheme.Winter or PictureTheme.Autumn),
        ("fields", Words("fields?|hedges?|hedgerows?|corn|stubble|furrows?"), r => r.Has(Prop.Fields)),
        ("village", Words("village|villages|town|towns|rooftops|roofs?|street|streets|pavements?|chimneys?|gingerbread houses"), r => r.Has(Prop.Village)),
        ("houses", Words("houses?|windows?|windowsill|porch|doorsteps?|front door|panes|cottages?"), r => r.Has(Prop.House)),
        ("smoke", Words("smoke"), r => r.Has(Prop.Smoke)),
        ("market", Words("market|markets|stalls?"), r => r.Has(Prop.Market)),
        ("bench", Words("bench|benches"), r => r.Has(Prop.Bench)),
        ("fence", Words("fences?|gates?"), r => r.Has(Prop.Fence)),
        ("paths", Words("paths?|lanes?|tracks?"), r => Any(r, Prop.Path, Prop.Street)),
        ("bridge", Words("bridges?"), r => r.Has(Prop.Bridge)),
        ("leaves", Words("leaves|leaf|conkers?|acorns?|chestnuts?|crunchy"), r => r.Has(Prop.Leaves)),
        ("pumpkins", Words("pumpkins?|gourds|squashes|lanterns?"), r => Any(r, Prop.Pumpkin, Prop.Lantern)),
        ("orchard", Words("orchards?"), r => r.Has(Prop.Orchard)),
        ("fruit", Words("apples?|pears?|plums?|cherries|cherry|peach|peaches|berries|blackberries|strawberr(y|ies)|ripe|ripen"), r => r.Has(Prop.Fruit)),
        ("hay", Words("hay|bales?|straw|haystacks?"), r => r.Has(Prop.Haystack)),
        ("harvest", Words("harvest"), r => Any(r, Prop.Haystack, Prop.Orchard, Prop.Pumpkin)),
        ("scarecrow", Words("scarecrows?"), r => r.Has(Prop.Scarecrow)),
        ("water", Words("river|rivers|stream|streams|brook|ponds?|water|reflects|reflections?|mirror|mirrors|splash"), r => Any(r, Prop.Lake, Prop.River, Prop.Pond, Prop.Sea, Prop.Canal)),
        ("birds", Words("birds?|birdsong|swallows|swifts|blackbirds?|geese|nests?|cuckoo|wings"), r => Any(r, Prop.Birds, Prop.Robin, Prop.Gull, Prop.Duck, Prop.Swan)),
        ("robin", Words("robins?"), r => r.Has(Prop.Robin)),
        ("sheep", Words("sheep|lambs?|flock"), r => r.Has(Prop.Sheep)),
        ("cows", Words("cows?|herd|cattle"), r => r.Has(Prop.Cow)),
        ("deer", Words("deer"), r => r.Has(Prop.Deer)),
        ("fox", Words("fox|foxes"), r => r.Has(Prop.Fox)),
        ("christmas", Words("christmas|carols?|sleigh bells|presents?|baubles?|fairy lights|stockings?|mistletoe|tinsel|wrapping"), r => Any(r, Prop.ChristmasTree, Prop.Presents, Prop.Garland)),
        ("halloween", Words("halloween|spooky|bats?|witch|ghosts?"), r => r.Holiday == Holiday.Halloween),
        ("valentine", Words("valentine's|valentine|sweetheart"), r => r.Has(Prop.Heart)),
        ("easter", Words("easter|eggs?"), r => r.Has(Prop.Eggs)),
        ("balloons", Words("balloons?"), r => r.Has(Prop.Balloon)),
        ("boats", Words("rowing|canal|canals|barges?"), r => Any(r, Prop.Canal, Prop.Boat)),
        ("campfire", Words("campfire|camp|tents?"), r => r.Has(Prop.Campfire)),
        ("pattern", Words("patchwork|quilts?|mosaic|stained glass|mandala"), r => r.Has(Prop.Pattern)),
    };

    private static readonly Dictionary<Holiday, string> HolidayLines = new()
    {
        [Holiday.EasterSunday] = "Happy Easter! The eggs are hidden; the colours give them away.",
        [Holiday.Halloween] = "Happy Halloween! Lanterns grin in the dusk.",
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

    private static IReadOnlyDictionary<string, string> Load()
    {
        using var stream = typeof(DayLines).Assembly.GetManifestResourceStream("Glimmerdale.Content.Data.day-lines.json")
            ?? throw new InvalidOperationException("The day lines are missing from the assembly.");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)
            ?? throw new InvalidOperationException("The day lines are empty.");
    }
}
