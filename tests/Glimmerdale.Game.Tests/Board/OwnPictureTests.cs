using System.Numerics;
using Glimmerdale.Content.Imaging;
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Tests.Shared;

namespace Glimmerdale.Game.Tests.Board;

/// <summary>
/// A picture dropped onto the window while a local board is played (the start-up-less path): the piece-count
/// dialog, the cut behind the progress bar, the free board solved by the pointer, and its best time kept.
/// </summary>
public sealed class OwnPictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("own-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static PictureDrops Listen(BoardFixture f) =>
        new(f.World, new CustomPictures(), () => f.World.Scenes.ActiveScene == GameSceneBuilder.SceneName);

    private static void Press(BoardFixture f, GameObject dialog, string button)
    {
        var o = dialog.FindDeep(button) ?? throw new InvalidOperationException($"no button {button}");
        f.Host.Click(new Vector2(o.Position.X, o.Position.Y));
    }

    /// <summary>
    /// Runs frames until the drop's work is done: its answers come back as posted work of the frame thread, so
    /// waiting without frames would wait for ever.
    /// </summary>
    private static async Task Pump(BoardFixture f, PictureDrops drops)
    {
        var pending = drops.Pending;
        while (!pending.IsCompleted)
        {
            await Task.WhenAny(pending, Task.Delay(5));
            f.Host.RealTimeFrame(0);
        }
        await pending;
    }

    private static string? Text(GameObject dialog) => dialog.FindDeep("text")?.GetComponent<Engine.UI.Text>()?.Content;

    [Fact]
    public async Task A_dropped_picture_is_chosen_cut_and_solved_for_free_and_its_best_time_is_kept_here()
    {
        var path = Path.Combine(_dir, "holiday.png");
        var png = CustomPictureTests.Photo(1400, 1000);
        File.WriteAllBytes(path, png);
        using var f = new BoardFixture(2, 2, balance: 10);
        f.SettleScatter();
        var daily = f.Board;
        using var drops = Listen(f);

        f.Host.DropFiles(path);
        await Pump(f, drops);
        f.Host.Advance(0.5f);
        var choice = drops.Dialog!;
        Assert.Equal("How many pieces?", Text(choice));
        // 1.4 megapixels: up to 1,000 pieces, and not beyond.
        foreach (var n in PictureDrops.PieceChoices)
            Assert.Equal(n <= 1_000, choice.FindDeep("pieces" + n) is not null);
        // The daily board under the dialog is untouched while the player chooses.
        Assert.Same(daily, GameManager.instance);

        Press(f, choice, "pieces24");
        Assert.Equal(PictureDrops.CuttingTitle, drops.Dialog!.FindDeep("title")!.GetComponent<Engine.UI.Text>()!.Content);
        await Pump(f, drops);
        Assert.Equal(1f, drops.Progress);
        f.Host.Frame(); // the board opens at the end of the frame
        f.Host.Frame();
        Assert.Null(drops.Dialog);

        var board = GameManager.instance!;
        Assert.NotSame(daily, board);
        Assert.True(GameManager.IsFree);
        Assert.False(GameManager.IsDaily);
        // Even with a day of a month selected under it, the server is asked to keep no play of a picture of one's own.
        PlayerData.myMapData = FreshGame.Month("2026-12", ("play", 0, 0));
        PlayerData.currentLevel = PlayerData.FindLevel("1");
        Assert.Null(AssetBundleLoader.PuzzleOfTheBoard(f.World));
        var free = AssetBundleLoader.freePuzzle!;
        Assert.Equal(PictureImport.Identity(png), free.Identity);
        Assert.Equal($"custom:{free.Identity}:{free.Rows}x{free.Columns}", BoardKeeper.PuzzleKey());
        f.Host.Advance(3.2f);
        Assert.Equal((free.Rows, free.Columns), (board.MaxRow, board.MaxCol));
        Assert.InRange(board.puzzlePieces.Count, 22, 26);

        var puzzlesBefore = PlayerData.puzzleCount;
        f.Host.Advance(4.5f); // some play time, so the best time is not zero
        new PointerSolver(f.Host, board).Solve();
        Assert.True(board.puzzleIsComplete);
        f.Host.Advance(1.4f);
        Assert.True(board.clickToContinue.ActiveSelf);
        Assert.False(board.guideText.ActiveSelf);
        f.Host.Click(Vector2.Zero);

        // Free: no coins, no counts, no records; the best time is this device's.
        Assert.Equal(10, PlayerData.getCoinCount());
        Assert.Equal(puzzlesBefore, PlayerData.puzzleCount);
        var best = FreeBestTimes.Best(f.World.Platform, free.Key);
        Assert.NotNull(best);
        Assert.Equal(board.gameTimer.getCurrentTime(), best!.Value, 3);
        Assert.True(best > 4);
        Assert.Contains("Your best: " + FreeBestTimes.Format(best.Value), board.Results.derediChat!.GetComponent<Engine.UI.Text>()!.Content);
        var file = FreeBestTimes.FileOf(f.World.Platform);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        // A slower time does not replace the best; a faster one does.
        Assert.Equal(best.Value, FreeBestTimes.Record(f.World.Platform, free.Key, best.Value + 10));
        Assert.Equal(1.5, FreeBestTimes.Record(f.World.Platform, free.Key, 1.5));
        Assert.Equal(1.5, FreeBestTimes.Best(f.World.Platform, free.Key));
    }

    [Theory]
    [InlineData("notes.png", "GIF89a not really a picture", PictureImport.UnreadableMessage)]
    [InlineData("missing.jpg", null, PictureImport.UnreadableMessage)]
    public async Task A_picture_that_cannot_be_used_shows_its_message_and_nothing_else_happens(string name, string? content, string message)
    {
        var path = Path.Combine(_dir, name);
        if (content is not null) File.WriteAllText(path, content);
        using var f = new BoardFixture(2, 2, balance: 10);
        f.SettleScatter();
        var board = f.Board;
        using var drops = Listen(f);

        f.Host.DropFiles(path);
        await Pump(f, drops);
        f.Host.Advance(0.5f);
        var refusal = drops.Dialog!;
        Assert.Equal(PictureDrops.RefusedTitle, refusal.FindDeep("title")!.GetComponent<Engine.UI.Text>()!.Content);
        Assert.Equal(message, Text(refusal));
        Assert.Null(refusal.FindDeep("pieces24"));

        Press(f, refusal, "ok");
        f.Host.Frame();
        Assert.Null(drops.Dialog);
        Assert.Same(board, GameManager.instance);
        Assert.False(GameManager.IsFree);
        Assert.False(File.Exists(FreeBestTimes.FileOf(f.World.Platform)));
        Assert.Equal(10, PlayerData.getCoinCount());
    }
}
