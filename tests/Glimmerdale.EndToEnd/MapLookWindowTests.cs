using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Scenes;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// What a new player reads on the map, read back from a real window: the days still to come, the account line
/// and the way to the achievements. Text must stand out from what is drawn behind it by at least 4.5:1.
/// With GLIMMERDALE_KEEP_SCREENSHOT set, the picture is kept (suffix "-map-look").
/// </summary>
public sealed class MapLookWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task Future_days_and_the_account_line_are_legible_and_the_achievements_have_their_button()
    {
        await using var fresh = await FreshMap.OpenAsync("look");
        var world = fresh.World;
        var map = MapSceneBuilder.Last!.Progress;
        world.RunOnMain(() => map.closeDialogBox(true));
        SceneShots.Step(world, () => map.currentVisualState == "end" && map.openedDialog is null && !map.greyBack.ActiveSelf, "the map at rest");
        var (shot, _) = SceneShots.Capture(world, 1.0, keepAs: SceneShots.KeepAs("-map-look"));

        var days = DateTime.DaysInMonth(fresh.Now.Year, fresh.Now.Month);
        if (fresh.Now.Day < days)
        {
            // The number as drawn: the calendar's own cell, or in the month-picture mode the picture's number grid.
            var day = (fresh.Now.Day + 1).ToString(CultureInfo.InvariantCulture);
            var number = world.FindComponents<Text>().First(t => t.IsActiveAndEnabled && t.Content == day && t.Color == MarkerManager.FutureNumber);
            var plate = number.GameObject.Parent!.Find(MarkerManager.FuturePlate);
            Assert.True(plate is { ActiveInHierarchy: true }, "a future day's number has no plate");
            var ratio = Contrast(shot, number, plate!.GetComponent<Image>());
            output.WriteLine($"a future day's number: {ratio:F1}:1");
            Assert.True(ratio >= 4.5, $"a future day's number stands out only {ratio:F1}:1");
        }

        var id = map.playerId;
        Assert.StartsWith("Account ID: ", id.Content, StringComparison.Ordinal);
        Assert.True(id.FontSize >= MapSceneBuilder.AccountIdFontSize);
        var idRatio = Contrast(shot, id);
        output.WriteLine($"the account id: {idRatio:F1}:1");
        Assert.True(idRatio >= 4.5, $"the account id stands out only {idRatio:F1}:1");

        // The trophy on the player's picture is drawn (gold) where its button takes the pointer.
        var button = world.Find("MapScene/HUD/frameHeader/achievementsBtn")!;
        var badge = button.Find("badge")!;
        var at = ToPixel(badge.TransformPoint(new Vector2(-10, 0)));
        var (r, g, b) = Pixel(shot, at.X, at.Y);
        Assert.True(r > 200 && g > 150 && b < 120, $"the trophy badge is not drawn at {at}: {r},{g},{b}");
        Assert.Same(button, world.Pointer.Raycast(button.TransformPoint(Vector2.Zero))?.GetComponentInParent<Button>()?.GameObject);
    }

    /// <summary>
    /// How far a text stands out from what lies behind it, read from the picture: within the text's box the
    /// background is the median brightness and the glyph is the drawn pixel nearest to the text's colour (a
    /// shadow or an edge of another colour is not the text); a text on a plate is measured within the plate.
    /// </summary>
    internal static double Contrast(Texture shot, Text text, Graphic? behind = null)
    {
        // Within the text's box, or the box of what it is drawn on when that is smaller (a plate under a number).
        Graphic box = behind ?? (Graphic)text;
        var half = box.Size * new Vector2(box.GameObject.LossyScale.X, box.GameObject.LossyScale.Y) / 2;
        var centre = box.GameObject.TransformPoint(Vector2.Zero);
        var a = ToPixel(centre - half);
        var b = ToPixel(centre + half);
        var want = (R: text.Color.R * 255, G: text.Color.G * 255, B: text.Color.B * 255);
        var lum = new List<double>();
        var (nearest, glyph) = (double.MaxValue, 0.0);
        for (var y = Math.Min(a.Y, b.Y); y <= Math.Max(a.Y, b.Y); y++)
            for (var x = Math.Min(a.X, b.X); x <= Math.Max(a.X, b.X); x++)
            {
                var (r, g, bl) = Pixel(shot, x, y);
                var l = Luminance(r, g, bl);
                lum.Add(l);
                var d = (r - want.R) * (r - want.R) + (g - want.G) * (g - want.G) + (bl - want.B) * (bl - want.B);
                if (d < nearest) (nearest, glyph) = (d, l);
            }
        lum.Sort();
        var background = lum[lum.Count / 2];
        var (hi, lo) = (Math.Max(glyph, background), Math.Min(glyph, background));
        return (hi + 0.05) / (lo + 0.05);
    }

    private static (int X, int Y) ToPixel(Vector2 canvas) =>
        ((int)MathF.Round(canvas.X + GameWorld.CanvasWidth / 2f), (int)MathF.Round(GameWorld.CanvasHeight / 2f - canvas.Y));

    private static (int R, int G, int B) Pixel(Texture shot, int x, int y)
    {
        x = Math.Clamp(x * shot.Width / (int)GameWorld.CanvasWidth, 0, shot.Width - 1);
        y = Math.Clamp(y * shot.Height / (int)GameWorld.CanvasHeight, 0, shot.Height - 1);
        var i = (y * shot.Width + x) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    private static double Luminance(int r, int g, int b)
    {
        static double Lin(int c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }
}
