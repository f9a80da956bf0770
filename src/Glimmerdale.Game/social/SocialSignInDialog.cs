/*
 * Runs sign-in and account creation as two cards of one dialog. Open builds both, and Begin stops
 * the clock and shows the sign-in card. signIn and createAccount check the fields locally, lock
 * the form through SetBusy, await SocialPlatform and hand the reply to Answered, which closes the
 * dialog on success or writes the reason on the card. A non-null _done marks the dialog as open:
 * Finish, Abort and OnDestroy clear it before they end things, so the opener hears at most one
 * answer. _busy holds back switching, cancelling and sending while a request runs.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// The social platform's own screens, drawn in the game: sign in with a name and password, or make an account.
/// It covers whatever scene is showing, holds the game's time scale at 0 while it is open and gives the old scale back
/// when it closes; everything in it runs on interface time. It answers once: signed in (the token is kept by
/// <see cref="SocialPlatform"/>) or cancelled. What is typed is never logged or kept beyond the request.
/// </summary>
public sealed class SocialSignInDialog : Component
{
    public const string ObjectName = "SocialSignIn";

    /// <summary>
    /// The limits in this text and the next are repeated in CheckName, CheckPassword and the field
    /// lengths given in Build; change them together.
    /// </summary>
    public const string NameRule = "Your name must be 3 to 32 letters, digits, dots, dashes or underscores.";
    public const string PasswordRule = "Your password must be 8 to 100 characters, with no spaces.";
    public const string RealNameRule = "Please give your first and last name, in letters.";
    public const string EmailRule = "That e-mail address does not look right.";
    public const string WrongPassword = "That name and password do not match an account.";
    public const string NameTaken = "That name is taken. Please choose another.";
    public const string TooManyTries = "Too many tries. Please wait a minute and try again.";
    public const string TooManyAccounts = "Too many new accounts from this network. Please try again later.";
    public const string NoServer = "We couldn't reach the server. Please try again.";
    public const string Working = "One moment...";

    /// <summary>
    /// The pause the platform imposes after too many sign-ins. It belongs to the dialog, so
    /// switching cards does not reset it, and createAccount does not consult it.
    /// </summary>
    private readonly SignInWait _wait = new();
    private Action<bool>? _done;
    /// <summary>
    /// The scale found by Begin, put back by whichever of Finish, Abort or OnDestroy ends the
    /// dialog.
    /// </summary>
    private float _savedTimeScale = 1;
    private bool _busy;

    public GameObject signInCard = null!, createCard = null!;
    public InputField nameField = null!, passwordField = null!;
    public InputField newName = null!, newPassword = null!, firstName = null!, lastName = null!, email = null!;
    public Text signInError = null!, createError = null!;
    public Button signInBtn = null!, createBtn = null!;
    /// <summary>
    /// SetBusy locks exactly the buttons listed here, so a button added to either card in Build
    /// must be added to this list as well.
    /// </summary>
    public readonly List<Button> buttons = new();

    /// <summary>The platform refused a sign-in or a new account (the dialog stays open and says why).</summary>
    public event Action<SocialPlatformError>? Refused;

    /// <summary>Opens the dialog over the current scene; <paramref name="done"/> hears true once signed in, false when cancelled.</summary>
    public static SocialSignInDialog Open(GameWorld world, Action<bool> done)
    {
        SocialSignInDialog dialog = null!;
        world.Build(() => dialog = Build(world));
        dialog.Begin(done);
        return dialog;
    }

    /// <summary>The open dialog, if any.</summary>
    public static SocialSignInDialog? Find(GameWorld world) => world.Find(ObjectName)?.GetComponent<SocialSignInDialog>();

    public bool IsCreating => createCard.ActiveSelf;

    private void Begin(Action<bool> done)
    {
        _done = done;
        // Read before the scale is set to 0, or closing the dialog would leave the game stopped.
        _savedTimeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0;
        showSignIn();
        DialogPop.Punch(signInCard.Parent!);
    }

    public void showSignIn()
    {
        if (_busy) return;
        // A name typed on the other card is carried over, while an empty one does not wipe what is
        // already here. Passwords are not carried across.
        if (createCard.ActiveSelf && newName.Text.Length > 0) nameField.Text = newName.Text;
        createCard.SetActive(false);
        signInCard.SetActive(true);
        signInError.Content = "";
        nameField.Focus();
    }

    public void showCreate()
    {
        if (_busy) return;
        if (nameField.Text.Length > 0) newName.Text = nameField.Text;
        signInCard.SetActive(false);
        createCard.SetActive(true);
        createError.Content = "";
        newName.Focus();
    }

    public void cancel()
    {
        // Ignored during a request, so an answer from the platform cannot arrive after the player
        // was told it was cancelled.
        if (_busy) return;
        Finish(false);
    }

    public async void signIn()
    {
        if (_busy) return;
        // The checks run in order and the first failure is the one shown: with both name and
        // password wrong, the player reads the name rule.
        var problem = CheckName(nameField.Text) ?? CheckPassword(passwordField.Text);
        if (problem is not null)
        {
            signInError.Content = problem;
            return;
        }
        // Inside the platform's wait even the right password is refused: say how long is left instead of asking.
        if (_wait.Running(World.Time))
        {
            signInError.Content = SignInWait.Message(_wait.SecondsLeft(World.Time));
            return;
        }
        // Locks the fields before the await, so what was checked is also what stays on screen
        // while the platform decides.
        SetBusy(true, signInError);
        // The name is trimmed just as CheckName trims it; the password goes exactly as typed,
        // since CheckPassword refuses white space instead of removing it.
        var answer = await SocialPlatform.SignInAsync(nameField.Text.Trim(), passwordField.Text);
        Answered(answer, signInError);
    }

    public async void createAccount()
    {
        if (_busy) return;
        // Follows the order of the fields on the card, so the message points at the first one that
        // needs attention.
        var problem = CheckName(newName.Text) ?? CheckPassword(newPassword.Text) ?? CheckRealName(firstName.Text) ??
                      CheckRealName(lastName.Text) ?? CheckEmail(email.Text);
        if (problem is not null)
        {
            createError.Content = problem;
            return;
        }
        SetBusy(true, createError);
        var answer = await SocialPlatform.CreateAccountAsync(newName.Text.Trim(), newPassword.Text, firstName.Text.Trim(),
            lastName.Text.Trim(), email.Text);
        Answered(answer, createError);
    }

    private void Answered(SocialPlatformAnswer answer, Text error)
    {
        // The dialog went away during the request; OnDestroy or Abort has already restored the
        // time scale, and the labels must not be touched.
        if (IsDestroyed) return;
        // Unlocking also blanks the error line, so the reason has to be written after this call.
        SetBusy(false, error);
        if (answer.Ok)
        {
            Finish(true);
            return;
        }
        var e = answer.Error!;
        // The reason, never what was typed.
        Log.Info("social sign-in refused: " + e.Error + " (" + e.ErrorCode + ")");
        // HTTP 429 means too many requests. The sign-in card gets a running countdown; on the
        // create card the same status falls through to the switch below and gets a fixed text.
        if (e.Status == 429 && error == signInError)
        {
            // The countdown asks for its label through the lambda, which yields null once the
            // dialog is destroyed. When Start returns null there is no new coroutine to run.
            if (_wait.Start(World.Time, e.RetryAfter, () => IsDestroyed ? null : signInError) is { } countdown) StartCoroutine(countdown);
            error.Content = SignInWait.Message(_wait.SecondsLeft(World.Time));
            Refused?.Invoke(e);
            return;
        }
        // The known codes are matched first, then a request that got no answer; anything else
        // shows its code, so a player can quote it.
        error.Content = e.ErrorCode switch
        {
            SocialPlatformError.InvalidUsernameOrPassword => WrongPassword,
            SocialPlatformError.UsernameNotAvailable => NameTaken,
            SocialPlatformError.Throttled => TooManyTries,
            SocialPlatformError.TooManyNewAccounts => TooManyAccounts,
            _ when e.NeverAnswered => NoServer,
            _ => "Something went wrong (" + e.ErrorCode + "). Please try again.",
        };
        // Raised after the text is set, so a listener finds the message already on the card.
        Refused?.Invoke(e);
    }

    /// <summary>Closes the dialog without an answer: its opener has given up on it.</summary>
    public void Abort()
    {
        if (_done is null) return;
        // Cleared before Destroy so that OnDestroy finds nothing to report; the opener hears no
        // answer at all.
        _done = null;
        World.Time.TimeScale = _savedTimeScale;
        GameObject.Destroy();
    }

    private void SetBusy(bool busy, Text error)
    {
        _busy = busy;
        foreach (var b in buttons) b.Interactable.Value = !busy;
        // Covers the fields of both cards, including the hidden one, so switching cards later
        // finds them in the right state.
        foreach (var f in new[] { nameField, passwordField, newName, newPassword, firstName, lastName, email }) f.Interactable.Value = !busy;
        error.Content = busy ? Working : "";
    }

    private void Finish(bool signedIn)
    {
        if (_done is not { } done) return;
        // Taken before Destroy, or OnDestroy would report false after a successful sign-in.
        _done = null;
        // The typed password goes with the dialog.
        passwordField.Text = "";
        newPassword.Text = "";
        // Restored before done runs, because done may open another dialog that saves the current
        // scale. With a scale of 1, that dialog saves 1; in the other order it would save 0 and
        // leave the game stopped.
        World.Time.TimeScale = _savedTimeScale;
        GameObject.Destroy();
        done(signedIn);
    }

    /// <summary>
    /// Acts only if neither Finish nor Abort has ended the dialog, since both clear _done first.
    /// </summary>
    protected override void OnDestroy()
    {
        // Taken away with its scene: the game runs again and whoever waits hears it was not signed in.
        if (_done is not { } done) return;
        _done = null;
        World.Time.TimeScale = _savedTimeScale;
        done(false);
    }

    // ---- the checks the platform makes, told before sending ----

    public static string? CheckName(string name)
    {
        // Length is measured after trimming: " ab " counts as 2 and fails. Like the other checks,
        // it returns null for a good value and the rule's text for a bad one.
        var n = name.Trim();
        return n.Length is >= 3 and <= 32 && n.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') ? null : NameRule;
    }

    /// <summary>
    /// Not trimmed, so a space at either end fails. Seven characters fail, eight pass.
    /// </summary>
    public static string? CheckPassword(string password) =>
        password.Length is >= 8 and <= 100 && !password.Any(char.IsWhiteSpace) ? null : PasswordRule;

    public static string? CheckRealName(string name)
    {
        var n = name.Trim();
        // IsLetter accepts letters of other alphabets, unlike the ASCII test for the sign-in name.
        // Blank input trims to length 0 and fails.
        return n.Length is >= 1 and <= 40 && n.All(c => char.IsLetter(c) || c is ' ' or '-' or '\'' or '.') ? null : RealNameRule;
    }

    public static string? CheckEmail(string address)
    {
        var a = address.Trim();
        // Empty passes because the address is optional. Otherwise an "@" and a dot must both occur
        // somewhere: "a@b" fails for want of the dot.
        return a.Length == 0 || (a.Contains('@', StringComparison.Ordinal) && a.Contains('.', StringComparison.Ordinal)) ? null : EmailRule;
    }

    // ---- the look ----

    private static readonly Color Caption = Palette.InkSoft;
    private static readonly Color ErrorColor = Color.Hex("#D6456B");

    private static SocialSignInDialog Build(GameWorld world)
    {
        var root = new GameObject(world, ObjectName);
        // Open across a scene change until it answers.
        root.KeepAcross();
        root.AddComponent<DialogKeys>();
        UiFactory.Blocker(root, "dimmer", Palette.Dimmer, active: true);
        var holder = UiFactory.Node(root, "dialog");
        // Added ahead of the cards, whose buttons bind to its methods and whose fields are stored
        // in it.
        var dialog = root.AddComponent<SocialSignInDialog>();

        // Signing in.
        var signIn = UiFactory.Node(holder, "signInCard");
        var size = new Vector2(580, 500);
        DialogParts.Card(signIn, size);
        DialogParts.Ribbon(signIn, "Sign in", size.Y, 340, Palette.Sky);
        Line(signIn, "intro", "Sign in to play with your friends.", new Vector2(0, 168), 22, Palette.Ink);
        // The last argument caps the typing at 32, the upper limit in CheckName; the password
        // field's 100 matches CheckPassword in the same way.
        dialog.nameField = Field(signIn, "name", "Name", "your sign-in name", new Vector2(0, 88), 460, 32);
        dialog.passwordField = Field(signIn, "password", "Password", "at least 8 characters", new Vector2(0, 0), 460, 100);
        dialog.passwordField.Password = true;
        dialog.signInError = ErrorLine(signIn, new Vector2(0, -60));
        dialog.signInBtn = DialogParts.Primary(signIn, "signInBtn", "Sign in", new Vector2(120, -132), dialog.signIn);
        dialog.buttons.Add(dialog.signInBtn);
        dialog.buttons.Add(DialogParts.Secondary(signIn, "cancelBtn", "Cancel", new Vector2(-120, -132), dialog.cancel).Dismisses());
        dialog.buttons.Add(LinkButton(signIn, "createLink", "New here? Create an account", new Vector2(0, -202), dialog.showCreate));
        // Submitting the password field does the same as the button, and signIn's own guards cover
        // a submit during a request.
        dialog.passwordField.Submitted += _ => dialog.signIn();

        // Making an account.
        var create = UiFactory.Node(holder, "createCard", active: false);
        size = new Vector2(580, 620);
        // The card sits a little high, so the form has the same margin under it as above it.
        var back = UiFactory.Node(create, "back", new Vector2(0, 20));
        // Just the card and ribbon hang on the raised node; the fields below are children of
        // create and keep their own coordinates.
        DialogParts.Card(back, size);
        DialogParts.Ribbon(back, "New account", size.Y, 360, Palette.Sky);
        dialog.newName = Field(create, "name", "Sign-in name", "letters, digits, . _ -", new Vector2(0, 212), 460, 32);
        dialog.newPassword = Field(create, "password", "Password", "at least 8 characters", new Vector2(0, 126), 460, 100);
        dialog.newPassword.Password = true;
        // The two half-width fields line up with the 460-wide ones: 224 wide at -118 and 118, they
        // span -230 to -6 and 6 to 230, with a gap of 12.
        dialog.firstName = Field(create, "firstName", "First name", "", new Vector2(-118, 40), 224, 40);
        dialog.lastName = Field(create, "lastName", "Last name", "", new Vector2(118, 40), 224, 40);
        dialog.email = Field(create, "email", "E-mail (optional)", "name@example.com", new Vector2(0, -46), 460, 254);
        dialog.createError = ErrorLine(create, new Vector2(0, -108));
        dialog.createBtn = DialogParts.Primary(create, "createBtn", "Create account", new Vector2(115, -180), dialog.createAccount, 250);
        dialog.buttons.Add(dialog.createBtn);
        dialog.buttons.Add(DialogParts.Secondary(create, "cancelBtn", "Cancel", new Vector2(-145, -180), dialog.cancel, 190).Dismisses());
        dialog.buttons.Add(LinkButton(create, "signInLink", "I have an account: sign in", new Vector2(0, -252), dialog.showSignIn));
        dialog.email.Submitted += _ => dialog.createAccount();

        // Begin uses both cards as soon as Build returns, so they must be set by now.
        dialog.signInCard = signIn;
        dialog.createCard = create;
        return dialog;
    }

    private static Text Line(GameObject parent, string name, string content, Vector2 position, float size, Color color)
    {
        var t = UiFactory.Label(parent, name, content, position, new Vector2(480, 40), size, color, FontWeight.Medium);
        t.Wrap = true;
        return t;
    }

    private static Text ErrorLine(GameObject parent, Vector2 position)
    {
        var t = UiFactory.Label(parent, "errorText", "", position, new Vector2(480, 48), 18, ErrorColor, FontWeight.Medium);
        t.Wrap = true;
        return t;
    }

    /// <summary>A caption over a white box that takes typing; a long text is cut inside the box, its end in view.</summary>
    private static InputField Field(GameObject parent, string name, string caption, string placeholder, Vector2 position, float width,
        int maxLength)
    {
        UiFactory.Label(parent, name + "Caption", caption, position + new Vector2(0, 40), new Vector2(width, 26), 18, Caption,
            FontWeight.Medium, TextAlign.Left);
        // The box takes the pointer and carries the InputField added below, so a press anywhere on
        // it reaches the field.
        var box = UiFactory.Panel(parent, name, position, new Vector2(width, 48), Color.White, 16, takesPointer: true);
        box.OutlineWidth = 2;
        box.OutlineColor = Color.Hex("#D9CBB5");
        var clip = UiFactory.Node(box.GameObject, "clip", new Vector2(0, 0));
        var area = clip.AddComponent<HitArea>();
        // 28 narrower than the box, 14 on each side: a field of 460 shows 432 of text. The mask
        // cuts off whatever runs past that.
        area.Size = new Vector2(width - 28, 42);
        // Lets presses pass through to the box behind.
        area.RaycastTarget = false;
        clip.AddComponent<RectMask>();
        var label = UiFactory.Label(clip, "text", "", Vector2.Zero, new Vector2(width - 28, 42), 21, Palette.Ink, FontWeight.Medium,
            TextAlign.Left);
        var field = box.GameObject.AddComponent<InputField>();
        field.Label = label;
        field.Placeholder = placeholder;
        field.TextColor = Palette.Ink;
        field.PlaceholderColor = Palette.InkSoft.WithAlpha(0.6f);
        field.MaxLength = maxLength;
        return field;
    }

    /// <summary>A quiet text that acts as a button.</summary>
    private static Button LinkButton(GameObject parent, string name, string label, Vector2 position, Action onClick)
    {
        // Invisible but taking the pointer, so the whole 380 by 40 area responds and not just the
        // letters.
        var area = UiFactory.Panel(parent, name, position, new Vector2(380, 40), Color.Hex("#00000000"), takesPointer: true);
        UiFactory.Label(area.GameObject, "label", label, Vector2.Zero, new Vector2(380, 40), 20, Palette.Sky, FontWeight.Bold);
        var b = area.GameObject.AddComponent<Button>();
        b.Clicked += onClick;
        return b;
    }
}
