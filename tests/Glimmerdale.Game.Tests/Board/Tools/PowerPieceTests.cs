/*
 * Follows the power piece, a single piece that for a limited time pays a coin when joined: when it
 * comes, when it is withheld, how it pays and how it runs out. Board sets up a daily puzzle on a
 * fixed date with the spawn second forced to 5, and RunToSpawn stops on the tick that launches the
 * piece. From there the tests read the static PuzzlePiece.PowerPiece, the flags on the board and
 * its timer, and the countdown bar. Times after the launch are counted from that tick.
 */
using System.Numerics;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.Board.Tools;

public class PowerPieceTests
{
    /// <summary>
    /// It carries a time of day on purpose: the coin rule goes by the date alone, so tests compare
    /// with Today.Date.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 23, 9, 30, 0);

    /// <summary>A daily puzzle of the open month whose power piece may come at the fifth second.</summary>
    private static BoardFixture Board(int rows = 3, int cols = 3, int seed = 7, string day = "23", int stars = 0, DateTime? dailyCoin = null)
    {
        var f = new BoardFixture(rows, cols, seed: seed, prompts: BoardPlayer.SeenEverything, beforeLoad: () =>
        {
            // The date, map and stars are put in place before the scene loads, so the board starts
            // with them.
            GameState.Current.World!.Services.Install<IStartupArea>(new RecordingStartup(Today));
            PlayerData.myMapData = new MapData { map = "2026-12", levels = [new Level { id = "22" }, new Level { id = "23" }] };
            PlayerData.setCurrentLevel(day);
            PlayerData.currentLevel!.stars = stars;
            PlayerData.FindLevel("23")!.stars = stars;
            // With no date given, DailyCoin is the default DateTime, a day far from Today, so the
            // coin counts as not yet earned.
            PlayerData.DailyCoin = dailyCoin ?? default;
        });
        // Replaces the random spawn second, and must do so before the clock gets there.
        f.Board.gameTimer.randomSpawnTime = 5;
        f.SettleScatter();
        f.LayOutApart();
        return f;
    }

    /// <summary>Runs to the spawn second; the launch happens on that tick.</summary>
    private static void RunToSpawn(BoardFixture f)
    {
        // Stops at the first frame where the clock has reached 5, so later waits can be measured
        // from the launch. The frame limit ends the wait if the clock never runs.
        f.Host.RunUntil(() => f.Board.gameTimer.currentTime >= 5, maxFrames: 600, realMillisPerFrame: 0);
    }

    /// <summary>The bar's panel, which slides in and out.</summary>
    private static Engine.Core.GameObject Panel(BoardFixture f) => f.Board.powerPieceCD!.Parent!;

    private static float BarValue(BoardFixture f) => f.Board.powerPieceCD!.GetComponent<CountdownBar>()!.Value;

    [Fact]
    public void The_power_piece_comes_at_the_spawn_second_with_its_sparkle_bar_and_caption()
    {
        using var f = Board();
        RunToSpawn(f);
        var power = PuzzlePiece.PowerPiece;
        Assert.NotNull(power);
        Assert.True(f.Board.powerPieceActive);
        Assert.True(f.Board.gameTimer.powerPieceDone);
        var sparkle = f.Board.powerPieceSparkle!;
        Assert.Same(power!.GameObject.Find("hitBox"), sparkle.Parent);
        Assert.True(sparkle.ActiveSelf);
        Assert.Equal(power.GameObject, f.Board.puzzleMaster.Children[^1]);
        Assert.True(Panel(f).ActiveSelf);

        // Time enough for the bar's panel to finish sliding in.
        f.Host.Advance(0.55f);
        Assert.Equal(PowerPieceLauncher.PowerBarShownY, Panel(f).LocalPosition.Y, 3);
        var caption = f.Board.powerPieceText!;
        Assert.True(caption.ActiveSelf);
        Assert.Equal(new Vector2(power.GameObject.Position.X, power.GameObject.Position.Y), new Vector2(caption.Position.X, caption.Position.Y));
        Assert.Equal(1, f.World.Audio.CountPlayed("powerPieceSpawn"));
        f.Host.Advance(1.3f);
        Assert.Equal(PowerPieceLauncher.CaptionScale, caption.LocalScale.X, 2);
        // By now 1.85 seconds have passed since the launch.
        Assert.InRange(BarValue(f), 18f, 19f);

        // After its delay the caption fades by itself.
        f.Host.Advance(2f);
        Assert.Equal(0f, caption.GetComponent<Engine.UI.CanvasGroup>()!.Alpha, 3);

        // Run out: the piece becomes ordinary again and the bar leaves.
        f.Host.Advance(CountdownSeconds - 3.3f + 0.6f);
        Assert.Null(PuzzlePiece.PowerPiece);
        Assert.False(f.Board.powerPieceActive);
        // The sparkle goes back to the board object, ready to be hung on another piece, instead of
        // staying on one that is now ordinary.
        Assert.Same(f.Board.GameObject, sparkle.Parent);
        Assert.False(sparkle.ActiveSelf);
        Assert.False(Panel(f).ActiveSelf);
        Assert.Equal(PowerPieceLauncher.PowerBarHiddenY, Panel(f).LocalPosition.Y, 3);
    }

    /// <summary>
    /// Taken from the scene builder, so the waits here follow the real length of the countdown.
    /// </summary>
    private const float CountdownSeconds = Scenes.GameSceneBuilder.PowerPieceSeconds;

    [Fact]
    public void Fewer_than_three_single_pieces_at_the_spawn_second_get_no_power_piece()
    {
        using var f = Board(2, 2);
        f.Piece("1-1").BoardPosition = Vector3.Zero;
        // Joining two of the four pieces leaves two single ones, one short of the three needed.
        f.DropNextTo(f.Piece("1-2"), f.Piece("1-1"));
        RunToSpawn(f);
        Assert.Null(PuzzlePiece.PowerPiece);
        // The flag is set although no piece came: it marks the launch as used up, which is why the
        // direct call below does nothing either.
        Assert.True(f.Board.powerPieceActive); // and none comes later in this puzzle
        f.Board.executePowerPiece();
        Assert.Null(PuzzlePiece.PowerPiece);
    }

    [Fact]
    public void A_bonus_puzzle_never_launches_a_power_piece()
    {
        // Built directly, because the Board helper always makes a daily puzzle.
        using var f = new BoardFixture(3, 3, bonus: true, prompts: BoardPlayer.SeenEverything);
        f.Board.gameTimer.randomSpawnTime = 5;
        f.SettleScatter();
        RunToSpawn(f);
        f.Host.Advance(2f);
        Assert.Null(PuzzlePiece.PowerPiece);
        Assert.False(f.Board.powerPieceActive);
        // Unlike the board with too few single pieces, a bonus puzzle does not even use up its
        // launch: both flags stay false.
        Assert.False(f.Board.gameTimer.powerPieceDone);
        Assert.False(f.Board.powerPieceCD!.Parent!.ActiveSelf);
        Assert.Equal(0, f.World.Audio.CountPlayed("powerPieceSpawn"));
    }

    /// <summary>
    /// On a 4 by 4 board 12 of the 16 pieces are edges, so a free choice would often pass by luck;
    /// several seeds make that less likely.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Under_the_edge_sort_the_power_piece_is_an_edge_piece(int seed)
    {
        using var f = Board(4, 4, seed);
        f.ClickTool("sort");
        RunToSpawn(f);
        Assert.Contains(PuzzlePiece.PowerPiece!, f.Board.edgePieces);
    }

    [Theory]
    [InlineData("23", 0, true, false)] // today's puzzle, its coin earned today, no stars yet: withheld
    [InlineData("23", 2, true, true)] // a replay of a finished day pays again
    [InlineData("23", 0, false, true)] // the coin was earned on another day
    [InlineData("22", 0, true, true)] // not today's puzzle
    public void Todays_puzzle_withholds_the_power_piece_once_its_coin_was_earned(string day, int stars, bool coinToday, bool comes)
    {
        using var f = Board(day: day, stars: stars, dailyCoin: coinToday ? Today.Date : Today.Date.AddDays(-1));
        RunToSpawn(f);
        Assert.Equal(comes, PuzzlePiece.PowerPiece is not null);
        f.Host.Advance(3f);
        // Checked again after three seconds: a withheld piece must not come late, and one that
        // came must still be there.
        Assert.Equal(comes, PuzzlePiece.PowerPiece is not null);
    }

    [Fact]
    public void Joining_the_power_piece_by_hand_pays_one_coin_once_and_remembers_the_day()
    {
        using var f = Board();
        // Installed into the running world's services, so the board has to exist first, and before
        // the join so that its event is caught.
        var events = BoardPlayer.RecordAppEvents();
        RunToSpawn(f);
        f.Host.Advance(0.6f);
        var power = PuzzlePiece.PowerPiece!;
        power.BoardPosition = Vector3.Zero;
        var balance = PlayerData.getCoinCount();
        var neighbour = power.neighbors[0];
        // The neighbour is turned to match the power piece, since two pieces at different angles
        // would not fit when dropped.
        neighbour.GameObject.LocalRotation = power.BoardRotation;
        f.DropNextTo(neighbour, power);

        Assert.Equal(balance + 1, PlayerData.getCoinCount());
        Assert.Equal((balance + 1).ToString(), f.Board.CoinCount.Content);
        Assert.Equal(Today.Date, PlayerData.DailyCoin.Date); // the day is what the coin rule compares
        // Exactly one event may be sent; Single fails on none as well as on two, and returns the
        // parameters for the checks below.
        var earned = Assert.Single(events.Named("EarnedCoins"));
        Assert.Equal("Power_Piece", earned["fb_content_id"]);
        Assert.Equal("User got power piece on level 2026-12-23", earned["fb_description"]);
        Assert.True(f.Board.coinBurst!.ActiveSelf);
        Assert.Equal(1, f.World.Audio.CountPlayed("powerPieceConnected"));
        Assert.Null(PuzzlePiece.PowerPiece);
        Assert.False(f.Board.powerPieceSparkle!.ActiveSelf);

        f.Host.Advance(1.5f);
        Assert.False(f.Board.coinBurst!.ActiveSelf);
        Assert.False(Panel(f).ActiveSelf);
        // The countdown runs out later and changes nothing.
        f.Host.Advance(CountdownSeconds);
        // The end of the countdown must not pay again or take the coin back, as the piece was
        // already used.
        Assert.Equal(balance + 1, PlayerData.getCoinCount());
        Assert.Single(events.Named("EarnedCoins"));
    }

    [Fact]
    public void Pressing_the_power_piece_fades_its_caption_at_once()
    {
        using var f = Board();
        RunToSpawn(f);
        f.Host.Advance(0.7f);
        var caption = f.Board.powerPieceText!;
        Assert.True(caption.ActiveSelf);
        // The button is held down until after the check, which shows that the press alone fades
        // the caption and no release is needed.
        f.Host.Press(BoardPlayer.CanvasOf(PuzzlePiece.PowerPiece!.GameObject));
        f.Host.Advance(0.25f);
        Assert.False(caption.ActiveSelf);
        f.Host.Release();
    }

    [Fact]
    public void Pausing_stops_the_countdown_bar_and_resuming_continues_from_the_same_value()
    {
        using var f = Board();
        RunToSpawn(f);
        f.Host.Advance(2f);
        f.Click(f.Board.btnPause);
        // Read after the pause click, so any time the click itself took is already in the value.
        var held = BarValue(f);
        f.Host.Advance(4f);
        Assert.Equal(held, BarValue(f));
        Assert.NotNull(PuzzlePiece.PowerPiece);
        f.Click(f.Board.pauseScreen!, "resume");
        f.Host.Advance(1f);
        // One second of play should take about one second off; the range allows for frame steps.
        Assert.InRange(BarValue(f), held - 1.05f, held - 0.9f);
    }

    [Fact]
    public void A_pause_while_the_bar_slides_in_holds_the_countdown_from_its_start()
    {
        using var f = Board();
        RunToSpawn(f);
        f.Click(f.Board.btnPause);
        f.Host.Advance(3f);
        // The pause comes right at the launch, before the slide has ended, so the bar must still
        // be full after three seconds.
        Assert.Equal(CountdownSeconds, BarValue(f));
        f.Click(f.Board.pauseScreen!, "resume");
        f.Host.Advance(1f);
        // Only the second since resuming is taken off, and none of the three spent in the pause.
        Assert.InRange(BarValue(f), CountdownSeconds - 1.05f, CountdownSeconds - 0.9f);
    }
}
