using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

/// <summary>The daily dialog: greets the player with today's date and the weekday's picture, and starts today's puzzle for free.</summary>
public sealed class DailyPuzzleManager : Component
{
    public Text dateText = null!;
    public PlayBoxManager pbMan = null!;

    /// <summary>Seven pictures, Sunday first; only the weekday's is shown.</summary>
    public GameObject[] dailyImages = [];

    public void setupDate()
    {
        dateText.Content = PlayerData.getDateHeader();
        var weekday = (int)GameClock.Now.DayOfWeek;
        for (var i = 0; i < dailyImages.Length; i++) dailyImages[i].SetActive(i == weekday);
    }

    public void playDailyPuzzle()
    {
        AssetBundleLoader.SelectDaily();
        if (PlayerData.myMapData is { } map) AssetManager.initializePath(GameData.instance.getBundleLocation() + map.map + "/");
        pbMan.startGame(false);
    }
}
