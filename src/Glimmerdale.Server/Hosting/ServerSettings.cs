namespace Glimmerdale.Server.Hosting;

/// <summary>The server's settings, bound from the configuration section "Glimmerdale" (docs/operations.md).</summary>
public sealed class ServerSettings
{
    public const string Section = "Glimmerdale";

    /// <summary>Base address handed out inside title data; empty = the address the server listens on.</summary>
    public string PublicBase { get; set; } = "";
    public TimeSpan SessionTicketLifetime { get; set; } = TimeSpan.FromHours(24);
    /// <summary>
    /// Addresses of the balancers in front of this instance (comma-separated): only a request from one of them may
    /// name its client in X-Forwarded-For, which the address throttles and caps then count. Empty = none.
    /// </summary>
    public string TrustedProxies { get; set; } = "";
    public EconomySettings Economy { get; set; } = new();
    public ThrottleSettings Throttle { get; set; } = new();
    public SignInSettings SignIn { get; set; } = new();
    public LimitSettings Limits { get; set; } = new();
    public RecoverySettings Recovery { get; set; } = new();
    public RemoteSettingValues RemoteSettings { get; set; } = new();
    public CloudScriptSettings CloudScript { get; set; } = new();
    public StorageSettings Storage { get; set; } = new();
    public IdempotencySettings Idempotency { get; set; } = new();
    public QuotaSettings Quotas { get; set; } = new();
    public CdnSettings Cdn { get; set; } = new();
    public PlaySettings Plays { get; set; } = new();
    public SocialPlatform.SocialPlatformSettings SocialPlatform { get; set; } = new();
}

/// <summary>What one player or one address may make the server store (docs/operations.md, "Quotas").</summary>
public sealed class QuotaSettings
{
    public long UserDataBytesPerPlayer { get; set; } = 10 * 1024 * 1024;
    public long AnalyticsBytesPerPlayerPerDay { get; set; } = 1024 * 1024;
    public int PushTagsPerPlayer { get; set; } = 100;
    public int SupportReportsPerAddressPerDay { get; set; } = 20;
    public int SubscriptionsPerAddressPerDay { get; set; } = 20;

    /// <summary>Accounts made from one address (an IPv6 /64) in an hour, of every kind; a school or a café shares one.</summary>
    public int NewAccountsPerAddressPerHour { get; set; } = 100;
}

/// <summary>
/// How wrong passwords slow the next try (docs/operations.md, "Sign-in"). Counted over the last hour, per account
/// from one address, per address over all accounts, and per account over all addresses.
/// </summary>
public sealed class SignInSettings
{
    /// <summary>Wrong passwords for one account from one address before the delays begin.</summary>
    public int FreeFailures { get; set; } = 5;

    /// <summary>Wrong passwords from one address, over every account, before that address is slowed.</summary>
    public int FreeFailuresPerAddress { get; set; } = 20;

    /// <summary>The first delay; each further failure doubles it.</summary>
    public TimeSpan FirstDelay { get; set; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxDelay { get; set; } = TimeSpan.FromMinutes(15);
    public TimeSpan MaxAddressDelay { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Wrong passwords for one account in an hour from all addresses together; past it every try waits.</summary>
    public int FailuresPerAccountPerHour { get; set; } = 30;

    /// <summary>After the owner sets a password through the recovery link, the account is spared the address and hourly limits this long.</summary>
    public TimeSpan AfterReset { get; set; } = TimeSpan.FromHours(24);
}

/// <summary>What makes a finish believable and what a player may start (docs/operations.md, "Plays").</summary>
public sealed class PlaySettings
{
    /// <summary>Seconds per piece under which no one assembles a puzzle: a finish faster than this is refused.</summary>
    public double FloorSecondsPerPiece { get; set; } = 0.5;

    /// <summary>How far a client's time may exceed the server's own elapsed time for the play (network delays).</summary>
    public int TimeSlackSeconds { get; set; } = 5;

    /// <summary>The sponsor clip's length: a clip pays only this long after it was started.</summary>
    public int ClipSeconds { get; set; } = 5;

    /// <summary>Plays and clips one player may start per UTC day, so starting them cannot fill the disk.</summary>
    public int StartsPerPlayerPerDay { get; set; } = 2000;
}

public sealed class CdnSettings
{
    /// <summary>The first month whose content is made (yyyy-MM); empty = the map's earliest month from "FlexSettings".</summary>
    public string FirstMonth { get; set; } = "";
    public long MaxCacheBytes { get; set; } = 4L * 1024 * 1024 * 1024;
}

public sealed class EconomySettings
{
    public int MaxCoinsPerAdd { get; set; } = 1000;

    /// <summary>The coins a new account starts with, so a new player can try a tool at once.</summary>
    public int InitialCoins { get; set; } = 10;
}

public sealed class ThrottleSettings
{
    public int PlayerPerSecond { get; set; } = 100;
    public int PlayerBurst { get; set; } = 300;
    public int AddressPerSecond { get; set; } = 200;
    public int AddressBurst { get; set; } = 1000;

    /// <summary>
    /// Keep the buckets in the database, so that every instance behind one address takes from the same bucket
    /// (each throttled request then costs a write); off, each instance keeps its own buckets in memory.
    /// </summary>
    public bool Shared { get; set; }
}

public sealed class LimitSettings
{
    public long MaxRequestBodyBytes { get; set; } = 8 * 1024 * 1024;

    /// <summary>Password hashes worked on at once; half the cores leaves the rest to everyone else's requests.</summary>
    public int PasswordHashers { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Password hashes that may wait for a hasher; more are refused as throttled.</summary>
    public int PasswordHashQueue { get; set; } = 4 * Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Memory that large request bodies may take while worked on, over the whole server (each counted at four times its length).</summary>
    public long LargeBodyBudgetBytes { get; set; } = 64 * 1024 * 1024;

    /// <summary>The same count of large request bodies that may wait for the budget; more are refused as throttled.</summary>
    public long LargeBodyQueueBytes { get; set; } = 64 * 1024 * 1024;

    /// <summary>Below this much free space on the data folder's disk every write is refused.</summary>
    public long MinFreeDiskBytes { get; set; } = 256L * 1024 * 1024;
}

public sealed class RecoverySettings
{
    public TimeSpan LinkLifetime { get; set; } = TimeSpan.FromHours(1);
    public int MaxMailsPerHour { get; set; } = 3;
}

public sealed class RemoteSettingValues
{
    public string AndroidVer { get; set; } = "1.0.0";
#pragma warning disable IDE1006 // named as the remote setting it serves
    public string iOSVer { get; set; } = "1.0.0";
#pragma warning restore IDE1006
    public bool DisplayAd { get; set; }
}

public sealed class CloudScriptSettings
{
    /// <summary>Time zone of "getDateLocaleTime" and of the seeded event dates; empty = the machine's.</summary>
    public string TimeZone { get; set; } = "";

    public TimeZoneInfo Zone() => string.IsNullOrWhiteSpace(TimeZone) ? TimeZoneInfo.Local : TimeZoneInfo.FindSystemTimeZoneById(TimeZone);
}

public sealed class StorageSettings
{
    /// <summary>SQLite synchronous mode: FULL survives power loss, NORMAL only a crash of the process.</summary>
    public string Synchronous { get; set; } = "FULL";

    /// <summary>
    /// An Npgsql connection string: the server then keeps everything in that PostgreSQL database, which any number
    /// of instances may share. Empty keeps the embedded SQLite file in the data folder.
    /// </summary>
    public string Postgres { get; set; } = "";

    /// <summary>Transactions one instance keeps in flight on PostgreSQL (each groups the writes that arrive together).</summary>
    public int PostgresWriters { get; set; } = 8;
}

public sealed class IdempotencySettings
{
    /// <summary>How long a key and its answer are kept: longer than the game's outbox resends a save (30 days).</summary>
    public TimeSpan KeepFor { get; set; } = TimeSpan.FromDays(35);

    /// <summary>Keys kept per player; past it the oldest go.</summary>
    public int MaxKeysPerPlayer { get; set; } = 20_000;

    public int MaxKeyLength { get; set; } = 64;

    /// <summary>An answer longer than this is not kept; its repeat is told the request was done (1412).</summary>
    public int MaxAnswerBytes { get; set; } = 8 * 1024;

    /// <summary>A key still running after this (its server stopped mid-request) may be run again.</summary>
    public TimeSpan StaleAfter { get; set; } = TimeSpan.FromMinutes(2);
}
