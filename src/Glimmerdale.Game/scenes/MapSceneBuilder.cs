using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Scenes;

/// <summary>The map scene as it stands for now: the calendar art and a card with the player, the coins and today's puzzle.</summary>
public static class MapSceneBuilder
{
    public const string SceneName = GameAreas.MapSceneName;

    public static void Register(GameWorld world) => world.Scenes.Register(SceneName, w => Build(w));

    public static MapStandIn Build(GameWorld world)
    {
        var root = new GameObject(world, SceneName);
        UiFactory.TableBackground(root);
        var art = UiFactory.Node(root, "mapArt");

        var cardSize = new Vector2(244, 470);
        var card = UiFactory.Node(root, "playerCard", new Vector2(-GameWorld.CanvasWidth / 2 + cardSize.X / 2 + 16, -40));
        DialogParts.Card(card, cardSize);
        DialogParts.Ribbon(card, "Today", cardSize.Y, 200);
        var month = UiFactory.Label(card, "month", "", new Vector2(0, 150), new Vector2(224, 44), 26, Palette.Ink);
        DialogParts.Well(card, new Vector2(0, 78), 84);
        DialogParts.Icon(card, "person", InterfaceIcons.Person, new Vector2(0, 78), 60, Palette.Lilac);
        var name = UiFactory.Label(card, "playerName", "", new Vector2(0, 16), new Vector2(224, 40), 20, Palette.InkSoft, FontWeight.Medium);
        UiFactory.Panel(card, "coinPill", new Vector2(0, -46), new Vector2(170, 64), DialogParts.WellColor, 32);
        UiFactory.Picture(card, "coin", new Vector2(-50, -46), BoardIcons.Coin, new Vector2(48, 48));
        var coins = UiFactory.Label(card, "coins", "0", new Vector2(26, -46), new Vector2(100, 44), 30, Palette.Ink, align: TextAlign.Left);
        var deepLink = UiFactory.Label(card, "deepLink", "", new Vector2(0, -104), new Vector2(224, 56), 16, Palette.AccentDark, FontWeight.Medium);
        deepLink.Wrap = true;
        deepLink.GameObject.SetActive(false);

        var map = root.AddComponent<MapStandIn>();
        var play = DialogParts.Primary(card, "btnPlayToday", "Play today's puzzle", new Vector2(0, -176), map.PlayToday, 216);
        play.GameObject.GetComponentsInChildren<Text>().First().FontSize = 21;

        var bundle = root.AddComponent<GetMapBundle>();
        bundle.holder = art;
        map.mapBundle = bundle;
        map.playerName = name;
        map.monthTitle = month;
        map.coins = coins;
        map.deepLink = deepLink;
        map.playToday = play;
        GameSceneBuilder.BuildErrorPanel(root).initErrorTracker();
        return map;
    }
}
