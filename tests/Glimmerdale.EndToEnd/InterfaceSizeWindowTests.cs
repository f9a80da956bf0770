/*
 * Opens a fresh map at an interface size of 200 per cent and measures what the renderer laid out.
 * Both tests set the size and open a dialog on the main thread, step the world until it is ready,
 * and hand over to CaptureAndMeasure, which draws first because it reads the glyph positions that
 * drawing leaves behind. The first test goes on to the map alone and compares the areas round the
 * calendar for overlap, using CanvasBox and WithGlass. The second fills a temporary folder with
 * long names for the picture browser and deletes it at the end.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.Raylib.Typography;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>The interface at its largest size in a real window: every text of the dialogs shown stays in its box.</summary>
public sealed class InterfaceSizeWindowTests(ITestOutputHelper output)
{
    private const float Slack = 1f; // a unit for the rounding of glyph metrics

    [SkippableFact]
    public async Task At_200_per_cent_the_dialogs_grow_and_every_text_stays_inside_its_box_on_the_canvas()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        await using var map = await FreshMap.OpenAsync("interface-size");
        var world = map.World;
        OptionsDialog options = null!;
        world.RunOnMain(() =>
        {
            AccessSettings.SetSizePercent(world, 200);
            options = OptionsDialog.Open(world);
        });
        SceneShots.Step(world, () => options is { GameObject.DisplayScale: > 1 }, "the settings dialog");
        // The focus ring is drawn too, round the dialog's default answer.
        world.Keyboard.FeedKey(Engine.Input.Key.Tab);
        SceneShots.Step(world, () => world.Dialogs.Focused == options.doneBtn, "the focus on Done");

        // The events' reward badges are shown too: they must stay clear of the header as the buttons grow.
        var events = world.Find("MapScene/HUD/eventPanel")!.GetComponent<EventPanel>()!;
        // Buttons that are not shown are left out, since their badges could not become active in
        // the hierarchy and the wait below would not be met. The check for an empty list keeps
        // that wait from passing on nothing.
        var shown = events.eventButtons.Where(b => b.eventPanel.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        world.RunOnMain(() =>
        {
            foreach (var b in shown) events.SetRewardLabelActive(b.eventName, true);
        });
        SceneShots.Step(world, () => shown.All(b => b.rewardLabel!.ActiveInHierarchy), "the reward badges");

        // Drawn in the window, each text has been laid out by the renderer itself: its glyphs are what is measured.
        var dialogs = CaptureAndMeasure(world, "interface-200", minTexts: 8);
        Assert.Contains(dialogs, d => d.GameObject == options.GameObject);
        Assert.True(dialogs.Count >= 2, "the daily dialog and the settings dialog are shown");

        // Then the map itself, its dialogs closed.
        var progress = MapSceneBuilder.Last!.Progress;
        world.RunOnMain(() =>
        {
            options.Close();
            progress.closeDialogBox(true);
        });
        // Three signs must agree before drawing: no dialog registered as open, the grey backdrop
        // off and no DialogKeys active. The next measurement then covers the header and the other
        // growing parts without a dialog among them.
        SceneShots.Step(world, () => progress.openedDialog is null && !progress.greyBack.ActiveSelf && !world.FindComponents<DialogKeys>()
            .Any(d => d.IsActiveAndEnabled), "the map at rest");
        CaptureAndMeasure(world, "interface-200-map", minTexts: 8);

        // Round the calendar: the header, the left column, the account's corner and the event buttons grow in their
        // slots, none over another nor over the calendar.
        var groups = new[] { "frameHeader", MapSceneBuilder.LeftColumn, MapSceneBuilder.AccountCorner, "eventPanel" }
            .Select(n => world.Find("MapScene/HUD/" + n)!).Where(g => g.ActiveInHierarchy).ToList();
        var calendar = world.Find("MapScene/map/markers")!;
        var boxes = groups.Select(g => (g.Name, Box: CanvasBox(g), Scale: g.GetComponent<ScalesWithInterface>()!.Applied))
            .Append((Name: "calendar", Box: WithGlass(CanvasBox(calendar)), Scale: 1f)).ToList();
        foreach (var (n, b, scale) in boxes) output.WriteLine($"{n}: x {b.Min.X:F0}..{b.Max.X:F0}, y {b.Min.Y:F0}..{b.Max.Y:F0} at {scale:F2}");
        // Without these floors, groups left at their normal size could pass the overlap check and
        // prove nothing about growth. The header's own floor is in CaptureAndMeasure.
        Assert.Contains(boxes, b => b.Name == MapSceneBuilder.LeftColumn && b.Scale > 1.1f);
        Assert.Contains(boxes, b => b.Name == "eventPanel" && b.Scale > 1.3f);
        Assert.Contains(boxes, b => b.Name == MapSceneBuilder.AccountCorner && b.Scale > 1.2f);
        var corner = world.Find("MapScene/HUD/" + MapSceneBuilder.AccountCorner)!;
        Assert.True(corner.GetComponent<AccountCornerLayout>()!.Narrow, "the account corner kept its wide pill");
        Assert.StartsWith("Account ID: ", corner.Find("playerId")!.GetComponent<Text>()!.Content, StringComparison.Ordinal);
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // The comparisons are strict, so boxes that merely touch pass: x 0..100 beside x
                // 100..200 is no overlap, while 0..101 is one if the y ranges cross too.
                var overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"{boxes[i].Name} and {boxes[j].Name} overlap");
            }
    }

    // The day cells with the glass panel the month's art draws round them.
    private static (Vector2 Min, Vector2 Max) WithGlass((Vector2 Min, Vector2 Max) cells)
    {
        // Half the grid plus the margin on each side, laid about the grid's centre. The union with
        // the measured cells is at least as large as this panel, and larger if a cell sticks out.
        var half = new Vector2(CalendarGrid.Columns * CalendarGrid.CellWidth, CalendarGrid.Rows * CalendarGrid.CellHeight) / 2
            + new Vector2(CalendarGrid.PanelMargin);
        return (Vector2.Min(cells.Min, CalendarGrid.Centre - half), Vector2.Max(cells.Max, CalendarGrid.Centre + half));
    }

    // What an object shows, in canvas units, leaving out what covers the whole canvas.
    private static (Vector2 Min, Vector2 Max) CanvasBox(GameObject o)
    {
        // The start values are inside out, so the first corner sets both ends. If nothing is
        // counted they are returned as they are, with min above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in o.GetComponentsInChildren<Graphic>())
        {
            if (!g.IsActiveAndEnabled || (g is Text t && string.IsNullOrWhiteSpace(t.Content))) continue;
            var (lo, hi) = g.LocalRect;
            if (hi.X - lo.X >= GameWorld.CanvasWidth && hi.Y - lo.Y >= GameWorld.CanvasHeight) continue;
            // All four corners go through the object's transform, because on a turned object any
            // of them may be the outermost.
            foreach (var c in new[] { lo, hi, new Vector2(lo.X, hi.Y), new Vector2(hi.X, lo.Y) })
            {
                var p = g.GameObject.TransformPoint(c);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min, max);
    }

    [SkippableFact]
    public async Task At_200_per_cent_the_picture_folder_dialog_keeps_its_long_names_and_every_text_inside_their_boxes()
    {
        Skip.IfNot(RaylibHost.DisplayAvailable, NoDisplay.Reason);
        await using var map = await FreshMap.OpenAsync("interface-size-pictures");
        var world = map.World;
        var folder = Directory.CreateTempSubdirectory("interface-size-pictures-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Summer by the lake with the whole family and the dogs"));
            // Three bytes do not make a picture, but the listing and its names are what is tested
            // here; NoPictures throws if asked to measure or make one.
            foreach (var name in new[] { "IMG_20260814_101112.jpg", "a-very-long-holiday-photo-name-from-the-mountains-2026-08-14.png", "cat.png" })
                File.WriteAllBytes(Path.Combine(folder, name), [1, 2, 3]);
            PictureBrowser browser = null!;
            world.RunOnMain(() =>
            {
                AccessSettings.SetSizePercent(world, 200);
                browser = PictureBrowser.Open(world, new PictureDrops(world, new NoPictures(), () => true), folder);
            });
            SceneShots.Step(world, () => browser is { Listing.IsCompleted: true, Entries.Count: 5 }, "the folder's listing");
            var dialogs = CaptureAndMeasure(world, "picture-folder-200", minTexts: 8);
            Assert.Contains(dialogs, d => d.GameObject == browser.GameObject);
            Assert.Contains("…", browser.RowText(1)); // the folder
            // The name must keep its ending and also hold an ellipsis, so it has to be shortened
            // somewhere before the date and the extension.
            Assert.EndsWith("2026-08-14.png", browser.RowText(2));
            Assert.Contains("…", browser.RowText(2));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private sealed class NoPictures : ICustomPictures
    {
        public Task<int> MaxPiecesAsync(string path, CancellationToken cancel = default) => throw new PictureRefusedException("not here");
        public Task<FreePuzzle> MakeAsync(string path, int pieces, IProgress<double> progress, CancellationToken cancel = default) =>
            throw new PictureRefusedException("not here");
    }

    /// <summary>Draws the world in a window, keeps the picture, and checks every text of the dialogs shown.</summary>
    private List<DialogKeys> CaptureAndMeasure(GameWorld world, string name, int minTexts)
    {
        var keep = SceneShots.KeepAs("-" + name) ?? Path.Combine(Path.GetTempPath(), $"glimmerdale-{name}.png");
        var (shot, _) = SceneShots.Capture(world, 1.5, keepAs: keep);
        output.WriteLine($"screenshot {shot.Width} x {shot.Height} kept as {keep}");
        using var fonts = FontLibrary.Open();

        var dialogs = world.FindComponents<DialogKeys>().Where(d => d.IsActiveAndEnabled).ToList();
        // This passes on an empty list, as when the map is measured with its dialogs closed;
        // callers that expect a dialog look for it in the returned list.
        Assert.All(dialogs, d => Assert.True(d.GetComponent<ScalesWithInterface>()!.Applied > 1.05f, $"{d.GameObject.Name} did not grow"));
        var measured = 0;
        var faults = new List<string>();
        // The dialogs and every other part that grows with the setting (the header).
        var grown = world.FindComponents<ScalesWithInterface>().Where(s => s.IsActiveAndEnabled).ToList();
        Assert.Contains(grown, s => s.GameObject.Name == "frameHeader" && s.Applied > 1.2f);
        // A text under two nested scaling parts comes up once for each; Distinct keeps it from
        // being measured twice and inflating the count.
        foreach (var text in grown.SelectMany(s => s.GameObject.GetComponentsInChildren<Text>()).Distinct())
        {
            // Left out are hidden texts, texts with nothing but markup or blanks, and those that
            // keep their end in view, whose start may lie outside the box on purpose.
            if (!text.IsActiveAndEnabled || string.IsNullOrWhiteSpace(RichText.Plain(text.Content)) || text.KeepEndInView) continue;
            // Drawing puts the layout here, so a visible text without one counts as a fault
            // instead of being passed over.
            if (text.GameObject.RenderState is not TextLayout layout) { faults.Add($"{Name(text)} was not drawn"); continue; }
            measured++;
            var (min, max) = text.LocalRect;
            foreach (var g in layout.Glyphs)
            {
                var face = fonts[g.Weight];
                // Font measures are in ems and are multiplied by the font size: a glyph at x 10
                // with an advance of 0.5 em at size 30 ends at 25. Y grows upwards, so the ascent
                // is added to the baseline and the descent taken off.
                var right = g.X + face.AdvanceEm(g.Glyph) * layout.FontSize;
                var top = g.Baseline + face.AscentEm * layout.FontSize;
                var bottom = g.Baseline - face.DescentEm * layout.FontSize;
                if (g.X < min.X - Slack || right > max.X + Slack || top > max.Y + Slack || bottom < min.Y - Slack)
                {
                    faults.Add($"{Name(text)} \"{text.Content}\": a glyph at {g.X:F1}..{right:F1} x {bottom:F1}..{top:F1} outside {min}..{max}");
                    break;
                }
            }
            // The box itself lies on the canvas at the size it is drawn.
            foreach (var corner in new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) })
            {
                var p = text.GameObject.TransformPoint(corner);
                // The canvas has its origin in the middle, hence half its size to either side.
                if (Math.Abs(p.X) > GameWorld.CanvasWidth / 2 + Slack || Math.Abs(p.Y) > GameWorld.CanvasHeight / 2 + Slack)
                {
                    faults.Add($"{Name(text)} \"{text.Content}\" reaches {p}, off the canvas");
                    break;
                }
            }
        }
        output.WriteLine($"{measured} texts measured in {dialogs.Count} dialogs and {grown.Count - dialogs.Count} other parts");
        // The count guards against a run that found no faults because it measured too little.
        // Faults are gathered over all the texts and shown together, so one failure lists them
        // all.
        Assert.True(measured >= minTexts, $"only {measured} texts measured");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        return dialogs;
    }

    private static string Name(Text t)
    {
        // Climbs from the text to its root and turns the list round, giving a path such as
        // scene/dialog/label.
        var names = new List<string>();
        for (var o = t.GameObject; o is not null; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
