using System.Text.Json;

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

    private static IReadOnlyDictionary<string, string> Load()
    {
        using var stream = typeof(DayLines).Assembly.GetManifestResourceStream("Glimmerdale.Content.Data.day-lines.json")
            ?? throw new InvalidOperationException("The day lines are missing from the assembly.");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)
            ?? throw new InvalidOperationException("The day lines are empty.");
    }
}
