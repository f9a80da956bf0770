/*
 * Shows the loaded month and starts today's puzzle from it. Awake registers the component as map
 * area and coin display, then Start fills in the name, month and coins and asks mapBundle for the
 * map. setupMapAB fills in the calendar art it is handed, using the month in PlayerData.myMapData.
 * PlayToday puts the level, bundle path and a zero charge into shared state before it loads the
 * game scene.
 */
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The map scene until the real map is built: the month's calendar art with the earned pieces in place, who is
/// signed in, the coins, and a way to today's puzzle through the real loader. It is the world's map area while
/// it runs, so the board's way back returns here.
/// </summary>
public sealed class MapStandIn : Component, IMapArea, ICoinDisplay
{
    public const string Guest = "Guest";

    public GetMapBundle? mapBundle;
    public Text playerName = null!;
    public Text monthTitle = null!;
    public Text coins = null!;
    public Text deepLink = null!;
    public Button playToday = null!;

    public bool firstLoad { get; set; }

    protected override void Awake()
    {
        World.Services.Install<IMapArea>(this, GameObject);
        CoinDisplays.Register(CoinDisplays.Map, this);
    }

    protected override void OnDestroy() => CoinDisplays.Unregister(CoinDisplays.Map, this);

    protected override void Start()
    {
        playerName.Content = PlayerName(World);
        Refresh();
        // The balance already in memory is shown first; the backend call after it, for 0 coins, is
        // made only with a non-empty session ticket.
        RefreshCoins(PlayerData.currentBalance);
        if (PlayFabDataCalls.Session?.SessionTicket is { Length: > 0 }) PlayFabDataCalls.addCoins(0, CoinDisplays.Map);
        mapBundle?.getMap();
        if (GameState.Current.deeplinkActivity is { Length: > 0 } activity)
        {
            deepLink.Content = "Opened from a notification: " + (activity == "bonusPuzzles" ? "bonus puzzles" : "the puzzle adventure");
            deepLink.GameObject.SetActive(true);
            // Cleared once shown, so the next visit to the map does not repeat the notice.
            GameState.Current.deeplinkActivity = "";
        }
    }

    /// <summary>The social profile's name, the remembered e-mail, or "Guest".</summary>
    public static string PlayerName(GameWorld world)
    {
        var prefs = world.Platform.Preferences;
        var kind = prefs.GetString(LoginManager.LoginVersionKey);
        // The remembered sign-in kind decides which name is tried: a Facebook sign-in without a
        // first name ends as Guest, even if an e-mail is stored. Trim drops the space left by an
        // empty last name.
        if (kind == LoginManager.Facebook && PlayerData.myFBPlayerData.first_name is { Length: > 0 } first)
            return (first + " " + PlayerData.myFBPlayerData.last_name).Trim();
        if (kind == LoginManager.Email && prefs.GetString(LoginManager.EmailKey) is { Length: > 0 } email) return email;
        return Guest;
    }

    private void Refresh()
    {
        // Without a loaded month the header falls back to the server's date. "2019-03" becomes
        // "March 2019" in an English culture, and text that does not parse is shown unchanged.
        var month = PlayerData.myMapData?.map ?? LoginManager.playFabDate;
        monthTitle.Content = DateTime.TryParseExact(month, "yyyy-MM", CultureInfo.InvariantCulture, DateTimeStyles.None, out var m)
            ? m.ToString("MMMM yyyy", GameClock.DeviceCulture)
            : month;
        playToday.Interactable.Value = PlayerData.myMapData is not null;
    }

    public void RefreshCoins(int balance) => coins.Content = balance.ToString("N0", GameClock.DeviceCulture);

    /// <summary>Opens today's puzzle through the real loader, free as today's first play is.</summary>
    public void PlayToday()
    {
        if (PlayerData.myMapData is not { } month) return;
        PlayerData.setCurrentLevel(LoginManager.todaysDate.Day.ToString(CultureInfo.InvariantCulture));
        // Today's day is only right for the current month, so another month, or a day that gave no
        // level, falls back to the month's first level, or "1" if it has none. If that gives no
        // level either, the method leaves before touching the path or the scene.
        if (PlayerData.currentLevel is null || month.map != LoginManager.playFabDate) PlayerData.setCurrentLevel(month.levels.Count > 0 ? month.levels[0].id : "1");
        if (PlayerData.currentLevel is null) return;
        AssetManager.initializePath(GameData.instance.getBundleLocation() + month.map + "/");
        AssetBundleLoader.SelectDaily();
        GameManager.coinsToSubtract = 0;
        World.Scenes.Load(GameSceneBuilder.SceneName);
    }

    public void MonthIsNew() { }

    /// <summary>
    /// Redoes only the month title and the play button; the day cells are filled by setupMapAB.
    /// </summary>
    public void checkForMap() => Refresh();

    /// <summary>The calendar art: the back fills the canvas; the day numbers are filled in and only earned pieces show.</summary>
    public void setupMapAB(GameObject mapBg, GameObject mapFg)
    {
        // Done ahead of the month check, so the background is placed even when there is no month
        // to fill the cells from.
        mapBg.SetAsFirstSibling();
        if (PlayerData.myMapData is not { } month || !DateTime.TryParseExact(month.map, "yyyy-MM", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var first))
            return;
        // Blank cells before day 1, with Sunday as 0. March 2019 starts on a Friday, so the offset
        // is 5: cell 5 gives 5 - 5 + 1 = day 1 and cell 35 gives day 31. CalendarGrid counts
        // differently, with Sunday as 7.
        var offset = (int)first.DayOfWeek;
        var days = DateTime.DaysInMonth(first.Year, first.Month);
        if (mapFg.Find("numbers") is { } grid)
            for (var i = 0; i < grid.ChildCount; i++)
            {
                var day = i - offset + 1;
                if (grid.GetChild(i).GetComponentsInChildren<Text>().FirstOrDefault() is not { } number) continue;
                number.Content = day >= 1 && day <= days ? day.ToString(CultureInfo.InvariantCulture) : "";
                var today = month.map == LoginManager.playFabDate && day == LoginManager.todaysDate.Day;
                number.FontSize = today ? 36 : 30;
                number.Color = today ? UI.Palette.AccentDark : UI.Palette.Ink;
            }
        if (mapFg.Find("puzzle") is { } pieces)
            for (var i = 0; i < pieces.ChildCount; i++)
            {
                var day = (i - offset + 1).ToString(CultureInfo.InvariantCulture);
                var level = month.levels.FirstOrDefault(l => l.id == day);
                // A cell with no matching level gives null here, which hides its piece.
                pieces.GetChild(i).SetActive(level?.piece == Level.PieceEarned);
            }
    }

    public void ReturnToMap() => World.Scenes.Load(GameAreas.MapSceneName);
}
