using System.Text.Json.Nodes;

namespace Glimmerdale.Game.Seams;

/// <summary>The analytics service's custom events and the social platform's app events.</summary>
public interface IAnalyticsEvents
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
    void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>
/// Keeps the events in memory, in order, and, once the player is signed in, stores each with the server's
/// analytics (fire-and-forget). An app event's value to sum travels as its parameter "valueToSum".
/// </summary>
public sealed class DefaultAnalyticsEvents : IAnalyticsEvents
{
    public const string ValueToSum = "valueToSum";

    public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        Events.Add((name, parameters));
        Send(name, parameters, null);
    }

    public void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        Events.Add((name, parameters));
        Send(name, parameters, valueToSum);
    }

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
