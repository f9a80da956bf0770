using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Board;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Events;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Areas;

namespace Glimmerdale.Game.Results;

/// <summary>
/// What the result screens show and what a finished puzzle scores: the star rating and the best time, the
/// weekday best, the friends' table, the share picture, the headers and the bonus reward. The board controller
/// runs the sequence of windows; this fills them.
/// </summary>
public sealed class ExitLevelManager : Component
{
    public static ExitLevelManager? instance { get => GameState.Current.Instance<ExitLevelManager>(); set => GameState.Current.SetInstance(value); }

    /// <summary>Under this many seconds three stars, under <see cref="TwoStarsBelow"/> two, otherwise one.</summary>
    public const int ThreeStarsBelow = 180, TwoStarsBelow = 300;

    public const string StarSound = "star_explosion", ScoreMusic = "ScoreBgMusic", CoinsSound = "coinsSound";
    public const string AdventureTalk = "Wow! You completed one of my adventure puzzles!\nKeep going to complete another!";
    public const string InviteSent = "Invite Sent";
    public const int FriendRows = 5;

    /// <summary>The share picture's part that is used: the lower-left 400 x 208 pixels of the downloaded picture.</summary>
    public const int SharePictureWidth = 400, SharePictureHeight = 208;

    /// <summary>A profile picture's part: its lower-left 50 x 50 pixels.</summary>
    public const int ProfilePictureSide = 50;

    public GameManager gameManager = null!;
    public Image[] starList = [];
    public GameObject? starParticle1, starParticle2, starParticle3;
    public Text levelHeader = null!, myShareHeader = null!;
    public Text timeTaken = null!, score = null!;
    public GameObject scoreHeader = null!;
    public GameObject newRecordImage = null!;
    public GameObject friendsHighScores = null!;
    public Image shareImage = null!, scoreShareImage = null!;

    /// <summary>The picture on the share window's share button, and its caption.</summary>
    public Image shareBtn = null!;
    public Text? shareLabel;

    /// <summary>The share button's picture and caption for a bonus puzzle that links to a page.</summary>
    public Texture? learnMore;
    public string learnMoreLabel = "Learn more";

    public Text puzTalk = null!;
    public Text coinRewardText = null!;
    public int numOfStars;

    /// <summary>Friends' pictures already asked for in this scene (each is downloaded once, without retry).</summary>
    private readonly Dictionary<string, Texture?> _pictures = new(StringComparer.Ordinal);

    protected override void OnEnable() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public static bool IsSocialPlayer(GameWorld world) => world.Platform.Preferences.GetString("LoginVersion") == "FB";

    public static int StarsFor(int seconds) => seconds < ThreeStarsBelow ? 3 : seconds < TwoStarsBelow ? 2 : 1;

    /// <summary>The open map's name and the day: "2017-03-5".</summary>
    private static string DayName => (PlayerData.myMapData?.map ?? "") + "-" + (PlayerData.currentLevel?.id ?? "");

    // ---- headers ----

    public void initExitLevel()
    {
        if (AssetBundleLoader.isBonus)
        {
            var name = BonusStart.selectedBonus;
            levelHeader.Content = myShareHeader.Content = name;
            puzTalk.Content = World.Area<IBonusArea>().selectedBonusPuzzle?.puzTalk ?? "";
            World.Area<IAnalytics>().LogAppEvent("fb_mobile_level_achieved", new Dictionary<string, object> { ["fb_level"] = name });
        }
        else if (AssetBundleLoader.isPuzzAd)
        {
            var progress = PlayerData.eventCollection.GetEventProgress(EventCollection.PuzAdventure);
            World.Area<IAnalytics>().LogAppEvent("fb_mobile_level_achieved", new Dictionary<string, object>
            {
                ["fb_level"] = "Event " + PuzzAdStart.puzzAdLevelSelected.ToString(CultureInfo.InvariantCulture),
                ["fb_description"] = progress?.EventDate ?? "",
            });
            gameManager.shareBtn?.SetActive(false);
            var last = progress is not null && progress.OptionalArgs.TryGetValue("LastLevel", out var l) ? l : "";
            levelHeader.Content = myShareHeader.Content = "Adventure " + last;
            puzTalk.Content = AdventureTalk;
        }
        else
        {
            levelHeader.Content = myShareHeader.Content = PlayerData.getDateHeader();
            // Whatever the share picture holds now; a thumbnail that arrives later reaches only the share window.
            scoreShareImage.Texture = shareImage.Texture;
            scoreShareImage.Region = shareImage.Region;
        }
    }

    // ---- scoring ----

    /// <summary>The star rating of this puzzle and, on a record, the day's new best time, stars and status.</summary>
    public void setupScores()
    {
        var t = gameManager.gameTimer.lastRoundTime;
        var best = PlayerData.getTimeInSecs();
        numOfStars = StarsFor(t);

        if (best != 0 && t >= best)
        {
            // A tie is not a record: nothing of the day is written.
            newRecordImage.SetActive(false);
            scoreHeader.SetActive(true);
            score.GameObject.SetActive(true);
            score.Content = PlayerData.getBestTime();
            timeTaken.Content = PlayerData.convertTime(t);
        }
        else
        {
            newRecordImage.SetActive(true);
            score.GameObject.SetActive(false);
            scoreHeader.SetActive(false);
            PlayerData.setBestTime(t);
            PlayerData.setStarCount(numOfStars);
            PlayerData.updateLevelStatus();
            PlayerData.saveMapData();
            timeTaken.Content = PlayerData.getBestTime();
            if (IsSocialPlayer(World))
                PlayFabDataCalls.SaveToLeaderboard(LeaderboardDay(), PlayerData.getTimeInSecs());
        }
        checkDailyHighscore();
    }

    /// <summary>The day's board: the map's name without its hyphens, then the day (2017-03, day 5: 2017035).</summary>
    public static string LeaderboardDay() =>
        (PlayerData.myMapData?.map ?? "").Replace("-", "", StringComparison.Ordinal) + (PlayerData.currentLevel?.id ?? "");

    /// <summary>The weekday of the puzzle's calendar date keeps the day's best time when it is no worse; the account is saved.</summary>
    public void checkDailyHighscore() => PlayerData.setWeekdayBestTime();

    // ---- friends' table ----

    public void updateFriendScores()
    {
        var me = PlayerData.myFBPlayerData;
        var rows = PlayerData.playBoxHighScores;
        rows.RemoveAll(r => r.PlayerID == me.id);
        setupScores();
        InsertPlayerRow(rows, new HighScore
        {
            PlayerName = me.first_name,
            PlayerID = me.id,
            ImageLink = me.picture?.data?.url ?? "",
            bestTime = PlayerData.getBestTime(),
            actualTime = PlayerData.getTimeInSecs(),
            inviteFriend = false,
            isPlayer = true,
        });
        if (World.Scenes.ActiveScene == Scenes.GameSceneBuilder.SceneName) updateDisplayBoxes();
    }

    /// <summary>Before the first row slower than the player; a tie keeps the friend first; at the end when none is slower.</summary>
    public static void InsertPlayerRow(List<HighScore> rows, HighScore player)
    {
        var at = rows.FindIndex(r => r.actualTime > player.actualTime);
        if (at < 0) rows.Add(player);
        else rows.Insert(at, player);
    }

    public void updateDisplayBoxes()
    {
        var rows = PlayerData.playBoxHighScores;
        for (var i = 0; i < FriendRows && i < friendsHighScores.ChildCount; i++)
        {
            var box = friendsHighScores.GetChild(i);
            if (i >= rows.Count)
            {
                box.SetActive(false);
                continue;
            }
            var row = rows[i];
            box.SetActive(true);
            if (box.Find("name")?.GetComponent<Text>() is { } name) name.Content = row.PlayerName;
            var picture = box.Find("fbImage") is { ChildCount: > 0 } frame ? frame.GetChild(0).GetComponent<Image>() : null;
            box.Find("iconArrowYou")?.SetActive(row.isPlayer);
            if (picture is not null)
            {
                if (row.isPlayer)
                {
                    if (PlayerData.playerFBPic is { } mine) ShowProfile(picture, mine);
                }
                else LoadFriendPicture(row.ImageLink, picture);
            }
            var invite = box.Find("inviteStuff");
            var scoreStuff = box.Find("scoreStuff");
            invite?.SetActive(row.inviteFriend);
            scoreStuff?.SetActive(!row.inviteFriend);
            if (!row.inviteFriend && scoreStuff is { ChildCount: > 0 } && scoreStuff.GetChild(0).GetComponent<Text>() is { } time)
                time.Content = row.bestTime;
        }
        World.Area<IAnalytics>().LogAppEvent("fb_mobile_level_achieved", new Dictionary<string, object>
        {
            ["fb_level"] = DayName,
            ["valueToSum"] = gameManager.gameTimer.lastRoundTime,
        });
    }

    /// <summary>A profile picture's lower-left corner, centred in its frame.</summary>
    private static void ShowProfile(Image target, Texture picture)
    {
        target.Texture = picture;
        target.Region = LowerLeft(picture, ProfilePictureSide, ProfilePictureSide);
        target.GameObject.SetActive(true);
    }

    /// <summary>A region from the picture's lower-left corner, in the picture's own top-down rows.</summary>
    public static PixelRect LowerLeft(Texture picture, int width, int height)
    {
        var w = Math.Min(width, picture.Width);
        var h = Math.Min(height, picture.Height);
        return new PixelRect(0, picture.Height - h, w, h);
    }

    private void LoadFriendPicture(string address, Image target)
    {
        if (address.Length == 0) return;
        if (_pictures.TryGetValue(address, out var known))
        {
            if (known is not null) ShowProfile(target, known);
            return;
        }
        _pictures[address] = null;
        StartCoroutine(Download(address, picture =>
        {
            _pictures[address] = picture;
            if (!target.IsDestroyed) ShowProfile(target, picture);
        }));
    }

    /// <summary>Downloads a picture from the game's own services; a failure only logs.</summary>
    private System.Collections.IEnumerator Download(string address, Action<Texture> arrived)
    {
        var request = World.Web.GetAsync(address);
        yield return request;
        var response = request.CompletedResult();
        if (!response.Ok)
        {
            Log.Warning($"picture {address} did not arrive: {response.Error ?? "HTTP " + response.Status}");
            yield break;
        }
        Texture picture;
        try { picture = Texture.FromEncoded(address, response.Body, maxPixels: 2048 * 2048); }
        catch (InvalidDataException e)
        {
            Log.Warning($"picture {address} is not a picture: {e.Message}");
            yield break;
        }
        arrived(picture);
    }

    // ---- stars ----

    /// <summary>Each earned star in turn: its burst and sound, then it grows in; the score music follows.</summary>
    public void playStarAnimations()
    {
        if (numOfStars <= 0) return;
        PlayStar(0);
    }

    private void PlayStar(int i)
    {
        var count = Math.Min(numOfStars, starList.Length);
        if (i >= count) return;
        var particles = new[] { starParticle1, starParticle2, starParticle3 };
        if (i < particles.Length) particles[i]?.SetActive(true);
        gameManager.PlaySound(StarSound);
        var last = i == count - 1;
        World.Tweens.Scale(starList[i].GameObject, Vector3.One, 0.25f).SetDelay(0.5f).SetEase(Ease.InBounce).SetUnscaled()
            .SetOnComplete(() =>
            {
                if (!last) PlayStar(i + 1);
                else if (numOfStars < 3) PlayScoreMusic();
            });
        // Three stars: the music starts with the third star rather than after it.
        if (last && numOfStars >= 3) PlayScoreMusic();
    }

    private void PlayScoreMusic()
    {
        if (GameData.instance.MusicActive) World.Audio.PlayMusic(ScoreMusic, 1f);
    }

    // ---- bonus reward ----

    public void displayCoinsStart()
    {
        var award = World.Area<IBonusArea>().selectedBonusPuzzle?.award ?? 0;
        if (award <= 0) return;
        coinRewardText.Content = "+ " + award.ToString(CultureInfo.InvariantCulture);
        PlayerData.addCoins(award, CoinDisplays.Game, CoinEarning.BonusAward(gameManager.play));
        gameManager.updateCoinDisplay();
        var panel = coinRewardText.GameObject.Parent ?? coinRewardText.GameObject;
        panel.SetActive(true);
        World.Tweens.Scale(panel, Vector3.One, 0.8f).SetDelay(0.75f).SetEase(Ease.OutBack).SetUnscaled()
            .SetOnComplete(() => gameManager.PlaySound(CoinsSound));
    }

    // ---- share picture ----

    /// <summary>Starts loading the share picture as the puzzle completes.</summary>
    public void loadThumbnail()
    {
        // Until the share picture arrives the share window shows the finished picture itself.
        if (gameManager.guide is { ChildCount: > 1 } guide && guide.GetChild(1).GetComponent<Image>() is { Texture: { } solution } finished)
            SetSharePicture(solution, finished.Region);

        if (AssetBundleLoader.isBonus)
        {
            var bonus = World.Area<IBonusArea>().selectedBonusPuzzle;
            if (bonus is null || bonus.link.Length == 0) gameManager.shareBtn?.SetActive(false);
            else
            {
                if (learnMore is not null) shareBtn.Texture = learnMore;
                if (shareLabel is not null) shareLabel.Content = learnMoreLabel;
            }
            if (PlayFabDataCalls.Session is { } session)
            {
                var address = session.ShareBase + "/gldBonus/" + Uri.EscapeDataString(BonusStart.selectedBonus) + "thumbnail.png";
                StartCoroutine(Download(address, picture => SetSharePicture(picture, LowerLeft(picture, SharePictureWidth, SharePictureHeight))));
            }
        }
        else if (AssetBundleLoader.isPuzzAd)
        {
            if (AssetBundleLoader.thumbSprite is { } thumb) SetSharePicture(thumb, null);
            AssetBundleLoader.thumbSprite = null;
        }
        else
        {
            var name = (DayName + "thumbnail").Replace(".", "-", StringComparison.Ordinal);
            ABLoaderThumbnails.instance?.LoadSingleThumbnail(name, shareImage);
        }
    }

    private void SetSharePicture(Texture picture, PixelRect? region)
    {
        shareImage.Texture = picture;
        shareImage.Region = region;
        shareImage.GameObject.SetActive(true);
    }

    // ---- invitations ----

    /// <summary>An invite button of the friends' table: its name begins with the row number.</summary>
    public void inviteSingleFriend(Button slot)
    {
        slot.Interactable.Value = false;
        if (slot.GameObject.Parent is { ChildCount: > 2 } parent && parent.GetChild(2).GetComponent<Text>() is { } caption)
            caption.Content = InviteSent;
        var name = slot.Name;
        if (name.Length == 0 || !char.IsAsciiDigit(name[0])) return;
        World.Area<ISocialArea>().sendSmallInvite(name[0] - '0');
    }

    public void onXClicked() => GameObject.SetActive(false);
}
