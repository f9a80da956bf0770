using System.Globalization;
using System.Text.Json.Serialization;

namespace Glimmerdale.Game.Player;

/// <summary>One month of one player, user data under its month name, written indented.</summary>
public sealed class MapData : IJsonOnDeserialized
{
    public const string Open = "open";

    /// <summary>Month name: year, hyphen, two-digit month (2019-03).</summary>
    [JsonPropertyOrder(0)] public string map = "";
    [JsonPropertyOrder(1)] public string status = Open;
    /// <summary>Count of completed days.</summary>
    [JsonPropertyOrder(2)] public int done;
    /// <summary>One per day, "1" up to the number of days, in day order.</summary>
    [JsonPropertyOrder(3)] public List<Level> levels = new();

    void IJsonOnDeserialized.OnDeserialized() => levels ??= new List<Level>();

    /// <summary>Days in the month named by its text after the first hyphen; an unknown month has none.</summary>
    public static int DaysInMonth(string mapName)
    {
        var hyphen = mapName.IndexOf('-');
        var month = hyphen < 0 ? "" : mapName[(hyphen + 1)..];
        var year = hyphen < 0 ? mapName : mapName[..hyphen];
        return month switch
        {
            "01" or "03" or "05" or "07" or "08" or "10" or "12" => 31,
            "04" or "06" or "09" or "11" => 30,
            "02" => int.TryParse(year, NumberStyles.None, CultureInfo.InvariantCulture, out var y) && y is >= 1 and <= 9999
                    && DateTime.IsLeapYear(y) ? 29 : 28,
            _ => 0,
        };
    }

    /// <summary>A month with no record yet: open, nothing done, every day locked.</summary>
    public static MapData NewMonth(string mapName)
    {
        var month = new MapData { map = mapName, status = Open, done = 0 };
        var days = DaysInMonth(mapName);
        for (var day = 1; day <= days; day++)
            month.levels.Add(new Level
            {
                id = day.ToString(CultureInfo.InvariantCulture),
                status = Level.Lock,
                stars = 0,
                time = 0,
                piece = Level.PieceNotEarned,
            });
        return month;
    }

    /// <summary>The month name of a date: year, hyphen, two-digit month.</summary>
    public static string NameOf(DateTime date) => date.ToString("yyyy'-'MM", CultureInfo.InvariantCulture);
}
