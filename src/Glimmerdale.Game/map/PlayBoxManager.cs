/*
 * Fills the puzzle-start dialog for the level currently selected in PlayerData and turns a press
 * of play into a scene change. setupHighScores only displays; playGame decides whether the start
 * is free, needs the one-time cost notice, or is paid at once. Every path that goes ahead ends in
 * startGame, which fades the screen, leaves the price in GameManager.coinsToSubtract and loads the
 * game scene. The level must be selected before either entry point runs, because both read stars
 * and date from PlayerData.
 */
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Startup;

namespace Glimmerdale.Game.Map;

/// <summary>
/// The puzzle-start dialog: the day's date, stars, thumbnail and best time, the friends' best times, the cost,
/// and the start itself. Today's puzzle is free the first time; every other start costs <see cref="puzzleCost"/>.
/// </summary>
public sealed partial class PlayBoxManager : Component
{
    /// <summary>
    /// Stored in the account's prompts once the cost notice has been shown; changing the text would
    /// show the notice again to accounts that have already seen it.
    /// </summary>
    public const string PlayPrompt = "play";
    public const string LoadingName = "Loading...", WhyFacebook = "Why Facebook?", BestTimeCaption = "Best Time";
    public const string InviteSent = "Invite Sent";
    public const int Rows = 5;

    /// <summary>
    /// Needs an entry for all seven days: setupHighScores indexes it directly, and a missing day
    /// would throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<DayOfWeek, string> WeekdayCaptions = new Dictionary<DayOfWeek, string>
    {
        [DayOfWeek.Sunday] = "Best Time: Resurrection Sunday",
        [DayOfWeek.Monday] = "Best Time: New Beginnings Monday",
        [DayOfWeek.Tuesday] = "Best Time: Amazing Grace Tuesday",
        [DayOfWeek.Wednesday] = "Best Time: Wonderous Wednesday",
        [DayOfWeek.Thursday] = "Best Time: Thankful Thursday",
        [DayOfWeek.Friday] = "Best Time: God is Faithful Friday",
        [DayOfWeek.Saturday] = "Best Time: Renewing Saturday",
    };

    public ProgressManager progress = null!;
    public Text header = null!, bestTime = null!, bestScoreText = null!;
    public GameObject starBox = null!;
    public Image thumbnailBox = null!;
    public GameObject thumbnailBack = null!;
    public GameObject costText = null!, rewardTimer = null!;

    /// <summary>Coins a paid start costs; a setting of the dialog.</summary>
    public int puzzleCost = 3;

    public GameObject noticeOfCost = null!, notEnoughCoinspopup = null!;
    public GameObject friendBox = null!, linkFacebook = null!, inviteAllButton = null!;
    public Text friendBoxHeader = null!;
    public Engine.Graphics.Texture? defaultFriendPicture;
    public int bestTimeCount;

    /// <summary>The start has begun (the fade is running); a second press changes nothing.</summary>
    public bool Starting { get; private set; }


    /// <summary>
    /// Can run again while the dialog is open, as the map does at midnight, because each
    /// show-or-hide choice sets both of its sides.
    /// </summary>
    public void setupHighScores()
    {
        var stars = PlayerData.getStarCount();
        header.Content = PlayerData.getDateHeader();
        // Star i is lit when i is below the count: with 2 stars, children 0 and 1 show and the
        // rest are hidden.
        for (var i = 0; i < starBox.ChildCount; i++) starBox.GetChild(i).SetActive(i < stars);

        // Only a solved day gets its picture. The asset name puts no separator before "thumbnail":
        // day id 7 on map M gives "M-7thumbnail".
        if (stars > 0 && PlayerData.myMapData is { } map && PlayerData.currentLevel is { } day)
        {
            thumbnailBack.SetActive(false);
            thumbnailBox.GameObject.SetActive(true);
            ABLoaderThumbnails.Ensure(World).LoadSingleThumbnail(map.map + "-" + day.id + "thumbnail", thumbnailBox);
        }
        else
        {
            thumbnailBack.SetActive(true);
            thumbnailBox.GameObject.SetActive(false);
            // Dropped so that the box holds no earlier day's picture when it is next shown.
            thumbnailBox.Texture = null;
        }

        if (PlayerData.loadedLB != PlayerData.myMapData?.map) ResetRows();

        if (World.Platform.Preferences.GetString("LoginVersion") == "FB")
        {
            friendBox.SetActive(true);
            inviteAllButton.SetActive(true);
            linkFacebook.SetActive(false);
            loadBestTimes();
        }
        else
        {
            friendBox.SetActive(false);
            inviteAllButton.SetActive(false);
            linkFacebook.SetActive(true);
            friendBoxHeader.Content = WhyFacebook;
        }

        // A solved puzzle shows its own time; an unsolved one shows the player's best for that
        // weekday, with 0 passed to convertTime when no account data is loaded.
        if (stars > 0)
        {
            bestTime.Content = PlayerData.getBestTime();
            bestScoreText.Content = BestTimeCaption;
        }
        else if (PlayerData.PuzzleDate() is { } date)
        {
            bestTime.Content = PlayerData.convertTime(PlayerData.myAccountData?.GetWeekdayBestTime(date.DayOfWeek) ?? 0);
            bestScoreText.Content = WeekdayCaptions[date.DayOfWeek];
        }

        // At most one label shows, by the same tests playGame uses: neither for a free start, the
        // timer while the "PlayFree" reward holds, otherwise the cost.
        var free = IsTodaysFirstPlay();
        costText.SetActive(false);
        rewardTimer.SetActive(false);
        if (!free)
        {
            if (PlayerData.eventCollection.CheckIfHasReward("PlayFree")) rewardTimer.SetActive(true);
            else costText.SetActive(true);
        }
    }

    /// <summary>Today's puzzle, not yet solved.</summary>
    public static bool IsTodaysFirstPlay() =>
        PlayerData.PuzzleDate() is { } date && date.Date == GameClock.Now.Date && PlayerData.getStarCount() == 0;

    /// <summary>Called when the dialog closes: stars, invitations and cost labels start over.</summary>
    public void DialogClosed()
    {
        for (var i = 0; i < starBox.ChildCount; i++) starBox.GetChild(i).SetActive(false);
        bestTimeCount = 0;
        costText.SetActive(false);
        rewardTimer.SetActive(false);
    }

    // ---- starting ----

    public void playGame()
    {
        if (Starting) return;
        // Tested before any balance check, so a player with no coins can still take a free start.
        if (IsTodaysFirstPlay() || PlayerData.eventCollection.CheckIfHasReward("PlayFree"))
        {
            startGame(false);
            return;
        }
        if (PlayerData.myAccountData is { } account && !account.prompts.Contains(PlayPrompt))
        {
            noticeOfCost.SetActive(true);
            noticeOfCost.SetAsLastSibling();
            UI.DialogPop.Punch(noticeOfCost);
            progress.ShowGrey(0.75f, 0.5f);
            // Recorded when the notice is shown, not when it is accepted, so after dismissing it
            // the next press goes straight to the balance check.
            account.prompts.Add(PlayPrompt);
            PlayerData.saveAccountInfo();
            return;
        }
        CheckBalanceAndStart();
    }

    private void CheckBalanceAndStart()
    {
        // A balance equal to the cost is enough: at 3 coins, 3 passes and 2 does not.
        if (PlayerData.currentBalance < puzzleCost)
        {
            // openOutOfCoins forgets the open dialog without hiding it, so this one has to hide
            // itself first.
            GameObject.SetActive(false);
            DialogClosed();
            progress.openOutOfCoins();
            return;
        }
        startGame(true);
    }

    /// <summary>
    /// The cost notice's way on. Too few coins here raises a popup over the dialog, which stays
    /// open, instead of switching to the out-of-coins dialog.
    /// </summary>
    public void payToPlayPrompt()
    {
        noticeOfCost.SetActive(false);
        if (PlayerData.currentBalance < puzzleCost)
        {
            notEnoughCoinspopup.SetActive(true);
            notEnoughCoinspopup.SetAsLastSibling();
            UI.DialogPop.Punch(notEnoughCoinspopup);
            return;
        }
        startGame(true);
    }

    public void notEnoughCoinsPrompt() => notEnoughCoinspopup.SetActive(false);

    public void closePrompt(GameObject smallBox) => smallBox.SetActive(false);

    public void startGame(bool chargePlayer)
    {
        // Repeated here because payToPlayPrompt arrives without passing playGame's check.
        if (Starting) return;
        Starting = true;
        if (GameData.instance.SFXActive)
        {
            World.Audio.Play("JellyButtonClick");
            World.Audio.Play("LevelStart");
        }
        var fade = progress.fade;
        var image = fade.GetComponent<Image>();
        // Starts from transparent only when the fade was hidden; one still visible carries on from
        // its present alpha.
        if (image is not null && !fade.ActiveSelf) image.Color = image.Color.WithAlpha(0);
        // The map's opening fade-out uses this same object and deactivates it on completion; left
        // running, it would hide the fade in mid-start.
        World.Tweens.CancelAll(fade);
        fade.SetActive(true);
        fade.SetAsLastSibling();
        World.Tweens.Alpha(fade, 1f, 1.2f).SetUnscaled().SetOnComplete(() =>
        {
            // No balance changes here; the amount is only handed over. A free start must write 0,
            // or the static field could still hold an earlier paid start's price.
            if (chargePlayer)
            {
                World.Area<IAnalytics>().LogAppEvent("fb_mobile_spent_credits",
                    new Dictionary<string, object> { ["fb_content_id"] = "daily_puzzle" });
                GameManager.coinsToSubtract = puzzleCost;
            }
            else GameManager.coinsToSubtract = 0;
            World.Scenes.Load(Scenes.GameSceneBuilder.SceneName);
        });
    }

    public void inviteSingleFriend(Button slot)
    {
        slot.Interactable.Value = false;
        var row = slot.GameObject.Parent;
        if (row is { ChildCount: > 2 } && row.GetChild(2).GetComponentsInChildren<Text>().FirstOrDefault() is { } text) text.Content = InviteSent;
        // The slot's number is the first character of its name, so only 0 to 9 can be expressed
        // and the name must not be empty.
        if (int.TryParse(slot.Name.AsSpan(0, 1), NumberStyles.None, CultureInfo.InvariantCulture, out var k))
            World.Area<ISocialArea>().sendSmallInvite(k);
    }
}
