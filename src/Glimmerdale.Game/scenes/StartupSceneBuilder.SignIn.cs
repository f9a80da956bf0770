/*
 * Builds the sign-in controls under one hidden group: the choice card, the e-mail dialog and the
 * guest warning. BuildSignIn makes the group and calls BuildEmailDialog partway; both store what
 * the login logic needs later in the StartupScreen. Presses and submits go to LoginManager
 * methods, which decide what happens next. The manager is created only after these controls, so
 * handlers receive a function and call it when they run; calling login() while building would
 * yield null.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The sign-in group: the choice of ways in, the e-mail dialog and the guest warning, in the board's dialog look.
public static partial class StartupSceneBuilder
{
    /// <summary>
    /// Shared by the three cards so they appear in the same place. The tallest, 480 high, has its
    /// top edge at -62 + 240 = 178, below the title band's lower edge at 296 - 92 = 204.
    /// </summary>
    public const float CardY = -62;

    private static void BuildSignIn(GameObject root, StartupScreen screen, Func<LoginManager> login)
    {
        // The group starts inactive, so nothing inside it is visible until it is activated,
        // whatever the state of the single cards.
        var group = UiFactory.Node(root, "signInGroup", active: false);
        screen.signInGroup = group;

        // The choice.
        var choiceSize = new Vector2(580, 390);
        var choice = UiFactory.Node(group, "choice", new Vector2(0, CardY));
        // Not a dialog (nothing to dismiss), but read like one: it grows with the interface size.
        choice.AddComponent<ScalesWithInterface>();
        DialogParts.Card(choice, choiceSize);
        DialogParts.Ribbon(choice, "Welcome!", choiceSize.Y);
        UiFactory.Label(choice, "question", "How would you like to play?", new Vector2(0, 118), new Vector2(520, 44), 28, Palette.Ink,
            FontWeight.Medium);
        // The buttons are 70 high with centres 80 apart, which leaves 10 between them. A fourth at
        // -190 would cover the notice and run past the card's lower edge at -195.
        UiFactory.Button(choice, "btnFacebook", new Vector2(0, 50), new Vector2(400, 70), Palette.Sky, "Connect with friends", 28,
            onClick: () => login().continueWithFb());
        UiFactory.Button(choice, "btnEmail", new Vector2(0, -30), new Vector2(400, 70), Palette.Accent, "Sign in with e-mail", 28,
            onClick: () => login().continueEmailLogin());
        UiFactory.Button(choice, "btnAnon", new Vector2(0, -110), new Vector2(400, 70), DialogParts.Quiet, "Play as a guest", 28,
            onClick: () => login().displayAnonWarning());
        // Starts empty and inactive; the screen keeps the label so that a message can be set and
        // shown later.
        screen.choiceNotice = UiFactory.Label(choice, "notice", "", new Vector2(0, -163), new Vector2(520, 44), 18, Palette.AccentDark,
            FontWeight.Medium);
        screen.choiceNotice.Wrap = true;
        screen.choiceNotice.GameObject.SetActive(false);
        screen.choice = choice;

        BuildEmailDialog(group, screen, login);

        // The guest warning.
        var warnSize = new Vector2(600, 360);
        var warning = DialogParts.Dialog(group, "anonWarning", new Vector2(0, CardY));
        DialogParts.Card(warning, warnSize);
        DialogParts.Ribbon(warning, "Play as a guest?", warnSize.Y, color: Palette.Lilac);
        var text = UiFactory.Label(warning, "text",
            "As a guest, your puzzles are kept on this device only. Sign in with e-mail to keep them safe on any computer.",
            new Vector2(0, 44), new Vector2(480, 120), 25, Palette.Ink, FontWeight.Medium);
        text.Wrap = true;
        DialogParts.Primary(warning, "btnContinue", "Continue", new Vector2(-125, -90), () => login().continueWithAnon(), 220);
        // Back, not Continue, is marked as the dismissing button, and it runs cancelAnon, so
        // dismissing is tied to going back and not to playing as a guest.
        DialogParts.Secondary(warning, "btnBack", "Back", new Vector2(125, -90), () => login().cancelAnon(), 220).Dismisses();
        screen.anonWarning = warning;
    }

    private static void BuildEmailDialog(GameObject group, StartupScreen screen, Func<LoginManager> login)
    {
        var size = new Vector2(640, 480);
        var dialog = DialogParts.Dialog(group, "emailDialog", new Vector2(0, CardY));
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Your account", size.Y);
        // Placed from the card's size, 34 in from its right and top edges: (286, 206) on a 640 by
        // 480 card.
        DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => login().closeEmailDialog());

        // The left edge of the 500-wide fields centred on 0. Left-aligned items add half their own
        // width: a 200-wide caption at left + 100 is centred on -150 and starts at -250.
        const float left = -250;
        UiFactory.Label(dialog, "emailCaption", "E-mail", new Vector2(left + 100, 160), new Vector2(200, 30), 20, Palette.InkSoft,
            FontWeight.Medium, TextAlign.Left);
        screen.emailField = Field(dialog, "emailField", new Vector2(0, 120), new Vector2(500, 58), "name@example.com");
        UiFactory.Label(dialog, "passwordCaption", "Password", new Vector2(left + 100, 74), new Vector2(200, 30), 20, Palette.InkSoft,
            FontWeight.Medium, TextAlign.Left);
        screen.passwordField = Field(dialog, "passwordField", new Vector2(0, 34), new Vector2(500, 58), "at least 8 characters", password: true);
        // Submitting the e-mail only moves the focus on; submitting the password calls the same
        // method as the submit button, so the two must stay in step.
        screen.emailField.Submitted += _ => screen.passwordField.Focus();
        screen.passwordField.Submitted += _ => login().linkAnonAccountMethod();

        // The new-player check box and its line.
        var box = UiFactory.Panel(dialog, "newPlayerToggle", new Vector2(left + 18, -26), new Vector2(36, 36), Color.White, 9, takesPointer: true);
        box.OutlineWidth = 2;
        box.OutlineColor = Color.Hex("#D9CBB5");
        var mark = DialogParts.Icon(box.GameObject, "checkMark", BoardIcons.Check, Vector2.Zero, 28, Palette.Mint).GameObject;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        toggle.Changed += on =>
        {
            // registerNewUserToggle takes no value, so it is called only when the box and the
            // manager disagree. If the manager already holds true and the box changes to true,
            // nothing is called, and a box set to match the manager cannot start another toggle.
            if (on != login().registerNewUser) login().registerNewUserToggle();
        };
        var newPlayerLine = UiFactory.Label(dialog, "newPlayerLine", "I'm new here: make my account", new Vector2(left + 230, -26), new Vector2(380, 36), 22,
            Palette.Ink, FontWeight.Medium, TextAlign.Left);
        screen.newPlayerToggle = toggle;
        screen.newPlayerCheckMark = mark;

        screen.errorText = UiFactory.Label(dialog, "errorText", "", new Vector2(0, -80), new Vector2(560, 56), 20, Palette.AccentDark,
            FontWeight.Bold);
        screen.errorText.Wrap = true;
        screen.errorText.GameObject.SetActive(false);

        screen.submitButton = DialogParts.Primary(dialog, "btnSubmit", "Let's go!", new Vector2(0, -148), () => login().linkAnonAccountMethod(), 260);
        // This button and the next have a fully transparent face and no outline, so they read as
        // plain text links while remaining buttons.
        var forgot = UiFactory.Button(dialog, "btnForgot", new Vector2(-150, -208), new Vector2(240, 40), Color.White.WithAlpha(0f),
            "Forgot password?", 20, Palette.Sky, () => login().sendAccountRecoveryEmail());
        // Relies on UiFactory.Button putting an Image on the button's own object; without one this
        // line would throw while the scene is built.
        forgot.GetComponent<Image>()!.OutlineWidth = 0;
        var link = UiFactory.Button(dialog, "btnLinkFacebook", new Vector2(150, -208), new Vector2(240, 40), Color.White.WithAlpha(0f),
            "Link with friends", 20, Palette.Sky, () => login().linkAccountsToFacebook());
        link.GetComponent<Image>()!.OutlineWidth = 0;
        // These are collected so they can be switched as one set. The check mark goes with the box
        // as its child, but the line beside it is a sibling and needs its own entry.
        screen.signInOnly = [box.GameObject, newPlayerLine.GameObject, forgot.GameObject, link.GameObject];
        screen.emailDialog = dialog;
    }
}
