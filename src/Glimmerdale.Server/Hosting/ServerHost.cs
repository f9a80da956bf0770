/*
 * Assembles the web application in a fixed order: data folders, configuration, services,
 * middleware, endpoints, then seeding. BuildAsync returns it built but not started, so the caller
 * must call StartAsync before it listens and dispose it afterwards. Settings are needed before the
 * container exists, so a local copy drives Kestrel, storage and the proxy list, while services
 * receive theirs through IOptions. Middleware runs in the order it is added, which makes the
 * sequence of those calls part of the behaviour.
 */
using Glimmerdale.Server.Accounts;
using Glimmerdale.Server.Analytics;
using Glimmerdale.Server.Auth;
using Glimmerdale.Server.Cdn;
using Glimmerdale.Server.CloudScript;
using Glimmerdale.Server.Currency;
using Glimmerdale.Server.Plays;
using Glimmerdale.Server.Push;
using Glimmerdale.Server.Recovery;
using Glimmerdale.Server.RemoteSettings;
using Glimmerdale.Server.SocialLeaderboard;
using Glimmerdale.Server.SocialPlatform;
using Glimmerdale.Server.Statistics;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.Support;
using Glimmerdale.Server.Throttling;
using Glimmerdale.Server.TitleData;
using Glimmerdale.Server.Share;
using Glimmerdale.Server.UserData;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Hosting;

/// <summary>Builds the one application that plays every outside service of the game.</summary>
public static class ServerHost
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// Blank entries are dropped, so "a, , b" gives two candidates and the empty default gives an
    /// empty list. One entry that does not parse, such as a host name or a CIDR range, stops the
    /// start instead of being skipped.
    /// </summary>
    private static List<System.Net.IPAddress> TrustedProxyList(string setting) =>
        setting.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(a =>
            System.Net.IPAddress.TryParse(a, out var ip) ? ip : throw new ServerStartException($"Glimmerdale:TrustedProxies: '{a}' is not an IP address")).ToList();

    public static async Task<WebApplication> BuildAsync(ServerStartOptions options, CancellationToken ct = default)
    {
        // Made absolute against the working directory, since the content root below is a different
        // folder. The folders must exist before the database is opened in them.
        var folders = new DataFolders(Path.GetFullPath(options.DataDirectory));
        folders.Create();

        // The content root is the program's own directory, so its appsettings files are found
        // whatever directory the process was started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = options.Args, ContentRootPath = AppContext.BaseDirectory });
        // The source added last wins, so these values override files, environment variables and
        // command-line arguments. They must be added before the address and the settings section
        // are read below.
        if (options.Settings is not null) builder.Configuration.AddInMemoryCollection(options.Settings);
        var urls = options.Urls ?? builder.Configuration["urls"] ?? DefaultUrls;
        builder.WebHost.UseUrls(urls);

        var level = options.MinimumLogLevel ?? LogLevel.Information;
        builder.Logging.SetMinimumLevel(level);
        // The framework's own request lines carry full addresses with their queries; ours leave queries out.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        // The section is bound twice: once for IOptions and once into a local copy for decisions
        // made during the build. A service hook that reconfigures ServerSettings changes only the
        // IOptions view, not the local copy. A missing section yields the defaults.
        var settingsSection = builder.Configuration.GetSection(ServerSettings.Section);
        builder.Services.Configure<ServerSettings>(settingsSection);
        var settings = settingsSection.Get<ServerSettings>() ?? new ServerSettings();
        PublicBase.CheckAtStart(settings.PublicBase, urls);
        CdnApi.CheckAtStart(settings.Cdn);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.Limits.MaxRequestBodyBytes;
            // Support reports carry their contents in the query string, so the request line may
            // reach 65,536 bytes. Kestrel requires the request buffer below to be at least as
            // large as this limit.
            k.Limits.MaxRequestLineSize = 64 * 1024;
            k.Limits.MaxRequestBufferSize = 1024 * 1024;
            k.AddServerHeader = false;
        });
        builder.Services.ConfigureHttpJsonOptions(o => ClientJson.Configure(o.SerializerOptions));
        // A request that can not be bound throws instead of ending in a bare 400, so the
        // middleware around the endpoints gets to see the failure.
        builder.Services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);

        var services = builder.Services;
        services.AddSingleton(folders);
#pragma warning disable RS0030 // the host is where the server's clock is chosen; everything else is handed it
        services.AddSingleton(options.Clock ?? TimeProvider.System);
#pragma warning restore RS0030
        services.TryAddSingleton<IFreeSpace>(sp => new DriveFreeSpace(folders.Root, sp.GetRequiredService<TimeProvider>()));
        // The factory runs when IDatabase is first resolved, not here. Only the wrapper is
        // registered, so whoever asks the container for a database gets the one with the
        // free-space floor (256 MiB by default).
        services.AddSingleton<IDatabase>(sp => new DiskFloorDatabase(Databases.Open(settings.Storage, folders),
            sp.GetRequiredService<IFreeSpace>(), sp.GetRequiredService<IOptions<ServerSettings>>().Value.Limits.MinFreeDiskBytes));
        services.AddSingleton<SessionTickets>();
        services.AddSingleton<PasswordHashing>();
        services.AddSingleton<SignInGuard>();
        services.AddSingleton<Throttles>();
        services.AddSingleton<LargeRequestGate>();
        services.AddSingleton<AccountStore>();
        services.AddSingleton<UserDataStore>();
        services.AddSingleton<CoinMigration>();
        services.AddSingleton<PublicBase>();
        services.AddSingleton<Outbox>();
        services.AddHostedService<OutboxSweep>();
        services.AddSingleton<TitleDataSeeder>();
        services.AddSingleton<CdnNames>();
        services.AddSingleton<PuzzleCatalog>();
        services.AddSingleton<EventRewards>();
        services.AddSingleton<CoinEarnings>();
        services.AddSingleton<SocialScripts>();
        // These share one interface: resolving IEnumerable<ICloudScript> gives them all, while
        // resolving a single ICloudScript would give just the last one registered.
        services.AddSingleton<ICloudScript, DateLocaleTimeScript>();
        services.AddSingleton<ICloudScript, FacebookIdScript>();
        services.AddSingleton<ICloudScript, MonthRewardScript>();
        services.AddSingleton<ICloudScript, AchievementClaimScript>();
        services.AddSocialPlatform();
        services.TryAddSingleton<IFacebookTokenValidator, PlatformTokenValidator>();
        services.AddContentCdn();
        // Runs after the registrations above because the last one wins when a single service is
        // resolved. That lets a host replace a service, as EmbeddedServer does with IHostLifetime.
        // It must also precede Build, which closes the service collection.
        options.ConfigureServices?.Invoke(services);

        var app = builder.Build();
        if (TrustedProxyList(settings.TrustedProxies) is { Count: > 0 } proxies)
        {
            var forwarded = new Microsoft.AspNetCore.Builder.ForwardedHeadersOptions
            {
                ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor,
                // Walked from the right while the hop that handed the request on is a balancer named here; the
                // first address that is not one is the client's, and what it wrote further left is not read.
                ForwardLimit = null,
            };
            // The framework trusts loopback by default; here only the balancers named are believed.
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in proxies) forwarded.KnownProxies.Add(proxy);
            // Added first so that the middleware below sees the client's address rather than the
            // balancer's. With P1 and P2 named, a request from P1 whose header reads "X, C, P2"
            // resolves to C, and X is never read.
            app.UseForwardedHeaders(forwarded);
        }
        // The log is outermost, so its finally block sees the status left after
        // WireErrorMiddleware has finished. That one in turn wraps the gates, so exceptions from
        // them and from the endpoints reach it. WebApplication puts routing ahead of all these, so
        // a gate can already read the chosen endpoint's metadata.
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<WireErrorMiddleware>();
        app.UseMiddleware<PlatformRequestGate>();
        app.UseMiddleware<AddressThrottleMiddleware>();
        app.UseMiddleware<SessionGate>();
        app.UseMiddleware<Idempotency.IdempotencyGate>();
        app.UseMiddleware<PlatformTokenGate>();
        app.UseMiddleware<JsonBodyGate>();
        app.UseMiddleware<LargeRequestMiddleware>();

        app.MapAccounts();
        app.MapRecovery();
        app.MapUserData();
        app.MapTitleData();
        app.MapStatistics();
        app.MapCurrency();
        app.MapPlays();
        app.MapCloudScript();
        app.MapSocialLeaderboard();
        app.MapSocialPlatform();
        app.MapRemoteSettings();
        app.MapAnalytics();
        app.MapPushTags();
        app.MapSupport();
        app.MapSharePages();
        app.MapCdn();
        // For a balancer in front of several instances: answers once this instance reaches its database.
        app.MapGet("/health", async (IDatabase db, CancellationToken ct) =>
        {
            // Failing to reach the database throws here, so "ok" is sent only after a query has
            // succeeded.
            await db.ReadAsync(c => c.Scalar<long>("SELECT 1"), ct);
            return Results.Text("ok");
        });
        // Literal routes outrank this parameter, whatever the order of mapping:
        // /Client/AddUserVirtualCurrency goes to its own handler, and an unknown single-segment
        // name lands here.
        app.MapPost("/Client/{operation}", (string operation) =>
            Client.Error(ClientErrorCode.APINotFound, $"\"{Client.Echo(operation)}\" is not an operation of this server"));

        // Seeding is awaited before the application is handed back, so no request is served until
        // it is done. An exception here fails the build, and the caller gets no application.
        await app.Services.GetRequiredService<TitleDataSeeder>().SeedAsync(ct);
        await app.Services.GetRequiredService<PlatformSeeder>().SeedAsync(ct);
        await app.Services.GetRequiredService<Outbox>().DeliverAsync(ct); // what a crash left undelivered
        return app;
    }
}
