using System.Text.Json.Nodes;

namespace Glimmerdale.Game.Areas;

/// <summary>The analytics service's custom events and the app events the game logs.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
    void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>
/// Stores each event with the server's analytics once the player is signed in (fire-and-forget; before
/// sign-in there is no player to store it for). An app event's value to sum travels as its parameter "valueToSum".
/// </summary>
public sealed class AnalyticsClient : IAnalytics
{
    public const string ValueToSum = "valueToSum";

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => Send(name, parameters, null);

    public void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Send(name, parameters, valueToSum);

    private static void Send(string name, IReadOnlyDictionary<string, object>? parameters, float? valueToSum)
    {
        var values = new JsonObject();
        foreach (var (key, value) in parameters ?? new Dictionary<string, object>())
            values[key] = ServiceCalls.Value(value);
        if (valueToSum is { } sum) values[ValueToSum] = sum;
        ServiceCalls.Post(s => s.AnalyticsUrl, new JsonObject { ["Events"] = new JsonArray(new JsonObject { ["Name"] = name, ["Parameters"] = values }) },
            "analytics event " + name);
    }
}

public static class AnalyticsExtensions
{
    /// <summary>An app event with nothing to sum (the board's level and spending events).</summary>
    public static void LogAppEvent(this IAnalytics analytics, string name, IReadOnlyDictionary<string, object> parameters) =>
        analytics.AppEvent(name, null, parameters);
}
