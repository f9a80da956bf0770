namespace Glimmerdale.Content.Painting;

/// <summary>
/// Which theme each calendar day gets. A month's days are drawn as one sequence from the month's own seed, weighted
/// by season, with each theme's weight shrinking every time it is used, so a month shows many themes and never the
/// same one twice in a row; the first day is then fixed up against the last day of the month before.
/// </summary>
internal static class CalendarThemes
{
    /// <summary>At least this many different themes in every month.</summary>
    public const int MinThemesPerMonth = 6;

    /// <summary>How much a theme's weight shrinks each time it is used in a month.</summary>
    private const double RepeatPenalty = 0.6;

    private static readonly PictureTheme[] Themes = Enum.GetValues<PictureTheme>();

    // Rows are months, columns follow PictureTheme:
    // Landscape, Seascape, Flowers, NightSky, Pattern, Mountains, Forest, Village, Autumn, Winter
    private static readonly double[,] MonthWeights =
    {
        { 1.0, 0.5, 0.2, 4.0, 2.0, 3.0, 1.5, 2.5, 0.2, 7.0 },
        { 1.0, 0.5, 1.0, 3.5, 3.0, 2.5, 1.5, 2.5, 0.1, 5.0 },
        { 4.0, 1.0, 4.0, 1.5, 2.0, 2.0, 2.0, 2.5, 0.1, 1.0 },
        { 4.0, 1.5, 5.0, 1.0, 2.0, 1.5, 2.0, 3.0, 0.1, 0.1 },
        { 4.0, 2.5, 5.0, 1.0, 1.5, 2.0, 2.0, 2.5, 0.1, 0.1 },
        { 3.5, 4.0, 4.0, 1.5, 1.5, 2.5, 2.0, 2.0, 0.1, 0.1 },
        { 3.0, 5.0, 3.0, 2.0, 1.5, 3.0, 2.0, 2.0, 0.1, 0.1 },
        { 3.0, 5.0, 3.0, 2.0, 1.5, 3.0, 2.0, 2.0, 0.3, 0.1 },
        { 3.0, 1.5, 1.0, 1.5, 1.5, 2.0, 3.0, 3.0, 4.0, 0.1 },
        { 1.5, 0.5, 0.3, 2.0, 2.0, 2.0, 3.5, 2.5, 6.0, 0.3 },
        { 1.0, 0.5, 0.2, 2.5, 2.0, 2.0, 3.5, 2.5, 5.0, 1.5 },
        { 0.3, 0.2, 0.1, 5.0, 2.0, 2.0, 1.5, 3.5, 0.2, 8.0 },
    };

    public static PictureTheme ThemeFor(int year, int month, int day)
    {
        int days = DateTime.DaysInMonth(year, month);
        if (day < 1 || day > days)
            throw new ArgumentOutOfRangeException(nameof(day), day, $"{year}-{month:00} has days 1 to {days}");
        return Month(year, month)[day - 1];
    }

    /// <summary>A stable hash of the date whose two lowest bits carry the month's season, for the painter to honour.</summary>
    public static int SeedFor(int year, int month, int day) => (Hash(year, month, day, 0x44A7) & ~3) | (int)MonthArt.SeasonOf(month);

    /// <summary>The month's themes, day 1 first.</summary>
    public static PictureTheme[] Month(int year, int month)
    {
        var themes = Draw(year, month);
        var (py, pm) = month == 1 ? (year - 1, 12) : (year, month - 1);
        if (py >= 1)
        {
            // the month before is drawn the same way; its last day is never moved by its own fix-up
            var before = Draw(py, pm);
            FixFirstDay(themes, before[^1]);
        }
        return themes;
    }

    private static PictureTheme[] Draw(int year, int month)
    {
        int days = DateTime.DaysInMonth(year, month);
        var rng = new Random(Hash(year, month, 0, 0x7E3A));
        var used = new int[Themes.Length];
        var result = new PictureTheme[days];
        int distinct = 0;
        for (int d = 0; d < days; d++)
        {
            int previous = d > 0 ? (int)result[d - 1] : -1;
            bool mustBeNew = days - d <= MinThemesPerMonth - distinct;
            var weights = new double[Themes.Length];
            double total = 0;
            for (int t = 0; t < Themes.Length; t++)
            {
                if (t == previous || (mustBeNew && used[t] > 0)) continue;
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

    /// <summary>Swaps day 1 with a later day (never the last) when it repeats the previous month's last day.</summary>
    private static void FixFirstDay(PictureTheme[] days, PictureTheme lastOfBefore)
    {
        if (days[0] != lastOfBefore) return;
        for (int j = 1; j < days.Length - 1; j++)
        {
            var candidate = days[j];
            if (candidate == lastOfBefore) continue;
            bool fits = j == 1
                ? days[0] != days[2]
                : candidate != days[1] && days[0] != days[j - 1] && days[0] != days[j + 1];
            if (!fits) continue;
            (days[0], days[j]) = (days[j], days[0]);
            return;
        }
        // no swap fits (not seen in practice): take any theme that differs from both neighbours
        days[0] = Themes.First(t => t != lastOfBefore && t != days[1]);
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
