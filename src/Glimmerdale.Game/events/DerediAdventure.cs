using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Events;

/// <summary>
/// The puzzle adventure on the map: its own map of ten levels opened one after another and the reward box, the
/// level dialog that starts a level, the win dialog with the claim, and the help. It is the map's adventure area.
/// </summary>
public sealed class DerediAdventure : Component, IAdventureArea
{
    public const int RewardLevel = 11;
    public const string LastLevelKey = "LastLevel", LockedText = "X", MapPictureName = "puzzMap.png";
    public const string DoneText = "You've done a great job helping me through this adventure! Join me again for the next one!";
    public const int MaxMapBytes = 4 * 1024 * 1024, MaxMapPixels = 4096 * 4096;
    // Beside the current level, over its top-right corner: its number stays in sight.
    public static readonly Vector2 MiniDerediOffset = new(44, 38), MiniDerediSize = new(56, 56);

    public ProgressManager progress = null!;
    public EventManager events = null!;

    /// <summary>The level buttons in order, then the reward box; a level button's number text is its child "number".</summary>
    public List<GameObject> adventureLevels = new();
    public GameObject miniDeredi = null!, giftBoxSparkle = null!;
    public Color openedLevel = Color.White;
    public GameObject deredisMap = null!, puzzAdStartDialog = null!, derediWin = null!, helpDialog = null!;
    public Image puzzMapImage = null!;
    public Text puzzAdStartHeader = null!, derediWinText = null!;
    public GameObject claimBtn = null!;

    private static MapState S => GameState.Current.Map;
    private static EventProgress? Progress => PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure);

    /// <summary>The furthest open level; 1 when the progress holds none that reads.</summary>
    public static int LastLevel =>
        Progress?.OptionalArgs.TryGetValue(LastLevelKey, out var text) == true &&
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 1;

    private int Buttons => adventureLevels.Count;

    protected override void Awake() => World.Services.Install<IAdventureArea>(this, GameObject);

    /// <summary>
    /// The level argument is not used; the buttons are redrawn from the stored progress, so that
    /// must be up to date before this is called.
    /// </summary>
    public void LevelFinished(int level) => InitDerediAdventureMap();

    public static Text? NumberText(GameObject button) => button.Find("number")?.GetComponent<Text>();

    public void InitDerediAdventureMap()
    {
        // With last at 3, the buttons at index 0 to 2 show 1, 2 and 3, the later number texts show
        // X, and miniDeredi stands beside index 2.
        var last = LastLevel;
        for (var i = 0; i < Buttons; i++)
        {
            var button = adventureLevels[i];
            var number = NumberText(button);
            if (i < last)
            {
                if (last == i + 1) miniDeredi.LocalPosition = button.LocalPosition + new Vector3(MiniDerediOffset, 0);
                if (number is not null)
                {
                    if (button.GetComponent<Image>() is { } look) look.Color = openedLevel;
                    number.Content = (i + 1).ToString(CultureInfo.InvariantCulture);
                }
            }
            else if (number is not null) number.Content = LockedText;
        }
        // The list includes the reward box, so with eleven entries the sparkle appears when last
        // is 11.
        giftBoxSparkle.SetActive(last == Buttons);
        StartCoroutine(LoadMapPicture());
    }

    private IEnumerator LoadMapPicture()
    {
        var state = GameState.Current.Events;
        if (state.mapSprite is { } kept)
        {
            ShowMapPicture(kept);
            yield break;
        }
        var address = GameData.instance.getBundleLocation() + "PuzzAd/" + MapPictureName;
        // Nothing in front of the folder name means no bundle location is set, so there is no
        // address to ask.
        if (address.StartsWith("PuzzAd/", StringComparison.Ordinal)) yield break;
        var request = World.Web.GetAsync(address);
        yield return request;
        // Status is tested first so that the result of a failed or cancelled request is never
        // read. The body length is checked before any decoding.
        if (request.Status != TaskStatus.RanToCompletion || request.CompletedResult() is not { Ok: true } response ||
            response.Body.Length > MaxMapBytes)
        {
            Log.Info("the adventure map picture did not arrive; the map keeps its own");
            yield break;
        }
        Texture texture;
        try { texture = Texture.FromEncoded("adventure-map", response.Body, MaxMapPixels); }
        catch (InvalidDataException e)
        {
            Log.Warning($"adventure map picture: {e.Message}");
            yield break;
        }
        // Very small pictures are refused, and the image object may have been destroyed during the
        // wait. Like the failures above, this leaves mapSprite unset, so the next
        // InitDerediAdventureMap call requests the picture again.
        if (texture.Width <= 100 || texture.Height <= 50 || puzzMapImage.GameObject.IsDestroyed) yield break;
        state.mapSprite = texture;
        ShowMapPicture(texture);
    }

    /// <summary>The picture fills the map's own frame, whatever its pixel size, so the level buttons stay on its trail.</summary>
    private void ShowMapPicture(Texture texture)
    {
        var size = puzzMapImage.Size;
        puzzMapImage.SetPicture(texture);
        puzzMapImage.Size = size;
    }

    /// <summary>The adventure's event button.</summary>
    public void OpenDerediAdventure()
    {
        // Only an existing record with an unclaimed reward opens the level map; a missing record
        // takes the other branch, just as a claimed one does.
        if (Progress is { IsClaimed: false }) progress.openDialogBox(deredisMap);
        else
        {
            derediWinText.Content = DoneText;
            claimBtn.SetActive(false);
            progress.openDialogBox(derediWin);
        }
    }

    public void CloseDerediAdventure() => progress.closeDialogBox(true);

    /// <summary>A tap on a level button or on the reward box.</summary>
    public void startBonusLevel(PuzzAdStart button, int level)
    {
        var last = LastLevel;
        var reward = Progress is { } p && string.IsNullOrEmpty(p.RewardClaimDate);
        if (last == Buttons && level == RewardLevel && reward)
        {
            // CloseWin reads this flag later to choose how the dialog closes.
            S.awardCompletedDeredi = true;
            derediWinText.Content = EventManager.RewardText(PlayerData.eventCollection.GetEventData(EventCollection.PuzAdventure)?.Reward);
            claimBtn.SetActive(true);
            events.Swap(derediWin);
        }
        else if (level == RewardLevel && last == RewardLevel)
        {
            // Reached once a claim date is stored: the box then shows the closing words without a
            // claim button.
            derediWinText.Content = DoneText;
            claimBtn.SetActive(false);
            events.Swap(derediWin);
        }
        else if (NumberText(button.GameObject) is { } number && number.Content != LockedText)
        {
            // From here to the dialog, the static selection for the board is prepared. TryNames
            // needs the kind flag and the level id, and getBundle needs the PuzzAd folder in the
            // path. A locked button matches no branch, so its tap does nothing.
            PuzzAdStart.selectedPuzzAd = button.GameObject.Name;
            AssetBundleLoader.SelectAdventure();
            AssetManager.initializePath(GameData.instance.getBundleLocation() + "PuzzAd/");
            PuzzAdStart.puzzAdLevelSelected = level;
            Board.GameManager.coinsToSubtract = 0;
            OpenPuzzAdPlayDialog("Level " + number.Content);
        }
    }

    public void OpenPuzzAdPlayDialog(string header)
    {
        events.Swap(puzzAdStartDialog);
        puzzAdStartHeader.Content = header;
    }

    public void ClosePuzzAdPlayDialog()
    {
        // SelectAdventure had already cleared isBonus, so clearing this flag too leaves both off,
        // which the loader treats as a daily puzzle.
        AssetBundleLoader.isPuzzAd = false;
        events.Swap(deredisMap);
    }

    public void StartPuzzAdLevel() => World.Scenes.Load(Scenes.GameSceneBuilder.SceneName);

    public void OpenDerediAdHelp() => events.Swap(helpDialog);

    public void CloseDerediAdHlep() => events.Swap(deredisMap);

    /// <summary>The win dialog's claim button.</summary>
    public void ClaimAdventure() => events.ClaimReward(EventCollection.PuzAdventure);

    /// <summary>The win dialog's close button: back to the map of levels while the reward waits, otherwise closed.</summary>
    public void CloseWin()
    {
        // The flag is set when startBonusLevel offers the claim, and it is only read here, not
        // cleared.
        if (S.awardCompletedDeredi) progress.closeDialogBox(true);
        else events.CloseToMap();
    }
}
