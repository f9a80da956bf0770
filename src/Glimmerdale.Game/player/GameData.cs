using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Player;

/// <summary>
/// The remote configuration of the whole process: the app record, the tuning record and the music and sound
/// switches in force. Before anything is loaded it answers as a quiet default: sound and music on, no
/// promotion, no event, addresses derived from the server the game was pointed at.
/// </summary>
public sealed class GameData
{
    /// <summary>The run's holder: the first one created; a later one does not replace it.</summary>
    public static GameData instance => GameState.Current.Data ??= new GameData();

    public GameData() => GameState.Current.Data ??= this;

    /// <summary>The app record; none until title data arrives.</summary>
    public AppData? myAppSettings;

    /// <summary>The tuning record; none until title data arrives.</summary>
    public FlexData? myFlexData;

    public bool MusicActive { get; set; } = true;

    /// <summary>Every scene plays a sound effect only while this is on.</summary>
    public bool SFXActive { get; set; } = true;

    /// <summary>Takes the switches from the account, then starts the title-data load.</summary>
    public void loadAppData()
    {
        if (PlayerData.myAccountData is { } account)
        {
            MusicActive = account.musicActive;
            SFXActive = account.soundActive;
        }
        PlayFabDataCalls.loadAppData(0);
    }

    public void SetAppSettings(AppData retrievedAppSettings) => myAppSettings = retrievedAppSettings;

    public void setFlexSettings(FlexData retrievedFlexSettings)
    {
        retrievedFlexSettings.promotions ??= new List<string>();
        retrievedFlexSettings.events ??= new List<string>();
        myFlexData = retrievedFlexSettings;
    }

    /// <summary>Base address of the content bundles.</summary>
    public string getBundleLocation() =>
        myAppSettings?.BundleLocation is { Length: > 0 } location
            ? location
            : PlayFabDataCalls.Session is { } s ? s.CdnBase + "/V2Bundles56/" : "";

    public string getShareLocation() =>
        myAppSettings?.ShareLocation is { Length: > 0 } location
            ? location
            : PlayFabDataCalls.Session is { } s ? s.ShareBase + "/" : "";

    /// <summary>The lowest app version allowed.</summary>
    public string getVersion() => myAppSettings?.AndroidVer ?? "";

    /// <summary>Whether the promotion is in force (exact, case-sensitive name).</summary>
    public bool checkPromotion(string promotionName) =>
        myFlexData?.promotions?.Contains(promotionName, StringComparer.Ordinal) == true;

    public bool CheckForEvent(string eventName) =>
        myFlexData?.events?.Contains(eventName, StringComparer.Ordinal) == true;

    /// <summary>Coins paid for one rewarded video.</summary>
    public int getReward() => myFlexData?.AdCoin ?? 0;

    /// <summary>Cooldown window of a rewarded-video view, in seconds.</summary>
    public int getAdExpTimer() => myFlexData?.AdCD ?? 0;

    public int getAdCountAllowed() => myFlexData?.AdCount ?? 0;

    /// <summary>The earliest month the map may show: the first day of month <c>minDate</c> of 2016.</summary>
    public DateTime getLastOpenDate()
    {
        var month = myFlexData?.minDate ?? 1;
        if (month is < 1 or > 12)
        {
            Log.Warning($"FlexSettings minDate {month} is not a month; the map opens from January 2016");
            month = 1;
        }
        var date = new DateTime(2016, month, 1);
        GameState.Area<IStartupArea>().minDate = date;
        return date;
    }

}
