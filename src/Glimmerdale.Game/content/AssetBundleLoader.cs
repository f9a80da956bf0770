using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Content;

/// <summary>
/// The board scene's puzzle loader: checks the network, downloads the puzzle's bundle (once per run), places
/// the puzzle, the finished picture and the day's text, and only then activates the board, so a puzzle that
/// fails to load costs nothing. Shows a loading window with a spinner, and a failure dialog when it must stop.
/// </summary>
public sealed partial class AssetBundleLoader : Component
{
    public const string NoNetworkMessage = "Please check your internet connection and try again. You were not charged.";
    public const string DownloadFailedMessage = "This puzzle could not be loaded. Please try again in a moment. You were not charged.";
    public const float MaxWaitSeconds = 30f;

    /// <summary>The adventure level's thumbnail, read and cleared by the result screen's sharing.</summary>
    public static Texture? thumbSprite { get => GameState.Current.thumbSprite; set => GameState.Current.thumbSprite = value; }

    public GameSceneRefs refs = null!;
    public GameObject puzzleTarget = null!;
    public Image solutionTarget = null!, solutionText = null!;
    public GameObject gameManager = null!;
    public GameObject loadingIndicator = null!;
    public GameObject fadeWindow = null!;
    public GameObject fadeOverlay = null!;
    public GameObject failDialog = null!;
    public Text errorMessage = null!;
    public GameObject coinIcon = null!, internetIcon = null!;

    private int _spinId;
    private bool _spinning;

    /// <summary>What the loader decided to fetch (for the log and the tests).</summary>
    public string? BundleName { get; private set; }
    public bool Finished { get; private set; }

    /// <summary>The connectivity probe; replaceable so a test can take the network away.</summary>
    public static Func<GameWorld, Task<bool>> CheckForNet { get => GameState.Current.Hooks.CheckForNet; set => GameState.Current.Hooks.CheckForNet = value; }

    protected override void Start() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var net = CheckForNet(World);
        yield return net;

        World.Tweens.Alpha(fadeOverlay, 0f, 0.5f);
        StartSpinner();

        if (!net.CompletedResult())
        {
            errorMessage.Content = NoNetworkMessage;
            coinIcon.SetActive(false);
            internetIcon.SetActive(true);
            displayError();
            yield break;
        }

        if (!TryNames(out var bundle, out var puzzle, out var solution, out var text, out var thumbnail))
        {
            Log.Error("the board has no puzzle selected");
            displayError();
            yield break;
        }
        BundleName = bundle;
        World.Area<IHuntArea>().SetCurrentPuzzleName(puzzle);

        var assets = AssetManager.Ensure(World);
        assets.errorEncounter = false;
        // The download runs beside the wait below, so a request that never answers ends at the 30 s limit
        // instead of holding the player on the spinner.
        StartCoroutine(assets.getBundle(bundle));

        var waited = 0f;
        var pollLength = Math.Max(World.Time.DeltaTime, 1f / 120f);
        while (!assets.checkForBundle(bundle))
        {
            if (waited > MaxWaitSeconds || assets.errorEncounter)
            {
                Log.Error($"puzzle bundle '{bundle}' did not arrive: {assets.LastError ?? "timed out"}");
                displayError();
                yield break;
            }
            yield return new WaitForSeconds(pollLength);
            waited += World.Time.DeltaTime;
        }
        // Found only as a file on disk (the stored calendar), the bundle is not in memory and has no puzzle.
        var loaded = assets.BundleOf(bundle);

        yield return new WaitForSeconds(0.1f);
        if (loaded is null || PuzzlePlacement.PlaceTemplate(World, refs, loaded, puzzle) is null)
        {
            // The board must not start without its pieces: stop here behind the failure dialog.
            Log.Error($"bundle '{bundle}' has no puzzle template '{puzzle}'");
            displayError();
            yield break;
        }

        if (isPuzzAd)
        {
            yield return null;
            thumbSprite = assets.getSprite(bundle, thumbnail!);
            if (thumbSprite is null)
            {
                Log.Error($"bundle '{bundle}' has no thumbnail '{thumbnail}'");
                displayError();
                yield break;
            }
        }

        yield return new WaitForSeconds(0.1f);
        if (!PuzzlePlacement.PlacePicture(loaded, solution, solutionTarget))
        {
            Log.Error($"bundle '{bundle}' has no finished picture '{solution}'");
            displayError();
            yield break;
        }

        if (text is not null)
        {
            yield return new WaitForSeconds(0.1f);
            if (!PuzzlePlacement.PlacePicture(loaded, text, solutionText))
            {
                Log.Error($"bundle '{bundle}' has no text picture '{text}'");
                displayError();
                yield break;
            }
        }
        fadeWindowNow();
    }

    /// <summary>Bundle and asset names for the puzzle kind, from the process-wide selection.</summary>
    public static bool TryNames(out string bundle, out string puzzle, out string solution, out string? text, out string? thumbnail)
    {
        bundle = puzzle = solution = "";
        text = thumbnail = null;
        if (isBonus)
        {
            var k = BonusName(BonusStart.selectedBonus);
            if (k.Length == 0) return false;
            (bundle, puzzle) = ("puzzle" + k, k);
        }
        else if (isPuzzAd)
        {
            var level = PlayerData.eventCollection.GetEventData(EventCollection.PuzAdventure)?.EventLevels?
                .FirstOrDefault(l => l.id == PuzzAdStart.puzzAdLevelSelected);
            if (level is null || level.PuzzleName.Length == 0) return false;
            (bundle, puzzle) = (level.PuzzleName, level.PuzzleName);
            thumbnail = puzzle + "thumbnail";
        }
        else
        {
            if (PlayerData.myMapData is not { } map || PlayerData.currentLevel is not { } day) return false;
            puzzle = map.map + "-" + day.id;
            bundle = "puzzle" + puzzle;
            text = puzzle + "Text";
        }
        solution = puzzle + "Solution";
        return true;
    }

    /// <summary>A bonus key as its bundle names it: lower case (invariant), spaces removed.</summary>
    public static string BonusName(string key) => key.ToLower(CultureInfo.InvariantCulture).Replace(" ", "", StringComparison.Ordinal);

    private void StartSpinner()
    {
        _spinning = true;
        Spin();
    }

    private void Spin()
    {
        if (!_spinning) return;
        loadingIndicator.LocalRotation = 0;
        _spinId = World.Tweens.Rotate(loadingIndicator, -3600f, 10f).SetOnComplete(Spin).Id;
    }

    private void StopSpinner()
    {
        _spinning = false;
        World.Tweens.Cancel(_spinId);
    }

    public void fadeWindowNow()
    {
        StopSpinner();
        World.Tweens.Value(1f, 0f, 0.75f, a => fadeWindow.GetComponent<CanvasGroup>()!.Alpha = a, fadeWindow)
            .SetOnComplete(() =>
            {
                fadeWindow.SetActive(false);
                Finished = true;
                ActivateBoard(World, gameManager);
            });
    }

    /// <summary>
    /// Activates a board whose puzzle loaded: from here it is a play the server keeps (a load that failed never gets
    /// here, so it costs nothing and starts no play). Without services nothing would keep it, and it starts none.
    /// </summary>
    public static void ActivateBoard(GameWorld world, GameObject gameManager)
    {
        if (gameManager.GetComponent<GameManager>() is { } board && PlayFabDataCalls.Session is not null &&
            PuzzleOfTheBoard(world) is { } puzzle)
            board.play = PlayFabDataCalls.StartPlay(puzzle);
        gameManager.SetActive(true);
    }

    /// <summary>
    /// The selected puzzle as the server names it: the bonus key, the adventure level, or the day (a hunt's day as a
    /// hunt play). A player's own picture is none of them: the server keeps no play of it.
    /// </summary>
    public static PlayPuzzle? PuzzleOfTheBoard(GameWorld world)
    {
        if (GameManager.IsFree) return null;
        if (isBonus) return BonusStart.selectedBonus is { Length: > 0 } key ? PlayPuzzle.OfBonus(key) : null;
        if (isPuzzAd) return PlayPuzzle.OfAdventure(PuzzAdStart.puzzAdLevelSelected);
        if (PlayerData.myMapData is not { } map || PlayerData.currentLevel is not { } day) return null;
        return PlayPuzzle.OfDay(map.map + "-" + day.id, world.Area<IHuntArea>().IsPuzzHunt());
    }

    public void displayError()
    {
        if (failDialog.ActiveSelf) return;
        StopSpinner();
        failDialog.SetActive(true);
        loadingIndicator.SetActive(false);
        if (fadeWindow.ChildCount > 0) fadeWindow.GetChild(0).SetActive(false);
    }

    public void returnToProgress()
    {
        if (GameData.instance.SFXActive) World.Audio.Play("JellyButtonClick");
        failDialog.SetActive(false);
        World.Area<IMapArea>().ReturnToMap();
    }

    /// <summary>The gateway's connectivity probe, as an awaitable answer.</summary>
    public static Task<bool> DefaultCheckForNet(GameWorld world)
    {
        var answer = new TaskCompletionSource<bool>();
        PlayFabDataCalls.checkForNet(ok => answer.TrySetResult(ok));
        return answer.Task;
    }
}
