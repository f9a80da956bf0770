namespace Glimmerdale.Server.Storage;

/// <summary>The one source of "now" for the server, so tests can set time (weekly resets, ticket expiry).</summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
