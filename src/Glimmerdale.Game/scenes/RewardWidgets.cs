/*
 * Builds the free-coins button with its two labels, the sponsor clip panel that the button plays,
 * and the layer for flying coins. Each method creates its objects under the parent it is given,
 * fills in the fields of the component that runs them and returns that component. The caller joins
 * the pieces: the clip from SponsorClipPanel must exist first, because FreeCoinsButton takes it
 * and hands it to the AdManager. Nothing is kept here between calls, so each call makes a new set.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>The free-coins button with the text under it, and the sponsor's clip it plays; the map and the board both use them.</summary>
public static class RewardWidgets
{
    /// <summary>
    /// FreeCoinsButton takes only the height from here. Its width is a parameter whose default, and
    /// the divisor in step, repeat the 112, so a new width must be changed in those places too.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(112, 50);

    /// <summary>The clip's panel, over everything of <paramref name="hud"/>; its holder stays awake so clips load while it is hidden.</summary>
    public static SponsorClip SponsorClipPanel(GameObject hud)
    {
        var holder = UiFactory.Node(hud, "sponsorClip");
        var clip = holder.AddComponent<SponsorClip>();
        var panel = UiFactory.Blocker(holder, "clipPanel", Color.Hex("#1E1630").WithAlpha(0.88f), active: true);
        var card = UiFactory.Panel(panel, "screen", new Vector2(0, 10), new Vector2(720, 420), Color.Hex("#2B2346"), 30);
        card.OutlineWidth = 4;
        card.OutlineColor = Palette.Gold;
        UiFactory.Label(panel, "sponsor", "A word from our sponsor", new Vector2(0, 180), new Vector2(640, 40), 24, Palette.Cream.WithAlpha(0.8f),
            FontWeight.Medium);
        // Glow and piece share one parent node, so the clip reaches both through the single mark
        // reference.
        var mark = UiFactory.Node(panel, "mark", new Vector2(0, 30));
        UiFactory.Picture(mark, "glow", Vector2.Zero, BoardIcons.Glow, new Vector2(260, 260)).Color = Palette.Gold.WithAlpha(0.6f);
        UiFactory.Picture(mark, "piece", Vector2.Zero, InterfaceIcons.GoldenPiece, new Vector2(150, 150));
        UiFactory.Label(panel, "name", "Glimmerdale Puzzle Co.", new Vector2(0, -110), new Vector2(640, 50), 34, Color.White, shadow: true);
        var countdown = UiFactory.Label(panel, "countdown", "", new Vector2(-150, -160), new Vector2(320, 40), 22, Palette.Gold, FontWeight.Medium);
        var skip = UiFactory.Button(panel, "skip", new Vector2(230, -160), new Vector2(140, 48), DialogParts.Quiet, "Skip", 22);
        skip.Keys = KeyRole.Escape;
        panel.AddComponent<DialogKeys>();
        clip.panel = panel;
        clip.countdownText = countdown;
        clip.skipButton = skip;
        clip.mark = mark;
        return clip;
    }

    /// <summary>The layer the paid coins fly on, over everything of <paramref name="hud"/>, into <paramref name="counterCoin"/>.</summary>
    public static CoinFlight CoinFlightLayer(GameObject hud, GameObject counterCoin)
    {
        var flight = UiFactory.Node(hud, "coinFlight").AddComponent<CoinFlight>();
        flight.Target = counterCoin;
        return flight;
    }

    /// <summary>The button (a clip icon and a coin) with its text below; paying goes to the coin display <paramref name="sceneName"/>.</summary>
    public static AdManager FreeCoinsButton(GameObject parent, Vector2 position, string sceneName, SponsorClip clip, float textOffset = -52,
        float width = 112)
    {
        var button = UiFactory.Button(parent, "freeCoins", position, new Vector2(width, ButtonSize.Y), Palette.Accent, "");
        // Horizontal offsets follow the button's width while icon sizes stay fixed. At 112 the
        // step is 1, giving -24, 4 and 30; at 168 it is 1.5, giving -36, 6 and 45.
        var step = width / 112f;
        DialogParts.Icon(button.GameObject, "play", InterfaceIcons.Play, new Vector2(-24 * step, 0), 28, Color.White);
        UiFactory.Label(button.GameObject, "plus", "+", new Vector2(4 * step, 1), new Vector2(20, 40), 28, Color.White);
        UiFactory.Picture(button.GameObject, "coin", new Vector2(30 * step, 0), BoardIcons.Coin, new Vector2(36, 36));
        // The text is a child of the parent, not of the button, so the button's position is added:
        // a button at (0, 200) puts it at (0, 148) by default.
        var text = UiFactory.Label(parent, "timerText", "", position + new Vector2(0, textOffset), new Vector2(230, 48), 16, Color.White,
            FontWeight.Medium, shadow: true);
        text.Wrap = true;
        text.GameObject.SetActive(false);
        // This label takes the same place and size as timerText, so the two would overlap if shown
        // together; both start hidden.
        var adFree = UiFactory.Label(parent, "adFreeTimer", "", position + new Vector2(0, textOffset), new Vector2(230, 48), 16, Palette.Gold,
            FontWeight.Bold, shadow: true);
        // The timer sits on the very label it is given, so deactivating that object hides the text
        // and its timer together.
        var reward = adFree.GameObject.AddComponent<RewardTimer>();
        reward.rewardType = AdManager.AdFreeReward;
        reward.rewardTimer = adFree;
        adFree.GameObject.SetActive(false);
        var ad = button.GameObject.AddComponent<AdManager>();
        ad.adFreeTimer = reward;
        ad._button = button;
        ad.timerText = text;
        ad.sceneName = sceneName;
        ad.clip = clip;
        return ad;
    }
}
