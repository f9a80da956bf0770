/*
 * Plays the dialog pop, the confetti and the coin flight with the reduced-motion setting off and
 * on, and checks both the motion on the way and the state left at the end. Each test starts its
 * own host and sets the preference before the animated objects exist. It then advances the host by
 * hand and reads scales, alphas and children between steps.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Settings;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.UI;

/// <summary>Reduced motion: dialogs fade in instead of popping, no confetti flies, no coins fly, buttons keep still.</summary>
public class ReducedMotionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_pops_or_with_reduced_motion_fades_in_where_it_stands(bool reduced)
    {
        using var host = FreshGame.Start();
        AccessSettings.SetReduceMotion(host.World, reduced);
        var dialog = new GameObject(host.World, "dialog");
        dialog.AddComponent<Image>();
        DialogPop.Punch(dialog);
        var largest = 1f;
        var alphas = new List<float>();
        // Steps frame by frame to 0.1 s past PunchSeconds, so the peak in the middle is sampled
        // and the last sample falls after the end.
        for (var t = 0f; t < DialogPop.PunchSeconds + 0.1f; t += 1 / 60f)
        {
            host.Advance(1 / 60f);
            largest = Math.Max(largest, dialog.LocalScale.X);
            // A dialog without a CanvasGroup counts as fully opaque.
            alphas.Add(dialog.GetComponent<CanvasGroup>()?.Alpha ?? 1f);
        }
        if (reduced)
        {
            Assert.Equal(1f, largest);
            Assert.True(alphas[0] < 0.5f, $"first alpha {alphas[0]}");
            Assert.Equal(1f, alphas[^1], 3);
            Assert.True(alphas.Zip(alphas.Skip(1)).All(a => a.Second >= a.First)); // rises, never flickers
        }
        else
        {
            Assert.True(largest > 1.2f, $"largest scale {largest}");
            Assert.Null(dialog.GetComponent<CanvasGroup>());
        }
        Assert.Equal(Vector3.One, dialog.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Confetti_and_flying_coins_stay_away_with_reduced_motion(bool reduced)
    {
        using var host = FreshGame.Start();
        AccessSettings.SetReduceMotion(host.World, reduced);
        var confetti = new GameObject(host.World, "confetti");
        // Switched off during setup, so activation comes only after Make(8).
        confetti.SetActive(false);
        var bits = confetti.AddComponent<Confetti>();
        bits.Make(8);
        confetti.SetActive(true);
        host.Advance(0.2f);
        // Counts active children only, so bits that exist but are switched off pass as none.
        Assert.Equal(reduced ? 0 : 8, confetti.Children.Count(c => c.ActiveSelf));

        var hud = new GameObject(host.World, "hud");
        var target = UiFactory.Picture(hud, "coin", new Vector2(500, 300), BoardIcons.Coin, new Vector2(40, 40)).GameObject;
        var source = UiFactory.Node(hud, "source", new Vector2(-200, -100));
        var flight = UiFactory.Node(hud, "coinFlight").AddComponent<CoinFlight>();
        flight.Target = target;
        flight.Play(source);
        host.Advance(0.1f);
        Assert.Equal(reduced ? 0 : CoinFlight.Coins, flight.GameObject.Children.Count(c => c.Name == "flyingCoin"));
        host.Advance(CoinFlight.TotalSeconds + 0.5f);
        // Holds in both cases: coins that flew must also be gone from the tree.
        Assert.Empty(flight.GameObject.Children);
        Assert.Equal(1f, target.GetComponent<Image>()!.Color.A, 3); // the counter's coin ends as it was
    }
}
