using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Glimmerdale.Server.Hosting;

/// <summary>Runs the services inside another process (the game), on 127.0.0.1 and a free port.</summary>
public static class EmbeddedServer
{
    public const string LoopbackAnyPort = "http://127.0.0.1:0";

    /// <summary>How long stopping waits for requests still running; the host has finished its own by then.</summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(0.8);

    /// <summary>Starts the server with its data (database, content cache) under <paramref name="dataDirectory"/>.</summary>
    public static Task<RunningServer> StartAsync(string dataDirectory, CancellationToken ct) =>
        StartAsync(new ServerStartOptions { DataDirectory = dataDirectory, MinimumLogLevel = LogLevel.Warning }, ct);

    public static async Task<RunningServer> StartAsync(ServerStartOptions options, CancellationToken ct)
    {
        var app = await ServerHost.BuildAsync(new ServerStartOptions
        {
            DataDirectory = options.DataDirectory,
            Urls = options.Urls ?? LoopbackAnyPort,
            Args = options.Args,
            Settings = options.Settings,
            Clock = options.Clock,
            ConfigureServices = services =>
            {
                // The host process owns its signals: the console lifetime would swallow SIGTERM and Ctrl+C
                // without stopping anything.
                services.AddSingleton<IHostLifetime, HostedLifetime>();
                services.Configure<HostOptions>(o => o.ShutdownTimeout = StopLimit);
                options.ConfigureServices?.Invoke(services);
            },
            MinimumLogLevel = options.MinimumLogLevel ?? LogLevel.Warning,
        }, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address.TrimEnd('/')));
    }
}

/// <summary>Starts and stops with the calls of the process that embeds the server, and never on its own.</summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>A started server; disposing it stops it and closes its database.</summary>
public sealed class RunningServer(WebApplication app, Uri baseAddress) : IAsyncDisposable
{
    public Uri BaseAddress { get; } = baseAddress;

    /// <summary>The server's services, for hosts and tests that look inside.</summary>
    public IServiceProvider Services => app.Services;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
