/*
 * Runs the start-up's waits as coroutines that yield on a task and then either move the state
 * controller on or put up a notice with a way to try again. A readable server date sets the
 * clock's base, starts the calendar check and advances the login state, so the check runs
 * alongside the loads. The map opens when both calendarLoaded and canLoadMap are set, and
 * whichever side finishes second calls LoadMap. The best-time upload delays canLoadMap until its
 * months are through, and OpenDay takes the place of the plain map load when the launch named a
 * day.
 */
using System.Collections;
using System.Globalization;
using Glimmerdale.Bundles;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Settings;

namespace Glimmerdale.Game.Startup;

// The steps that wait on the services beside the sign-in: the server date, the calendar check, the one-time
// best-time upload, and opening a day the launch asked for.
public sealed partial class LoginManager
{
    public const string DateTroubleText = "We couldn't read today's date from the puzzle services.";
    public const string MonthTroubleText = "We couldn't read one of your old months to upload its best times.";

    /// <summary>The months of the one-time best-time upload, in their order.</summary>
    public static readonly string[] mapNames =
        ["2016-10", "2016-09", "2016-11", "2016-12", "2017-01", "2017-02", "2017-03", "2017-04", "2017-05", "2017-06"];

    // ---- server date ----

    public void getServerDate(int attempt) => StartCoroutine(ServerDate(attempt));

    /// <summary>
    /// A failed call and an unreadable date are treated alike. Attempts 0 to 5 each start the next
    /// one at once, so the notice appears after the seventh failure, and its button counts from 0
    /// again.
    /// </summary>
    private IEnumerator ServerDate(int attempt)
    {
        var call = PlayFabDataCalls.GetServerDateAndZoneAsync();
        yield return call;
        var (text, offset, error) = call.CompletedResult();
        if (text is not null && TryParseServerDate(text, out var date))
        {
            _todaysDate = date;
            _serverUtcOffset = offset;
            // The date is stored before this because the check picks its file by the game clock's
            // month.
            StartCoroutine(CalendarCheck(0));
            currentDate = text;
            updateLoginState(Success);
            yield break;
        }
        if (attempt <= 5)
        {
            getServerDate(attempt + 1);
            yield break;
        }
        Log.Error("Error " + (error?.ErrorMessage ?? $"the date '{text}' does not read"));
        ShowRetry(DateTroubleText, () => getServerDate(0));
    }

    /// <summary>
    /// The record format is tried first, then a general parse in the invariant culture, so the
    /// device's language does not change how the date reads.
    /// </summary>
    private static bool TryParseServerDate(string text, out DateTime date) =>
        RecordDateTimeConverter.TryParse(text, out date) ||
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);

    // ---- calendar check ----

    /// <summary>The calendar bundle's address for a month on the content CDN.</summary>
    public static string CalendarUrl(string cdnBase, string month) => $"{cdnBase}/V2Bundles56/{month}/Android/cal{month}";

    private IEnumerator CalendarCheck(int attempt)
    {
        var month = GameClock.TodaysMonth;
        Log.Info("PF " + World.Platform.Platform);
        if (PlayFabDataCalls.Session is not { } session) yield break;
        var download = World.Web.GetAsync(CalendarUrl(session.CdnBase, month));
        yield return download;
        // A faulted or cancelled download becomes null here and is handled like a refused one,
        // instead of throwing out of the coroutine.
        var response = download.Status == TaskStatus.RanToCompletion ? download.CompletedResult() : null;
        var stored = false;
        // The body must open as this month's bundle before it is written, so a bad download cannot
        // replace a good stored calendar.
        if (response is { Ok: true } && OpensAsBundle(response.Body, month))
        {
            try
            {
                CalendarFiles.Write(World.Platform, month, response.Body);
                stored = true;
            }
            catch (IOException e) { Log.Warning($"the calendar could not be stored: {e.Message}"); }
        }
        // A calendar stored by an earlier run is enough to go on when the download or the write
        // fails.
        if (!stored && !CalendarFiles.Exists(World.Platform, CalendarFiles.FileName(month)))
        {
            Log.Info($"calendar check {attempt}: no calendar for {month}");
            ShowNoInternet(calendar: true);
            yield break;
        }
        calendarLoaded = true;
        if (canLoadMap) LoadMap();
    }

    /// <summary>
    /// Opening is not enough: the bundle must also hold the month's own template, such as
    /// "2017-03Back" for 2017-03.
    /// </summary>
    private static bool OpensAsBundle(byte[] bytes, string month)
    {
        try
        {
            return AssetBundle.Open(bytes).TryGetTemplate(month + "Back", out _);
        }
        catch (BundleException e)
        {
            Log.Warning($"the downloaded calendar is not a bundle ({e.Message}); the stored copy is kept");
            return false;
        }
    }

    // ---- one-time best-time upload ----

    private IEnumerator UploadBestTimes()
    {
        stopIndicator();
        Show(screen?.uploadDialog, true);
        SetUploadProgress(0);
        for (currentIndex = 0; currentIndex < mapNames.Length; currentIndex++)
        {
            yield return new WaitForSeconds(0.3f);
            var name = mapNames[currentIndex];
            while (true)
            {
                // Turns the two callbacks into one task the coroutine can yield on. A month with
                // no saved data is a success with null text, so it is passed over and not asked
                // for again.
                var read = new TaskCompletionSource<(bool Ok, string? Text)>();
                PlayFabDataCalls.GetUserData([name],
                    data => read.TrySetResult((true, data.TryGet(name, out var t) ? t : null)),
                    _ => read.TrySetResult((false, null)));
                yield return read.Task;
                var (ok, text) = read.Task.CompletedResult();
                if (ok)
                {
                    if (text is not null) UploadMonth(name, text);
                    break;
                }
                // The upload waits for this month; the player can ask for it again.
                var again = false;
                // The button only sets the flag; the loop then reads the same month again, keeping
                // the progress made so far.
                ShowRetry(MonthTroubleText, () => again = true);
                yield return new WaitUntil(() => again);
            }
            SetUploadProgress(currentIndex + 1);
        }
        // The mark is saved only after the last month, so an upload cut short begins again from
        // the first month at the next start.
        if (PlayerData.myAccountData is { } account && !account.prompts.Contains("LBUpdate"))
        {
            account.prompts.Add("LBUpdate");
            PlayerData.saveAccountInfo();
        }
        Show(screen?.uploadDialog, false);
        currentState = "done";
        if (versionChecked)
        {
            canLoadMap = true;
            if (calendarLoaded) LoadMap();
        }
        else FinishVersionGate();
    }

    /// <summary>
    /// A month that does not parse is logged and skipped, since reading the same text again would
    /// not help.
    /// </summary>
    private static void UploadMonth(string name, string text)
    {
        MapData month;
        try { month = RecordJson.Parse<MapData>(text); }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"{name} did not read for the upload: {e.Message}");
            return;
        }
        var ids = new List<string>();
        var times = new List<int>();
        foreach (var level in month.levels)
            if (level.time > 0)
            {
                // For month 2016-10 and level id 5 this gives "HS2016105". Ids and times are
                // matched by position, so both lists must grow together.
                ids.Add("HS" + name.Replace("-", "", StringComparison.Ordinal) + level.id);
                times.Add(level.time);
            }
        if (ids.Count > 0) PlayFabDataCalls.RunUpdateLB(ids, times, _ => { });
    }

    private void SetUploadProgress(int monthsDone)
    {
        if (Alive(screen?.uploadSlider) is { } slider)
        {
            slider.MaxValue = mapNames.Length;
            slider.Value = monthsDone;
        }
        // Ten per month is a true percentage only while mapNames holds ten entries: three months
        // done shows 30%.
        if (Alive(screen?.uploadText) is { } t) t.Content = "Progress " + (10 * monthsDone).ToString(CultureInfo.InvariantCulture) + "%";
    }

    // ---- a day asked for at launch ----

    private IEnumerator OpenDay(string month, int day)
    {
        if (PlayerData.myMapData?.map != month)
        {
            // Counted before the load starts, so only an error raised from here on ends the wait
            // below.
            var errorsBefore = ErrorManager.RaisedErrors.Count;
            PlayerData.loadMapData(month);
            yield return new WaitUntil(() => PlayerData.myMapData?.map == month || ErrorManager.RaisedErrors.Count > errorsBefore);
            if (PlayerData.myMapData?.map != month) yield break;
        }
        PlayerData.setCurrentLevel(day.ToString(CultureInfo.InvariantCulture));
        if (PlayerData.currentLevel is null)
        {
            Log.Warning($"{month} has no day {day}; opening the map");
            World.Scenes.Load(Areas.GameAreas.MapSceneName);
            yield break;
        }
        AssetManager.initializePath(GameData.instance.getBundleLocation() + month + "/");
        AssetBundleLoader.SelectDaily();
        GameManager.coinsToSubtract = 0;
        World.Scenes.Load(GameSceneBuilder.SceneName);
    }
}
