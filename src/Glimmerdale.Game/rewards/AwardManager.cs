using System.Collections;
using System.Globalization;
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Timing;
using Glimmerdale.Engine.Tweens;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Areas;
using Glimmerdale.Game.Backend;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;

namespace Glimmerdale.Game.Rewards;

/// <summary>
/// The award dialog on the map: the list of achievements with the player's progress, the three statistics at its
/// top, and the claim sequence for the achievements reached since the last visit. Each claim is paid and marked
/// completed by the server in one step, so leaving midway can never pay an achievement twice.
/// </summary>
public sealed class AwardManager : AchievementCounter
{
    public const int OpenBadge = 0, DoneBadge = 1, TitleText = 2, DescriptionText = 3, CoinTag = 4, DoneMark = 5;
    public const float RowRevealDelay = 0.5f, ScrollSeconds = 0.25f, NextClaimDelay = 0.2f;

    public static AwardManager? instance { get => GameState.Current.Instance<AwardManager>(); set => GameState.Current.SetInstance(value); }

    public Text puzzleCount = null!, achievementCount = null!, bonusCount = null!;
    public GameObject sparkle1 = null!, sparkle2 = null!, coin1 = null!, coin2 = null!;
    public GameObject achievementContent = null!;
    public Button? closeButton;
    public ProgressManager? progress;

    /// <summary>Makes row <c>i</c> of the list when the master list is longer than the rows built.</summary>
    public Func<GameObject, int, GameObject>? makeRow;

    public int achieveCount, effectCount;

    /// <summary>Claims whose server answer has not arrived yet (for the tests).</summary>
    public int PendingClaims { get; private set; }

    private Coroutine? _sequence;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        loadStats();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void loadStats()
    {
        if (!Book.loadOnce)
        {
            Book.loadOnce = true;
            PlayFabDataCalls.getMasterAchievements();
        }
        else if (Book.myAchievements.Count > 0) loadAchievements();
    }

    public override void loadAchievements()
    {
        Book.AttachMissingRecords();
        var list = Book.myAchievements;
        while (achievementContent.Children.Count < list.Count && makeRow is not null)
            makeRow(achievementContent, achievementContent.Children.Count);
        for (var i = 0; i < achievementContent.Children.Count; i++)
        {
            var row = achievementContent.GetChild(i);
            if (i >= list.Count)
            {
                row.SetActive(false);
                continue;
            }
            var a = list[i];
            row.Name = a.code;
            row.GetChild(TitleText).GetComponent<Text>()!.Content = a.title;
            row.GetChild(DescriptionText).GetComponent<Text>()!.Content = a.description;
            if (a.playerAchieveData!.completed) ShowCompleted(row);
            else
            {
                row.GetChild(CoinTag).GetChild(1).GetComponent<Text>()!.Content = a.coin.ToString(CultureInfo.InvariantCulture);
                row.GetChild(OpenBadge).SetActive(true);
                row.GetChild(DoneBadge).SetActive(false);
                row.GetChild(CoinTag).SetActive(true);
                row.GetChild(DoneMark).SetActive(false);
            }
            row.SetActive(true);
        }
        Book.achievementsLoaded = true;
    }

    private static void ShowCompleted(GameObject row)
    {
        row.GetChild(OpenBadge).SetActive(false);
        var badge = row.GetChild(DoneBadge);
        if (badge.GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, 1);
        badge.SetActive(true);
        row.GetChild(CoinTag).SetActive(false);
        row.GetChild(DoneMark).SetActive(true);
    }

    public override void setupPlayerStats()
    {
        foreach (var o in (GameObject[])[sparkle1, sparkle2, coin1, coin2]) o.SetActive(false);
        puzzleCount.Content = PlayerData.puzzleCount.ToString(CultureInfo.InvariantCulture);
        achievementCount.Content = PlayerData.achieveCount.ToString(CultureInfo.InvariantCulture);
        bonusCount.Content = PlayerData.bonusCount.ToString(CultureInfo.InvariantCulture);
    }

    public override void processAchievement()
    {
        achieveCount = 0;
        effectCount = 0;
        // The list can be closed only once every claim has played.
        if (closeButton is not null) closeButton.Interactable.Value = false;
        StopCoroutine(_sequence);
        _sequence = StartCoroutine(ClaimAll());
    }

    private IEnumerator ClaimAll()
    {
        var queue = Book.completedAchievements;
        while (achieveCount < queue.Count)
        {
            yield return displayAchievement();
            if (achieveCount < queue.Count) yield return new WaitForSeconds(NextClaimDelay);
        }
        queue.Clear();
        Book.saveAchievements();
        progress?.updateCoinVisual();
        PlayerData.saveAccountInfo();
        if (progress is not null) progress.clickBlocker.SetActive(false);
        if (closeButton is not null) closeButton.Interactable.Value = true;
        _sequence = null;
    }

    /// <summary>The claim of the code at <see cref="achieveCount"/>: the row scrolls into view, opens its badge and pays.</summary>
    public IEnumerator displayAchievement()
    {
        var code = Book.completedAchievements[achieveCount];
        var row = achievementContent.Children.FirstOrDefault(r => r.Name == code && r.ActiveSelf);
        if (row is null)
        {
            // A code with no row (a list changed under the run) is claimed without its show.
            updateAchievementStatus(code);
            Claimed();
            yield break;
        }
        yield return new WaitForSeconds(RowRevealDelay);
        var moved = false;
        World.Tweens.MoveLocalY(achievementContent, ScrollTarget(row), ScrollSeconds).SetOnComplete(() => moved = true);
        while (!moved) yield return null;

        var (sparkle, coin) = effectCount == 0 ? (sparkle1, coin1) : (sparkle2, coin2);
        var (otherSparkle, otherCoin) = effectCount == 0 ? (sparkle2, coin2) : (sparkle1, coin1);
        otherSparkle.SetActive(false);
        otherCoin.SetActive(false);
        var badge = row.GetChild(DoneBadge);
        var tag = row.GetChild(CoinTag);
        sparkle.Position = badge.Position;
        coin.Position = tag.Position;
        sparkle.SetActive(true);
        badge.SetActive(true);
        Sound("PresentOpened");
        World.Tweens.Alpha(badge, 1f, 0.5f);
        yield return new WaitForSeconds(1f);

        coin.SetActive(true);
        effectCount = 1 - effectCount;
        tag.SetActive(false);
        var mark = row.GetChild(DoneMark);
        mark.SetActive(true);
        mark.LocalScale = Vector3.One;
        World.Tweens.Scale(mark, new Vector3(1.5f, 1.5f, 1), 0.5f).SetEase(Ease.Punch);
        Sound("coinsSound", 100);

        updateAchievementStatus(row.Name);
        Claimed();
    }

    /// <summary>
    /// Where the list scrolls to bring a row near its top, kept within the list's ends as the list itself keeps it:
    /// a row near the end stops short, so the claim's sparkle and coin, placed on the row when the scroll ends,
    /// stay on it instead of landing where the row would have been.
    /// </summary>
    private float ScrollTarget(GameObject row)
    {
        var wanted = -50 - row.LocalPosition.Y;
        if (achievementContent.Parent?.GetComponent<ScrollRect>() is not { } scroll) return wanted;
        var kept = achievementContent.LocalPosition;
        achievementContent.LocalPosition = kept with { Y = wanted };
        scroll.Move(Vector2.Zero);
        var target = achievementContent.LocalPosition.Y;
        achievementContent.LocalPosition = kept;
        return target;
    }

    private void Claimed()
    {
        PlayerData.achieveCount += 1;
        achievementCount.Content = PlayerData.achieveCount.ToString(CultureInfo.InvariantCulture);
        achieveCount += 1;
        PlayFabDataCalls.SavePlayerStats("achieve");
    }

    /// <summary>Completes one achievement and has the server pay it; the coins show at once and the server's balance follows.</summary>
    public void updateAchievementStatus(string code)
    {
        if (Book.Find(code) is not { } a) return;
        World.Area<IAnalytics>().CustomEvent("Achievement", new Dictionary<string, object> { ["Name"] = a.title });
        var record = a.playerAchieveData ??= new PlayerAchievementData { code = a.code };
        if (record.completed) return;
        record.completed = true;
        PendingClaims++;
        World.Area<IWallet>().Change(a.coin, CoinDisplays.Map, report => PlayFabDataCalls.claimAchievement(code, answer =>
        {
            PendingClaims--;
            // Refused or lost: the wallet reads the server's balance back rather than keep the one shown ahead of it,
            // and the achievement is not completed: its records must not say so to the server, and it may be earned again.
            if (answer is null)
            {
                record.completed = false;
                Log.Warning($"achievement {code} was not paid; it stays open");
            }
            report(answer?.Balance);
        }));
    }

    private void Sound(string name, float volume = 1f)
    {
        if (GameData.instance.SFXActive) World.Audio.Play(name, volume);
    }
}
