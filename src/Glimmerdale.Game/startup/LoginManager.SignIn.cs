/*
 * Turns what the player picks on the sign-in screen into a backend sign-in, move or link. A
 * control such as continueWithFb spends the open choice, records the wanted way in through flags
 * and stored preferences, and calls updateLoginState, or goes straight to the link when a
 * signed-in guest is waiting at the move. The operations send their request in a coroutine and
 * report success through updateLoginState again, while a refused e-mail submission reopens the
 * dialog with a message. They share the awaited choice, the submitted pair, the server's wait and
 * the social identity, whose access token the link needs.
 */
using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Startup;

// The sign-in screen's controls and the sign-in operations: registration, e-mail and guest sign-in, the move of a
// guest to e-mail, password recovery, the social paths (through the social sign-in area) and the mailing list.
public sealed partial class LoginManager
{
    public const string EmailEmptyMessage = "You must provide an email to play Glimmerdale in order to have your progress saved";
    public const string EmailFormatMessage = "Email must be a valid format";
    /// <summary>
    /// The 8 in this text is the limit that ValidationMessage checks, so the two must change
    /// together.
    /// </summary>
    public const string PasswordLengthMessage = "Your password must be at least 8 digits in length";
    public const string PasswordSpacesMessage = "Your password can not contain spaces";
    public const string EmailTakenMessage = "That email address is not available, please use another or login with your account";
    public const string RecoveryEmptyMessage = "Please enter your email in the field above.";
    public const string RecoverySentMessage = "Please check your email to reset your password.";
    public const string RecoveryFailedMessage = "We could not locate the account, please double check your email address";
    public const string SubscribePath = "/glimmerdale/php/subscribe.php";

    /// <summary>Invalid e-mail or password: asking again would get the same answer.</summary>
    private const int InvalidEmailOrPassword = 1142, InvalidUsernameOrPassword = 1003;

    /// <summary>The social identity of this start-up, once the social platform signed the player in.</summary>
    public SocialSignInResult? SocialIdentity { get; private set; }

    /// <summary>The pair the player last submitted in the e-mail dialog.</summary>
    private (string Email, string Password)? _submitted;

    /// <summary>The server's wait after too many wrong passwords: no sign-in is sent inside it.</summary>
    private readonly SignInWait _wait = new();

    // ---- the validation of the e-mail dialog ----

    /// <summary>The message to show for an e-mail and password, or null when both pass; a password message wins.</summary>
    public static string? ValidationMessage(string email, string password)
    {
        // The e-mail is judged first and the password afterwards into the same variable, which is
        // how a password message wins: an empty e-mail with the password "abc" gives
        // PasswordLengthMessage, and EmailEmptyMessage shows only once the password passes.
        string? message = null;
        if (email.Length == 0) message = EmailEmptyMessage;
        else if (!email.Contains('@', StringComparison.Ordinal) || !email.Contains('.', StringComparison.Ordinal)) message = EmailFormatMessage;
        // Length is tested before spaces, so "a b" is reported as too short and "abcd efgh", with
        // nine characters, as containing a space.
        if (password.Length < 8) message = PasswordLengthMessage;
        else if (password.Any(char.IsWhiteSpace)) message = PasswordSpacesMessage;
        return message;
    }

    /// <summary>
    /// The live field wins even when it is empty, because ?? falls through only on null. The last
    /// submitted pair serves when there is no field to read, and an empty string when nothing was
    /// submitted either.
    /// </summary>
    private string FieldEmail => Alive(screen?.emailField)?.Text ?? _submitted?.Email ?? "";
    private string FieldPassword => Alive(screen?.passwordField)?.Text ?? _submitted?.Password ?? "";

    // ---- the screen's groups ----

    private void ShowSignInGroup(string? notice = null)
    {
        // Arms the choice again: until this is true, TakeChoice refuses every control that asks
        // it.
        _awaitingChoice = true;
        Show(screen?.signInGroup, true);
        Show(screen?.choice, true);
        if (Alive(screen?.choiceNotice) is { } n)
        {
            // Without a notice the label is emptied as well as hidden, so the text of an earlier
            // notice does not linger.
            n.Content = notice ?? "";
            n.GameObject.SetActive(notice is not null);
        }
    }

    private void ShowError(string message)
    {
        // With no live label the message is dropped, so callers may report an error without
        // checking the screen first.
        if (Alive(screen?.errorText) is not { } t) return;
        t.Content = message;
        t.GameObject.SetActive(true);
    }

    private void HideError() => Show(screen?.errorText?.GameObject, false);

    /// <summary>A control's choice is taken once; the next needs the group shown again.</summary>
    private bool TakeChoice()
    {
        // A second tap that comes before the choice is armed again finds the flag false and is
        // ignored, so one choice cannot start two sign-ins.
        if (!_awaitingChoice) return false;
        _awaitingChoice = false;
        return true;
    }

    // ---- controls ----

    // The guest signed in and the start-up waits at the move for an e-mail (the move dialog was shown); a choice
    // made after closing that dialog answers the wait instead of starting the sign-in again.
    private bool _moveAwaitingEmail;

    /// <summary>
    /// Three cases: a guest waiting at the move goes straight to the social link, a player whose
    /// stored login is a guest is marked for a move to Facebook, and anyone else starts a plain
    /// Facebook sign-in.
    /// </summary>
    public void continueWithFb()
    {
        if (!TakeChoice()) return;
        if (_moveAwaitingEmail)
        {
            // The wait is cleared before linking because this choice answers it. SocialLink is
            // called directly, since the guest is already signed in and the state machine need not
            // sign in again.
            _moveAwaitingEmail = false;
            switchAnonTo = Facebook;
            Show(screen?.signInGroup, false);
            SocialLink();
            return;
        }
        if (Prefs.GetString(FbLoginKey) == Anon)
        {
            // Only the wish to move is recorded here. LoginVersionKey stays as it is until the
            // social sign-in has succeeded in SocialLink, so a cancelled attempt does not relabel
            // the guest as a Facebook player.
            linkAnonAccount = true;
            switchAnonTo = Facebook;
        }
        else
        {
            Prefs.SetString(LoginVersionKey, Facebook);
            emailLogin = false;
            anonLogin = false;
            World.Area<IAchievementsArea>().FlagFacebookLinkAward();
        }
        updateLoginState(Success);
    }

    public void continueEmailLogin()
    {
        // The choice is checked but not spent, because opening the dialog is only half of it:
        // DisplayEmailLoginDialog leaves it armed for the submit control, which takes it.
        if (!_awaitingChoice) return;
        if (_moveAwaitingEmail)
        {
            // Signed in already: the move dialog opens again.
            HideError();
            DisplayEmailLoginDialog();
            return;
        }
        if (Prefs.GetString(FbLoginKey) == Anon)
        {
            // This branch leaves the screen through updateLoginState instead of the dialog, so the
            // choice is spent by hand.
            _awaitingChoice = false;
            linkAnonAccount = true;
            switchAnonTo = Email;
            // The guest's own account has to be signed in first for the e-mail to be added to it,
            // so this is neither an e-mail sign-in nor a registration yet.
            emailLogin = false;
            registerNewUser = false;
            SetNewPlayerMark(false);
            updateLoginState(Success);
            return;
        }
        Prefs.SetString(LoginVersionKey, Email);
        emailLogin = true;
        anonLogin = false;
        // The dialog opens set to register a new account; registerNewUserToggle switches it to
        // signing in with an existing one.
        registerNewUser = true;
        SetNewPlayerMark(true);
        DisplayEmailLoginDialog();
    }

    public void displayAnonWarning()
    {
        // Armed again so that continueWithAnon, reached from the warning, can take the choice.
        _awaitingChoice = true;
        Show(screen?.choice, false);
        Show(screen?.anonWarning, true);
    }

    public void continueWithAnon()
    {
        if (!TakeChoice()) return;
        World.Area<ISocialSignIn>().emailLoginChosen();
        World.Area<IRewardsArea>().emailLoginChosen();
        Prefs.SetString(LoginVersionKey, Anon);
        anonLogin = true;
        if (_moveAwaitingEmail)
        {
            // Staying a guest after all: the start-up goes on from the move, with nothing moved.
            _moveAwaitingEmail = false;
            // Both move marks are dropped together; left set, they would make
            // DisplayEmailLoginDialog and the submit control treat a later e-mail entry as a move.
            linkAnonAccount = false;
            switchAnonTo = "";
        }
        // A guest is not an e-mail player, whatever was picked before coming back to the choice.
        emailLogin = false;
        Show(screen?.anonWarning, false);
        updateLoginState(Success);
    }

    public void cancelAnon()
    {
        // Brings back the choice that displayAnonWarning hid and arms it again, without touching
        // any login flag or preference.
        ShowSignInGroup();
        Show(screen?.anonWarning, false);
    }

    public void DisplayEmailLoginDialog()
    {
        // Armed here so the dialog's submit control and its Facebook link control each find a
        // choice to take; whichever comes first spends it.
        _awaitingChoice = true;
        World.Area<ISocialSignIn>().emailLoginChosen();
        World.Area<IRewardsArea>().emailLoginChosen();
        Show(screen?.choice, false);
        // A guest moving to e-mail keeps the account: a new account, a recovery or a link are not what it is doing.
        var moving = linkAnonAccount && switchAnonTo == Email;
        // Set on each opening rather than only hidden for a move, so parts hidden for a guest
        // return when the dialog next opens for an ordinary sign-in.
        foreach (var part in screen?.signInOnly ?? []) Show(part, !moving);
        Show(screen?.emailDialog, true);
    }

    /// <summary>The e-mail dialog's back control: to the choice of ways in.</summary>
    public void closeEmailDialog()
    {
        // A pending move is left pending, so the next pick in the choice group still answers it
        // through _moveAwaitingEmail.
        Show(screen?.emailDialog, false);
        HideError();
        ShowSignInGroup();
    }

    public void registerNewUserToggle()
    {
        // The flag flips first and the mark is then drawn from it, so the flag decides and the
        // screen follows.
        registerNewUser = !registerNewUser;
        SetNewPlayerMark(registerNewUser);
    }

    private void SetNewPlayerMark(bool on)
    {
        // The toggle is written only when it differs from the wanted value, so a call that changes
        // nothing does not assign it again.
        if (Alive(screen?.newPlayerToggle) is { } toggle && toggle.IsOn.Value != on) toggle.IsOn.Value = on;
        Show(screen?.newPlayerCheckMark, on);
    }

    /// <summary>The e-mail dialog's submit control.</summary>
    public void linkAnonAccountMethod()
    {
        if (!TakeChoice()) return;
        HideError();
        // The pair is captured before the state moves on, so registration, sign-in and the move
        // work with what was submitted even if the fields change or go away meanwhile.
        _submitted = (FieldEmail, FieldPassword);
        if (!linkAnonAccount) updateLoginState(Success);
        else if (switchAnonTo == Email) MoveAnonToEmail();
    }

    public void linkAccountsToFacebook()
    {
        if (!TakeChoice()) return;
        HideError();
        Show(screen?.emailDialog, false);
        // The stored login kind decides what this means: an e-mail player links Facebook to the
        // account, a guest moves to it, and with any other value it is a fresh Facebook sign-in,
        // the one case that writes LoginVersionKey at once.
        var fbLogin = Prefs.GetString(FbLoginKey);
        if (fbLogin == Email) linkAccounts = true;
        else if (fbLogin == Anon)
        {
            linkAnonAccount = true;
            switchAnonTo = Facebook;
        }
        else
        {
            linkAccounts = false;
            emailLogin = false;
            Prefs.SetString(LoginVersionKey, Facebook);
        }
        updateLoginState(Success);
    }

    public void sendAccountRecoveryEmail()
    {
        // Trimmed so that a field holding only spaces counts as empty and sends no request. The
        // open choice is not spent, so the player can still submit the dialog afterwards.
        var email = FieldEmail.Trim();
        if (email.Length == 0)
        {
            ShowError(RecoveryEmptyMessage);
            return;
        }
        StartCoroutine(Recovery(email));
    }

    private IEnumerator Recovery(string email)
    {
        var call = PlayFabDataCalls.SendAccountRecoveryEmailAsync(email);
        yield return call;
        // Success and failure share the error label, so the confirmation also appears there and is
        // removed by the next HideError.
        ShowError(call.CompletedResult().Ok ? RecoverySentMessage : RecoveryFailedMessage);
    }

    // ---- sign-in operations ----

    /// <summary>Shows what failed in the dialog and puts the controller back so the next submission repeats the sign-in.</summary>
    private void RejectSubmission(string message)
    {
        // The state goes back before anything is shown, so that the next submission's
        // updateLoginState(Success) starts from the sign-in step again.
        currentState = "PlayFabSetup";
        ShowSignInGroup();
        // Must follow ShowSignInGroup, which arms the choice but also shows the choice panel;
        // hiding it afterwards leaves the dialog alone on the screen.
        Show(screen?.choice, false);
        Show(screen?.emailDialog, true);
        ShowError(message);
        stopIndicator();
    }

    public void registerWithEmail()
    {
        HideError();
        // The submitted pair is preferred over the fields, so what is validated is what gets sent.
        var (email, password) = _submitted ?? (FieldEmail, FieldPassword);
        if (ValidationMessage(email, password) is { } problem)
        {
            RejectSubmission(problem);
            return;
        }
        // The player never types a user name here, so one is made from a fixed prefix and a random
        // number, for example "EmailUserA" and 42 giving "EmailUserA42".
        var username = "EmailUserA" + World.Random.Next(1, 999999999).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(Register(email, password, username));
    }

    private IEnumerator Register(string email, string password, string username)
    {
        var call = PlayFabDataCalls.RegisterPlayFabUserAsync(email, password, username);
        yield return call;
        var result = call.CompletedResult();
        if (result.Ok)
        {
            // The pair is remembered only once the account exists. Registration stores no ticket
            // or player id itself, so a normal e-mail sign-in follows with a fresh count of
            // attempts.
            Remember(email, password);
            Show(screen?.signInGroup, false);
            loginWithEmail(0);
            yield break;
        }
        var e = result.Error!;
        Log.Error("Error when registering account: " + e.ErrorCode.ToString(CultureInfo.InvariantCulture) + " " + e.ErrorMessage);
        // A taken address is something the player can correct, so it returns to the dialog; other
        // failures go to ErrorManager with the backend's error text.
        if (e.ErrorCode == PlayFabError.EmailAddressNotAvailable) RejectSubmission(EmailTakenMessage);
        else ErrorManager.setError("112", "Error trying to register players account: " + e.Error + "---" + e.ErrorMessage);
    }

    public const string WrongPairMessage = "That email and password did not match an account. Please check them and try again.";
    public const string ServicesDownMessage = "We couldn't reach the puzzle services to sign you in. Please try again in a moment.";

    public void loginWithEmail(int attempts)
    {
        // Inside the server's wait even the right password is refused: say how long is left instead of asking.
        if (_wait.Running(World.Time))
        {
            RejectSubmission(SignInWait.Message(_wait.SecondsLeft(World.Time)));
            return;
        }
        // What the player submitted wins over what is remembered, so a changed password can sign in.
        var (email, password) = _submitted ?? (Prefs.GetString(EmailKey), Credentials.Get(PasswordKey) ?? "");
        StartCoroutine(EmailLogin(email, password, attempts));
        addEmailToExternalDataBase();
    }

    private IEnumerator EmailLogin(string email, string password, int attempts)
    {
        var call = PlayFabDataCalls.LoginWithEmailAddressAsync(email, password);
        yield return call;
        var result = call.CompletedResult();
        if (result.Ok)
        {
            // Ticket and player id are set before updateLoginState, so the steps it starts can
            // already use them.
            playFabSessionTicket = result.SessionTicket ?? "";
            playFabID = result.PlayFabId ?? "";
            Remember(email, password);
            // Set but never cleared here, so a sign-in to an existing account leaves an earlier
            // true value standing.
            if (result.NewlyCreated) newUser = true;
            updateLoginState(Success);
            yield break;
        }
        var e = result.Error!;
        // Tested before the general retry below, because a 429 is not a wrong pair and would
        // otherwise be sent again at once.
        if (e.HttpCode == 429)
        {
            // Asking again inside the wait would only be refused again (and a retry at once would use every try).
            Log.Info("email login: the server asks to wait " + (e.RetryAfter?.TotalSeconds ?? 1).ToString(CultureInfo.InvariantCulture) + " s");
            // The label is passed as a function, so it is looked up when needed and not held from
            // now. When Start returns null there is no countdown to run.
            if (_wait.Start(World.Time, e.RetryAfter, () => Alive(screen?.errorText)) is { } countdown) StartCoroutine(countdown);
            // The account may have just been registered, since Register ends in this sign-in, so
            // the dialog comes back set to sign in and not to register the same address again.
            registerNewUser = false;
            SetNewPlayerMark(false);
            RejectSubmission(SignInWait.Message(_wait.SecondsLeft(World.Time)));
            yield break;
        }
        var wrongPair = e.ErrorCode is InvalidEmailOrPassword or InvalidUsernameOrPassword;
        // Attempts count from 0, so a limit of 3 would allow four requests: the first and three
        // retries. A retry starts this coroutine directly with the same pair, passing by the wait
        // check and mailing list call in loginWithEmail.
        if (!wrongPair && attempts < PlayFabDataCalls.MaxRetryAttempt)
        {
            StartCoroutine(EmailLogin(email, password, attempts + 1));
            yield break;
        }
        Log.Error("Error with email login " + e.ErrorMessage);
        ErrorManager.setError("113", "Error with email login on PlayFab " + e.Error + "---" + e.ErrorMessage);
        // The player can correct the pair, or simply try again once the services answer.
        registerNewUser = false;
        SetNewPlayerMark(false);
        RejectSubmission(wrongPair ? WrongPairMessage : ServicesDownMessage);
    }

    public void loginWithAnon()
    {
        // The device id is stored at the first guest sign-in and read from there afterwards, so
        // the guest keeps the same account even if the platform later reports another id.
        if (!Prefs.HasKey(AnonIdKey)) Prefs.SetString(AnonIdKey, World.Platform.DeviceUniqueId);
        StartCoroutine(AnonLogin(Prefs.GetString(AnonIdKey)));
    }

    private IEnumerator AnonLogin(string deviceId)
    {
        // With createAccount set, an id the backend does not know gets a new account, so first and
        // returning guests take the same path.
        var call = PlayFabDataCalls.LoginWithAndroidDeviceIdAsync(deviceId, createAccount: true);
        yield return call;
        var result = call.CompletedResult();
        if (result.Ok)
        {
            playFabID = result.PlayFabId ?? "";
            playFabSessionTicket = result.SessionTicket ?? "";
            updateLoginState(Success);
            yield break;
        }
        var e = result.Error!;
        ErrorManager.setError("130", "Error with Android anon login " + e.Error + "---" + e.ErrorMessage);
        Log.Error("Error with android anon login " + e.ErrorMessage);
    }

    private void MoveAnonToEmail()
    {
        var (email, password) = _submitted ?? (FieldEmail, FieldPassword);
        if (ValidationMessage(email, password) is { } problem)
        {
            // The submit control has already spent the choice, so it is armed again for a
            // corrected submission. ShowSignInGroup is not used, as it would also bring up the
            // choice panel.
            _awaitingChoice = true;
            Show(screen?.signInGroup, true);
            ShowError(problem);
            stopIndicator();
            return;
        }
        Show(screen?.signInGroup, false);
        startIndicator();
        var username = email.Replace("@", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal).Trim();
        StartCoroutine(Move(username, email.Trim(), password));
    }

    private IEnumerator Move(string username, string email, string password)
    {
        // The e-mail and password are added to the account already signed in, which is why no new
        // ticket or player id is stored afterwards.
        var call = PlayFabDataCalls.AddUsernamePasswordAsync(username, email, password);
        yield return call;
        var result = call.CompletedResult();
        if (result.Ok)
        {
            // The flags, the remembered pair and the stored login kind change only after the
            // backend accepted the move; on failure the player is still recorded as a guest.
            _moveAwaitingEmail = false;
            switchAnonTo = "";
            emailLogin = true;
            anonLogin = false;
            Remember(email, password);
            Prefs.SetString(LoginVersionKey, Email);
            updateLoginState(Success);
            yield break;
        }
        var e = result.Error!;
        ErrorManager.setError("130", "Error with Android anon login " + e.Error + "---" + e.ErrorMessage);
        Log.Error("Error with android anon login " + e.ErrorMessage);
    }

    private void Remember(string email, string password)
    {
        // The e-mail goes to the preferences and the password to the credential store.
        // loginWithEmail reads both back when nothing was submitted in this run.
        Prefs.SetString(EmailKey, email);
        Credentials.Set(PasswordKey, password);
    }

    // ---- the social paths ----

    public void createOrLoginWithFB() => StartCoroutine(FacebookLogin());

    private IEnumerator FacebookLogin()
    {
        var call = PlayFabDataCalls.LoginWithFacebookAsync(SocialIdentity?.AccessToken ?? "", createAccount: true);
        yield return call;
        var result = call.CompletedResult();
        if (!result.Ok)
        {
            Log.Error("Error creating playfab account");
            Log.Error("Error: " + result.Error!.ErrorMessage);
            // The retry action is this same sign-in, started again with the current social
            // identity.
            ShowRetry("We couldn't sign you in with your friends account.", createOrLoginWithFB);
            yield break;
        }
        playFabSessionTicket = result.SessionTicket ?? "";
        playFabID = result.PlayFabId ?? "";
        // Assigned either way, so a returning player clears the mark. The player id must be set
        // before AddNewAccountDetails, which builds the user name from it.
        newUser = result.NewlyCreated;
        if (newUser) AddNewAccountDetails();
        updateLoginState(Success);
    }

    private void AddNewAccountDetails()
    {
        var fb = PlayerData.myFBPlayerData;
        var first = fb.first_name ?? "";
        var last = fb.last_name ?? "";
        // Initials followed by the player id: "Ann", "Lee" and id "1F" give "AL1F". The length
        // checks keep the slice from throwing on a missing name, which then adds nothing.
        var username = (first.Length > 0 ? first[..1] : "") + (last.Length > 0 ? last[..1] : "") + playFabID;
        const string letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        // The random password is passed to the call and not remembered, since this player signs in
        // through the social account.
        var password = System.Security.Cryptography.RandomNumberGenerator.GetString(letters, 32);
        var details = PlayFabDataCalls.AddUsernamePasswordAsync(username, fb.email ?? "", password);
        // Neither update is awaited, so a failure costs only a warning and the sign-in goes on.
        // The continuation runs on the default scheduler, off the game's own flow, so it should do
        // no more than log. The status is tested first, so the result is read only from a call
        // that completed.
        details.ContinueWith(t =>
        {
            if (t.Status != TaskStatus.RanToCompletion || !t.CompletedResult().Ok) Log.Warning("Error updating player info");
        }, TaskScheduler.Default);
        var now = World.Platform.LocalNow();
        // Two digits of the year, then month and day without padding: "Ann Lee" in a year ending
        // 05, month 3, day 7 becomes "Ann Lee-0537".
        var display = first + " " + last + "-" + (now.Year % 100).ToString("00", CultureInfo.InvariantCulture) +
                      now.Month.ToString(CultureInfo.InvariantCulture) + now.Day.ToString(CultureInfo.InvariantCulture);
        var name = PlayFabDataCalls.UpdateUserTitleDisplayNameAsync(display);
        name.ContinueWith(t =>
        {
            if (t.Status != TaskStatus.RanToCompletion || !t.CompletedResult().Ok) Log.Warning("Error updating display name");
        }, TaskScheduler.Default);
    }

    /// <summary>A social sign-in for a link (an e-mail player) or a move (a guest), then the backend link.</summary>
    private void SocialLink() =>
        World.Area<ISocialSignIn>().SignIn(result =>
        {
            if (!result.Ok)
            {
                // The player carries on as they are; the link can be asked for again from the map.
                Log.Info("social link not made: " + result.Message);
                linkAccounts = false;
                linkAnonAccount = false;
                switchAnonTo = "";
                // In the state "done" the start-up is already over and the link was asked for
                // later, so it is closed by FinishAfterLink; otherwise the waiting state machine
                // is moved on.
                if (currentState == "done") FinishAfterLink();
                else updateLoginState(Success);
                return;
            }
            // Stored before linkPlayfabAccount, because Link takes its access token from here.
            SocialIdentity = result;
            linkAnonAccount = false;
            linkAccounts = false;
            emailLogin = false;
            anonLogin = false;
            World.Area<IAchievementsArea>().FlagFacebookLinkAward();
            // Written before the link is made, because FinishAfterLink copies this value into
            // FbLoginKey as the login kind that later choices are judged by.
            Prefs.SetString(LoginVersionKey, Facebook);
            linkPlayfabAccount(0);
        });

    private void FinishAfterLink()
    {
        // After a failed social sign-in LoginVersionKey was not changed by SocialLink, so this
        // copy keeps the player's present kind; after a successful one it records Facebook.
        Prefs.SetString(FbLoginKey, Prefs.GetString(LoginVersionKey));
        FinishVersionGate();
    }

    public void linkPlayfabAccount(int attempt) => StartCoroutine(Link(attempt));

    private IEnumerator Link(int attempt)
    {
        var call = PlayFabDataCalls.LinkFacebookAccountAsync(SocialIdentity?.AccessToken ?? "");
        yield return call;
        var result = call.CompletedResult();
        if (result.Ok)
        {
            if (currentState == "done") FinishAfterLink();
            else updateLoginState(Success);
            yield break;
        }
        var e = result.Error!;
        // Repeating the link cannot help when it already exists or belongs to another account, so
        // the player is signed in with the Facebook account instead.
        if (e.ErrorCode is PlayFabError.AccountAlreadyLinked or PlayFabError.LinkedAccountAlreadyClaimed)
        {
            createOrLoginWithFB();
            yield break;
        }
        // Attempts count from 0 as in EmailLogin, and the error is reported only when the last
        // retry has failed too.
        if (attempt < PlayFabDataCalls.MaxRetryAttempt)
        {
            linkPlayfabAccount(attempt + 1);
            yield break;
        }
        ErrorManager.setError("116", "Failed to link PlayFab and Facebook account" + e.Error + "---" + e.ErrorMessage);
    }

    // ---- the mailing list ----

    public void addEmailToExternalDataBase()
    {
        // The request address is built from the session's SupportBase, so without a session
        // nothing can be sent.
        if (PlayFabDataCalls.Session is not { } session) return;
        string query;
        if (emailLogin)
        {
            // The submitted address wins over the remembered one, the same order loginWithEmail
            // uses; with neither there is nothing to subscribe.
            var email = _submitted?.Email ?? Prefs.GetString(EmailKey);
            if (email.Length == 0) return;
            query = "email=" + Uri.EscapeDataString(email);
        }
        else if (IsFacebookPlayer)
        {
            var fb = PlayerData.myFBPlayerData;
            if (fb.email is not { Length: > 0 } email) return;
            // Each value is escaped separately, so an "&" or "+" inside a name or address stays
            // part of it ("+" is sent as "%2B") and does not break up the query. Missing names are
            // sent empty, while a missing e-mail has already ended the method.
            query = "email=" + Uri.EscapeDataString(email) + "&first_name=" + Uri.EscapeDataString(fb.first_name ?? "") +
                    "&last_name=" + Uri.EscapeDataString(fb.last_name ?? "");
        }
        else return;
        // Awaited and ignored: the subscription never holds up the sign-in.
        var request = World.Web.GetAsync(session.SupportBase + SubscribePath + "?" + query);
        request.ContinueWith(_ => { }, TaskScheduler.Default);
    }
}
