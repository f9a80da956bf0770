namespace Glimmerdale.Game.Platform;

/// <summary>
/// The social platform's access token of this run. It is a secret: it goes only into the platform's
/// <c>Authorization</c> header and the <c>AccessToken</c> members the backend's operations take, and never to the log
/// (<see cref="ToString"/> hides it).
/// <para>
/// Kept in memory only for now: <see cref="Keep"/> and <see cref="Forget"/> are where the token will also go to (and
/// be removed from) the engine's protected credential storage once it is there, under <see cref="CredentialKey"/>,
/// with <see cref="Recall"/> reading it back at start, so that a returning player skips the sign-in dialog.
/// </para>
/// </summary>
public sealed class SocialCredentials
{
    /// <summary>The key of the token in protected credential storage.</summary>
    public const string CredentialKey = "socialToken";

    public SocialToken? Current { get; private set; }

    public bool SignedIn => Current is not null;

    public void Keep(SocialToken token) => Current = token;

    public void Forget() => Current = null;

    /// <summary>A token remembered from an earlier run; none while only memory holds it.</summary>
    public SocialToken? Recall() => Current;

    public override string ToString() => Current is null ? "no social token" : "social token of " + Current.UserId;
}
