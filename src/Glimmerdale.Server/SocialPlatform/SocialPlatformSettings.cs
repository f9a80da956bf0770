namespace Glimmerdale.Server.SocialPlatform;

/// <summary>The social platform's settings, section "Glimmerdale:SocialPlatform" (docs/operations.md).</summary>
public sealed class SocialPlatformSettings
{
    /// <summary>An access token expires this long after its last use; each use renews it.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Sign-in and account-creation attempts per client address: a bucket refilled per minute.</summary>
    public int SignInPerMinute { get; set; } = 10;
    public int SignInBurst { get; set; } = 20;

    public int MaxFriends { get; set; } = 1000;
    public int MaxFriendRequestsPerDay { get; set; } = 50;
    /// <summary>App activations and app events together, per account per UTC day.</summary>
    public int MaxAppEventsPerDay { get; set; } = 2000;
    /// <summary>Recipients of app requests, per sending account per UTC day.</summary>
    public int MaxAppRequestsPerDay { get; set; } = 100;
    public int MaxSharesPerDay { get; set; } = 50;

    /// <summary>Seed the demo friends on the first start.</summary>
    public bool SeedDemoAccounts { get; set; } = true;
}
