using System.Collections;
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Results;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// The weekly tournament's dialog on the map: the top 25 of the week's finished puzzles with each player's name and
/// picture, filled one row after another, the player's own rank, and the countdown to the week's end. It answers the
/// backend's tournament calls for the whole map scene, shown or not.
/// </summary>
public sealed class TournyManager : Component, ITournamentArea
{
    public const string RankBeyond = "1K+";
    public const int PictureSide = 50;
    public const float CountdownTick = 1f;

    public static TournyManager? instance { get => GameState.Current.Instance<TournyManager>(); set => GameState.Current.SetInstance(value); }

    public Text playerPosition = null!, playerPuzzleCount = null!;

    /// <summary>The player's own picture in their row under the list.</summary>
    public Image? playerPicture;
    public Text days = null!, hours = null!, mins = null!, secs = null!;
    public GameObject[] tournyList = [];
    public GameObject freshWeek = null!;
    public GameObject? listHolder;
    public Texture? defaultPicture;
    public readonly List<string> playFabId = new();
    public int playerCount;
    public string splitters = "--";
    public Coroutine? timeDisplay;
    public readonly WaitForSecondsRealtime wfs = new(CountdownTick);

    /// <summary>Each fill of the list has its own number, so answers for an older fill are dropped.</summary>
    private int _fill;

    /// <summary>The backend player id whose social identity has been asked for and not yet answered.</summary>
    private string? _asked;

    /// <summary>The countdown's seconds when the week was last read; none before the first read.</summary>
    private int? _weekLeftAtLoad;

    public GameObject? Dialog => GameObject;

    private bool IsSocialPlayer => World.Area<IStartupArea>().LoginKind is not ("Email" or "Anon");

    protected override void Start()
    {
        instance = this;
        if (IsSocialPlayer) Load();
    }

    protected override void OnEnable()
    {
        if (!IsSocialPlayer) return;
        // The week is read once per visit of the map, at the first opening (Start); a later opening reads it again
        // only when that week has ended, and otherwise goes on filling names where the last closing left off.
        if (_weekLeftAtLoad is not null)
        {
            if (WeekEndedSinceLoad()) Load();
            else loadNextName();
        }
        timeDisplay = StartCoroutine(DisplayTime());
    }

    private void Load()
    {
        var rewards = World.Area<IRewardsArea>();
        if (_weekLeftAtLoad is > 0 && rewards.getTotalSecs() <= 0) rewards.initCountdown();
        _weekLeftAtLoad = rewards.getTotalSecs();
        PlayFabDataCalls.loadWeeklyLeaderboard();
    }

    /// <summary>
    /// The countdown ran out since the list was read, counts a later week, or passed a whole week's mark (on a Sunday
    /// it counts to the next Sunday, so the week turns with more than a week still to count). Without a countdown
    /// the list is never stale.
    /// </summary>
    private bool WeekEndedSinceLoad()
    {
        var left = World.Area<IRewardsArea>().getTotalSecs();
        return _weekLeftAtLoad is > 0 and var before && (left <= 0 || left > before || ResetTimer.WeekTurned(before, left));
    }

    protected override void OnDisable()
    {
        if (timeDisplay is not null) StopCoroutine(timeDisplay);
        timeDisplay = null;
    }

    // ---- the backend's answers ----

    public void noLeaderboardEntries()
    {
        listHolder?.SetActive(false);
        freshWeek.SetActive(true);
        // An earlier week's rows are not asked for any more.
        playFabId.Clear();
        playerCount = 0;
        _fill++;
        _asked = null;
    }

    public void populateTournyList(IReadOnlyList<PlayerLeaderboardEntry> entries)
    {
        listHolder?.SetActive(true);
        freshWeek.SetActive(false);
        playFabId.Clear();
        for (var i = 0; i < tournyList.Length; i++)
        {
            var row = tournyList[i];
            if (i >= entries.Count)
            {
                row.SetActive(false);
                continue;
            }
            row.SetActive(true);
            // The player's own place in the list stands out.
            if (row.GetComponent<Image>() is { } back)
            {
                var mine = entries[i].PlayFabId.Length > 0 && entries[i].PlayFabId == PlayFabDataCalls.Session?.PlayFabId;
                back.OutlineWidth = mine ? 2 : 0;
                back.OutlineColor = Palette.Gold;
            }
            CountText(row).Content = entries[i].StatValue.ToString(CultureInfo.InvariantCulture);
            NameText(row).Content = "";
            var picture = Picture(row);
            picture.SetPicture(defaultPicture!);
            picture.GameObject.SetActive(defaultPicture is not null);
            playFabId.Add(entries[i].PlayFabId);
        }
        playerCount = 0;
        _fill++;
        _asked = null;
        loadNextName();
    }

    public void populatePlayerEntry(int score, int position)
    {
        if (playerPicture is not null && PlayerData.playerFBPic is { } mine)
            playerPicture.SetPicture(mine, ExitLevelManager.LowerLeft(mine, PictureSide, PictureSide));
        if (score > 0)
        {
            playerPosition.Content = RankText(position);
            playerPuzzleCount.Content = score.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            playerPosition.Content = RankBeyond;
            playerPuzzleCount.Content = "0";
        }
    }

    /// <summary>The rank shown for a position counted from 0.</summary>
    public static string RankText(int position) =>
        position >= 1000 ? RankBeyond : (position + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>The name shown for a row whose player has no social identity the backend could give.</summary>
    public const string UnknownName = "Puzzler";

    /// <summary>
    /// The row being filled has its social identity: its name now, its picture when it arrives, then the next row.
    /// An empty identity (the lookup failed or said nothing) keeps the stand-in picture and moves on, so one player
    /// without an identity does not leave every row below unnamed.
    /// </summary>
    public async void loadImage(string fbIdAndNames)
    {
        if (playerCount >= playFabId.Count || playerCount >= tournyList.Length) return;
        var fill = _fill;
        var parts = fbIdAndNames.Split(splitters);
        var row = tournyList[playerCount];
        var first = parts.Length > 1 ? parts[1] : "";
        var last = parts.Length > 2 ? parts[2] : "";
        var name = (first + " " + last).Trim();
        NameText(row).Content = name.Length > 0 ? name : UnknownName;
        if (SocialPlatform.PictureAddress(parts[0]) is { } address)
        {
            var picture = await SocialPlatform.DownloadPictureAsync(address);
            if (IsDestroyed || fill != _fill) return;
            if (picture is not null) Picture(row).SetPicture(picture, ExitLevelManager.LowerLeft(picture, PictureSide, PictureSide));
            Picture(row).GameObject.SetActive(Picture(row).Texture is not null);
        }
        _asked = null;
        playerCount++;
        loadNextName();
    }

    private void LoadFriendPicture(string askedId, string fbIdAndNames)
    {
        // Only the answer for the row being filled counts; one for a list read before is dropped.
        if (_asked is null || askedId != _asked) return;
        loadImage(fbIdAndNames);
    }

    private void loadNextName()
    {
        // Names and pictures are asked for only while the dialog is shown, one row at a time.
        if (!GameObject.ActiveInHierarchy || _asked is not null || playerCount >= playFabId.Count) return;
        _asked = playFabId[playerCount];
        PlayFabDataCalls.getUserFbId(_asked);
    }

    // ---- the weekly countdown ----

    private IEnumerator DisplayTime()
    {
        while (true)
        {
            var rewards = World.Area<IRewardsArea>();
            var (d, h, m, sec) = rewards.ResetLeft;
            ShowTimeLeft(d, h, m, sec);
            if (rewards.getTotalSecs() <= 0) yield break;
            yield return wfs;
        }
    }

    public void ShowTimeLeft(int d, int h, int m, int s)
    {
        days.Content = d.ToString(CultureInfo.InvariantCulture);
        hours.Content = h.ToString(CultureInfo.InvariantCulture);
        mins.Content = m.ToString("00", CultureInfo.InvariantCulture);
        secs.Content = s.ToString("00", CultureInfo.InvariantCulture);
    }

    // ---- the row's parts: 1's first element the picture, 2 the name, 3's first element the count ----

    public static Image Picture(GameObject row) => row.GetChild(1).GetChild(0).GetComponent<Image>()!;
    public static Text NameText(GameObject row) => row.GetChild(2).GetComponent<Text>()!;
    public static Text CountText(GameObject row) => row.GetChild(3).GetChild(0).GetComponent<Text>()!;

    // ---- the area ----

    void ITournamentArea.BuildList(IReadOnlyList<PlayerLeaderboardEntry> entries) => populateTournyList(entries);
    void ITournamentArea.ShowEmptyList() => noLeaderboardEntries();
    void ITournamentArea.BuildPlayerRow(int statValue, int position) => populatePlayerEntry(statValue, position);
    void ITournamentArea.LoadFriendPicture(string playFabId, string facebookIdAndNames) => LoadFriendPicture(playFabId, facebookIdAndNames);
}
