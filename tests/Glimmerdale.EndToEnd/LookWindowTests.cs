using System.Numerics;
using Glimmerdale.Content.Generation;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Raylib;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;
using Xunit.Abstractions;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// Things a player saw drawn wrong, read back from a real window over the real services: where a claim's sparkle
/// lands, whether the adventure's mascot hides a level's number, a hunt piece's tint after its clue, and whether
/// the bonus tiles show the pictures their names call for. With GLIMMERDALE_MAP_SHOTS set to a folder, each
/// picture is kept there under the name of what it checks.
/// </summary>
public sealed class LookWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task A_claimed_achievements_sparkle_and_coin_land_on_its_own_row()
    {
        await using var fresh = await FreshMap.OpenAsync("sparkle");
        var world = fresh.World;
        Step(world, () => GameState.Current.Achievements.achievementsLoaded, "the achievements");
        // Ten puzzles and a quick one: rows down the list, the last near its end, where the list cannot scroll it
        // to the top.
        world.RunOnMain(() =>
        {
            world.Area<IAchievementsArea>().updateAchievement("puzzle", 10);
            world.Area<IAchievementsArea>().updateTimedAchievement("time", 170);
            GameState.Current.Map.firstVisit = false;
            PlayerData.currentLevel = null;
            world.Scenes.Load(MapSceneBuilder.SceneName);
        });
        Step(world, () => MapSceneBuilder.Last!.Progress is { openedDialog: { } d } p && d == p.awardDialog, "the award dialog");
        var claims = GameState.Current.Achievements.completedAchievements.ToList();
        Assert.True(claims.Count >= 2, "too few claims to scroll");
        Step(world, () => AwardManager.instance!.closeButton!.Interactable.Value, "the claims");
        var awards = AwardManager.instance!;
        var (shot, view) = Shot(world, "achievement-sparkle-and-coin-on-their-row", 0.3);

        var row = awards.achievementContent.Children.Single(r => r.Name == claims[^1]);
        var sparkle = awards.sparkle1.ActiveSelf ? awards.sparkle1 : awards.sparkle2;
        var coin = awards.coin1.ActiveSelf ? awards.coin1 : awards.coin2;
        Assert.True(sparkle.ActiveInHierarchy && coin.ActiveInHierarchy, "the last claim's sparkle and coin are not shown");
        // The row the player reads there is the claimed one: its title is drawn, and the sparkle and the coin sit
        // inside its box on the screen, not a row or two below.
        var title = row.GetChild(AwardManager.TitleText).GetComponent<Text>()!;
        SceneShots.AssertShows(shot, view, row, RichText.Plain(title.Content));
        var box = ScreenBox(view, row.GetComponent<Graphic>()!);
        foreach (var (what, effect) in new[] { ("sparkle", sparkle), ("coin", coin) })
        {
            var at = view.ToScreen(effect.TransformPoint(Vector2.Zero));
            output.WriteLine($"{what} at {at}, the claimed row {row.Name} at {box}");
            Assert.True(box.Contains(at), $"the {what} is drawn at {at}, outside its row {box}");
            Assert.True(Distinct(shot, effect.GetComponentsInChildren<Image>().First(), view) > 20, $"the {what} is not drawn");
        }
    }

    [WindowFact]
    public async Task The_adventures_mascot_leaves_the_level_number_in_sight_and_a_hunt_piece_loses_its_tint_after_its_clue()
    {
        await using var fresh = await FreshMap.OpenAsync("events-look");
        var world = fresh.World;
        var map = MapSceneBuilder.Last!.Progress;
        var events = MapSceneBuilder.LastEvents!;
        world.RunOnMain(() => map.closeDialogBox(true));
        Step(world, () => map is { currentVisualState: "end" }, "the map's chain");

        world.RunOnMain(() =>
        {
            PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure)!.OptionalArgs["LastLevel"] = "3";
            events.Adventure.InitDerediAdventureMap();
            events.Adventure.OpenDerediAdventure();
        });
        var (shot, view) = Shot(world, "adventure-mini-mascot-beside-level", 2.5);
        var third = events.Adventure.adventureLevels[2];
        var number = DerediAdventure.NumberText(third)!;
        Assert.Equal("3", number.Content);
        // The number is drawn in full beside the mascot: as much of its ink as on a level the mascot is not near.
        var inkHere = SceneShots.InkOf(shot, view, number, tolerance: 30);
        var inkThere = SceneShots.InkOf(shot, view, DerediAdventure.NumberText(events.Adventure.adventureLevels[1])!, tolerance: 30);
        output.WriteLine($"the current level's number: {inkHere} pixels; the level before it: {inkThere}");
        Assert.True(inkHere >= 0.8 * inkThere && inkHere > 20, $"the mascot covers the current level's number ({inkHere} of {inkThere} pixels)");
        var mascot = ScreenBox(view, events.Adventure.miniDeredi.GetComponentsInChildren<Image>().First());
        var digits = ScreenBox(view, number, glyphs: true);
        Assert.False(mascot.Overlaps(digits), $"the mascot {mascot} lies over the number {digits}");

        // The hunt: a tap on a hidden piece swaps the board for its clue; back on the board with the pointer away,
        // the piece looks like the other hidden pieces, not hovered.
        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            events.Hunt.Init();
        });
        Step(world, () => events.Hunt.Board!.GetComponentsInChildren<PuzzHuntMenuPiece>().Count() >= 6, "the hunt's board");
        Settle(world, 1.5);
        var pieces = events.Hunt.Board!.GetComponentsInChildren<PuzzHuntMenuPiece>().Where(p => !p.goldenPiece.ActiveSelf).ToList();
        var (tapped, other) = (pieces[0], pieces[1]);
        var on = tapped.GameObject.TransformPoint(Vector2.Zero);
        Feed(world, on, down: false);
        var look = tapped.button.TargetGraphic!;
        var plain = other.button.TargetGraphic!.Color;
        Assert.NotEqual(plain, look.Color); // hovered
        Feed(world, on, down: true);
        Feed(world, on, down: false);
        Step(world, () => events.Hunt.clueDialog.ActiveInHierarchy, "the clue");
        Settle(world, 1);
        Feed(world, new Vector2(-640, -360), down: false);
        world.RunOnMain(() => events.Hunt.CloseClue());
        Step(world, () => tapped.GameObject.ActiveInHierarchy && !events.Hunt.clueDialog.ActiveInHierarchy, "the board again");
        (shot, view) = Shot(world, "hunt-piece-without-hover-tint", 1.2);
        Assert.Equal(plain, look.Color);
        var (a, b) = (MeanColour(shot, view, look), MeanColour(shot, view, other.button.TargetGraphic!));
        output.WriteLine($"the tapped piece drawn {a}, another hidden piece {b}");
        Assert.True(Vector3.Distance(a, b) < 12, $"the tapped piece is drawn {a}, the others {b}");
    }

    [WindowFact]
    public async Task Each_bonus_tile_shows_the_picture_its_name_calls_for()
    {
        await using var fresh = await FreshMap.OpenAsync("bonus-look");
        var world = fresh.World;
        var map = MapSceneBuilder.Last!.Progress;
        world.RunOnMain(() =>
        {
            map.closeDialogBox(true);
            map.openDialogBox(map.bonusDialog!);
        });
        var holder = MapSceneBuilder.Last!.Bonus.bonusPuzzleHolder;
        Step(world, () => holder.Children.Count(t => t.ActiveSelf) >= 3, "the bonus tiles");
        var (shot, view) = Shot(world, "bonus-names-and-pictures", 1.5);

        // What the player sees on each tile against the pictures the names paint: each tile is nearest its own.
        var tiles = holder.Children.Where(t => t.ActiveInHierarchy && Visible(view, t.GetChild(0).GetComponent<Image>()!)).ToList();
        Assert.True(tiles.Count >= 2, "fewer than two bonus tiles in view");
        var keys = holder.Children.Where(t => t.ActiveSelf).Select(t => t.Name).ToList();
        var references = keys.ToDictionary(k => k, k => Grid(Texture.FromEncoded(k, PlainPictures.BonusTile(k))));
        foreach (var tile in tiles)
        {
            var drawn = Grid(shot, view, tile.GetChild(0).GetComponent<Image>()!);
            var ranked = references.OrderBy(r => Difference(drawn, r.Value)).Select(r => r.Key).ToList();
            output.WriteLine($"{tile.Name}: nearest {string.Join(", ", ranked.Take(3))}");
            Assert.Equal(tile.Name, ranked[0]);
        }
        // And the names' own words hold: the winter cabin lies in snow, the sea and the meadow do not (a village in
        // January may wear some).
        var snow = keys.ToDictionary(k => k, k => SnowShare(Texture.FromEncoded(k, PlainPictures.BonusTile(k))));
        output.WriteLine(string.Join(", ", snow.Select(s => $"{s.Key} {s.Value:P0}")));
        foreach (var (key, snowy) in new[] { ("Winter Cabin", true), ("Noah Ark", false), ("Lighthouse Bay", false), ("Sunny Meadow", false) })
            if (snow.TryGetValue(key, out var share))
                Assert.True(snowy ? share > 0.4 : share < 0.15, $"{key} is {share:P0} snow");
    }

    [WindowFact]
    public async Task Paid_peek_and_edges_drop_their_price_edges_shows_on_and_the_rotate_prompt_says_it_locks_turning()
    {
        await using var fresh = await FreshMap.OpenAsync("toolbar-look");
        var world = fresh.World;
        var map = MapSceneBuilder.Last!.Progress;
        world.RunOnMain(() =>
        {
            // Peek and Edges act at once; Rotate still opens its first-use prompt.
            PlayerData.myAccountData!.prompts.AddRange(["tutorial", "derediTip", BoardTools.GuideTool.Notice, BoardTools.SortTool.Notice]);
            map.dailyPuzzle.FindDeep("playBtn")!.GetComponent<Button>()!.Click();
        });
        Step(world, () => world.FindComponents<GameManager>().FirstOrDefault() is { puzzlePieces.Count: > 0, TimerSwitch: true }, "the board");
        var tools = world.FindComponents<GameManager>().Single().GetComponent<BoardTools>()!;
        Step(world, () => tools.btnGuide.IsUsable && tools.btnSort.IsUsable, "the tools");
        var coins = PlayerData.getCoinCount();
        Assert.True(coins >= BoardTools.GuideTool.Cost + BoardTools.SortTool.Cost, $"a new player has {coins} coins, too few for peek and edges");

        world.RunOnMain(() => tools.btnGuide.Click());
        Step(world, () => tools.PeekOpen, "the peek");
        Settle(world, 0.5);
        var board = world.FindComponents<GameManager>().Single();
        world.RunOnMain(() => board.guide.GetChild(0).GetComponent<Button>()!.Click());
        Step(world, () => !tools.PeekOpen && tools.btnGuide.IsUsable, "the peek closed");
        world.RunOnMain(() => tools.btnSort.Click());
        Step(world, () => tools.sortOn, "the edge sort");
        Assert.Equal(coins - BoardTools.GuideTool.Cost - BoardTools.SortTool.Cost, PlayerData.getCoinCount());

        var (shot, view) = Shot(world, "toolbar-paid-edges-on", 1.0);
        // The badge's number, where it stood: gone on the paid tools, drawn on one not paid for (so the measure sees one).
        int PriceInk(PuzzleTool tool) =>
            SceneShots.InkOf(shot, view, tools.ButtonOf(tool).GameObject.Find("cost")!.GetChild(0).GetComponent<Text>()!, tolerance: 30);
        var (rotate, peek, edges) = (PriceInk(BoardTools.RotateTool), PriceInk(BoardTools.GuideTool), PriceInk(BoardTools.SortTool));
        output.WriteLine($"price ink: rotate {rotate}, peek {peek}, edges {edges}");
        Assert.True(rotate > 15, $"the unpaid rotate tool's price is not drawn ({rotate} pixels)");
        Assert.True(peek < 3 && edges < 3, $"a paid tool still shows its price (peek {peek}, edges {edges} pixels)");
        Assert.False(tools.btnGuide.GameObject.Find("cost")!.ActiveInHierarchy || tools.btnSort.GameObject.Find("cost")!.ActiveInHierarchy);
        SceneShots.AssertShows(shot, view, tools.btnSort.GameObject, "ON");

        world.RunOnMain(() => tools.btnRotate.Click());
        Step(world, () => tools.puzzlePowerUse!.ActiveInHierarchy, "the rotate prompt");
        (shot, view) = Shot(world, "toolbar-rotate-prompt-locks-turning", 1.0);
        SceneShots.AssertShows(shot, view, tools.puzzlePowerUse!, "Rotate all puzzle pieces for 2 coins?");
        var note = SceneShots.AssertShows(shot, view, tools.puzzlePowerUse!, "Pieces then stay upright");
        Assert.Equal("Pieces then stay upright and can no longer be turned in this puzzle.", note.Content);
    }

    private static void Step(GameWorld world, Func<bool> done, string what) => SceneShots.Step(world, done, what);

    private (Texture Picture, CanvasViewport View) Shot(GameWorld world, string name, double afterSeconds) =>
        SceneShots.Shot(output, world, name, afterSeconds);

    private static void Settle(GameWorld world, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60) world.Step(1f / 60f);
    }

    private static void Feed(GameWorld world, Vector2 at, bool down)
    {
        world.RunOnMain(() => world.Pointer.Feed(at, down));
        for (var i = 0; i < 3; i++) world.Step(1f / 60f);
    }

    private readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public bool Contains(Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Y0 && p.Y <= Y1;
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public override string ToString() => $"({X0:F0},{Y0:F0})-({X1:F0},{Y1:F0})";
    }

    // Where a graphic lies on the picture; a text's glyphs take about the middle half of its box's height and as
    // many letter widths as it has letters.
    private static Box ScreenBox(CanvasViewport view, Graphic g, bool glyphs = false)
    {
        var (min, max) = g.LocalRect;
        if (glyphs && g is Text t)
        {
            var letters = Math.Max(1, RichText.Plain(t.Content).Length);
            var half = new Vector2(letters * t.FontSize * 0.3f, t.FontSize * 0.36f);
            var mid = (min + max) / 2;
            (min, max) = (mid - half, mid + half);
        }
        var a = view.ToScreen(g.GameObject.TransformPoint(min));
        var b = view.ToScreen(g.GameObject.TransformPoint(max));
        return new Box(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    private static bool Visible(CanvasViewport view, Graphic g)
    {
        var box = ScreenBox(view, g);
        var centre = view.ToScreen(Vector2.Zero) * 2;
        return box.X0 >= 0 && box.Y0 >= 0 && box.X1 <= centre.X && box.Y1 <= centre.Y;
    }

    private static (int R, int G, int B) Pixel(Texture shot, int x, int y)
    {
        var i = (Math.Clamp(y, 0, shot.Height - 1) * shot.Width + Math.Clamp(x, 0, shot.Width - 1)) * 4;
        return (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    /// <summary>How many colours the graphic's box holds on the picture: a drawn sparkle or coin is not one flat fill.</summary>
    private static int Distinct(Texture shot, Graphic g, CanvasViewport view)
    {
        var box = ScreenBox(view, g);
        var seen = new HashSet<int>();
        for (var y = (int)box.Y0; y < (int)box.Y1; y++)
            for (var x = (int)box.X0; x < (int)box.X1; x++)
            {
                var (r, gr, b) = Pixel(shot, x, y);
                seen.Add(r >> 3 << 10 | gr >> 3 << 5 | b >> 3);
            }
        return seen.Count;
    }

    /// <summary>The average colour of the middle of a graphic as drawn.</summary>
    private static Vector3 MeanColour(Texture shot, CanvasViewport view, Graphic g)
    {
        var box = ScreenBox(view, g);
        var (w, h) = (box.X1 - box.X0, box.Y1 - box.Y0);
        var sum = Vector3.Zero;
        var n = 0;
        for (var y = (int)(box.Y0 + h / 4); y < (int)(box.Y1 - h / 4); y++)
            for (var x = (int)(box.X0 + w / 4); x < (int)(box.X1 - w / 4); x++)
            {
                var (r, gr, b) = Pixel(shot, x, y);
                sum += new Vector3(r, gr, b);
                n++;
            }
        return n == 0 ? Vector3.Zero : sum / n;
    }

    private const int Cells = 6;

    // A picture as a 6 x 6 grid of average colours, from the middle four fifths (the frame and ribbon edges left out).
    private static Vector3[] Grid(Texture picture) =>
        Grid((x, y) => Pixel(picture, (int)(x * picture.Width), (int)(y * picture.Height)));

    private static Vector3[] Grid(Texture shot, CanvasViewport view, Graphic g)
    {
        var box = ScreenBox(view, g);
        return Grid((x, y) => Pixel(shot, (int)(box.X0 + x * (box.X1 - box.X0)), (int)(box.Y0 + y * (box.Y1 - box.Y0))));
    }

    private static Vector3[] Grid(Func<float, float, (int R, int G, int B)> at)
    {
        var grid = new Vector3[Cells * Cells];
        const int samples = 8;
        for (var cy = 0; cy < Cells; cy++)
            for (var cx = 0; cx < Cells; cx++)
            {
                var sum = Vector3.Zero;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var x = 0.1f + 0.8f * (cx + (sx + 0.5f) / samples) / Cells;
                        var y = 0.1f + 0.8f * (cy + (sy + 0.5f) / samples) / Cells;
                        var (r, g, b) = at(x, y);
                        sum += new Vector3(r, g, b);
                    }
                grid[cy * Cells + cx] = sum / (samples * samples);
            }
        return grid;
    }

    private static float Difference(Vector3[] a, Vector3[] b) => a.Zip(b).Sum(p => Vector3.Distance(p.First, p.Second));

    // Snow: bright and nearly grey or a little blue.
    private static double SnowShare(Texture picture)
    {
        var snow = 0;
        for (var i = 0; i < picture.Rgba.Length; i += 4)
        {
            int r = picture.Rgba[i], g = picture.Rgba[i + 1], b = picture.Rgba[i + 2];
            if (Math.Min(r, Math.Min(g, b)) > 185 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 45 && b >= r - 10) snow++;
        }
        return snow / (picture.Rgba.Length / 4.0);
    }
}
