using Glimmerdale.Engine.Core;

namespace Glimmerdale.Game.Areas;

/// <summary>What the social platform's sign-in answered: a signed-in identity, or why there is none.</summary>
public sealed record SocialSignInResult(bool Ok, string? UserId = null, string? AccessToken = null, string? Message = null)
{
    public static SocialSignInResult Failed(string message) => new(false, Message: message);
}

/// <summary>
/// The social platform's client as the start-up uses it: started without signing in for e-mail and guest players,
/// or signed in (with the profile and picture loaded into <c>PlayerData</c>) for its own players and for a link.
/// Each call answers exactly once, on the main thread.
/// </summary>
public interface ISocialSignIn
{
    /// <summary>Starts the client without signing in.</summary>
    void StartClient(Action ready);

    /// <summary>Signs in and loads the profile and picture.</summary>
    void SignIn(Action<SocialSignInResult> done);

    /// <summary>The client is kept for a later link from the map (an e-mail or guest player chose their way in).</summary>
    void emailLoginChosen() { }
}

/// <summary>No social platform client in this build: starting is immediate, signing in answers with a clear notice.</summary>
public sealed class NoSocialSignIn : ISocialSignIn
{
    public const string Unavailable = "Signing in with friends is not available on this server yet. Please use e-mail or play as a guest.";

    public void StartClient(Action ready) => ready();

    public void SignIn(Action<SocialSignInResult> done)
    {
        Log.Info("social sign-in asked for, but no social platform client is installed");
        done(SocialSignInResult.Failed(Unavailable));
    }
}
