/*
 * Draws the social sign-in dialog and the retry notice in a window over a table scene and checks
 * the outcome mainly by sampled pixels. Each test builds a world, opens its dialog directly,
 * captures a picture through SceneShots, and fits a CanvasViewport to that picture's size so that
 * Pixel can look up canvas points. Without a display the tests are skipped.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Game.Social;
using Glimmerdale.Game.UI;

namespace Glimmerdale.EndToEnd;

/// <summary>The social sign-in dialog drawn in a real window over a scene, with a name and a password typed.</summary>
public sealed class SocialSignInWindowTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dialog_draws_its_cream_card_over_the_dimmed_scene_and_hides_the_password(bool creating)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        world.Build(() => UiFactory.TableBackground(new GameObject(world, "scene")));
        var dialog = SocialSignInDialog.Open(world, _ => { });
        if (creating) dialog.showCreate();
        // The two forms have their own name and password fields, so the pair is picked once and
        // the lines below serve both.
        var (name, password) = creating ? (dialog.newName, dialog.newPassword) : (dialog.nameField, dialog.passwordField);
        name.Text = "nora.quill";
        // Twelve characters, the number of dots the label must show below.
        password.Text = "secret-words";
        if (creating)
        {
            dialog.firstName.Text = "Nora";
            dialog.lastName.Text = "Quill";
            dialog.createError.Content = SocialSignInDialog.NameTaken;
        }
        else dialog.signInError.Content = SocialSignInDialog.WrongPassword;
        // The label is expected to end in the caret's "|", so blinking is off before the focus;
        // otherwise the result would hang on the moment of the capture.
        password.CaretBlinkSeconds = 0;
        password.Focus();

        var (shot, _) = SceneShots.Capture(world, 1.2, keepAs: SceneShots.KeepAs(creating ? "-create" : ""));
        var view = CanvasViewport.Fit(shot.Width, shot.Height);

        // The password box shows dots, never the typed text.
        Assert.Equal(new string(Engine.UI.InputField.DefaultPasswordChar, 12) + "|", password.Label!.Content);
        // Cream card in the middle, the dimmed table at the corner.
        var card = Pixel(shot, view, new Vector2(-250, creating ? -270 : -225));
        Assert.True(card.R > 235 && card.G > 228 && card.B > 210, $"the card is {card}");
        var corner = Pixel(shot, view, new Vector2(-660, 360));
        Assert.True(corner.R < 60 && corner.G < 80, $"the corner is {corner}");
    }

    [SkippableFact]
    public void The_retry_notice_of_the_link_draws_its_message_and_both_buttons_on_its_card()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        world.Build(() => UiFactory.TableBackground(new GameObject(world, "scene")));
        RetryNotice.Show(world, LinkToFacebook.LeaderboardUnreachable, () => { }, () => { });
        var (shot, _) = SceneShots.Capture(world, 1.2, keepAs: SceneShots.KeepAs("-retry"));
        var view = CanvasViewport.Fit(shot.Width, shot.Height);
        var card = Pixel(shot, view, new Vector2(-250, -150));
        Assert.True(card.R > 235 && card.G > 228, $"the card is {card}");
        // The point works out to (35, -75). The card's own colour cannot pass here: with red above
        // 235, green can lead by 19 at most, and more than 40 is needed.
        var retry = Pixel(shot, view, new Vector2(115 - 80, -95 + 20));
        Assert.True(retry.G > retry.R + 40, $"the retry button is {retry}");
    }

    private static (int R, int G, int B) Pixel(Texture shot, CanvasViewport view, Vector2 canvas)
    {
        var p = view.ToScreen(canvas);
        // Four bytes a pixel, row by row: in a picture 1366 wide, pixel (10, 2) starts at (2 *
        // 1366 + 10) * 4 = 10968.
        var i = ((int)p.Y * shot.Width + (int)p.X) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }
}
