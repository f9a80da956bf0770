/*
 * Fills the month's share grid from the finished levels, shows one picture large and posts links
 * to pictures. On the map, resetThumbnails clears the grid, initShareContent fills it, and a
 * tapped ShareImage calls openShareWindow; on the board, shareOnFB takes the picture's name from
 * the current level instead. shareOnFB opens PlatformShareDialog, whose callback records the
 * answer and clears sharing, and Update then turns that into text and button state. sceneName
 * decides which of the two behaviours applies. Invitations skip the dialog and go straight to
 * SocialPlatform.
 */
using System.Globalization;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Content;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Platform;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Social;

/// <summary>
/// Sharing finished pictures, and the invitations of the friends' best-time lists. One lives on the map (the month's
/// share grid and the single-picture dialog) and one on the board (the result screen's share window); each is its
/// scene's social area.
/// </summary>
public sealed class SocialManager : Component, ISocialArea
{
    public const string GameScene = "game", MapSceneValue = "map";
    public const string ShareNow = "Share on Facebook now";
    public const string Posting = "One moment while I post this beautiful image to your Facebook.";
    public const string Thanks = "Thank you for sharing!";
    public const string Loading = "Loading...";
    public const string InviteMessage = "Come play Glimmerdale", InviteTitle = "Glimmerdale Invite!";

    /// <summary>
    /// Held by the current GameState rather than in a static field, so replacing that state
    /// replaces the instance too.
    /// </summary>
    public static SocialManager? instance { get => GameState.Current.Instance<SocialManager>(); set => GameState.Current.SetInstance(value); }

    /// <summary>
    /// smallShareHeader matters for its object's name as well as its text: shareOnFB builds the
    /// link from that name.
    /// </summary>
    public Text? shareHeader, smallShareHeader;
    public GameObject? shareContentHolder, shareSingleDialog;
    public Button? imageBtn, shareBtn;
    public Text? derediText;

    /// <summary>Said over a share grid with no finished puzzle yet.</summary>
    public GameObject? emptyNotice;
    public int imageCount;
    public string imageLink = "", shareImageName = "";
    /// <summary>
    /// True from the opening of the share dialog until its answer. It blocks a second share and
    /// keeps Update from reacting early.
    /// </summary>
    public bool sharing;
    public string sceneName = MapSceneValue;

    /// <summary>The last share's answer from the platform ("shared", "cancelled" or "failed"), for whoever watches.</summary>
    public string lastShareAnswer = "";

    /// <summary>
    /// Set when a share starts and cleared by the first Update after its answer, so each outcome is
    /// shown once.
    /// </summary>
    private bool _thankWhenDone;
    /// <summary>
    /// What the board's label said before the Posting text replaced it; Update puts it back when
    /// nothing was posted.
    /// </summary>
    private string? _boardTalk;

    public void initInstance() => instance = this;

    protected override void Update()
    {
        if (derediText is null || sharing || !_thankWhenDone) return;
        _thankWhenDone = false;
        // After a successful post the button stays off here; on the map, openShareWindow turns it
        // on again for the next picture.
        if (lastShareAnswer == PlatformShareDialog.Shared)
        {
            derediText.Content = Thanks;
            return;
        }
        // Nothing was posted: the player may try again.
        derediText.Content = sceneName == GameScene && _boardTalk is not null ? _boardTalk : ShareNow;
        if (shareBtn is not null) shareBtn.Interactable.Value = true;
    }

    // ---- the map's share grid ----

    public void initShareContent()
    {
        // The grid belongs to the map scene, and without map data there is nothing to fill it
        // from.
        if (sceneName == GameScene || PlayerData.myMapData is not { } map) return;
        if (shareHeader is not null && CalendarGrid.MonthOf(map.map) is { } first)
        {
            var name = GameClock.DeviceCulture.DateTimeFormat.GetMonthName(first.Month) ?? "";
            // October 2016 becomes "Oct 2016". Month names come from the device's culture and may
            // have fewer than three characters, hence the Min before cutting.
            shareHeader.Content = string.Format(CultureInfo.InvariantCulture, "{0} {1}", name[..Math.Min(3, name.Length)],
                first.Year.ToString(CultureInfo.InvariantCulture));
        }
        var thumbs = ABLoaderThumbnails.instance;
        // Comparing with true also stops here when there is no AssetManager instance, because the
        // call then yields null.
        if (shareContentHolder is null || thumbs is null || AssetManager.instance?.checkForBundle(map.map + "thumbnails") != true) return;
        imageCount = 0;
        // Level i belongs to slot i, so the loop ends at the shorter of the two. Slots are
        // switched on here but not off: unfinished levels are skipped, and their slots stay hidden
        // because resetThumbnails hid them.
        for (var i = 0; i < map.levels.Count && i < shareContentHolder.ChildCount; i++)
        {
            if (World.Scenes.ActiveScene != ProgressManager.SceneName) return;
            var level = map.levels[i];
            if (level.status != Level.Completed) continue;
            var slot = shareContentHolder.GetChild(i);
            // This name travels on: ShareImage copies it to the picture, openShareWindow turns it
            // into a date and shareOnFB into a link. Map "2016-10" with level "2" gives
            // "2016-10-2".
            slot.Name = map.map + "-" + level.id;
            slot.SetActive(true);
            if (slot.Find("dayBadge/day")?.GetComponent<Text>() is { } day) day.Content = level.id;
            var picture = slot.GetComponent<ShareImage>()?.picture ?? slot.GetComponent<Image>();
            if (picture is not null) thumbs.LoadSingleThumbnail(slot.Name + "thumbnail", picture);
            imageCount++;
        }
        emptyNotice?.SetActive(imageCount == 0);
    }

    public void resetThumbnails()
    {
        if (shareHeader is not null) shareHeader.Content = Loading;
        // The tab comes back unless the single-picture dialog is open; a missing dialog counts as
        // closed.
        GridTab?.SetActive(shareSingleDialog is not { ActiveSelf: true });
        emptyNotice?.SetActive(false);
        if (shareContentHolder is null) return;
        for (var i = 0; i < shareContentHolder.ChildCount; i++) shareContentHolder.GetChild(i).SetActive(false);
    }

    /// <summary>A thumbnail of the grid was tapped: the single-picture dialog shows it, dated from its name.</summary>
    public void openShareWindow(Image picture)
    {
        if (shareSingleDialog is null) return;
        if (derediText is not null) derediText.Content = ShareNow;
        if (shareBtn is not null) shareBtn.Interactable.Value = true;
        if (shareSingleDialog.Find("shareImage")?.GetComponent<Image>() is { } big && picture.Texture is { } texture)
            big.SetPicture(texture, picture.Region);
        // ShareImage has renamed the picture after its slot just before this call, so this is the
        // map and level name.
        shareImageName = picture.Name;
        if (shareSingleDialog.Find("banner") is { ChildCount: > 0 } banner)
        {
            var label = banner.GetChild(0);
            // Naming the label is what tells shareOnFB which picture to post. If the label has no
            // Text, smallShareHeader becomes null and shareOnFB falls back on shareImageName.
            label.Name = shareImageName;
            if (label.GetComponent<Text>() is { } text) text.Content = DateFromName(shareImageName);
            smallShareHeader = label.GetComponent<Text>();
        }
        shareSingleDialog.SetActive(true);
        DialogPop.Punch(shareSingleDialog);
        // The grid's month tab stands higher than the single picture's card; it would peek out above it.
        GridTab?.SetActive(false);
    }

    /// <summary>
    /// The header's parent object, or null when there is no header or when that parent is the
    /// single-picture dialog itself, which must not be hidden as if it were the tab.
    /// </summary>
    private GameObject? GridTab => shareHeader?.GameObject.Parent is { } tab && tab != shareSingleDialog ? tab : null;

    /// <summary>"2016-10-2" reads "Oct. 2, 2016"; a name of another form is shown as it is.</summary>
    public static string DateFromName(string name)
    {
        // Expects four digits of year, a dash, two of month, a dash, then the day from index 8, so
        // nine characters at least. "2016-9-12" is long enough, but its month slice is "9-", which
        // fails to parse, and the name comes back unchanged.
        if (name.Length < 9 || !int.TryParse(name.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var month) ||
            month is < 1 or > 12)
            return name;
        var monthName = GameClock.DeviceCulture.DateTimeFormat.GetMonthName(month) ?? "";
        return monthName[..Math.Min(3, monthName.Length)] + ". " + name[8..] + ", " + name[..4];
    }

    public void closeSmallBox()
    {
        shareSingleDialog?.SetActive(false);
        GridTab?.SetActive(true);
    }

    // ---- sharing ----

    public void SharePicture() => shareOnFB();

    public void shareOnFB()
    {
        if (sharing) return;
        // A bonus puzzle on the board opens its own link instead of the share dialog and leaves
        // the sharing state untouched. The view is logged even when there is no link to open.
        if (sceneName == GameScene && AssetBundleLoader.isBonus)
        {
            World.Area<IAnalytics>().LogAppEvent("fb_mobile_content_view", new Dictionary<string, object>
            {
                ["fb_content_id"] = "Bonus_Link",
                ["fb_description"] = "Bonus Puzzle: " + BonusStart.selectedBonus,
            });
            if (World.Area<IBonusArea>().selectedBonusPuzzle is { link.Length: > 0 } bonus) World.Platform.OpenUrl(bonus.link);
            return;
        }
        var name = sceneName == GameScene
            ? (PlayerData.myMapData?.map ?? "") + "-" + (PlayerData.currentLevel?.id ?? "")
            : smallShareHeader?.Name ?? shareImageName;
        // Both scenes name a picture as map, dash, level, so level 2 of "2016-10" ends in
        // "image2016-10-2.html".
        imageLink = GameData.instance.getShareLocation() + "image" + name + ".html";
        if (derediText is not null)
        {
            // Must be read before the next line overwrites the label.
            if (sceneName == GameScene) _boardTalk = derediText.Content;
            derediText.Content = Posting;
        }
        // Both flags are raised before the dialog opens, so that the callback's clearing of
        // sharing comes after them.
        sharing = true;
        _thankWhenDone = true;
        if (shareBtn is not null) shareBtn.Interactable.Value = false;
        PlatformShareDialog.Open(World, imageLink, "", "", answer =>
        {
            // Stored before sharing is cleared, since Update reads it as soon as sharing is false.
            lastShareAnswer = answer;
            Log.Info("share answered: " + answer);
            // Only a post that happened counts.
            if (answer == PlatformShareDialog.Shared) CountShare();
            sharing = false;
        });
    }

    private void CountShare()
    {
        World.Area<IAnalytics>().CustomEvent("Sharing", new Dictionary<string, object> { ["Share"] = 1 });
        PlayFabDataCalls.SavePlayerStats(PlayFabDataCalls.SharesStat);
        PlayerData.shareCount++;
        // Sent after the increment, so the tag's count includes this share.
        World.Area<IPushTags>().SendTag("shared_puzzles", PlayerData.shareCount.ToString(CultureInfo.InvariantCulture));
    }

    // ---- invitations from the best-time lists ----

    public void sendSmallInvite(int slot)
    {
        // The slot is a row index into the best-time list. A missing list, an index out of range
        // or an id that is not a social one ends the call without a message.
        var rows = PlayerData.playBoxHighScores;
        if (rows is null || slot < 0 || slot >= rows.Count) return;
        var id = rows[slot].PlayerID;
        if (!SocialPlatform.IsSocialId(id)) return;
        // Not awaited: the caller goes on at once, and the outcome shows up in the log.
        _ = SendInvite([id]);
    }

    /// <summary>The game's invitation to the given friends; an error is only logged.</summary>
    public static async Task SendInvite(IReadOnlyList<string> friendIds)
    {
        if (friendIds.Count == 0) return;
        var answer = await SocialPlatform.AppRequestAsync(InviteMessage, InviteTitle, "", friendIds);
        Log.Info(answer.Ok ? "invitation sent to " + friendIds.Count + " friends" : "invitation refused: " + answer.Error);
    }
}
