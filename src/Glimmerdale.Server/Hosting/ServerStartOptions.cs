namespace Glimmerdale.Server.Hosting;

/// <summary>How to start a server: where its data lives, where it listens, and what a host or a test overrides.</summary>
public sealed class ServerStartOptions
{
    /// <summary>The server's own data folder (database in db/, content cache in content-cache/).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Listening addresses; null = from configuration (--urls), else http://127.0.0.1:0.</summary>
    public string? Urls { get; init; }

    /// <summary>Command-line arguments that feed configuration (--urls, --Glimmerdale:PublicBase=...).</summary>
    public string[] Args { get; init; } = [];

    /// <summary>Settings laid over everything else, for example "Glimmerdale:Throttle:PlayerBurst".</summary>
    public IDictionary<string, string?>? Settings { get; init; }

    /// <summary>The one source of "now" (weekly resets, ticket expiry); null = the system clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Replaces or adds services, for example another <c>IFacebookTokenValidator</c>.</summary>
    public Action<IServiceCollection>? ConfigureServices { get; init; }

    /// <summary>Lowest log level; null = Information for a standalone server.</summary>
    public LogLevel? MinimumLogLevel { get; init; }
}
