using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Board;

/// <summary>One tool tip of the mascot's rotation; <see cref="Next"/> is the notice that replaces it.</summary>
public sealed record ToolTip(string Notice, string Description, string ToolText, string Next);

/// <summary>
/// The mascot's tool tip at the start of a puzzle: one per puzzle, in rotation, until the player switches tips off.
/// The tip box holds the board still while it is open. Lives on the board controller's object.
/// </summary>
public sealed class BoardTips : Component
{
    public const string TipsOffNotice = "derediTip";

    /// <summary>The notice names of the tips in the order they are looked for in the notice list.</summary>
    public static readonly string[] TipNotices = ["h0", "h1", "h2", "h3", "h4", "h5"];

    public static readonly IReadOnlyDictionary<string, ToolTip> ToolTips = new Dictionary<string, ToolTip>(StringComparer.Ordinal)
    {
        ["h0"] = new("h0", "Use to instantly rotate <b>ALL</b> puzzle pieces to their proper position.", "Rotate\nTool", "h4"),
        ["h4"] = new("h4", "Get started right!\nUse to only display the <b>EDGE</b> puzzle pieces. ", "Edges\nTool", "h1"),
        ["h1"] = new("h1", "Having trouble?\nTake a <b>PEEK</b> at the completed puzzle.", "Visual\nGuide", "h2"),
        ["h2"] = new("h2", "Clear the <b>CLUTTER</b>! Use to move all single pieces to the edge.", "Sweep\nTool", "h3"),
        ["h3"] = new("h3", "Are you stuck?\nUse to <b>CONNECT</b> two random puzzle pieces.", "Magnet\nTool", "h5"),
        ["h5"] = new("h5", "Connect this quickly to earn a <b>PUZZLE COIN</b>.", "Power\nPiece", "h0"),
    };

    // ---- scene references ----
    public GameObject? hotTipBox;

    private GameManager? _board;
    private GameManager Board => _board ??= GetComponent<GameManager>()!;

    /// <summary>Shows the tip the notice list points at and moves the list on to the next one.</summary>
    public void displayDerediTip()
    {
        if (hotTipBox is null) return;
        var prompts = PlayerData.myAccountData!.prompts;
        var present = TipNotices.FirstOrDefault(prompts.Contains);
        var tip = ToolTips[present ?? "h0"];

        var content = hotTipBox.GetChild(3);
        foreach (var name in TipNotices) content.Find(name)?.SetActive(name == tip.Notice);
        if (content.Find("description")?.GetComponent<Text>() is { } description) description.Content = tip.Description;
        if (content.Find("tooltext")?.GetComponent<Text>() is { } toolText) toolText.Content = tip.ToolText;

        if (present is not null)
        {
            prompts.Remove(present);
            prompts.Add(tip.Next);
        }
        else prompts.Add(ToolTips["h0"].Next);

        hotTipBox.SetActive(true);
        hotTipBox.SetAsLastSibling();
        DialogPop.Punch(hotTipBox);
        Board.Pause.Hold(PauseReason.Tip, pauseMusic: false);
        PlayerData.saveAccountInfo();
    }

    /// <summary>The tip box's check box: the checkmark shown means tips keep coming.</summary>
    public void toggleTips(GameObject checkmark) => checkmark.SetActive(!checkmark.ActiveSelf);

    public void closeTips(GameObject checkmark)
    {
        Board.Pause.Release(PauseReason.Tip);
        hotTipBox?.SetActive(false);
        if (checkmark.ActiveSelf) return;
        PlayerData.myAccountData!.prompts.Add(TipsOffNotice);
        PlayerData.saveAccountInfo();
    }
}
