using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Game.Platform;

/// <summary>
/// The social platform's access token, kept in the engine's protected credential storage so that a returning player
/// skips the sign-in dialog. It is a secret: it goes only into the platform's <c>Authorization</c> header and the
/// <c>AccessToken</c> members the backend's operations take, never to the log (<see cref="ToString"/> hides it) or the
/// preferences.
/// </summary>
public sealed class SocialCredentials(CredentialStore? store)
{
    /// <summary>The key of the token in protected credential storage: the social id, a line break, the token.</summary>
    public const string CredentialKey = "socialToken";

    private SocialToken? _current;
    private bool _recalled;

    public SocialToken? Current
    {
        get
        {
            if (!_recalled)
            {
                _recalled = true;
                _current ??= Recall();
            }
            return _current;
        }
    }

    public bool SignedIn => Current is not null;

    public void Keep(SocialToken token)
    {
        _current = token;
        _recalled = true;
        store?.Set(CredentialKey, token.UserId + "\n" + token.AccessToken);
    }

    public void Forget()
    {
        _current = null;
        _recalled = true;
        store?.Delete(CredentialKey);
    }

    private SocialToken? Recall() =>
        store?.Get(CredentialKey)?.Split('\n') is [{ Length: > 0 } id, { Length: > 0 } token] ? new SocialToken(token, id) : null;

    public override string ToString() => Current is null ? "no social token" : "social token of " + Current.UserId;
}
