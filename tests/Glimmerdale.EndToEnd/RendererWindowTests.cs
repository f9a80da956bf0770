/*
 * Draws small scenes in a real window, reads the pixels back and compares them with colours worked
 * out by hand, or with a second run of the same scene drawn another way. A window test builds a
 * GameWorld from Panel and the scene builders, has it run by SceneShots.Capture or a RaylibHost of
 * its own, then samples the picture at canvas points that CanvasViewport turns into pixels.
 * Frame-by-frame changes come from Mover, whose step depends on the frame number alone, so two
 * runs can be compared. Where a fast path could quietly go unused, the tests also check the
 * renderer's counters. RendererLayoutTests checks the canvas fit, the browser hand-off and text
 * layout by calling them directly, with no window.
 */
using System.Diagnostics;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Platform;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.Raylib.Platform;
using Glimmerdale.Engine.Raylib.Typography;
using Glimmerdale.Engine.UI;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>Opens a real window on a small scene and reads the picture back.</summary>
public sealed class RendererWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each pair of these colours differs by more than 0.4 in at least one channel, so with
    /// AssertNear's widest tolerance of 0.09 no sampled pixel can pass for two of them.
    /// </summary>
    private static readonly Color Backdrop = Color.Hex("#F4EBDC");
    private static readonly Color Red = Color.Hex("#D63031");
    private static readonly Color Blue = Color.Hex("#2060E0");
    private static readonly Color Yellow = Color.Hex("#F0D020");
    private static readonly Color Green = Color.Hex("#2ECC71");
    private static readonly Color Ink = Color.Hex("#3B3355");

    /// <summary>
    /// Samples one point for each thing BuildScene draws. Points come in pairs where a shape ends:
    /// one that must show the shape and one just past its edge that must show what lies behind.
    /// </summary>
    [SkippableFact]
    public void The_window_draws_panels_a_picture_text_and_clipping()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        BuildScene(world);
        var (shot, host) = SceneShots.Capture(world, keepAs: SceneShots.KeepAs());
        Assert.Equal(1, host.TextureUploads); // one picture behind two images, over many frames
        output.WriteLine($"{host.FramesRun} frames, screenshot {shot.Width} x {shot.Height}");
        var view = CanvasViewport.Fit(shot.Width, shot.Height);
        // Takes a canvas point (origin in the middle, y up), lets the viewport turn it into a
        // window pixel with y down, and reads the four-byte RGBA entry there. Alpha is left out,
        // since only the visible colour is compared.
        Color At(float x, float y)
        {
            var p = view.ToScreen(new Vector2(x, y));
            var i = ((int)p.Y * shot.Width + (int)p.X) * 4;
            return new Color(shot.Rgba[i] / 255f, shot.Rgba[i + 1] / 255f, shot.Rgba[i + 2] / 255f);
        }

        Assert.True(DistinctColours(shot) >= 12, $"only {DistinctColours(shot)} distinct colours: the window looks blank");
        AssertNear(Backdrop, At(-600, 330), "backdrop");
        AssertNear(Red, At(-450, 200), "rounded panel");
        // The panel's half size is 100 by 60, so this point is 2 units inside the square corner.
        // The corner's arc of radius 30 is centred at (70, 30) from the middle; the point is 28
        // away in both directions, about 39.6 in all, and so outside it.
        AssertNear(Backdrop, At(-450 - 98, 200 + 58), "rounded panel's cut corner");
        AssertNear(Blue, At(-64, 200), "left of the picture");
        AssertNear(Yellow, At(64, 200), "right of the picture");
        // The piece is a 64-unit square turned by 45 degrees, so its corner reaches about 45 units
        // straight up. The point 40 above the middle is inside only because of the turn: unturned,
        // the square would end at 32.
        AssertNear(Yellow, At(300, 200 + 40), "turned piece, along its diagonal");
        // The reverse case: (30, 30) would be inside the unturned square, but it lies about 42
        // units out in a direction where the turned one ends at 32.
        AssertNear(Backdrop, At(300 + 30, 200 + 30), "turned piece's corner, now empty");
        // The mask spans x from -500 to -300 and its child from -400 to -100. The point at -340 is
        // in both; the next one, at -240, is in the child alone and must show the backdrop.
        AssertNear(Green, At(-400 + 60, -250), "child inside its mask");
        AssertNear(Backdrop, At(-400 + 160, -250), "child beyond its mask, clipped");
        AssertNear(Color.Lerp(Backdrop, Color.Black, 0.5f), At(400, -250), "panel in a half-faded group");

        // Both counts are needed. The backdrop averages about 233 and would itself count as
        // bright, so bright pixels prove the text only while the dark ones show that the label's
        // panel is behind it.
        var (bright, dark) = CountText(shot, view, new Vector2(-280, -80), new Vector2(280, -20));
        Assert.True(bright > 400 && dark > 400, $"the label shows {bright} text pixels on {dark} panel pixels");
    }

    /// <summary>
    /// Works out by hand what plain back-to-front blending gives at each point and asks for those
    /// colours within a tight tolerance, while the counter checks that the shortcut was really
    /// taken.
    /// </summary>
    [SkippableFact]
    public void Under_a_dimmer_and_behind_an_opaque_card_the_picture_is_what_drawing_every_layer_gives()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        // The renderer draws neither the dimmer nor what the card hides; the pixels must not show it.
        var dimmer = Color.Hex("#1E1630").WithAlpha(0.7f);
        var card = Color.Hex("#FFF8EC");
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        Panel(world, "backdrop", null, Vector2.Zero, new Vector2(1366, 768), Backdrop);
        Panel(world, "red", null, new Vector2(-300, 100), new Vector2(200, 200), Red);
        var glass = Panel(world, "glass", null, new Vector2(300, 100), new Vector2(300, 200), Blue.WithAlpha(0.5f));
        // The picture is 2 x 2 pixels of opaque white, so what shows is the image's own colour:
        // blue at half strength over the backdrop.
        glass.GetComponent<Image>()!.Texture = new Texture("blue", 2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
        // A clipped child before the dimmer: clipping is undone before the dimmer comes.
        var mask = Panel(world, "mask", null, new Vector2(-300, -250), new Vector2(200, 100), Ink);
        mask.AddComponent<RectMask>();
        Panel(world, "overflow", mask, new Vector2(150, 0), new Vector2(300, 60), Green);
        // Two units larger than the canvas on each side, so no undimmed edge is left.
        Panel(world, "dimmer", null, Vector2.Zero, new Vector2(1370, 772), dimmer);
        var front = Panel(world, "card", null, new Vector2(300, 100), new Vector2(200, 120), card);
        front.GetComponent<Image>()!.CornerRadius = 20;

        // Partial redraw is off so that the last frame's counters describe the whole scene; a
        // still frame that is only repaired draws few quads or none.
        var (shot, last) = Capture(world, partialRedraw: false);
        Assert.True(last.QuadsSkipped >= 1, "the dimmer was drawn as a layer");
        var view = CanvasViewport.Fit(shot.Width, shot.Height);
        Color At(float x, float y)
        {
            var p = view.ToScreen(new Vector2(x, y));
            var i = ((int)p.Y * shot.Width + (int)p.X) * 4;
            return new Color(shot.Rgba[i] / 255f, shot.Rgba[i + 1] / 255f, shot.Rgba[i + 2] / 255f);
        }
        // Ordinary alpha blending with the dimmer's 0.7: three tenths of the colour below and
        // seven tenths of the dimmer's. Red's red channel, 0.839, becomes 0.3 x 0.839 + 0.7 x
        // 0.118, about 0.334.
        Color Dimmed(Color c) => Color.Lerp(c, dimmer.WithAlpha(1), dimmer.A);

        const float exact = 0.02f; // a few 8-bit steps of rounding
        AssertNear(Dimmed(Backdrop), At(-600, 330), "backdrop under the dimmer", exact);
        AssertNear(Dimmed(Red), At(-300, 100), "panel under the dimmer", exact);
        // The order of blending matters: the blue is mixed into the backdrop first and the result
        // is dimmed after. x = 430 is inside the glass, which ends at 450, and past the card,
        // which ends at 400.
        AssertNear(Dimmed(Color.Lerp(Backdrop, Blue, 0.5f)), At(300 + 130, 100), "translucent picture beside the card", exact);
        AssertNear(card, At(300, 100), "the card over the picture", exact);
        // The corner's arc has radius 20 and its centre at (80, 40) from the card's middle. This
        // point is about 14 from that centre, so inside; the next, at (99, 59), is about 27 away,
        // so the glass must show there. Hiding the card's full rectangle would leave a hole at
        // that second point.
        AssertNear(card, At(300 - 90, 100 + 50), "the card's rounded corner, just inside", exact);
        AssertNear(Dimmed(Color.Lerp(Backdrop, Blue, 0.5f)), At(300 - 99, 100 + 59), "the picture past the card's rounded corner", exact);
        AssertNear(Dimmed(Green), At(-300 + 60, -250), "clipped child under the dimmer", exact);
        AssertNear(Dimmed(Backdrop), At(-300 + 160, -250), "beyond the mask under the dimmer", exact);
    }

    [SkippableFact]
    public void A_large_opaque_picture_copied_from_the_renderers_cache_looks_as_when_first_drawn()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        // A small picture with sharp detail stretched over the canvas, under a dimmer: the first frame draws it,
        // later frames copy the kept pixels.
        const int w = 80, h = 45;
        // Red rises with x (up to 237) and green with y (up to 220), so both fit a byte and tell
        // where a pixel came from. Blue flips between 230 and 20 from one pixel to the next, so a
        // copy that is shifted or smoothed differently shows up as a large difference.
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) =
                ((byte)(x * 3), (byte)(y * 5), (byte)((x + y) % 2 == 0 ? 230 : 20), 255);
        }
        // Each capture gets a world and a texture of its own, so the second run also starts from
        // nothing and differs from the first only in how long it runs.
        GameWorld Scene()
        {
            var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
            var table = new GameObject(world, "table");
            var image = table.AddComponent<Image>();
            image.SetPicture(new Texture("table", w, h, pixels));
            // Four units past the canvas on each side, so the picture covers all of it. Each
            // source pixel becomes a block about 17 units wide.
            image.Size = new Vector2(1366 + 8, 768 + 8);
            Panel(world, "dimmer", null, Vector2.Zero, new Vector2(1370, 772), Color.Hex("#1E1630").WithAlpha(0.7f));
            return world;
        }

        var (first, _) = Capture(Scene(), afterSeconds: 0);
        var (later, _) = Capture(Scene(), afterSeconds: 1);
        // The largest difference in any colour channel of any pixel. Alpha, the fourth byte, is
        // not compared, and one step of 255 is allowed for rounding.
        var worst = 0;
        for (var i = 0; i < first.Rgba.Length; i += 4)
            for (var c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(first.Rgba[i + c] - later.Rgba[i + c]));
        Assert.True(worst <= 1, $"the copied picture differs from the drawn one by up to {worst} in a channel");
    }

    /// <summary>
    /// Runs the same scripted scene twice, repaired and drawn whole, and compares the final
    /// pictures pixel by pixel. A region that the repair missed during the changes would stay stale
    /// through the still frames and be found at the end.
    /// </summary>
    [SkippableFact]
    public void Drawing_again_only_what_changed_leaves_the_frame_drawing_everything_gives()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        // For its first frames the scene moves, recolours, retexts, hides and dims things, then holds still; the
        // kept frame repaired piece by piece must end as the frame drawn whole.
        // Frames advance the clock by at most 0.1 s, so 6 s holds the scene's 50 changing frames even on a loaded
        // machine, with still frames after them.
        var (partial, still) = Capture(ChangingScene(), afterSeconds: 6, partialRedraw: true);
        var (whole, drawn) = Capture(ChangingScene(), afterSeconds: 6, partialRedraw: false);
        // Guards against an empty comparison: were partial redraw not at work, both pictures would
        // match without proving anything. The whole-drawing run draws all its quads even when
        // nothing moves, so the still frame must come to under a tenth of that.
        Assert.True(still.Quads < drawn.Quads / 10, $"a still frame drew {still.Quads} of {drawn.Quads} quads: not drawn partially");
        var worst = 0;
        for (var i = 0; i < whole.Rgba.Length; i += 4)
            for (var c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(whole.Rgba[i + c] - partial.Rgba[i + c]));
        Assert.True(worst <= 1, $"the repaired frame differs from the whole one by up to {worst} in a channel");
    }

    /// <summary>
    /// The square's colour tells where the layer came from. A held layer is drawn from a picture
    /// taken before the square turned green, so it stays red though it is zoomed; a layer that is
    /// not held is drawn afresh and shows green.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void A_held_layer_is_drawn_from_its_picture_moved_with_it_and_sharp_again_once_let_go(bool held, bool partialRedraw)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        // A layer of many small pieces and one red square, zoomed to twice its size about the canvas's middle
        // after its first frame; meanwhile the square turns green.
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        Panel(world, "backdrop", null, Vector2.Zero, new Vector2(1366, 768), Backdrop);
        var layer = new GameObject(world, "layer");
        var snapshot = layer.AddComponent<SnapshotLayer>();
        var square = Panel(world, "square", layer, new Vector2(-200, 0), new Vector2(100, 100), Red);
        // Thirty columns 44 units apart and ten rows 12 apart, near the bottom of the canvas:
        // piece 31 sits at (-616, -348). They stay clear of the sampled points and make the layer
        // costly enough for the quad count to tell a kept picture from a fresh drawing.
        for (var i = 0; i < 300; i++) Panel(world, $"bit{i}", layer, new Vector2(-660 + i % 30 * 44, -360 + i / 30 * 12), new Vector2(6, 6), Ink);
        Panel(world, "header", null, new Vector2(0, 350), new Vector2(1366, 60), Blue);
        var mover = new GameObject(world, "mover").AddComponent<Mover>();
        // The hold begins on frame 1 and the zoom and recolouring come on frame 3, so the layer's
        // picture shows the red square at its first size. Changing the square on the frame the
        // hold begins would blur what the test tells apart.
        mover.Step = frame =>
        {
            if (frame == 1) snapshot.Held = held;
            if (frame != 3) return;
            layer.LocalScale = new Vector3(2, 2, 1);
            square.GetComponent<Image>()!.Color = Green;
        };

        var (shot, last) = Capture(world, partialRedraw: partialRedraw);
        var view = CanvasViewport.Fit(shot.Width, shot.Height);
        Color At(float x, float y)
        {
            var p = view.ToScreen(new Vector2(x, y));
            var i = ((int)p.Y * shot.Width + (int)p.X) * 4;
            return new Color(shot.Rgba[i] / 255f, shot.Rgba[i + 1] / 255f, shot.Rgba[i + 2] / 255f);
        }
        // Both ways the square is where the zoom put it, twice its size, and what lies above the layer is drawn as it is.
        var colour = held ? Red : Green;
        // The zoom is about the canvas's middle, so the square moves from x = -200 to -400 and its
        // half size grows from 50 to 100. The next two points lie 10 units inside its corner and
        // 10 units past its right edge, which pins down its size as well as its place.
        AssertNear(colour, At(-400, 0), "the square's middle");
        AssertNear(colour, At(-400 + 90, 90), "near the zoomed square's corner");
        AssertNear(Backdrop, At(-400 + 110, 0), "beside the zoomed square");
        AssertNear(Blue, At(0, 350), "the header above the layer");
        // Drawn whole, a held frame is a handful of quads; let go, every piece again.
        if (!partialRedraw) Assert.True(held ? last.Quads < 20 : last.Quads > 300, $"the last frame drew {last.Quads} quads");
    }

    /// <summary>
    /// Builds a scene whose state depends only on the frame number and stops changing after frame
    /// 50, so two runs of different speed end alike. At rest the dimmer's alpha is 0.4, piece 3 is
    /// fully red, piece 5 is visible, the label reads "frame 50" and the card is at (50, 50).
    /// </summary>
    private static GameWorld ChangingScene()
    {
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        var pixels = new byte[32 * 18 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(i % 97 * 2), (byte)(i % 61 * 4), 160, 255);
        var table = new GameObject(world, "table");
        var image = table.AddComponent<Image>();
        image.SetPicture(new Texture("table", 32, 18, pixels));
        image.Size = new Vector2(1366 + 8, 768 + 8);

        // Kept in a list because the step below picks pieces by frame number. They are 40 wide and
        // 45 apart, spread over five heights, and translucent, so repairing one must also bring
        // back what is behind it.
        var pieces = new List<GameObject>();
        for (var i = 0; i < 24; i++)
        {
            var piece = Panel(world, $"piece{i}", null, new Vector2(-550 + i * 45, -200 + i % 5 * 60), new Vector2(40, 40), Yellow.WithAlpha(0.8f));
            piece.GetComponent<Image>()!.CornerRadius = 8;
            pieces.Add(piece);
        }
        var label = new GameObject(world, "label") { LocalPosition = new Vector3(-300, 250, 0) };
        var text = label.AddComponent<Text>();
        text.Size = new Vector2(500, 60);
        text.FontSize = 36;
        text.Color = Color.White;
        text.Content = "frame 0";
        var dimmer = Panel(world, "dimmer", null, Vector2.Zero, new Vector2(1370, 772), Color.Hex("#1E1630").WithAlpha(0.2f));
        var card = Panel(world, "card", null, new Vector2(0, 0), new Vector2(300, 200), Color.Hex("#FFF8EC"));
        card.GetComponent<Image>()!.CornerRadius = 24;
        card.GetComponent<Image>()!.OutlineWidth = 3;
        var mover = new GameObject(world, "mover").AddComponent<Mover>();
        mover.Step = frame =>
        {
            // First a dimmer that changes the whole frame, then small changes, some adding or taking away quads.
            if (frame <= 10)
            {
                // Rises from 0.22 on frame 1 to 0.4 on frame 10. The dimmer covers the canvas, so
                // each of these frames changes all of it.
                dimmer.GetComponent<Image>()!.Color = Color.Hex("#1E1630").WithAlpha(0.2f + frame * 0.02f);
            }
            else if (frame <= 50)
            {
                // One piece a frame, in turn: 7 units right and between 1 down and 1 up. Frames 11
                // to 50 are 40 steps over 24 pieces, so each moves at least once. Both its old and
                // its new place need repair.
                pieces[frame % pieces.Count].LocalPosition += new Vector3(7, frame % 3 - 1, 0);
                pieces[3].GetComponent<Image>()!.Color = Color.Lerp(Yellow, Red, frame / 50f);
                // Hidden on each third frame, which takes a quad out of the drawing order and puts
                // it back; the "!" added to the label on odd frames does the same with a glyph.
                pieces[5].SetActive(frame % 3 != 0);
                text.Content = frame % 2 == 0 ? $"frame {frame}" : $"frame {frame}!";
                card.LocalPosition = new Vector3(frame * 3 - 100, frame, 0);
            }
        };
        return world;
    }

    /// <summary>Calls its step with the frame number, once a frame.</summary>
    private sealed class Mover : Component
    {
        /// <summary>
        /// Raised before the step is called, so the first call gets 1. The scripts above rely on
        /// that with their tests for frame 1, frame 3 and frames up to 10.
        /// </summary>
        private int _frame;
        public Action<int> Step { get; set; } = _ => { };
        protected override void Update() => Step(++_frame);
    }

    /// <summary>Runs the world in a hidden window and reads back the frame drawn after the given time.</summary>
    private (Texture Shot, FrameStats Last) Capture(GameWorld world, double afterSeconds = 1.0, bool partialRedraw = true)
    {
        var (shot, host) = SceneShots.Capture(world, afterSeconds, partialRedraw, SceneShots.KeepAs());
        output.WriteLine($"{host.FramesRun} frames");
        return (shot, host.LastFrame);
    }

    /// <summary>
    /// The three sizes give no bars, bars of 117 pixels left and right, and bars of 66 pixels above
    /// and below. Bars and canvas get different clear colours, so a partial redraw that spills from
    /// one into the other shows.
    /// </summary>
    [SkippableTheory]
    [InlineData(1366, 768)]
    [InlineData(1600, 768)]
    [InlineData(1366, 900)]
    public void The_bars_beside_the_canvas_keep_their_colour_and_the_canvas_its_own_over_partly_redrawn_frames(int width, int height)
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
        // Nothing covers the canvas but one moving panel, so every frame after the first is drawn again in part.
        var panel = Panel(world, "mover", null, Vector2.Zero, new Vector2(60, 60), Red);
        var moves = 0;
        // The panel swings 200 units either way and is 60 wide, so it never reaches the corners
        // sampled below. The same assignment keeps the latest frame number, which later proves
        // that enough frames were drawn.
        panel.AddComponent<Mover>().Step = n => (moves, panel.LocalPosition) = (n, new Vector3(200 * MathF.Sin(n * 0.1f), 0, 0));
        var path = Path.Combine(Path.GetTempPath(), $"glimmerdale-bars-{Guid.NewGuid():N}.png");
        var options = new WindowOptions
        {
            Width = width, Height = height, Hidden = true, TargetFps = 60, Multisample = false,
            ScreenshotPath = path, ScreenshotAfterSeconds = 1.0, QuitAfterScreenshot = true,
            LetterboxColor = Green, CanvasColor = Blue,
        };
        var host = new RaylibHost(world, options);
        var limit = Stopwatch.StartNew();
        try
        {
            // The run normally ends by itself once the screenshot is taken. The 30-second
            // condition stops one in which no screenshot comes, and the next line then fails
            // instead of the test hanging.
            host.Run(() => limit.Elapsed > TimeSpan.FromSeconds(30));
            Assert.Equal(path, host.ScreenshotWritten);
            Assert.True(moves > 10, $"only {moves} frames");
            var shot = Texture.FromEncoded("screenshot", File.ReadAllBytes(path));
            var view = CanvasViewport.Fit(shot.Width, shot.Height);
            Color Pixel(int x, int y)
            {
                var i = (y * shot.Width + x) * 4;
                return new Color(shot.Rgba[i] / 255f, shot.Rgba[i + 1] / 255f, shot.Rgba[i + 2] / 255f);
            }
            var canvas = view.CanvasBox;
            // The points below are worked out for this window size, so a window that came out at
            // another size must fail here, and not as a puzzling wrong colour.
            Assert.Equal((width, height), (shot.Width, shot.Height));
            // Two pixels in from the canvas's corner on each axis. At 1600 x 768 the canvas covers
            // columns 117 to 1482, so the far corner is read at column 1480.
            AssertNear(Blue, Pixel(canvas.X + 2, canvas.Y + 2), "the canvas's corner");
            AssertNear(Blue, Pixel(canvas.X + canvas.Width - 3, canvas.Y + canvas.Height - 3), "the canvas's far corner");
            // Read in the middle of the bar, at column 58 when it is 117 wide. Where the canvas
            // fills the window on an axis there is no bar, and the check is left out.
            if (canvas.X > 0) AssertNear(Green, Pixel(canvas.X / 2, shot.Height / 2), "the bar on the left");
            if (canvas.Y > 0) AssertNear(Green, Pixel(shot.Width / 2, canvas.Y / 2), "the bar above");
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Draws the same text scene with each kind of glyph atlas and compares the two pictures byte
    /// by byte, after making sure that the single-channel path was used and that text can be seen
    /// at all.
    /// </summary>
    [SkippableFact]
    public void Text_from_single_channel_glyph_atlases_draws_exactly_as_from_two_channels()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        Texture Shot()
        {
            var world = new GameWorld(new PlatformServices()) { ThrowOnError = true };
            BuildTextScene(world);
            return SceneShots.Capture(world).Shot;
        }

        // The counter is shared by the whole process and may already be above zero, so only its
        // growth during this capture counts.
        var before = FontTier.SingleChannelUploads;
        var single = Shot();
        Assert.True(FontTier.SingleChannelUploads > before, "the atlases went up with two channels: nothing was compared");
        Texture pair;
        // A static switch that other tests in the process read too. The finally block puts it back
        // even when the capture throws, or later text would be drawn from the wrong kind of atlas.
        FontTier.SingleChannel = false;
        try
        {
            pair = Shot();
        }
        finally
        {
            FontTier.SingleChannel = true;
        }

        Assert.Equal((pair.Width, pair.Height), (single.Width, single.Height));
        // Two blank pictures would also be equal. The box lies wholly on the dark panel, which
        // spans y from 80 to 320, so its bright pixels can only come from the white lines.
        var (bright, dark) = CountText(single, CanvasViewport.Fit(single.Width, single.Height), new Vector2(-600, 100), new Vector2(600, 300));
        Assert.True(bright > 400 && dark > 400, $"the white lines show {bright} text pixels on {dark} panel pixels");
        int differing = 0, worst = 0;
        // Goes through all four bytes of each pixel, alpha included, so the number in the message
        // counts channel values and not pixels.
        for (var i = 0; i < single.Rgba.Length; i++)
        {
            var d = Math.Abs(single.Rgba[i] - pair.Rgba[i]);
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        Assert.True(worst <= 1, $"{differing} channel values differ, by up to {worst}");
    }

    /// <summary>Lines at the sizes made at start, in every weight, solid and see-through, on dark and light.</summary>
    private static void BuildTextScene(GameWorld world)
    {
        Panel(world, "backdrop", null, Vector2.Zero, new Vector2(1366, 768), Backdrop);
        Panel(world, "dark", null, new Vector2(0, 200), new Vector2(1300, 240), Ink);
        var sizes = new[] { 21f, 26f, 31f, 37f };
        var weights = new[] { FontWeight.Regular, FontWeight.Medium, FontWeight.Bold };
        // Line i appears twice: in white on the dark panel, at y = 290, 235, 180 and 125, and
        // below it on the light backdrop, at -60, -120, -180 and -240. With four sizes and three
        // weights the last size is Regular again. Only the odd dark lines have a shadow, and the
        // odd light ones are see-through red.
        for (var i = 0; i < sizes.Length; i++)
        for (var half = 0; half < 2; half++)
        {
            var line = new GameObject(world, $"line{i}-{half}") { LocalPosition = new Vector3(0, half == 0 ? 290 - i * 55 : -60 - i * 60, 0) };
            var text = line.AddComponent<Text>();
            text.Size = new Vector2(1280, 60);
            text.FontSize = sizes[i];
            text.Weight = weights[i % weights.Length];
            text.Color = half == 0 ? Color.White : i % 2 == 0 ? Ink : Red.WithAlpha(0.6f);
            text.Shadow = half == 0 && i % 2 == 1;
            text.Content = "Glimmerdale’s pieces: 0123456789 ÀÉÎõü & «quotes» …";
        }
    }

    private static void BuildScene(GameWorld world)
    {
        Panel(world, "backdrop", null, Vector2.Zero, new Vector2(1366, 768), Backdrop);
        var red = Panel(world, "red", null, new Vector2(-450, 200), new Vector2(200, 120), Red);
        red.GetComponent<Image>()!.CornerRadius = 30;
        red.GetComponent<Image>()!.OutlineWidth = 3;

        // A picture 64 x 32 with a blue left half and a yellow right half. Drawn 256 units wide,
        // its halves have their middles 64 units either side of its own, which is where the test
        // samples them. Truncating to bytes may lose one step, far less than the tolerance.
        var pixels = new byte[64 * 32 * 4];
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 64; x++)
        {
            var c = x < 32 ? Blue : Yellow;
            var i = (y * 64 + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        }
        var texture = new Texture("halves", 64, 32, pixels);
        var picture = new GameObject(world, "picture") { LocalPosition = new Vector3(0, 200, 0) };
        var image = picture.AddComponent<Image>();
        image.SetPicture(texture);
        image.Size = new Vector2(256, 128);

        // The yellow half's square, turned a quarter of the way to a diamond.
        var piece = new GameObject(world, "piece") { LocalPosition = new Vector3(300, 200, 0), LocalRotation = 45 };
        var pieceImage = piece.AddComponent<Image>();
        // Cuts out the yellow half only, from the same texture as the picture above. That sharing
        // is what lets the test expect a single upload for two images.
        pieceImage.SetPicture(texture, new PixelRect(32, 0, 32, 32));
        pieceImage.Size = new Vector2(64, 64);

        var label = Panel(world, "label", null, new Vector2(0, -50), new Vector2(600, 100), Ink);
        label.GetComponent<Image>()!.CornerRadius = 16;
        // A child of the label, so its place is relative to it: left at zero, the text is centred
        // on the label at (0, -50).
        var textObject = new GameObject(world, "text", label);
        var text = textObject.AddComponent<Text>();
        text.Size = new Vector2(580, 90);
        text.Content = "Glimmerdale <b>window</b> – ‘test’ …";
        text.FontSize = 40;
        text.Color = Color.White;
        text.Shadow = true;

        var mask = Panel(world, "mask", null, new Vector2(-400, -250), new Vector2(200, 100), Ink);
        mask.AddComponent<RectMask>();
        // The position is relative to the mask. The child runs from the mask's middle to 300 units
        // right of it, while the mask ends at 100, so two thirds of it must be clipped.
        Panel(world, "overflow", mask, new Vector2(150, 0), new Vector2(300, 60), Green);

        var group = new GameObject(world, "faded") { LocalPosition = new Vector3(400, -250, 0) };
        group.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Panel(world, "shade", group, Vector2.Zero, new Vector2(150, 80), Color.Black);
    }

    /// <summary>
    /// Makes a plain coloured rectangle centred at a position relative to its parent, or to the
    /// canvas's middle when there is none. Siblings are drawn in the order they are made, so
    /// callers must make what lies behind first.
    /// </summary>
    private static GameObject Panel(GameWorld world, string name, GameObject? parent, Vector2 position, Vector2 size, Color color)
    {
        var o = new GameObject(world, name, parent) { LocalPosition = new Vector3(position, 0) };
        var image = o.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        return o;
    }

    /// <summary>
    /// Compares red, green and blue one by one and ignores alpha. The default tolerance, about 23
    /// steps of 255, leaves room for blending and rounding; tests that compare exact blends pass a
    /// smaller one.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, string what, float tolerance = 0.09f)
    {
        var close = Math.Abs(expected.R - actual.R) < tolerance && Math.Abs(expected.G - actual.G) < tolerance &&
                    Math.Abs(expected.B - actual.B) < tolerance;
        Assert.True(close, $"{what}: expected {expected}, drawn {actual}");
    }

    /// <summary>
    /// Looks at one pixel in seven, so the result is a lower bound on the picture's colours. Each
    /// colour is packed into one integer, eight bits a channel, to serve as the set's key.
    /// </summary>
    private static int DistinctColours(Texture shot)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < shot.Rgba.Length; i += 4 * 7)
            seen.Add(shot.Rgba[i] << 16 | shot.Rgba[i + 1] << 8 | shot.Rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>
    /// Counts pixels by average brightness inside a canvas box. White text gives 255 and the Ink
    /// panel 65; values from 110 to 220, such as softened glyph edges, count as neither. The box
    /// should stay within the dark panel, since the light backdrop would count as bright.
    /// </summary>
    private static (int Bright, int Dark) CountText(Texture shot, CanvasViewport view, Vector2 min, Vector2 max)
    {
        // Canvas y points up and screen y down, so the box's top left on the screen comes from the
        // smallest x and the largest y.
        var a = view.ToScreen(new Vector2(min.X, max.Y));
        var b = view.ToScreen(new Vector2(max.X, min.Y));
        int bright = 0, dark = 0;
        for (var y = (int)a.Y; y < (int)b.Y; y++)
        for (var x = (int)a.X; x < (int)b.X; x++)
        {
            var i = (y * shot.Width + x) * 4;
            var lum = (shot.Rgba[i] + shot.Rgba[i + 1] + shot.Rgba[i + 2]) / 3;
            if (lum > 220) bright++;
            else if (lum < 110) dark++;
        }
        return (bright, dark);
    }
}

/// <summary>The parts of the window that need no display: the canvas fit, the browser hand-off, text layout.</summary>
public sealed class RendererLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1366 and height / 768, and what is left over is split
    /// evenly. At 683 x 600 the width decides with 0.5, the canvas is 384 pixels high, and (600 -
    /// 384) / 2 = 108 remain above and below.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 1.0, 0, 0)]
    [InlineData(2732, 1536, 2.0, 0, 0)]
    [InlineData(1600, 768, 1.0, 117, 0)]    // wider: bars left and right
    [InlineData(1366, 1000, 1.0, 0, 116)]   // taller: bars above and below
    [InlineData(683, 600, 0.5, 0, 108)]
    public void The_canvas_fits_the_window_uniformly_and_centred(int width, int height, double scale, double offsetX, double offsetY)
    {
        var view = CanvasViewport.Fit(width, height);
        Assert.Equal(scale, view.Scale, 3);
        Assert.Equal(offsetX, view.OffsetX, 3);
        Assert.Equal(offsetY, view.OffsetY, 3);
        Assert.Equal(1 / scale, view.UnitsPerPixel, 3);

        // The canvas corners land on the letterbox edges, y flipped, and points map back exactly.
        var topLeft = view.ToScreen(new Vector2(-683, 384));
        var bottomRight = view.ToScreen(new Vector2(683, -384));
        Assert.Equal(new Vector2((float)offsetX, (float)offsetY), topLeft);
        Assert.Equal(new Vector2(width - (float)offsetX, height - (float)offsetY), bottomRight);
        // Off-centre, fractional and of mixed sign, so a swapped axis, a lost flip or rounding to
        // whole pixels on the way there or back would show.
        var p = new Vector2(123.5f, -77.25f);
        var back = view.ToCanvas(view.ToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    /// <summary>
    /// Only http, https and mailto are let through; other schemes and text that is no address are
    /// refused. The right scheme is not enough: the https address with a line break in it is
    /// refused as well.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help?a=1&b=2", true)]
    [InlineData("http://127.0.0.1:5000/page", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("not a url", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_go_to_the_browser(string url, bool opens) =>
        Assert.Equal(opens, BrowserLauncher.IsOpenable(url, out _));

    [Fact]
    public void The_browser_gets_the_address_as_one_argument_without_a_shell()
    {
        // The address holds a space, "$(id)" and ";", which a shell would split or run. They must
        // reach the browser's opener as plain characters of one argument.
        Assert.True(BrowserLauncher.IsOpenable("https://example.org/a b?x=1&y=$(id);z", out var uri));
        var info = BrowserLauncher.StartInfoFor(uri);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(uri.AbsoluteUri, info.FileName);
            return;
        }
        Assert.False(info.UseShellExecute);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open" });
        Assert.Equal(new[] { uri.AbsoluteUri }, info.ArgumentList);
        // ProcessStartInfo takes arguments either as a list or as one string, and starting a
        // process with both set throws, so the string must stay empty beside the list.
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void Text_wraps_at_spaces_inside_its_box_and_aligns()
    {
        using var fonts = FontLibrary.Open();
        // The box is 150 x 200 about the origin, so its edges are at x = -75 and 75 and y = -100
        // and 100. At size 20 with a spacing of 1.2 the lines are 24 apart. The checks below are
        // built on these numbers.
        var style = new TextStyle("one two three four five six seven eight nine ten", 20, FontWeight.Medium,
            new Vector2(150, 200), new Vector2(0.5f, 0.5f), true, TextAlign.Left, TextVerticalAlign.Top, 1.2f);
        // One layout is used again for each style below, so the test also shows that an update
        // replaces the earlier glyphs and does not add to them.
        var layout = new TextLayout();
        layout.Update(fonts, style);

        Assert.True(layout.LineCount >= 3, $"{layout.LineCount} lines");
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal("onetwothreefourfivesixseveneightnineten".Length, glyphs.Length); // spaces draw nothing
        Assert.All(glyphs, g => Assert.InRange(g.X, -75f, 75f));
        Assert.Equal(-75f, glyphs[0].X);
        // Lines step down by the line height, the first just under the top of the box.
        var baselines = glyphs.Select(g => g.Baseline).Distinct().ToArray();
        Assert.Equal(layout.LineCount, baselines.Length);
        // Canvas y points up, so the next baseline is lower by 24. The first lies 10 to 20 units
        // under the top edge at 100, which leaves room for the height of the letters.
        Assert.Equal(-24f, baselines[1] - baselines[0], 3);
        Assert.InRange(baselines[0], 100f - 20f, 100f - 10f);

        // A word longer than the box breaks inside itself rather than running out of it.
        layout.Update(fonts, style with { Content = "Supercalifragilisticexpialidocious", Size = new Vector2(60, 200) });
        Assert.True(layout.LineCount > 1);

        // Right alignment ends each line at the box's right edge; bold runs use the wider bold face.
        layout.Update(fonts, style with { Content = "ab", Align = TextAlign.Right, Wrap = false });
        var face = fonts[FontWeight.Medium];
        var b = layout.Glyphs[1];
        // A glyph's X is its left edge, and its advance is given for a font size of 1. Multiplied
        // by 20 it gives the right edge, which must meet the box's at 75.
        Assert.Equal(75f, b.X + face.AdvanceEm(b.Glyph) * 20, 3);
        // Measured now because the next update overwrites the layout. This is the width of "ab" in
        // the Medium weight, for comparison with the bold one.
        var regularWidth = Width(layout, fonts);
        layout.Update(fonts, style with { Content = "<b>ab</b>", Align = TextAlign.Right, Wrap = false });
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(FontWeight.Bold, g.Weight));
        Assert.NotEqual(regularWidth, Width(layout, fonts), 3);

        // With markup off the same content is laid out again, tags as glyphs in the text's own weight.
        layout.Update(fonts, style with { Content = "<b>ab</b>", Align = TextAlign.Right, Wrap = false, Markup = false });
        // Only the markup switch differs from the update before, so a layout that compared content
        // alone would still hold two bold glyphs instead of these nine.
        Assert.Equal("<b>ab</b>".Length, layout.Count);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(FontWeight.Medium, g.Weight));
        Assert.Equal(face.GlyphFor('<'), layout.Glyphs[0].Glyph);

        // Keeping the end in view: a line too wide for the box ends at its right edge; one that fits stays put.
        var typed = style with { Wrap = false, KeepEndInView = true };
        layout.Update(fonts, typed with { Content = "ab@cd.io" });
        Assert.Equal(-75f, layout.Glyphs[0].X);
        layout.Update(fonts, typed with { Content = "a.very.long.name@somewhere.example.com" });
        // The line's width plus its first X is the right edge of its last glyph. With the end held
        // at 75 and a line wider than 150, the start must lie left of the box, as the next line
        // checks.
        Assert.Equal(75f, Width(layout, fonts) + layout.Glyphs[0].X, 3);
        Assert.True(layout.Glyphs[0].X < -75f);
    }

    /// <summary>
    /// Measures from the first glyph's left edge to the last one's right edge, using the last
    /// glyph's own weight, since bold advances differ. It holds for a layout of one line with at
    /// least one glyph: on wrapped text the last glyph belongs to another line.
    /// </summary>
    private static float Width(TextLayout layout, FontLibrary fonts)
    {
        var last = layout.Glyphs[^1];
        return last.X + fonts[last.Weight].AdvanceEm(last.Glyph) * layout.FontSize - layout.Glyphs[0].X;
    }
}
