/*
 * Covers the map's free coins button: watching a sponsor clip pays coins and uses up one view of a
 * limited allowance. Map builds the signed-in scene and waits for a clip, and Watch takes one clip
 * from the press to the landed coins; most tests combine the two and then look at the button, the
 * timer text and the server balance. The settings and the view record live in the static GameData
 * and PlayerData, so they are set before the map opens. The allowance arithmetic is also tested
 * alone, without a map.
 */
using Glimmerdale.Engine.Core;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Records;
using Glimmerdale.Game.Rewards;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;
using Glimmerdale.Game.Tests.Map;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.Rewards;

public class FreeCoinsTests
{
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    /// <summary>The map with its chain ended, 5 coins a view, 3 views an hour, and the first clip loaded.</summary>
    private static async Task<(BackendFixture F, MapSceneRefs View, AdManager Ad)> Map(Action? before = null)
    {
        var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        GameData.instance.myFlexData = new FlexData { AdCoin = 5, AdCD = 3600, AdCount = 3 };
        PlayerData.myAdViews = new AdData();
        // Runs after the defaults and before the map opens, so a caller can replace either of them
        // in time for the scene to read it.
        before?.Invoke();
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var ad = view.FreeCoins!;
        // The button takes presses only once a clip is loaded; returning earlier would make a
        // test's first press do nothing.
        f.RunUntil(() => ad._button.Interactable.Value, "the first clip");
        return (f, view, ad);
    }

    private static void Watch(BackendFixture f, AdManager ad)
    {
        // Both counters are noted first and compared as differences, so Watch can be called
        // several times on one map.
        var paid = ad.Paid;
        var flights = ad.coinFlight!.Played;
        MapFixture.Press(f, ad._button.GameObject);
        Assert.True(ad.clip.panel.ActiveSelf);
        // The small margin carries the clip past its end. The payment is then waited for, since it
        // need not fall in the same frame.
        f.Host.Advance(SponsorClip.ClipSeconds + 0.2f);
        f.RunUntil(() => ad.Paid == paid + 1, "the paid view");
        Assert.False(ad.clip.panel.ActiveSelf);
        // The paid view ends with its coins flying into the counter, over everything, and gone once they land.
        Assert.Equal(flights + 1, ad.coinFlight.Played);
        var layer = ad.coinFlight.GameObject;
        Assert.Equal(CoinFlight.Coins, layer.ChildCount);
        // The last child of a parent is drawn over its siblings, so this is the check that the
        // coins fly on top.
        Assert.Same(layer, layer.Parent!.GetChild(layer.Parent.ChildCount - 1));
        f.Host.Advance(CoinFlight.TotalSeconds + 0.1f);
        Assert.Equal(0, layer.ChildCount);
    }

    [Fact]
    public async Task Three_watched_clips_use_the_allowance_and_the_views_expire_one_at_a_time()
    {
        var (f, view, ad) = await Map();
        await using var _f = f;
        for (var i = 0; i < 3; i++)
        {
            f.RunUntil(() => ad._button.Interactable.Value, "the next clip");
            Watch(f, ad);
        }
        // Three views at 5 coins make 15. The server is polled because its balance can lag behind
        // the map's counter.
        f.RunUntil(() => f.ServerBalance() == 15, "the coins on the server");
        Assert.Equal("15", view.Progress.coinCountText.Content);
        Assert.Equal([100f, 100f, 100f], f.Host.World.Audio.History.Where(e => e is { Kind: "play", Name: "coinsSound" }).Select(e => e.Volume));
        Assert.Equal(3, PlayerData.myAdViews!.adViews);
        // Longer than a second, so the once-a-second check has run at least once since the last
        // view.
        f.Host.Advance(1.5f);
        Assert.False(ad._button.Interactable.Value);
        Assert.True(ad.timerText.GameObject.ActiveSelf);
        Assert.StartsWith("Earn free puzzle coins in \n00:59:", ad.timerText.Content);
        f.RunUntil(() => RecordJson.Parse<AdData>(f.GetUserData("AdInfo")!).adViews == 3, "the saved allowance");

        // The views are over an hour old: each check lets one go.
        var old = GameClock.Now.AddSeconds(-3700);
        // With AdCD at 3600, times 3700, 3699 and 3698 seconds back have all expired, while
        // adViews still stands at 3.
        PlayerData.myAdViews.adTimes = [old, old.AddSeconds(1), old.AddSeconds(2)];
        // Every change of the count, frame by frame (how many checks fall into a stretch of time depends on where
        // the once-a-second check stands): each one lets a single view go.
        var counts = new List<int>();
        // The 400 frames are only an upper bound, so that a count that never falls ends in a
        // failed comparison and not in an endless loop.
        for (var frame = 0; frame < 400 && PlayerData.myAdViews.adViews > 0; frame++)
        {
            f.Host.Frame();
            // Only changes are recorded, starting from 3. Two views let go in one check would
            // leave a gap such as [1, 0].
            if (PlayerData.myAdViews.adViews != (counts.Count > 0 ? counts[^1] : 3)) counts.Add(PlayerData.myAdViews.adViews);
        }
        Assert.Equal([2, 1, 0], counts);
        // The button and the timer text follow the count, so they get one more frame.
        f.Host.Frame();
        Assert.True(ad._button.Interactable.Value);
        Assert.False(ad.timerText.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 0.5 seconds ago leaves 3599.5, cut to 3599; cutting the time gone first would give 3600. In
    /// the same way 59.9 leaves 3540.1 and gives 3540.
    /// </summary>
    [Theory]
    [InlineData(0.5, 3599)] // the fraction is dropped from what is left, not from the time gone
    [InlineData(1.0, 3599)]
    [InlineData(59.9, 3540)]
    [InlineData(3599.5, 0)]
    public void The_allowance_waits_the_whole_seconds_left_of_the_oldest_view(double secondsAgo, int left)
    {
        using var host = FreshGame.Start(today: Today);
        GameData.instance.myFlexData = new FlexData { AdCoin = 5, AdCD = 3600, AdCount = 1 };
        // One view against an AdCount of 1 uses the allowance up. No frame runs before the check,
        // so the clock stands still and the result can be compared exactly.
        PlayerData.myAdViews = new AdData { adViews = 1, adTimes = [GameClock.Now.AddSeconds(-secondsAgo)] };
        Assert.Equal(left, PlayerData.checkAdViewTime());
    }

    [Fact]
    public async Task A_skipped_clip_pays_nothing_and_the_next_clip_loads()
    {
        var (f, _, ad) = await Map();
        await using var _f = f;
        using var log = Log.Capture();
        MapFixture.Press(f, ad._button.GameObject);
        f.Host.Advance(1f);
        Assert.Equal("Your coins in 4", ad.clip.countdownText.Content);
        MapFixture.Press(f, ad.clip.skipButton.GameObject);
        Assert.False(ad.clip.panel.ActiveSelf);
        Assert.True(log.Contains("Ad was skipped"));
        // Lets pending work finish, so that the zeros below also rule out a late payment.
        f.Settle();
        Assert.Equal((0, 0, 0), (ad.Paid, PlayerData.myAdViews!.adViews, f.ServerBalance()));
        f.RunUntil(() => ad._button.Interactable.Value, "the next clip");
    }

    [Fact]
    public async Task The_clip_plays_on_interface_time_over_a_stopped_game()
    {
        var (f, _, ad) = await Map();
        await using var _f = f;
        f.Host.World.Time.TimeScale = 0;
        // Watch goes through the clip, the payment and the coin flight, so each of them has to run
        // on while TimeScale is 0.
        Watch(f, ad);
        Assert.Equal(1, PlayerData.myAdViews!.adViews);
    }

    [Theory]
    [InlineData(-59.5, true)]
    [InlineData(-61, false)]
    public async Task With_ad_free_in_force_a_press_pays_at_once_and_an_expired_claim_no_longer_counts(double minutes, bool inForce)
    {
        var (f, _, ad) = await Map();
        await using var _f = f;
        var progress = EventProgress.Fresh();
        progress.RewardType = "AdFree";
        // The claim lasts an hour: 59.5 minutes ago is still inside it, 61 minutes ago is not.
        progress.RewardClaimDate = EventDates.General(GameClock.Now.AddMinutes(minutes));
        PlayerData.eventCollection.ProgressArrived(EventCollection.PuzHunt, progress);
        Assert.Equal(inForce, PlayerData.eventCollection.CheckIfHasReward("AdFree"));

        MapFixture.Press(f, ad._button.GameObject);
        Assert.Equal(!inForce, ad.clip.panel.ActiveSelf);
        // With the claim expired the press has opened an ordinary clip, and there is no instant
        // payment to check.
        if (!inForce) return;
        f.Host.Frame();
        Assert.Equal((1, 1), (ad.Paid, PlayerData.myAdViews!.adViews));
        // Still bounded by the allowance.
        PlayerData.myAdViews.adViews = 3;
        f.Host.Frame();
        Assert.False(ad._button.Interactable.Value);
        // Called directly because the disabled button would swallow a press; this shows that
        // ShowAd checks the allowance itself.
        ad.ShowAd();
        Assert.Equal(1, ad.Paid);
    }
}
