using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Startup;

/// <summary>
/// Opens one day's puzzle straight from the services (the executable's way in while it opens a board directly):
/// a device sign-in, the server date, the account, the month and the configuration, each waited for in turn;
/// then the board scene, whose loader fetches the puzzle from the content service. It is the start-up area
/// while it lives.
/// </summary>
public sealed class QuickStartController : Component, IStartupArea
{
    private readonly Queue<string> _messages = new();
    private DateTime _today;
    private string _currentDate = "";
    private TimeSpan? _utcOffset;

    public string Month { get; set; } = "";

    /// <summary>The scene opened once everything is loaded: the board, or the map.</summary>
    public string Then { get; set; } = GameSceneBuilder.SceneName;
    public int Day { get; set; }

    /// <summary>Where the start-up is, for the loading text and the tests.</summary>
    public string State { get; private set; } = "start";
    public string? Failure { get; private set; }
    public bool Done { get; private set; }

    public DateTime todaysDate => _today;
    public TimeSpan? ServerUtcOffset => _utcOffset;
    public string returnCurrentDate() => _currentDate;
    public string playFabDate => LoginManager.MonthName(_today);
    public DateTime minDate { get; set; } = new(2016, 1, 1);
    public string LoginKind => "Anon";
    public void SetNewUser() { }
    public void updateLoginState(string myMessage) => _messages.Enqueue(myMessage);

    public static QuickStartController Begin(GameWorld world, string month, int day)
    {
        // Every way back from the board begins again; the run before is done with and is not kept on.
        foreach (var previous in world.FindComponents<QuickStartController>().ToList()) previous.GameObject.Destroy();
        var o = new GameObject(world, "QuickStart");
        o.KeepAcross();
        var c = o.AddComponent<QuickStartController>();
        c.Month = month;
        c.Day = day;
        c._today = world.Platform.LocalNow();
        // The start-up answers for the game clock until the next run of it replaces this object.
        world.Services.Install<IStartupArea>(c, o);
        c.StartCoroutine(c.Run());
        return c;
    }

    private IEnumerator Run()
    {
        State = "PlayFabSetup";
        var login = PlayFabDataCalls.LoginWithAndroidDeviceIdAsync(World.Platform.DeviceUniqueId, createAccount: true);
        yield return login;
        if (login.CompletedResult().Error is { } loginError) { Fail($"Sign-in failed: {loginError.ErrorMessage}"); yield break; }

        State = "playFabDate";
        var date = PlayFabDataCalls.GetServerDateAndZoneAsync();
        yield return date;
        if (date.CompletedResult().Date is not { } text ||
            !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var serverDate))
        {
            Fail("The server did not tell the date.");
            yield break;
        }
        _today = serverDate;
        _utcOffset = date.CompletedResult().UtcOffset;
        _currentDate = text;

        State = "playerData";
        PlayerData.loadAccountData();
        yield return WaitForSuccess("100");
        if (Failure is not null) yield break;

        State = "mapData";
        World.Area<IMapArea>().firstLoad = true;
        PlayerData.loadMapData(Month);
        yield return WaitForSuccess("101");
        if (Failure is not null) yield break;
        World.Area<IMapArea>().firstLoad = false;
        PlayerData.setCurrentLevel(Day.ToString(CultureInfo.InvariantCulture));
        if (PlayerData.currentLevel is null) { Fail($"{Month} has no day {Day}."); yield break; }

        State = "gameData";
        GameData.instance.loadAppData();
        yield return WaitForSuccess("102");
        if (Failure is not null) yield break;

        State = "done";
        AssetManager.initializePath(GameData.instance.getBundleLocation() + Month + "/");
        AssetBundleLoader.SelectDaily();
        GameManager.coinsToSubtract = 0;
        Done = true;
        if (Then == GameSceneBuilder.SceneName)
        {
            World.Scenes.Load(Then);
            yield break;
        }
        // The map greets a fresh sign-in as the start-up would: first visit, the completed months known.
        PlayFabDataCalls.getMonthsDone(0);
        GameState.Current.Map.firstVisit = true;
        World.Scenes.Load(Then);
    }

    /// <summary>Waits for the step's "success", or for its numbered error.</summary>
    private IEnumerator WaitForSuccess(string errorCode)
    {
        var errorsBefore = ErrorManager.RaisedErrors.Count;
        while (true)
        {
            if (_messages.TryDequeue(out var m) && m == "success") yield break;
            for (var i = errorsBefore; i < ErrorManager.RaisedErrors.Count; i++)
                if (ErrorManager.RaisedErrors[i].Code == errorCode)
                {
                    Fail($"{State} failed ({errorCode}): {ErrorManager.RaisedErrors[i].Message}");
                    yield break;
                }
            yield return null;
        }
    }

    private void Fail(string why)
    {
        Failure = why;
        Log.Error("start-up: " + why);
    }
}
