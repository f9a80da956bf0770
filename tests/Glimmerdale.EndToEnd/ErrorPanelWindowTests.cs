using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.EndToEnd;

/// <summary>The error panel drawn in a real window, with an address typed into its e-mail box.</summary>
public sealed class ErrorPanelWindowTests
{
    // Where the builder puts the box and the Send button beside it, on the canvas.
    private static readonly Vector2 BoxCentre = new(-80, -122), BoxSize = new(400, 52);
    private const float SendLeft = 210 - 170 / 2f;

    [SkippableFact]
    public void A_long_typed_address_with_markup_stays_inside_the_email_box_margins()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        ErrorManager errors = null!;
        world.Build(() =>
        {
            var scene = new GameObject(world, "scene");
            scene.AddComponent<Image>().Size = new Vector2(1366, 768);
            errors = GameSceneBuilder.BuildErrorPanel(scene);
        });
        errors.initErrorTracker();
        ErrorManager.setError("101", "Error while trying to retrieve month data");
        errors.emailBox.CaretBlinkSeconds = 0;
        errors.emailBox.Focus();
        world.Keyboard.FeedText("robin.<b>hill</b>.from-the-long-valley-road@example.com");

        var (shot, _) = SceneShots.Capture(world, 1.2, keepAs: SceneShots.KeepAs());
        var view = CanvasViewport.Fit(shot.Width, shot.Height);
        Assert.Equal("robin.<b>hill</b>.from-the-long-valley-road@example.com", errors.emailBox.Text);

        var inside = Dark(shot, view, BoxCentre - BoxSize / 2 + new Vector2(8, 8), BoxCentre + BoxSize / 2 - new Vector2(8, 8));
        Assert.True(inside > 300, $"only {inside} text pixels in the box");
        // Past the box's right edge lie the card and the Send button, and the start of the address is cut
        // inside the box's left margin: no typed ink in either.
        var beyond = Dark(shot, view, new Vector2(BoxCentre.X + BoxSize.X / 2 + 2, BoxCentre.Y - 14), new Vector2(SendLeft + 120, BoxCentre.Y + 14));
        var margin = Dark(shot, view, new Vector2(BoxCentre.X - BoxSize.X / 2 - 6, BoxCentre.Y - 14), new Vector2(BoxCentre.X - BoxSize.X / 2 + 18, BoxCentre.Y + 14));
        Assert.Equal((0, 0), (beyond, margin));
    }

    /// <summary>Pixels dark enough to be the ink of typed text, in a canvas rectangle.</summary>
    private static int Dark(Texture shot, CanvasViewport view, Vector2 min, Vector2 max)
    {
        var a = view.ToScreen(new Vector2(min.X, max.Y));
        var b = view.ToScreen(new Vector2(max.X, min.Y));
        var dark = 0;
        for (var y = (int)a.Y; y < (int)b.Y; y++)
        for (var x = (int)a.X; x < (int)b.X; x++)
        {
            var i = (y * shot.Width + x) * 4;
            if ((shot.Rgba[i] + shot.Rgba[i + 1] + shot.Rgba[i + 2]) / 3 < 110) dark++;
        }
        return dark;
    }
}
