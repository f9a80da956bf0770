namespace Glimmerdale.Game.Seams;

/// <summary>The analytics service's custom events and the social platform's app events.</summary>
public interface IAnalyticsEvents
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
    void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}

/// <summary>Keeps the events in memory, in order.</summary>
public sealed class DefaultAnalyticsEvents : IAnalyticsEvents
{
    public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = new();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters) => Events.Add((name, parameters));
    public void AppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) => Events.Add((name, parameters));
}
