using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Board;

/// <summary>
/// One of the five coin tools: the key its button sends, the notice that marks its first-use prompt as shown,
/// the prompt's text, title and icon, its free promotion, its price and its names in the reports.
/// </summary>
public sealed record PuzzleTool(string Key, string Notice, string PromptText, string PromptTitle, int Icon, string Promotion,
    int Cost, string ContentId, string AnalyticsKey);

// The tool bar's five tools: first-use prompts, payment, the out-of-coins notice, and what each tool does.
public sealed partial class GameManager
{
    public static readonly PuzzleTool RotateTool = new("rotate", "rotate", "Rotate all puzzle pieces for 2 coins?", "Rotate Tool", 1,
        "rotateFree", 2, "rotate_tool", "Rotate");
    public static readonly PuzzleTool GuideTool = new("guide", "peek", "Peek at a completed puzzle for 2 coins?", "Visual Guide", 2,
        "guideFree", 2, "guide_tool", "Guide");
    public static readonly PuzzleTool SortTool = new("sort", "sort", "Only display edge pieces for 2 coins?", "Sort Tool", 3,
        "sortFree", 2, "edge_tool", "Sort");
    public static readonly PuzzleTool MagnetTool = new("magnet", "auto", "Connect 2 random pieces for 1 coin?", "Magnet Tool", 4,
        "magnetFree", 1, "magnet_tool", "Magnet");
    public static readonly PuzzleTool SweepTool = new("sweep", "sweep", "Push unconnected pieces to the edge for 1 coin?", "Edge Tool", 5,
        "sweepFree", 1, "sweep_tool", "Sweep");

    /// <summary>The tools in the tool bar's order.</summary>
    public static readonly PuzzleTool[] PuzzleTools = [RotateTool, GuideTool, SortTool, MagnetTool, SweepTool];

    public const float MagnetCooldown = 0.5f, SweepCooldown = 0.5f;
    public const float SortOnCooldown = 0.3f, SortOffCooldown = 0.55f;
    public const float SortFlightSeconds = 0.25f, SortReturnSeconds = 0.5f, SweepFlightSeconds = 0.25f, GuideFadeSeconds = 0.25f;

    /// <summary>The sweep's two columns along each border, this far inside it.</summary>
    public const float SweepInner = 15f, SweepOuter = 100f;

    /// <summary>The outer right column keeps above this line, clear of the corner the tool bar needs.</summary>
    public const float SweepCornerY = -325f;

    private bool _peekOpen;

    /// <summary>The tool buttons send their key here.</summary>
    public void OnSelectPuzzlePower(string powerUsed)
    {
        this.powerUsed = powerUsed;
        switch (powerUsed)
        {
            case "rotate": OnSelectRotate(); break;
            case "guide": OnSelectGuide(); break;
            case "sort": OnSelectSort(); break;
            case "magnet": OnSelectAutoFit(); break;
            case "sweep": OnSelectSweep(); break;
        }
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
    }

    public void OnSelectAutoFit()
    {
        if (OpenFirstUsePrompt(MagnetTool) || !Pay(MagnetTool)) return;
        ToolActs(btnAutoFit);
        Invoke(reactivateAutoFit, MagnetCooldown);
        activateAutoFitBoost();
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
            for (var i = 1; i <= PuzzleTools.Length; i++) content.GetChild(i).SetActive(i == tool.Icon);
            if (puzzlePowerUse.GetChild(2).GetChild(0).GetComponent<Text>() is { } title) title.Content = tool.PromptTitle;
        }

        togglePause(btnPause, false);
        pauseScreen?.SetActive(false);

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
        updateCoinDisplay();
        return true;
    }

    private void ToolActs(Button button)
    {
        PlaySound("PositiveHit-002");
        button.Interactable.Value = false;
    }

    private void SendPuzzlePower(PuzzleTool tool)
    {
        puzzlePowerData.Clear();
        puzzlePowerData[tool.AnalyticsKey] = 1;
        // A copy: the service may keep what it is handed, and the map is refilled by the next use.
        World.Area<IAnalytics>().CustomEvent("Puzzle Power", new Dictionary<string, object>(puzzlePowerData));
    }

    public void continuePuzzlePower()
    {
        puzzlePowerUse?.SetActive(false);
        togglePause(btnPause, false);
        var notice = selectedPower;
        selectedPower = "";
        switch (notice)
        {
            case "rotate": OnSelectRotate(); break;
            case "peek": OnSelectGuide(); break;
            case "sort": OnSelectSort(); break;
            case "auto": OnSelectAutoFit(); break;
            case "sweep": OnSelectSweep(); break;
        }
    }

    public void closePuzzlePower()
    {
        selectedPower = "";
        puzzlePowerUse?.SetActive(false);
        togglePause(btnPause, false);
    }

    public void openOutOfCoins()
    {
        if (outOfCoins is not null)
        {
            outOfCoins.SetActive(true);
            outOfCoins.SetAsLastSibling();
            DialogPop.Punch(outOfCoins);
        }
        togglePause(btnPause, false);
    }

    public void closeOutOfCoins()
    {
        outOfCoins?.SetActive(false);
        togglePause(btnPause, false);
    }

    // Cool-downs end in nothing once the puzzle is done: completion has switched every tool off for good.
    public void reactivateAutoFit() { if (!puzzleIsComplete) btnAutoFit.Interactable.Value = true; }
    public void reactivateSweep() { if (!puzzleIsComplete) btnSweep.Interactable.Value = true; }
    public void sortActivationDelay() { if (!edgeConnected && !puzzleIsComplete) btnSort.Interactable.Value = true; }

    // ---- rotate ----

    /// <summary>Every piece and group upright, and no piece turns on a tap for the rest of the puzzle.</summary>
    public void activateRotateBoost()
    {
        var handled = new HashSet<int>();
        foreach (var piece in puzzlePieces)
        {
            piece.RotationLocked = true;
            if (!piece.IsSingle && handled.Contains(piece.MyGroupNumber)) continue;
            RerootAt(piece);
            piece.GameObject.LocalRotation = 0;
            if (!piece.IsSingle) handled.Add(piece.MyGroupNumber);
        }
    }

    /// <summary>
    /// Makes <paramref name="piece"/> its group's root: it hangs on the container and every other member of its
    /// group on it, each keeping its board place; <paramref name="leaveAlone"/> stays where it hangs.
    /// </summary>
    public void RerootAt(PuzzlePiece piece, PuzzlePiece? leaveAlone = null)
    {
        piece.GameObject.SetParent(puzzleMaster);
        if (piece.IsSingle) return;
        var group = piece.MyGroupNumber;
        foreach (var q in puzzlePieces)
        {
            if (q == piece || q == leaveAlone || q.MyGroupNumber != group) continue;
            q.GameObject.SetParent(puzzleMaster);
            q.GameObject.SetParent(piece.GameObject);
        }
    }

    // ---- visual guide ----

    /// <summary>Shows the finished picture in place of the pieces; the timer keeps running.</summary>
    public void activateGuideBoost()
    {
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
        _peekOpen = true;
        World.Tweens.Alpha(picture, 1f, GuideFadeSeconds)
            .SetOnComplete(() => { if (closeButton is not null) closeButton.Interactable.Value = true; });
        puzzleMaster.SetActive(false);
    }

    public void closeGuideBoost()
    {
        var close = guide.GetChild(0);
        var picture = guide.GetChild(1);
        var closeButton = close.GetComponent<Button>();
        if (closeButton is not null) closeButton.Interactable.Value = false;
        World.Tweens.Alpha(picture, 0f, GuideFadeSeconds).SetOnComplete(() =>
        {
            picture.SetActive(false);
            close.SetActive(false);
            _peekOpen = false;
            if (!puzzleIsComplete) btnGuide.Interactable.Value = true;
            // Paused in the meantime: the resume shows the pieces.
            if (TimerSwitch) puzzleMaster.SetActive(true);
        });
    }

    // ---- edge sort ----

    /// <summary>Sends every fresh interior piece into the edge-sort button and hides it there.</summary>
    public void activateSortBoost()
    {
        var button = btnSort.GameObject.Position;
        var target = puzzleMaster.InverseTransformPoint(new Vector2(button.X, button.Y));
        foreach (var piece in puzzlePieces)
        {
            if (piece.NeighborCount != 4) continue;
            piece.PrevPosition = piece.BoardPosition;
            World.Tweens.MoveLocal(piece.GameObject, new Vector3(target, 0), SortFlightSeconds).SetOnComplete(() =>
            {
                // Switched off again (or the edge completed) during the flight: the piece stays out.
                if (sortOn && sortedPieces.Contains(piece)) piece.GameObject.SetActive(false);
            });
            sortedPieces.Add(piece);
        }
        Invoke(sortActivationDelay, SortOnCooldown);
        sortOn = true;
    }

    /// <summary>Brings the pieces the edge sort hid back to where they stood (or to where a sweep sent them).</summary>
    public void returnSortPieces()
    {
        sortOn = false;
        foreach (var piece in sortedPieces)
        {
            piece.GameObject.SetActive(true);
            World.Tweens.MoveLocal(piece.GameObject, piece.PrevPosition, SortReturnSeconds);
        }
        if (!edgeConnected) Invoke(sortActivationDelay, SortOffCooldown);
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
        var (leftX, rightX) = PlayAreaX;
        float left = SweepInner, right = SweepInner;
        foreach (var piece in puzzlePieces)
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
            World.Tweens.MoveLocal(piece.GameObject, place, SweepFlightSeconds);
            piece.GameObject.SetAsLastSibling();
        }
    }
}
