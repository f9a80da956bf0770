namespace Glimmerdale.Content.Painting;

/// <summary>What a calendar day's picture shows: its theme, season, holiday and which of the theme's layouts.</summary>
/// <param name="Frame">Where the horizon sits: 0 high (more land), 1 as the scene likes it, 2 low (more sky).</param>
/// <param name="Twilight">Whether the day may have a pink dawn or sunset; a month allows it on every third day.</param>
/// <param name="Light">The day's sky, chosen across the month so that days with alike ground get unlike skies; a
/// holiday's own light where it has one; null where the scene paints its own (night skies, patterns).</param>
internal readonly record struct DayLook(PictureTheme Theme, Season Season, Holiday Holiday, int Layout, bool Mirrored, bool Festive, int Frame = 1,
    bool Twilight = true, DayLight? Light = null);

/// <summary>The light of a day's sky; <see cref="SkyPalette.For"/> paints each in its season's way.</summary>
internal enum DayLight { Fair, Deep, Golden, Dawn, Sunset, Grey, Evening, Morning, Showers }

/// <summary>
/// Which picture each calendar day gets. A month's days are drawn as one sequence from the month's own seed, weighted
/// by season, with each theme's weight shrinking every time it is used, so a month shows many themes and never the
/// same one twice in a row; the first day is then fixed up against the last day of the month before. Themes out of
/// the month's season have no weight at all, holidays keep the theme that shows them, and each use of a theme in a
/// month takes another of its compositions, so no two days of a month share one, and none comes more than twice in a
/// quarter of the year.
/// </summary>
internal static class CalendarThemes
{
    /// <summary>At least this many different themes in every month.</summary>
    public const int MinThemesPerMonth = 6;

    /// <summary>How much a theme's weight shrinks each time it is used in a month.</summary>
    private const double RepeatPenalty = 0.5;

    private static readonly PictureTheme[] Themes = Enum.GetValues<PictureTheme>();

    // Rows are months, columns follow PictureTheme:
    // Landscape, Seascape, Flowers, NightSky, Pattern, Mountains, Forest, Village, Autumn, Winter
    // a zero keeps a theme out of the season (no flowers in winter, no autumn woods in summer, no snow outside
    // winter; the open landscape and the coast come back in winter as a snowy valley and a grey shore)
    private static readonly double[,] MonthWeights =
    {
        { 1.0, 1.5, 0.0, 4.0, 2.5, 3.0, 2.0, 2.5, 0.0, 5.0 },
        { 1.0, 1.5, 0.0, 3.5, 3.0, 2.5, 2.0, 2.5, 0.0, 4.0 },
        { 3.0, 1.0, 4.0, 1.5, 2.0, 2.0, 2.0, 2.5, 0.0, 0.0 },
        { 3.0, 1.5, 5.0, 1.0, 2.0, 1.5, 2.0, 3.0, 0.0, 0.0 },
        { 3.0, 2.5, 5.0, 1.0, 1.5, 2.0, 2.0, 2.5, 0.0, 0.0 },
        { 2.5, 4.0, 4.0, 1.5, 1.5, 2.5, 2.0, 2.0, 0.0, 0.0 },
        { 2.0, 5.0, 3.0, 2.0, 1.5, 3.0, 2.0, 2.0, 0.0, 0.0 },
        { 2.0, 5.0, 3.0, 2.0, 1.5, 3.0, 2.0, 2.0, 0.0, 0.0 },
        { 2.0, 1.5, 0.0, 1.5, 1.5, 2.0, 3.0, 3.0, 4.0, 0.0 },
        { 1.5, 0.5, 0.0, 2.0, 2.0, 2.0, 3.5, 2.5, 6.0, 0.0 },
        { 1.0, 0.5, 0.0, 2.5, 2.0, 2.0, 3.5, 2.5, 5.0, 0.0 },
        { 1.0, 1.0, 0.0, 5.0, 2.0, 2.0, 2.0, 3.5, 0.0, 6.0 },
    };

    /// <summary>
    /// How many compositions each theme has (a day's <see cref="DayLook.Layout"/> is one of them): different subjects
    /// in the picture, not the same scene under another sky. Some are not painted in every season
    /// (<see cref="CompositionInSeason"/>).
    /// </summary>
    public static int LayoutCount(PictureTheme theme) => theme switch
    {
        // river, lake or orchard, with a barn on the hill, a flock in the near meadow or a windmill
        PictureTheme.Landscape => 9,
        // the lighthouse coast, the harbour, the tropical beach (a rocky shore out of summer), each with a pier or not
        PictureTheme.Seascape => 6,
        // six meadows each with its own landmark, and the season's rows (tulips or lavender)
        PictureTheme.Flowers => 7,
        // lake, hillside, sea or rooftops, under an aurora or under the moon and stars
        PictureTheme.NightSky => 8,
        PictureTheme.Pattern => 4,
        // a range, one great peak or twin peaks, over a lake, a river or a meadow with its herd
        PictureTheme.Mountains => 9,
        // oak, birch or pine, with a brook and a bridge, deer on the path, or a woodcutter's cottage
        PictureTheme.Forest => 9,
        // the hillside over its street, its green and duck pond, its market or its river; the canal town
        PictureTheme.Village => 5,
        // a lane or a pond, with the pumpkin patch, the hay and a scarecrow, or apple picking in front
        PictureTheme.Autumn => 6,
        // the glade's brook and deer, the wood's edge, the cabin; the valley with or without its pond, a snowman or a fox
        PictureTheme.Winter => 7,
        _ => 1,
    };

    /// <summary>Whether a composition is painted in a season: the canal town is not painted under snow.</summary>
    internal static bool CompositionInSeason(PictureTheme theme, int composition, Season season) =>
        !(theme == PictureTheme.Village && composition == 4 && season == Season.Winter);

    /// <summary>The compositions a theme paints in a season.</summary>
    internal static int[] CompositionsIn(PictureTheme theme, Season season) =>
        Enumerable.Range(0, LayoutCount(theme)).Where(c => CompositionInSeason(theme, c, season)).ToArray();

    /// <summary>Which composition a layout paints: a calendar day's layout is its composition.</summary>
    internal static int CompositionOf(PictureTheme theme, int layout) => layout;

    /// <summary>The composition a day shows.</summary>
    internal static int CompositionOf(DayLook look) => look.Layout;

    /// <summary>
    /// What a composition is made of, as codes its scene decodes from the layout: its setting (the wood, the
    /// peaks, the river or lake, the place on the coast) and its subject (a barn, deer, a pier, an aurora). Two
    /// compositions of one theme that share a code share what a player sees first.
    /// </summary>
    internal static int[] Parts(PictureTheme theme, int composition) => theme switch
    {
        PictureTheme.Landscape or PictureTheme.Mountains or PictureTheme.Forest or PictureTheme.Seascape =>
            new[] { composition % 3, 10 + composition / 3 },
        PictureTheme.NightSky => new[] { composition % 4, 10 + composition / 4 },
        PictureTheme.Autumn => new[] { composition % 2, 10 + composition / 2 % 3 },
        // the glade's three, then the valley with or without its pond, and a snowman or a fox
        PictureTheme.Winter => composition < 3
            ? new[] { 0, 10 + composition }
            : new[] { 1, 20 + (composition - 3) % 2, 30 + (composition - 3) / 2 },
        // a meadow with its landmark, or the season's rows
        PictureTheme.Flowers => composition < 6 ? new[] { 0, 10 + composition } : new[] { 1 },
        // the canal town stands apart from the hillside's four
        PictureTheme.Village => composition == 4 ? new[] { 1 } : new[] { 0, 10 + composition },
        _ => new[] { composition },
    };

    /// <summary>How many parts two compositions of a theme share.</summary>
    internal static int SharedParts(PictureTheme theme, int a, int b) => Parts(theme, a).Intersect(Parts(theme, b)).Count();

    /// <summary>
    /// At most this many days of one theme in a month, however many compositions it has: a theme's compositions share
    /// its ground, light and props, so a fifth wood or snowfield looks like one of the four before it.
    /// </summary>
    public const int MaxDaysPerTheme = 4;

    /// <summary>How many days a theme may have in a month: a day more for the month's favourites (the snow of
    /// December, the woods of autumn), so a month still leans to its season.</summary>
    internal static int DaysAllowed(PictureTheme theme, int month) =>
        // every wood is trunks and a path under a roof of leaves, whatever stands on the path: three a month
        theme == PictureTheme.Forest ? MaxDaysPerTheme - 1
            : MaxDaysPerTheme + (MonthWeights[month - 1, (int)theme] >= FavouriteWeight ? 1 : 0);

    private const double FavouriteWeight = 4.0;

    /// <summary>The most days a theme takes in a month where the others have run out of compositions.</summary>
    private const int MostDaysPerTheme = 6;

    /// <summary>How many times a composition may come in a quarter of the year.</summary>
    public const int UsesPerQuarter = 2;

    /// <summary>Whether a theme can be painted in a month at all.</summary>
    public static bool InSeason(PictureTheme theme, int month) => MonthWeights[month - 1, (int)theme] > 0;

    public static PictureTheme ThemeFor(int year, int month, int day) => LookFor(year, month, day).Theme;

    public static DayLook LookFor(int year, int month, int day)
    {
        int days = DateTime.DaysInMonth(year, month);
        if (day < 1 || day > days)
            throw new ArgumentOutOfRangeException(nameof(day), day, $"{year}-{month:00} has days 1 to {days}");
        // the month's plan is made once and kept (see Plans); its looks are readonly record structs, so handing one
        // out shares nothing
        return Plan(year, month)[day - 1];
    }

    /// <summary>A stable hash of the date whose two lowest bits carry the month's season, for the painter to honour.</summary>
    public static int SeedFor(int year, int month, int day) => (Hash(year, month, day, 0x44A7) & ~3) | (int)MonthArt.SeasonOf(month);

    /// <summary>The month's themes, day 1 first.</summary>
    public static PictureTheme[] Month(int year, int month) => Looks(year, month).Select(l => l.Theme).ToArray();

    // a month's plan is asked for once per day painted, and a plan needs the months before it in its quarter:
    // each is made once and kept (a few hundred months cover every year anyone plays)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Year, int Month), Lazy<DayLook[]>> Plans = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(int Year, int Month), Lazy<Drawn>> Draws = new();
    private const int KeptMonths = 2048;

    /// <summary>A month's themes as first drawn and the compositions they take, before its first day is fixed up.</summary>
    private sealed record Drawn(PictureTheme[] Themes, int[][] Compositions);

    /// <summary>The month's looks, day 1 first (a copy: callers may change it).</summary>
    public static DayLook[] Looks(int year, int month) => (DayLook[])Plan(year, month).Clone();

    private static DayLook[] Plan(int year, int month) => Kept(Plans, (year, month), () => MakePlan(year, month));

    private static T Kept<T>(System.Collections.Concurrent.ConcurrentDictionary<(int Year, int Month), Lazy<T>> cache, (int Year, int Month) key, Func<T> make)
    {
        if (cache.Count > KeptMonths) cache.Clear();
        return cache.GetOrAdd(key, _ => new Lazy<T>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    private static DayLook[] MakePlan(int year, int month)
    {
        var drawn = Drawing(year, month);
        var themes = (PictureTheme[])drawn.Themes.Clone();
        var (py, pm) = month == 1 ? (year - 1, 12) : (year, month - 1);
        // the month before as drawn; its last day is never moved by its own fix-up
        if (py >= 1) FixFirstDay(year, month, themes, Drawing(py, pm).Themes[^1]);
        return Layouts(year, month, themes, drawn, PlannedUses(year, month));
    }

    /// <summary>How often each composition came in the quarter's months before this one, as finally planned.</summary>
    private static Dictionary<(PictureTheme, int), int> PlannedUses(int year, int month)
    {
        var uses = new Dictionary<(PictureTheme, int), int>();
        Reserved(year, month, uses);
        for (int m = (month - 1) / 3 * 3 + 1; m < month; m++)
            foreach (var look in Plan(year, m))
                uses[(look.Theme, look.Layout)] = uses.GetValueOrDefault((look.Theme, look.Layout)) + 1;
        return uses;
    }

    /// <summary>
    /// The composition a holiday's picture has in a year: the next of its theme's each year, so Easter, Christmas
    /// and the rest change from year to year. The quarter keeps it for the holiday (see <see cref="Reserved"/>).
    /// </summary>
    internal static int HolidayComposition(int year, Holiday holiday, PictureTheme theme)
    {
        var date = HolidayDate(year, holiday);
        var sorted = CompositionsIn(theme, MonthArt.SeasonOf(date.Month));
        return sorted[(int)(((uint)Hash(0, (int)holiday, 0, 0x401) + (uint)year) % (uint)sorted.Length)];
    }

    private static DateOnly HolidayDate(int year, Holiday holiday) => holiday switch
    {
        Holiday.NewYearsDay => new DateOnly(year, 1, 1),
        Holiday.ValentinesDay => new DateOnly(year, 2, 14),
        Holiday.EasterSunday => Holidays.Easter(year),
        Holiday.Halloween => new DateOnly(year, 10, 31),
        Holiday.ChristmasEve => new DateOnly(year, 12, 24),
        Holiday.ChristmasDay => new DateOnly(year, 12, 25),
        _ => new DateOnly(year, 12, 31),
    };

    /// <summary>
    /// The holidays still to come in the quarter after this month each keep one use of their composition, so the
    /// ordinary days before them do not use it up.
    /// </summary>
    private static void Reserved(int year, int month, Dictionary<(PictureTheme, int), int> uses)
    {
        foreach (var holiday in Enum.GetValues<Holiday>().Where(h => h != Holiday.None))
        {
            var date = HolidayDate(year, holiday);
            if (date.Month <= month || (date.Month - 1) / 3 != (month - 1) / 3) continue;
            var theme = Holidays.ThemeOf(holiday);
            var key = (theme, HolidayComposition(year, holiday, theme));
            uses[key] = uses.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>How often each theme's compositions came in the quarter's months before this one.</summary>
    private static Dictionary<(PictureTheme, int), int> QuarterUses(int year, int month)
    {
        var uses = new Dictionary<(PictureTheme, int), int>();
        Reserved(year, month, uses);
        for (int m = (month - 1) / 3 * 3 + 1; m < month; m++)
        {
            var before = Drawing(year, m);
            for (int t = 0; t < Themes.Length; t++)
                foreach (int c in before.Compositions[t])
                    uses[(Themes[t], c)] = uses.GetValueOrDefault((Themes[t], c)) + 1;
        }
        return uses;
    }

    private static Drawn Drawing(int year, int month) => Kept(Draws, (year, month), () =>
    {
        var season = MonthArt.SeasonOf(month);
        var uses = QuarterUses(year, month);
        // a theme may have as many days as it has compositions not yet used up in the quarter
        var left = Themes.Select(t => CompositionsIn(t, season).Count(c => uses.GetValueOrDefault((t, c)) < UsesPerQuarter)).ToArray();
        var capacity = Themes.Select((t, i) => Math.Min(DaysAllowed(t, month), left[i])).ToArray();
        // where the month's themes run out of days, a theme takes more days before a composition comes a third time
        var roomy = Themes.Select((t, i) => Math.Min(DaysAllowed(t, month) + 1, left[i])).ToArray();
        var quarterLeft = Themes.Select((t, i) => Math.Min(MostDaysPerTheme, left[i])).ToArray();
        // where the quarter has used too many up, a theme may still take each of its compositions once in the month
        var most = Themes.Select(t => Math.Min(MostDaysPerTheme, CompositionsIn(t, season).Length)).ToArray();
        var themes = Draw(year, month, new[] { capacity, capacity, roomy, quarterLeft, most });
        return new Drawn(themes, Compose(year, month, themes, uses));
    });

    /// <summary>
    /// Which compositions each theme's days take, as a set: holidays first (theirs changes from year to year),
    /// then the ones least used in the quarter, in the month's own shuffled order. The set does not depend on the
    /// order of the days, so moving the first day keeps it.
    /// </summary>
    private static int[][] Compose(int year, int month, PictureTheme[] themes, Dictionary<(PictureTheme, int), int> uses)
    {
        var season = MonthArt.SeasonOf(month);
        var rng = new Random(Hash(year, month, 0, 0xC0));
        var result = new int[Themes.Length][];
        for (int t = 0; t < Themes.Length; t++)
        {
            var theme = Themes[t];
            var pool = CompositionsIn(theme, season).OrderBy(_ => rng.Next()).ToList();
            var chosen = new List<int>();
            for (int d = 0; d < themes.Length; d++)
            {
                var holiday = Holidays.Of(year, month, d + 1);
                if (themes[d] != theme || holiday == Holiday.None) continue;
                int pick = HolidayComposition(year, holiday, theme);
                if (!pool.Contains(pick)) continue;
                chosen.Add(pick);
                pool.Remove(pick);
            }
            int count = themes.Count(x => x == theme) - chosen.Count;
            // one at a time: a composition the quarter has not used up, then the one sharing least with those the
            // month already has (another wood and another subject), so a theme's days differ in all they can, then
            // the one the quarter has used least
            for (int k = 0; k < count && pool.Count > 0; k++)
            {
                int next = pool.OrderBy(c => uses.GetValueOrDefault((theme, c)) >= UsesPerQuarter)
                    .ThenBy(c => chosen.Count == 0 ? 0 : chosen.Max(o => SharedParts(theme, c, o)))
                    .ThenBy(c => uses.GetValueOrDefault((theme, c)))
                    .ThenBy(c => chosen.Sum(o => SharedParts(theme, c, o)))
                    .First();
                chosen.Add(next);
                pool.Remove(next);
            }
            result[t] = chosen.ToArray();
        }
        return result;
    }

    /// <summary>
    /// Hands each day a composition of its theme from the month's set (holidays theirs), mirrored in turn, framed
    /// at a height the theme's days have not had, then lit.
    /// </summary>
    private static DayLook[] Layouts(int year, int month, PictureTheme[] themes, Drawn drawn, Dictionary<(PictureTheme, int), int> uses)
    {
        var rng = new Random(Hash(year, month, 0, 0x1A7));
        var used = new int[Themes.Length];
        var season = MonthArt.SeasonOf(month);
        var looks = new DayLook[themes.Length];
        int twilightDay = rng.Next(3);
        var left = Themes.Select(t => drawn.Compositions[(int)t].ToList()).ToArray();
        // holidays keep the composition their theme chose for them (the first of its set)
        var holidayPick = new int?[themes.Length];
        for (int d = 0; d < themes.Length; d++)
        {
            var holiday = Holidays.Of(year, month, d + 1);
            if (holiday == Holiday.None || themes[d] != Holidays.ThemeOf(holiday)) continue;
            int own = HolidayComposition(year, holiday, themes[d]);
            holidayPick[d] = own;
            left[(int)themes[d]].Remove(own);
        }
        for (int d = 0; d < themes.Length; d++)
        {
            var holiday = Holidays.Of(year, month, d + 1);
            int t = (int)themes[d];
            int n = used[t]++;
            int layout;
            var taken = looks.Take(d).Where(o => o.Theme == themes[d]).Select(o => o.Layout).ToHashSet();
            if (holidayPick[d] is int own) layout = own;
            else if (left[t].FindIndex(c => !taken.Contains(c) && uses.GetValueOrDefault((themes[d], c)) < UsesPerQuarter) is int i and >= 0)
            {
                layout = left[t][i];
                left[t].RemoveAt(i);
            }
            // a day the first day's fix-up moved to another theme: the composition of its theme least used so far
            else layout = CompositionsIn(themes[d], season).OrderBy(c => taken.Contains(c))
                .ThenBy(c => uses.GetValueOrDefault((themes[d], c))).First();
            bool mirrored = ((Hash(year, month, 0, 0x313 + (ulong)t) >> 3) + n) % 2 == 1;
            var look = new DayLook(themes[d], season, holiday, layout, mirrored, Holidays.Festive(month, d + 1), 1,
                d % 3 == twilightDay);
            // a theme's first three days take the three heights
            int frame = new[] { 1, 0, 2 }.MinBy(f => looks.Take(d).Count(o => o.Theme == themes[d] && o.Frame == f));
            looks[d] = look with { Frame = frame };
        }
        AssignLights(looks, rng);
        return looks;
    }

    /// <summary>Whether the plan chooses a theme's light: patterns have none.</summary>
    internal static bool TakesLight(PictureTheme theme) => theme is not PictureTheme.Pattern;

    /// <summary>
    /// The lights of a scene that paints its own instead of a sky palette, in the order its scene lists them: the
    /// wood's five hours under the leaves, the night's five skies (deep blue, violet, teal, harvest moon, silver);
    /// null for the rest.
    /// </summary>
    internal static DayLight[]? OwnLights(PictureTheme theme) => theme switch
    {
        PictureTheme.Forest => ForestLights,
        PictureTheme.NightSky => NightLights,
        _ => null,
    };

    /// <summary>Which of its own lights the plan gave a scene that paints its own (null: the scene chooses).</summary>
    internal static int? OwnLight(PaintContext ctx, PictureTheme theme) =>
        ctx.Light is { } light && Array.IndexOf(OwnLights(theme)!, light) is >= 0 and var i ? i : null;

    private static readonly DayLight[] ForestLights = { DayLight.Fair, DayLight.Dawn, DayLight.Golden, DayLight.Deep, DayLight.Sunset };
    private static readonly DayLight[] NightLights = { DayLight.Deep, DayLight.Evening, DayLight.Morning, DayLight.Golden, DayLight.Grey };

    /// <summary>The lights a day may have: its season's, and pink ones only on the month's twilight days.</summary>
    internal static IEnumerable<DayLight> LightsFor(DayLook look)
    {
        // a wood or a night paints its own lights, none of them a pink sky, in any season
        if (OwnLights(look.Theme) is { } own)
        {
            foreach (var light in own) yield return light;
            yield break;
        }
        bool pinkAllowed = look.Twilight;
        foreach (var light in Enum.GetValues<DayLight>())
        {
            bool fits = light switch
            {
                DayLight.Dawn or DayLight.Sunset => pinkAllowed,
                DayLight.Morning => look.Season is not Season.Autumn,
                DayLight.Grey or DayLight.Evening => look.Season is Season.Autumn or Season.Winter,
                DayLight.Showers => look.Season is Season.Spring or Season.Summer,
                _ => true,
            };
            if (fits) yield return light;
        }
    }

    /// <summary>
    /// Gives each day the light least like those of the days before it, then lets every day choose its light and
    /// its horizon again against the whole month: at 24 x 16 a picture is mostly its sky, its horizon and its ground
    /// colour, so two snowy scenes under one blue sky at one height look alike whatever stands in them. A light
    /// already used by the same composition is all but ruled out, by the same theme or ground strongly avoided, by
    /// any other day mildly, so the month's skies spread over all its lights.
    /// </summary>
    private static void AssignLights(DayLook[] looks, Random rng)
    {
        for (int d = 0; d < looks.Length; d++)
            if (HolidayLight(looks[d].Holiday) is { } own) looks[d] = looks[d] with { Light = own };
        var planned = looks.Select(l => TakesLight(l.Theme) && l.Light == null).ToArray();
        for (int d = 0; d < looks.Length; d++)
        {
            if (!planned[d]) continue;
            looks[d] = looks[d] with
            {
                Light = LightsFor(looks[d]).MinBy(light => DayCost(looks, d, looks[d] with { Light = light }) + rng.NextDouble() * 0.5),
            };
        }
        // the first days chose before most others had a light; choosing again against the whole month, light and
        // horizon together, parts the pairs the first pass left alike (two snowy scenes under one sky, one horizon)
        for (int pass = 0; pass < RefinePasses; pass++)
            for (int d = 0; d < looks.Length; d++)
            {
                if (!TakesLight(looks[d].Theme)) continue;
                var lights = planned[d] ? LightsFor(looks[d]) : new[] { looks[d].Light!.Value };
                var best = looks[d];
                double bestCost = DayCost(looks, d, best);
                foreach (int frame in new[] { 0, 1, 2 })
                {
                    var framed = looks[d] with { Frame = frame };
                    if (frame != looks[d].Frame && !FramesKept(looks, d, framed)) continue;
                    foreach (var light in lights)
                    {
                        var candidate = framed with { Light = light };
                        double cost = DayCost(looks, d, candidate) + rng.NextDouble() * 0.5;
                        if (cost < bestCost) (best, bestCost) = (candidate, cost);
                    }
                }
                looks[d] = best;
            }
    }

    /// <summary>How often the month's days choose again; more passes moved the figures by noise only.</summary>
    private const int RefinePasses = 3;

    /// <summary>
    /// How much two themes on one ground (both snowy, both green) under near lights weigh against each other: at
    /// 24 x 16 they are one sky over one colour, so nearly as alike as one theme's two scenes.
    /// </summary>
    private const double GroundWeight = 200;

    /// <summary>How much a day would look like the month's other days if it had this look.</summary>
    private static double DayCost(DayLook[] looks, int d, DayLook look)
    {
        if (look.Light is not { } light) return 0;
        double cost = 0;
        for (int e = 0; e < looks.Length; e++)
            if (e != d && looks[e].Light is { } other)
            {
                double likeness = Likeness(looks[e], look, Nearness(other, light, look.Season,
                    look.Theme == looks[e].Theme && OwnLights(look.Theme) != null));
                // a sunset, a golden hour or a blue hour tints everything under it, so two days under one look more
                // alike
                bool tinting = light is DayLight.Sunset or DayLight.Evening or DayLight.Golden;
                cost += other == light && tinting ? likeness * 2.5 : likeness;
            }
        return cost;
    }

    /// <summary>
    /// Whether a theme's days still keep their framing rules with day d framed so: its first three days at three
    /// heights, and a composition that comes back at a height it has not had while one is left.
    /// </summary>
    internal static bool FramesKept(DayLook[] looks, int d, DayLook look)
    {
        var days = Enumerable.Range(0, looks.Length).Where(e => looks[e].Theme == look.Theme)
            .Select(e => e == d ? look : looks[e]).ToList();
        return FramingHolds(days);
    }

    /// <summary>The framing rules over one theme's days of a month, in day order.</summary>
    internal static bool FramingHolds(IReadOnlyList<DayLook> days)
    {
        var first = days.Take(3).Select(l => l.Frame).ToList();
        if (first.Distinct().Count() != first.Count) return false;
        for (int i = 0; i < days.Count; i++)
        {
            var before = days.Take(i).Where(o => CompositionOf(o) == CompositionOf(days[i])).Select(o => o.Frame).Distinct().ToList();
            if (before.Count < 3 && before.Contains(days[i].Frame)) return false;
        }
        return true;
    }

    /// <summary>The light a holiday's scene paints whatever the plan says (null: the plan chooses, or none applies).</summary>
    private static DayLight? HolidayLight(Holiday holiday) => holiday switch
    {
        Holiday.Halloween => DayLight.Evening,
        Holiday.ChristmasEve => DayLight.Sunset,
        Holiday.ChristmasDay => DayLight.Fair,
        Holiday.NewYearsDay => DayLight.Grey,
        _ => null,
    };

    /// <summary>How alike two days look under lights this near (1 the same light, 0 lights far apart).</summary>
    private static double Likeness(DayLook a, DayLook b, double nearness)
    {
        // at 24 x 16 the line between sky and land is most of a picture's shape
        double level = Math.Max(0.3, 1 - Math.Abs(HorizonOf(a) - HorizonOf(b)) / 0.2);
        if (a.Theme == b.Theme)
        {
            // the same scene under the same sky is a repeat
            if (CompositionOf(a) == CompositionOf(b))
                return nearness >= 1 ? 1000 : nearness * 400 * level;
            return nearness * 600 * level;
        }
        if (Ground(a.Theme, a.Season) == Ground(b.Theme, b.Season)) return nearness * GroundWeight * level;
        return nearness * level;
    }

    /// <summary>Where a day's horizon lies, as a share of the height: the middle of its scene's range, then framed.</summary>
    private static double HorizonOf(DayLook look) => (look.Frame - 1) * PaintContext.FrameShift + look.Theme switch
    {
        PictureTheme.Flowers => 0.38,
        PictureTheme.Village => 0.39,
        PictureTheme.Autumn => 0.43,
        PictureTheme.Landscape or PictureTheme.Seascape => 0.46,
        PictureTheme.Winter => CompositionOf(look) == 1 ? 0.47 : 0.41,
        // the peaks stand high over their horizon
        PictureTheme.Mountains => 0.4,
        PictureTheme.NightSky => 0.62,
        PictureTheme.Forest => 0.64,
        _ => 0.5,
    };

    /// <summary>How near two lights' skies are in a season: 1 for one light, falling to 0 as their colours part.</summary>
    private static double Nearness(DayLight a, DayLight b, Season season, bool ownLights)
    {
        if (a == b) return 1;
        // a scene's own lights are each its own colour, none near another
        if (ownLights) return 0;
        SkyPalette p = SkyPalette.For(a, season), q = SkyPalette.For(b, season);
        static int D(SkiaSharp.SKColor x, SkiaSharp.SKColor y) => Math.Abs(x.Red - y.Red) + Math.Abs(x.Green - y.Green) + Math.Abs(x.Blue - y.Blue);
        double distance = (D(p.Top, q.Top) + D(p.Middle, q.Middle) + D(p.Horizon, q.Horizon)) / 9.0;
        return Math.Max(0, 1 - distance / 50);
    }

    /// <summary>The colour a scene's ground mostly is: snow, tawny or green land in their seasons, or the sea.</summary>
    private static int Ground(PictureTheme theme, Season season) => theme switch
    {
        PictureTheme.Seascape => 10,
        PictureTheme.NightSky => 11,
        PictureTheme.Pattern => 12,
        // under the leaves the wood is its own light; the bare winter wood stands in snow
        PictureTheme.Forest when season != Season.Winter => 13,
        _ => (int)season,
    };

    private static PictureTheme[] Draw(int year, int month, int[][] limits)
    {
        int days = DateTime.DaysInMonth(year, month);
        var rng = new Random(Hash(year, month, 0, 0x7E3A));
        var used = new int[Themes.Length];
        var result = new PictureTheme[days];
        var fixedDay = new bool[days];
        for (int d = 0; d < days; d++)
        {
            var holiday = Holidays.Of(year, month, d + 1);
            if (holiday == Holiday.None) continue;
            result[d] = Holidays.ThemeOf(holiday);
            fixedDay[d] = true;
            used[(int)result[d]]++;
        }
        int distinct = used.Count(u => u > 0);
        for (int d = 0; d < days; d++)
        {
            if (fixedDay[d]) continue;
            int previous = d > 0 ? (int)result[d - 1] : -1;
            int next = d + 1 < days && fixedDay[d + 1] ? (int)result[d + 1] : -1;
            bool mustBeNew = days - d <= MinThemesPerMonth - distinct;
            var weights = new double[Themes.Length];
            double total = 0;
            // a theme under its days with a composition left in the quarter first (a new one where the month needs
            // more themes), then any such, then one a day past its days, then one with a composition left in the
            // quarter however many days it has, then any with one left in the month, then any
            for (int pass = 0; pass <= limits.Length && total <= 0; pass++)
                for (int t = 0; t < Themes.Length; t++)
                {
                    weights[t] = 0;
                    if (t == previous || t == next || (mustBeNew && pass != 1 && used[t] > 0)) continue;
                    if (pass < limits.Length && used[t] >= limits[pass][t]) continue;
                    double w = MonthWeights[month - 1, t];
                    for (int k = 0; k < used[t]; k++) w *= RepeatPenalty;
                    weights[t] = w;
                    total += w;
                }
            double pick = rng.NextDouble() * total;
            int chosen = -1;
            for (int t = 0; t < Themes.Length; t++)
            {
                if (weights[t] <= 0) continue;
                chosen = t;
                pick -= weights[t];
                if (pick < 0) break;
            }
            if (used[chosen]++ == 0) distinct++;
            result[d] = Themes[chosen];
        }
        return result;
    }

    /// <summary>Swaps day 1 with a later day (never the last, never a holiday) when it repeats the previous month's last day.</summary>
    private static void FixFirstDay(int year, int month, PictureTheme[] days, PictureTheme lastOfBefore)
    {
        if (days[0] != lastOfBefore) return;
        bool Movable(int d) => Holidays.Of(year, month, d + 1) == Holiday.None;
        if (Movable(0))
            for (int j = 1; j < days.Length - 1; j++)
            {
                var candidate = days[j];
                if (candidate == lastOfBefore || !Movable(j)) continue;
                bool fits = j == 1
                    ? days[0] != days[2]
                    : candidate != days[1] && days[0] != days[j - 1] && days[0] != days[j + 1];
                if (!fits) continue;
                (days[0], days[j]) = (days[j], days[0]);
                return;
            }
        if (!Movable(0))
        {
            // only Easter can open a month after a day of its own theme; its touches suit any spring scene
            days[0] = new[] { PictureTheme.Landscape, PictureTheme.Village, PictureTheme.Mountains }.First(t => t != lastOfBefore && t != days[1]);
            return;
        }
        // no swap fits (not seen in practice): take any in-season theme that differs from both neighbours
        days[0] = Themes.First(t => InSeason(t, month) && t != lastOfBefore && t != days[1]);
    }

    /// <summary>A stable mix of the date's numbers (the platform's string hashes change between runs).</summary>
    internal static int Hash(int year, int month, int day, ulong salt)
    {
        ulong z = ((ulong)(uint)year << 32 | (ulong)(uint)(month * 64 + day)) ^ (salt * 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
