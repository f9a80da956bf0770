using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>
/// One of the five coin tools, described once: the key its button sends, the notice that marks its first-use
/// prompt as shown, the prompt's text, title and icon number, its free promotion, its price, its names in the
/// reports; and how it looks on the tool bar (button name, label, colour, icon picture), a line the prompt adds
/// under its question, and what it does (<see cref="Act"/>). The tool bar, the prompt, the help pages and the
/// tool switch all read it.
/// </summary>
public sealed record PuzzleTool(string Key, string Notice, string PromptText, string PromptTitle, int Icon, string Promotion,
    int Cost, string ContentId, string AnalyticsKey, string ButtonName, string Label, Color Color, Func<Texture> Picture,
    Action<BoardTools> Act, string PromptNote = "")
{
    /// <summary>The white icon, tinted with <see cref="Color"/> where it stands alone.</summary>
    public Texture IconTexture => Picture();
}

/// <summary>
/// The tool bar's five tools: their buttons, first-use prompts, payment, the out-of-coins notice, and what
/// rotate, the visual guide, the edge sort and the sweep do (the magnet has its own component). Lives on the
/// board controller's object.
/// </summary>
public sealed class BoardTools : Component
{
    public static readonly PuzzleTool RotateTool = new("rotate", "rotate", "Rotate all puzzle pieces for 2 coins?", "Rotate Tool", 1,
        "rotateFree", 2, "rotate_tool", "Rotate", "btnRotate", "Rotate", Palette.Sky, () => BoardIcons.Rotate, t => t.OnSelectRotate(),
        PromptNote: "Pieces then stay upright and can no longer be turned in this puzzle.");
    public static readonly PuzzleTool GuideTool = new("guide", "peek", "Peek at a completed puzzle for 2 coins?", "Visual Guide", 2,
        "guideFree", 2, "guide_tool", "Guide", "btnGuide", "Peek", Palette.Mint, () => BoardIcons.Guide, t => t.OnSelectGuide());
    public static readonly PuzzleTool SortTool = new("sort", "sort", "Only display edge pieces for 2 coins?", "Sort Tool", 3,
        "sortFree", 2, "edge_tool", "Sort", "btnSort", "Edges", Palette.Lilac, () => BoardIcons.Edges, t => t.OnSelectSort());
    public static readonly PuzzleTool MagnetTool = new("magnet", "auto", "Connect 2 random pieces for 1 coin?", "Magnet Tool", 4,
        "magnetFree", 1, "magnet_tool", "Magnet", "btnAutoFit", "Magnet", Palette.Rose, () => BoardIcons.Magnet, t => t.OnSelectAutoFit());
    public static readonly PuzzleTool SweepTool = new("sweep", "sweep", "Push unconnected pieces to the edge for 1 coin?", "Edge Tool", 5,
        "sweepFree", 1, "sweep_tool", "Sweep", "btnSweep", "Sweep", Palette.Accent, () => BoardIcons.Sweep, t => t.OnSelectSweep());

    /// <summary>The tools in the tool bar's order.</summary>
    public static readonly PuzzleTool[] PuzzleTools = [RotateTool, GuideTool, SortTool, MagnetTool, SweepTool];

    /// <summary>The tool a button's key names; none for another key ("endOfLevel" runs nothing).</summary>
    public static PuzzleTool? ToolFor(string key) => Array.Find(PuzzleTools, t => t.Key == key);

    /// <summary>The name of the child of an edge sort's button that shows while the sort is on.</summary>
    public const string OnStateName = "onState";

    public const float MagnetCooldown = 0.5f, SweepCooldown = 0.5f;
    public const float SortOnCooldown = 0.3f, SortOffCooldown = 0.55f;
    public const float SortFlightSeconds = 0.25f, SortReturnSeconds = 0.5f, SweepFlightSeconds = 0.25f, GuideFadeSeconds = 0.25f;

    /// <summary>The sweep's two columns along each border, this far inside it.</summary>
    public const float SweepInner = 15f, SweepOuter = 100f;

    /// <summary>The outer right column keeps above this line, clear of the corner the tool bar needs.</summary>
    public const float SweepCornerY = -325f;

    // ---- scene references ----
    private readonly Dictionary<PuzzleTool, Button> _buttons = new();

    /// <summary>The builder hands each tool its button.</summary>
    public void SetButton(PuzzleTool tool, Button button) => _buttons[tool] = button;

    public Button ButtonOf(PuzzleTool tool) => _buttons[tool];

    public Button btnRotate => ButtonOf(RotateTool);
    public Button btnGuide => ButtonOf(GuideTool);
    public Button btnSort => ButtonOf(SortTool);
    public Button btnAutoFit => ButtonOf(MagnetTool);
    public Button btnSweep => ButtonOf(SweepTool);
    public GameObject? puzzlePowerUse, outOfCoins;

    /// <summary>The prompt's line under its question, for what the question does not say.</summary>
    public Text? promptNote;

    // ---- tool state ----
    public readonly List<Button> boostBtns = new();
    public bool sortOn, sortBought, guideBought;
    public string selectedPower = "";
    public string powerUsed = "none";
    public readonly List<PuzzlePiece> sortedPieces = new();
    public readonly Dictionary<string, object> puzzlePowerData = new();

    /// <summary>The visual guide shows the finished picture in place of the pieces.</summary>
    public bool PeekOpen { get; private set; }

    /// <summary>
    /// The edge sort has nothing left to do in this puzzle: the edge is complete or every interior piece is joined.
    /// Its button stays unusable from then on, whatever switches the tool bar on again.
    /// </summary>
    public bool SortSpent { get; private set; }

    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    /// <summary>The buttons in the tool bar's order, with their free-promotion marks.</summary>
    public void initBoost()
    {
        boostBtns.Clear();
        foreach (var tool in PuzzleTools)
        {
            var button = ButtonOf(tool);
            boostBtns.Add(button);
            if (!GameData.instance.checkPromotion(tool.Promotion)) continue;
            button.GameObject.Find("freePromo")?.SetActive(true);
            button.GameObject.Find("name")?.SetActive(false);
        }
    }

    /// <summary>Every tool (and the pause button) usable or not; a spent edge sort stays off.</summary>
    public void SetToolsUsable(bool usable)
    {
        foreach (var b in boostBtns) b.Interactable.Value = usable;
        Board.btnPause.Interactable.Value = usable;
        if (usable && SortSpent) btnSort.Interactable.Value = false;
    }

    /// <summary>The edge sort is done with for this puzzle; its button goes off for good.</summary>
    public void SpendSort()
    {
        SortSpent = true;
        btnSort.Interactable.Value = false;
    }

    /// <summary>A continued board: the tools paid once per puzzle stay paid, and the edge sort as it was.</summary>
    public void RestoreBought(bool guide, bool sort, bool on)
    {
        guideBought = guide;
        sortBought = sort;
        if (guide) ShowPaid(GuideTool);
        if (sort) ShowPaid(SortTool);
        sortOn = on && sort;
        ShowSortState();
    }

    /// <summary>Completion switches every tool off for good.</summary>
    public void EndTools()
    {
        foreach (var b in boostBtns)
        {
            if (b.GameObject.ChildCount > 0) b.GameObject.GetChild(0).SetActive(false);
            b.Interactable.Value = false;
        }
    }

    /// <summary>The tool buttons send their key here.</summary>
    public void OnSelectPuzzlePower(string powerUsed)
    {
        this.powerUsed = powerUsed;
        ToolFor(powerUsed)?.Act(this);
        this.powerUsed = "none";
    }

    public void OnSelectRotate()
    {
        if (OpenFirstUsePrompt(RotateTool) || !Pay(RotateTool)) return;
        ToolActs(btnRotate);
        SendPuzzlePower(RotateTool);
        activateRotateBoost();
    }

    public void OnSelectGuide()
    {
        if (OpenFirstUsePrompt(GuideTool)) return;
        if (guideBought)
        {
            ToolActs(btnGuide);
            activateGuideBoost();
            return;
        }
        if (!Pay(GuideTool)) return;
        ToolActs(btnGuide);
        SendPuzzlePower(GuideTool);
        activateGuideBoost();
        guideBought = true;
        ShowPaid(GuideTool);
    }

    public void OnSelectSort()
    {
        if (OpenFirstUsePrompt(SortTool)) return;
        if (sortBought)
        {
            ToolActs(btnSort);
            if (sortOn) returnSortPieces(); else activateSortBoost();
            return;
        }
        if (!Pay(SortTool)) return;
        ToolActs(btnSort);
        SendPuzzlePower(SortTool);
        activateSortBoost();
        sortBought = true;
        ShowPaid(SortTool);
    }

    /// <summary>A tool paid once per puzzle shows no price from then on.</summary>
    private void ShowPaid(PuzzleTool tool) => ButtonOf(tool).GameObject.Find("cost")?.SetActive(false);

    /// <summary>The edge sort's button shows whether the sort is on.</summary>
    private void ShowSortState() => btnSort.GameObject.Find(OnStateName)?.SetActive(sortOn);

    public void OnSelectAutoFit()
    {
        if (OpenFirstUsePrompt(MagnetTool) || !Pay(MagnetTool)) return;
        ToolActs(btnAutoFit);
        Invoke(reactivateAutoFit, MagnetCooldown);
        Board.Magnet.activateAutoFitBoost();
    }

    public void OnSelectSweep()
    {
        if (OpenFirstUsePrompt(SweepTool) || !Pay(SweepTool)) return;
        ToolActs(btnSweep);
        Invoke(reactivateSweep, SweepCooldown);
        SendPuzzlePower(SweepTool);
        activateSweepBoost();
    }

    // ---- the common request ----

    /// <summary>The first touch of a tool opens its prompt instead, once per player, whatever the answer.</summary>
    private bool OpenFirstUsePrompt(PuzzleTool tool)
    {
        var prompts = PlayerData.myAccountData!.prompts;
        if (prompts.Contains(tool.Notice)) return false;

        if (puzzlePowerUse is not null)
        {
            var content = puzzlePowerUse.GetChild(1).GetChild(0);
            if (content.GetChild(0).GetComponent<Text>() is { } text) text.Content = tool.PromptText;
            if (promptNote is not null)
            {
                promptNote.Content = tool.PromptNote;
                promptNote.GameObject.SetActive(tool.PromptNote.Length > 0);
            }
            for (var i = 1; i <= PuzzleTools.Length; i++) content.GetChild(i).SetActive(i == tool.Icon);
            if (puzzlePowerUse.GetChild(2).GetChild(0).GetComponent<Text>() is { } title) title.Content = tool.PromptTitle;
        }

        Board.Pause.Hold(PauseReason.ToolPrompt, pauseMusic: false);

        if (puzzlePowerUse is not null)
        {
            puzzlePowerUse.SetActive(true);
            puzzlePowerUse.SetAsLastSibling();
            DialogPop.Punch(puzzlePowerUse);
        }
        selectedPower = tool.Notice;
        prompts.Add(tool.Notice);
        PlayerData.saveAccountInfo();
        return true;
    }

    /// <summary>Free under the tool's promotion; otherwise the price, or the out-of-coins notice when it is not covered.</summary>
    private bool Pay(PuzzleTool tool)
    {
        if (GameData.instance.checkPromotion(tool.Promotion)) return true;
        if (!PlayerData.checkCoinCount(tool.Cost))
        {
            openOutOfCoins();
            return false;
        }
        PlayerData.minusCoins(tool.Cost, "game");
        World.Area<IAnalytics>().LogAppEvent("fb_mobile_spent_credits", new Dictionary<string, object> { ["fb_content_id"] = tool.ContentId });
        Board.updateCoinDisplay();
        return true;
    }

    private void ToolActs(Button button)
    {
        Board.PlaySound("PositiveHit-002");
        button.Interactable.Value = false;
    }

    internal void SendPuzzlePower(PuzzleTool tool)
    {
        puzzlePowerData.Clear();
        puzzlePowerData[tool.AnalyticsKey] = 1;
        // A copy: the service may keep what it is handed, and the map is refilled by the next use.
        World.Area<IAnalytics>().CustomEvent("Puzzle Power", new Dictionary<string, object>(puzzlePowerData));
    }

    public void continuePuzzlePower()
    {
        puzzlePowerUse?.SetActive(false);
        Board.Pause.Release(PauseReason.ToolPrompt);
        var notice = selectedPower;
        selectedPower = "";
        Array.Find(PuzzleTools, t => t.Notice == notice)?.Act(this);
    }

    public void closePuzzlePower()
    {
        selectedPower = "";
        puzzlePowerUse?.SetActive(false);
        Board.Pause.Release(PauseReason.ToolPrompt);
    }

    public void openOutOfCoins()
    {
        if (outOfCoins is not null)
        {
            outOfCoins.SetActive(true);
            outOfCoins.SetAsLastSibling();
            DialogPop.Punch(outOfCoins);
        }
        Board.Pause.Hold(PauseReason.OutOfCoins, pauseMusic: false);
    }

    public void closeOutOfCoins()
    {
        outOfCoins?.SetActive(false);
        Board.Pause.Release(PauseReason.OutOfCoins);
    }

    /// <summary>The board's free-coins button, whose clip the out-of-coins notice offers.</summary>
    public Rewards.AdManager? freeCoins;

    /// <summary>Whether the coin clip can be watched now (loaded and within the allowance).</summary>
    public bool ClipAvailable => freeCoins is { IsDestroyed: false, Available: true };

    /// <summary>The notice's clip button: the notice closes and the clip plays, paying like the free-coins button.</summary>
    public void watchClipForCoins()
    {
        if (!ClipAvailable) return;
        closeOutOfCoins();
        freeCoins!.ShowAd();
    }

    // Cool-downs end in nothing once the puzzle is done: completion has switched every tool off for good.
    public void reactivateAutoFit() { if (!Board.puzzleIsComplete) btnAutoFit.Interactable.Value = true; }
    public void reactivateSweep() { if (!Board.puzzleIsComplete) btnSweep.Interactable.Value = true; }
    public void sortActivationDelay() { if (!SortSpent && !Board.puzzleIsComplete) btnSort.Interactable.Value = true; }

    // ---- rotate ----

    /// <summary>Every piece and group upright, and no piece turns on a tap for the rest of the puzzle.</summary>
    public void activateRotateBoost()
    {
        var board = Board;
        var handled = new HashSet<int>();
        foreach (var piece in board.puzzlePieces)
        {
            piece.RotationLocked = true;
            if (!piece.IsSingle && handled.Contains(piece.MyGroupNumber)) continue;
            board.RerootAt(piece);
            piece.GameObject.LocalRotation = 0;
            if (!piece.IsSingle) handled.Add(piece.MyGroupNumber);
        }
    }

    // ---- visual guide ----

    /// <summary>Shows the finished picture in place of the pieces; the timer keeps running.</summary>
    public void activateGuideBoost()
    {
        var guide = Board.guide;
        var close = guide.GetChild(0);
        var picture = guide.GetChild(1);
        // The close button sits just off the picture's top-right corner (the picture draws over it), whatever its size.
        if (picture.GetComponent<Graphic>() is { } shown)
            close.LocalPosition = picture.LocalPosition + new Vector3(shown.Size.X / 2 + 40, shown.Size.Y / 2 - 30, 0);
        guide.SetActive(true);
        close.SetActive(true);
        var closeButton = close.GetComponent<Button>();
        if (closeButton is not null) closeButton.Interactable.Value = false;
        picture.SetActive(true);
        PeekOpen = true;
        World.Tweens.Alpha(picture, 1f, GuideFadeSeconds)
            .SetOnComplete(() => { if (closeButton is not null) closeButton.Interactable.Value = true; });
        Board.puzzleMaster.SetActive(false);
    }

    public void closeGuideBoost()
    {
        var board = Board;
        var close = board.guide.GetChild(0);
        var picture = board.guide.GetChild(1);
        var closeButton = close.GetComponent<Button>();
        if (closeButton is not null) closeButton.Interactable.Value = false;
        World.Tweens.Alpha(picture, 0f, GuideFadeSeconds).SetOnComplete(() =>
        {
            picture.SetActive(false);
            close.SetActive(false);
            PeekOpen = false;
            if (!board.puzzleIsComplete) btnGuide.Interactable.Value = true;
            // Paused in the meantime: the resume shows the pieces.
            if (board.TimerSwitch) board.puzzleMaster.SetActive(true);
        });
    }

    /// <summary>The puzzle was finished during a peek: the finished picture needs its pieces in view.</summary>
    public void EndPeek()
    {
        if (!PeekOpen) return;
        var board = Board;
        board.guide.GetChild(0).SetActive(false);
        board.guide.GetChild(1).SetActive(false);
        PeekOpen = false;
        if (board.TimerSwitch) board.puzzleMaster.SetActive(true);
    }

    // ---- edge sort ----

    private int _sortGeneration;

    /// <summary>Sends every fresh interior piece into the edge-sort button and hides it there.</summary>
    public void activateSortBoost()
    {
        var board = Board;
        var button = btnSort.GameObject.Position;
        var target = board.puzzleMaster.InverseTransformPoint(new Vector2(button.X, button.Y));
        // Which switching-on this flight belongs to: asking the list whether each landing piece is still in it
        // cost a quadratic walk when thousands land together.
        var generation = ++_sortGeneration;
        foreach (var piece in board.puzzlePieces)
        {
            if (piece.NeighborCount != 4) continue;
            piece.PrevPosition = piece.BoardPosition;
            PieceMotion.Move(piece, new Vector3(target, 0), SortFlightSeconds, showAtEnd: false).SetOnComplete(() =>
            {
                // Switched off again (or the edge completed) during the flight: the piece stays out.
                if (sortOn && generation == _sortGeneration) piece.GameObject.SetActive(false);
            });
            sortedPieces.Add(piece);
        }
        Invoke(sortActivationDelay, SortOnCooldown);
        sortOn = true;
        ShowSortState();
    }

    /// <summary>Brings the pieces the edge sort hid back to where they stood (or to where a sweep sent them).</summary>
    public void returnSortPieces()
    {
        _sortGeneration++;
        sortOn = false;
        ShowSortState();
        foreach (var piece in sortedPieces)
        {
            piece.GameObject.SetActive(true);
            PieceMotion.Move(piece, piece.PrevPosition, SortReturnSeconds);
        }
        if (!Board.edgeConnected) Invoke(sortActivationDelay, SortOffCooldown);
        sortedPieces.Clear();
    }

    // ---- sweep ----

    /// <summary>
    /// Lines every single piece up along the nearer border, alternating between a column 15 and one 100 units
    /// inside it; the outer right column keeps above y = -325. Pieces the edge sort hides only get their return
    /// place changed.
    /// </summary>
    public void activateSweepBoost()
    {
        var board = Board;
        var (leftX, rightX) = board.PlayAreaX;
        float left = SweepInner, right = SweepInner;
        foreach (var piece in board.puzzlePieces)
        {
            if (!piece.IsSingle) continue;
            var hidden = sortOn && piece.NeighborCount == 4;
            var p = hidden ? piece.PrevPosition : piece.BoardPosition;
            var dl = MathF.Abs(p.X - leftX);
            var dr = MathF.Abs(p.X - rightX);
            Vector3 place;
            if (dl <= dr)
            {
                place = new Vector3(leftX + left, p.Y, 0);
                left = left == SweepInner ? SweepOuter : SweepInner;
            }
            else
            {
                place = right == SweepInner && p.Y < SweepCornerY
                    ? new Vector3(rightX - SweepInner, SweepCornerY, 0)
                    : new Vector3(rightX - right, p.Y, 0);
                right = right == SweepInner ? SweepOuter : SweepInner;
            }

            if (hidden)
            {
                piece.PrevPosition = place;
                continue;
            }
            PieceMotion.Move(piece, place, SweepFlightSeconds);
            piece.GameObject.SetAsLastSibling();
        }
    }
}
