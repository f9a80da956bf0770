/*
 * Builds the award dialog once, as a tree of UI nodes, and hands its changing parts to an
 * AwardManager that fills and shows them later. BuildAwardDialog lays out the card, statistics,
 * scrolling list and claim effects, and stores each part in the manager's fields. AwardRow makes
 * the rows built up front and is also the manager's makeRow, so rows added later get the same
 * layout. Parts that depend on the player's progress start hidden, empty or at zero. Two small
 * helpers for the map itself, a free-coins button and a reward countdown, stand beside the dialog.
 */
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

// The award dialog: the three statistics over a scrolling list of achievements, and the claim effects.
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Positions count from the centre with y upwards. The step of 88 leaves 8 between rows 80
    /// high. With the list's top at 128, the first row's upper edge is 128 + 40 = 168, just inside
    /// the viewport's 340 / 2 = 170.
    /// </summary>
    public const float AwardRowHeight = 80f, AwardRowStep = 88f, AwardListTop = 128f;
    public static readonly Vector2 AwardViewport = new(700, 340);

    private static (GameObject Dialog, AwardManager Awards) BuildAwardDialog(MapContext c)
    {
        var size = new Vector2(800, 600);
        var dialog = DialogParts.Dialog(c.Dialogs, "awardDialog", new Vector2(0, -20));
        DialogParts.Card(dialog, size);
        DialogParts.Ribbon(dialog, "Achievements", size.Y, 380, Palette.Mint);
        // The controller is looked up at the click, not here, so the dialog does not need it while
        // being built.
        var close = DialogParts.Close(dialog, new Vector2(size.X / 2 - 34, size.Y / 2 - 34), () => c.Progress().closeDialogBox(true));

        // On the dialogs' holder, which is awake from the scene's start, so the list loads before the dialog first opens.
        var awards = c.Dialogs.AddComponent<AwardManager>();
        awards.closeButton = close;
        awards.puzzleCount = Statistic(dialog, "puzzleCount", "Puzzles solved", -240, InterfaceIcons.GoldenPiece);
        awards.achievementCount = Statistic(dialog, "achievementCount", "Achievements", 0, InterfaceIcons.Trophy);
        awards.bonusCount = Statistic(dialog, "bonusCount", "Bonus puzzles", 240, InterfaceIcons.Star);

        var viewport = UiFactory.Panel(dialog, "achievementList", new Vector2(0, -96), AwardViewport, DialogParts.WellColor, 22, takesPointer: true);
        var content = UiFactory.Node(viewport.GameObject, "achievementContent", new Vector2(0, AwardListTop));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        awards.achievementContent = content;
        awards.makeRow = AwardRow;
        // Row 17 lies 17 * 88 = 1496 below the first. Each row is made inactive, so unused ones
        // leave no mark on the list.
        for (var i = 0; i < 18; i++) AwardRow(content, i);

        // The claim effects float above the list, so they are not clipped with it.
        (awards.sparkle1, awards.coin1) = ClaimEffects(dialog, "1");
        (awards.sparkle2, awards.coin2) = ClaimEffects(dialog, "2");
        return (dialog, awards);
    }

    /// <summary>
    /// Builds one well and returns only the number's label, which the manager keeps. The wells are
    /// 220 wide at a spacing of 240, so 20 stays free between them.
    /// </summary>
    private static Text Statistic(GameObject dialog, string name, string caption, float x, Engine.Graphics.Texture icon)
    {
        var well = UiFactory.Panel(dialog, name + "Well", new Vector2(x, 168), new Vector2(220, 110), DialogParts.WellColor, 22).GameObject;
        DialogParts.Icon(well, "icon", icon, new Vector2(-66, 8), 56, icon == InterfaceIcons.Trophy ? Palette.Gold : Color.White);
        var value = UiFactory.Label(well, name, "0", new Vector2(30, 14), new Vector2(130, 50), 40, Palette.Ink);
        UiFactory.Label(well, "caption", caption, new Vector2(0, -36), new Vector2(210, 28), 18, Palette.InkSoft, FontWeight.Medium);
        return value;
    }

    /// <summary>One row: 0 the open badge, 1 the completed badge, 2 the title, 3 the description, 4 the coin tag, 5 the completed mark.</summary>
    private static GameObject AwardRow(GameObject content, int index)
    {
        // The row's own backing draws under its six parts.
        var back = UiFactory.Panel(content, "row" + index.ToString(CultureInfo.InvariantCulture), new Vector2(0, -index * AwardRowStep),
            new Vector2(AwardViewport.X - 30, AwardRowHeight), Palette.Cream, 18);
        back.OutlineWidth = 2;
        back.OutlineColor = Color.Hex("#E9D8BF");
        var row = back.GameObject;
        row.SetActive(false);

        // Creation order gives the child numbers listed above, so a new part belongs after the
        // mark; put earlier, it would shift the later numbers.
        var open = DialogParts.Well(row, new Vector2(-290, 0), 60, Color.Hex("#E3D3BC")).GameObject;
        open.Name = "openBadge";
        DialogParts.Icon(open, "icon", InterfaceIcons.Trophy, Vector2.Zero, 38, DialogParts.Quiet);
        var done = DialogParts.Icon(row, "doneBadge", InterfaceIcons.Trophy, new Vector2(-290, 0), 52, Palette.Gold);
        // Both badges share one spot, and so do the coin tag and the done mark. A fresh row has
        // the open pair active; showing it as completed means swapping both pairs.
        done.GameObject.SetActive(false);
        UiFactory.Label(row, "title", "", new Vector2(-40, 16), new Vector2(420, 34), 24, Palette.Ink, align: TextAlign.Left);
        UiFactory.Label(row, "description", "", new Vector2(-40, -16), new Vector2(420, 30), 18, Palette.InkSoft, FontWeight.Medium,
            TextAlign.Left);
        var tag = UiFactory.Panel(row, "coinTag", new Vector2(270, 0), new Vector2(110, 50), Palette.Gold.WithAlpha(0.35f), 25).GameObject;
        UiFactory.Picture(tag, "coin", new Vector2(-28, 0), BoardIcons.Coin, new Vector2(38, 38));
        UiFactory.Label(tag, "amount", "0", new Vector2(20, 0), new Vector2(56, 40), 26, Color.Hex("#7A4A00"));
        var mark = DialogParts.Well(row, new Vector2(270, 0), 52, Palette.Mint).GameObject;
        mark.Name = "doneMark";
        DialogParts.Icon(mark, "check", BoardIcons.Check, Vector2.Zero, 34, Color.White);
        mark.SetActive(false);
        return row;
    }

    /// <summary>
    /// The coin is a sibling of the sparkle, not its child, so either can be moved or shown alone.
    /// Hiding the sparkle node hides the halo and twinkle under it.
    /// </summary>
    private static (GameObject Sparkle, GameObject Coin) ClaimEffects(GameObject dialog, string suffix)
    {
        var sparkle = UiFactory.Node(dialog, "sparkle" + suffix, active: false);
        var halo = UiFactory.Picture(sparkle, "halo", Vector2.Zero, BoardIcons.Glow, new Vector2(130, 130));
        halo.Color = Color.Hex("#FFE27A").WithAlpha(0.7f);
        DialogParts.Icon(sparkle, "twinkle", InterfaceIcons.Twinkle, new Vector2(28, 26), 34, Color.White);
        var coin = UiFactory.Picture(dialog, "coin" + suffix, Vector2.Zero, BoardIcons.Coin, new Vector2(56, 56)).GameObject;
        coin.SetActive(false);
        return (sparkle, coin);
    }

    /// <summary>The free-coins button left of the calendar under the coins, below the backdrop and the dialogs.</summary>
    private static AdManager BuildFreeCoins(GameObject column) =>
        RewardWidgets.FreeCoinsButton(column, new Vector2(-548, 210) - LeftColumnAt, Player.CoinDisplays.Map, null!, textOffset: -56);

    /// <summary>Makes a label the countdown of the event reward <paramref name="rewardType"/> while it is shown.</summary>
    private static void RewardTimerOn(Text label, string rewardType)
    {
        label.FontSize = 14;
        var timer = label.GameObject.AddComponent<RewardTimer>();
        // The string picks which event reward the timer counts down; the label is both its host
        // and its output.
        timer.rewardType = rewardType;
        timer.rewardTimer = label;
    }
}
