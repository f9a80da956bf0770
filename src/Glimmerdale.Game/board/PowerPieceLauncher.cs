using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;
using Glimmerdale.Game.UI;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Board;

/// <summary>
/// The power piece: once per daily puzzle a single piece sparkles for as long as the countdown bar runs; joining
/// it to a neighbour by hand pays one coin, remembered for the day on today's puzzle. The count-up timer says
/// when; this owns the bar, the sparkle, the caption and the coin burst. Lives on the board controller's object.
/// </summary>
public sealed class PowerPieceLauncher : Component
{
    public const int PowerPieceMinCandidates = 3;

    /// <summary>Where the bar's panel rests out of view, and where it stands while the power piece is active.</summary>
    public const float PowerBarHiddenY = 0f, PowerBarShownY = -176f, PowerBarSlideSeconds = 0.5f;

    public const float CaptionScale = 0.5f, CaptionGrowSeconds = 1.25f, CaptionFadeDelay = 2.5f, CaptionFadeSeconds = 0.5f;

    // ---- scene references ----
    public GameObject? powerPieceCD, powerPieceSparkle, powerPieceText, coinBurst;

    // ---- power-piece state ----
    public bool powerPieceActive;
    public int powerPieceID, powerPieceScale, powerPieceFade;

    /// <summary>The power piece's coin was paid on this board (kept with it, so a continued board pays no second one).</summary>
    public bool CoinPaid { get; private set; }

    /// <summary>Seconds left on the countdown of the power piece on the board.</summary>
    public float CountdownLeft => PowerBar?.Value ?? 0;

    internal void RestorePaid(bool paid) => CoinPaid = paid;

    /// <summary>A continued board's power piece comes back on its piece, with the countdown it had left.</summary>
    internal void Relaunch(PuzzlePiece piece, float left)
    {
        if (powerPieceActive || CoinPaid || left <= 0) return;
        powerPieceActive = true;
        Board.Pieces.powerPiece = piece;
        if (powerPieceSparkle is not null)
        {
            powerPieceSparkle.SetParent(piece.GameObject.Find("hitBox") ?? piece.GameObject);
            powerPieceSparkle.LocalPosition = Vector3.Zero;
            powerPieceSparkle.LocalRotation = 0;
            powerPieceSparkle.LocalScale = Vector3.One;
            powerPieceSparkle.SetActive(true);
        }
        powerPieceCooldownStart(piece, left);
    }

    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    /// <summary>The countdown stands still while the board is paused.</summary>
    public void PauseCountdown() => World.Tweens.Pause(powerPieceID);

    public void ResumeCountdown() => World.Tweens.Resume(powerPieceID);

    /// <summary>Launches the power piece on a random single piece (an edge piece while the edge sort is on).</summary>
    public void executePowerPiece()
    {
        if (powerPieceActive) return;
        powerPieceActive = true;

        var board = Board;
        var candidates = (board.Tools.sortOn ? board.edgePieces : board.puzzlePieces).Where(p => p.IsSingle).ToList();
        if (candidates.Count < PowerPieceMinCandidates) return;

        var piece = candidates[World.Random.Next(candidates.Count)];
        board.Pieces.powerPiece = piece;
        if (powerPieceSparkle is not null)
        {
            powerPieceSparkle.SetParent(piece.GameObject.Find("hitBox") ?? piece.GameObject);
            powerPieceSparkle.LocalPosition = Vector3.Zero;
            powerPieceSparkle.LocalRotation = 0;
            powerPieceSparkle.LocalScale = Vector3.One;
            powerPieceSparkle.SetActive(true);
        }
        piece.GameObject.SetAsLastSibling();
        powerPieceCooldownStart(piece);
    }

    private CountdownBar? PowerBar => powerPieceCD?.GetComponent<CountdownBar>();

    /// <summary>The bar's panel, kept apart: at completion the bar itself moves onto the board controller.</summary>
    private GameObject? _powerPanel;

    /// <summary>Slides the bar in, then shows the caption over the piece and runs the countdown.</summary>
    public void powerPieceCooldownStart(PuzzlePiece piece) => powerPieceCooldownStart(piece, null);

    private void powerPieceCooldownStart(PuzzlePiece piece, float? left)
    {
        var panel = powerPieceCD?.Parent;
        var bar = PowerBar;
        if (panel is null || panel == GameObject || bar is null) return;
        _powerPanel = panel;
        panel.SetActive(true);
        var from = Math.Min(left ?? bar.MaxValue, bar.MaxValue);
        bar.Value = from;

        World.Tweens.MoveLocalY(panel, PowerBarShownY, PowerBarSlideSeconds).SetOnComplete(() =>
        {
            // Paid or withdrawn while the bar slid in.
            if (Board.Pieces.LivePowerPiece != piece) return;
            if (powerPieceText is not null)
            {
                SetCaptionAlpha(1f);
                powerPieceText.LocalScale = new Vector3(0, 0, 1);
                powerPieceText.SetActive(true);
                var at = piece.GameObject.Position;
                powerPieceText.Position = new Vector3(at.X, at.Y, powerPieceText.Position.Z);
                powerPieceScale = World.Tweens.Scale(powerPieceText, new Vector3(CaptionScale, CaptionScale, CaptionScale), CaptionGrowSeconds)
                    .SetEase(Ease.OutBack).Id;
                powerPieceFade = World.Tweens.Alpha(powerPieceText, 0f, CaptionFadeSeconds).SetDelay(CaptionFadeDelay).Id;
            }
            Board.PlaySound("powerPieceSpawn");
            powerPieceID = World.Tweens.Value(from, 0f, from, v => bar.Value = v, powerPieceCD)
                .SetOnComplete(resetPowerPieceCD).Id;
            // A pause that came while the bar slid in holds the countdown from its start.
            if (!Board.TimerSwitch) PauseCountdown();
        });
    }

    private void SetCaptionAlpha(float alpha)
    {
        if (powerPieceText is null) return;
        if (powerPieceText.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
        else if (powerPieceText.GetComponent<Graphic>() is { } g) g.Color = Color.White.WithAlpha(alpha);
    }

    /// <summary>A press on the power piece: the caption has served its purpose.</summary>
    public void killPuzzlePieceText()
    {
        World.Tweens.Cancel(powerPieceScale);
        World.Tweens.Cancel(powerPieceFade);
        Invoke(startFadeOut, 0.01f);
    }

    public void startFadeOut()
    {
        if (powerPieceText is null) return;
        var caption = powerPieceText;
        World.Tweens.Alpha(caption, 0f, 0.2f).SetOnComplete(() => caption.SetActive(false));
    }

    /// <summary>The power piece was joined by hand: the coin burst, one coin, and the day's coin remembered.</summary>
    public void playCoinPopup()
    {
        var piece = Board.Pieces.LivePowerPiece;
        if (piece is null) return;
        if (coinBurst is not null)
        {
            var at = piece.GameObject.Position;
            coinBurst.Position = new Vector3(at.X, at.Y, 300);
            coinBurst.SetActive(false);
            coinBurst.SetAsLastSibling();
            coinBurst.SetActive(true);
        }
        // Joined without a press on it (a neighbour dropped onto it): the caption makes way for the burst.
        if (powerPieceText is { ActiveSelf: true }) killPuzzlePieceText();
        CoinPaid = true;
        PlayerData.addCoins(1, "game", Backend.CoinEarning.PowerPiece(Board.play));
        if (IsTodaysPuzzle()) PlayerData.DailyCoin = GameClock.Now;
        World.Area<IAnalytics>().LogAppEvent("EarnedCoins", new Dictionary<string, object>
        {
            ["fb_content_id"] = "Power_Piece",
            ["fb_description"] = "User got power piece on level " + PuzzleName,
        });
        PlayerData.SaveDailyCoin();
        Board.updateCoinDisplay();
        resetPowerPieceCD();
    }

    /// <summary>The open map's name and the level id, for example 2018-03-7.</summary>
    private static string PuzzleName => (PlayerData.myMapData?.map ?? "") + "-" + (PlayerData.currentLevel?.id ?? "");

    /// <summary>The puzzle on the board is today's calendar day.</summary>
    public static bool IsTodaysPuzzle()
    {
        if (PlayerData.myMapData is null || PlayerData.currentLevel is null) return false;
        var today = GameClock.Now;
        return PuzzleName == LoginManager.playFabDate + "-" + today.Day.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Withdraws the power piece; the countdown running on after a pay-out lands here again and changes nothing.</summary>
    public void resetPowerPieceCD()
    {
        if (powerPieceSparkle is not null)
        {
            powerPieceSparkle.SetParent(GameObject);
            powerPieceSparkle.SetActive(false);
        }
        powerPieceScale = 0;
        powerPieceFade = 0;
        Board.Pieces.powerPiece = null;
        powerPieceActive = false;
        if (_powerPanel is { } panel)
            World.Tweens.MoveLocalY(panel, PowerBarHiddenY, PowerBarSlideSeconds).SetOnComplete(() => panel.SetActive(false));
    }
}
