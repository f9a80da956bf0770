/*
 * Drives each animation component frame by frame on the host's simulated clock and reads the
 * resulting scale, rotation or colour. Element makes the plain object, and Bouncing adds a
 * configured but hidden button to it. Extreme and Bounces sample the scale on each frame over a
 * stretch of time, while Advance skips to a moment where the value is known. Both samplers move
 * the clock on, so the durations within a test add up and changing one shifts the checks after it.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.UI;

namespace Glimmerdale.Game.Tests.UI;

/// <summary>The interface's small animations, on plain objects in the headless host.</summary>
public class AnimationTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test inherits another's
    /// clock, objects or pointer position.
    /// </summary>
    private readonly HeadlessHost _host = new();

    // The simulated pointer starts at the centre; it waits in a corner where no element is.
    public AnimationTests() => _host.MoveTo(new Vector2(-600, -350));

    private GameObject Element(string name, Vector2 at = default, float scale = 1f)
    {
        var o = new GameObject(_host.World, name) { LocalPosition = new Vector3(at, 0), LocalScale = new Vector3(scale, scale, 1) };
        var image = o.AddComponent<Image>();
        image.Size = new Vector2(120, 60);
        image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        return o;
    }

    private float ScaleX(GameObject o) => o.LocalScale.X;

    [Fact]
    public void A_pulse_swells_and_returns_to_the_scale_it_was_made_with()
    {
        var o = Element("pulse", scale: 0.8f);
        o.AddComponent<UIPulse>();
        var peak = Extreme(o, 1.0f, Math.Max);
        // The peak is an absolute scale: growth by a tenth from 0.8 would give only 0.88. The low
        // point, in contrast, is the scale the object had when the component was added.
        Assert.Equal(1.1f, peak, 3);
        var low = Extreme(o, 0.9f, Math.Min);
        Assert.Equal(0.8f, low, 3);
    }

    /// <summary>
    /// Starts from the current scale and keeps the larger or smaller value, as pick decides, after
    /// each frame. The window has to be long enough to contain the turning point.
    /// </summary>
    private float Extreme(GameObject o, float seconds, Func<float, float, float> pick)
    {
        var best = ScaleX(o);
        var end = _host.World.Time.UnscaledTime + seconds;
        while (_host.World.Time.UnscaledTime < end)
        {
            _host.Frame();
            best = pick(best, ScaleX(o));
        }
        return best;
    }

    [Fact]
    public void A_pulse_hidden_midway_rests_at_one_and_grows_again_when_shown()
    {
        var o = Element("pulse");
        o.AddComponent<UIPulse>();
        _host.Frame();
        _host.Advance(0.4f);
        Assert.InRange(ScaleX(o), 1.01f, 1.09f);
        o.SetActive(false);
        // Hiding resets the scale at once, without waiting for a frame, and the second check shows
        // that no leftover tween moves it afterwards.
        Assert.Equal(Vector3.One, o.LocalScale);
        _host.Advance(1f);
        Assert.Equal(Vector3.One, o.LocalScale);

        o.SetActive(true);
        _host.Advance(0.3f);
        var growing = ScaleX(o);
        Assert.InRange(growing, 1.001f, 1.09f);
        _host.Advance(0.5f);
        // 0.3 and 0.5 seconds make 0.8 since the object was shown again, by which time the pulse
        // is at its peak.
        Assert.Equal(1.1f, ScaleX(o), 2);
    }

    [Fact]
    public void A_gift_swells_to_one_point_three_and_back_for_ever_until_hidden()
    {
        var o = Element("gift");
        o.AddComponent<GiftSpritePulse>();
        _host.Frame();
        // One swell takes 1.25 seconds and the return takes as long, so a full cycle is 2.5
        // seconds.
        _host.Advance(1.25f);
        Assert.Equal(1.3f, ScaleX(o), 2);
        _host.Advance(1.25f);
        Assert.Equal(1f, ScaleX(o), 2);
        _host.Advance(0.6f);
        o.SetActive(false);
        var at = ScaleX(o);
        _host.Advance(1f);
        // Unlike UIPulse, the gift keeps the scale it had when hidden. The empty tween list shows
        // that the endless loop was really ended.
        Assert.Equal(at, ScaleX(o));
        Assert.Empty(_host.World.Tweens.TweensOf(o));
    }

    [Fact]
    public void A_spinner_turns_clockwise_at_a_steady_pace_and_starts_over()
    {
        var o = Element("spinner");
        o.AddComponent<loadingTween>();
        _host.Frame();
        _host.Frame();
        var start = o.LocalRotation;
        _host.Advance(0.25f);
        // A quarter turn in 0.25 seconds is one turn per second, and clockwise means a falling
        // angle. Adding 360 before the remainder keeps the expected angle from going negative: a
        // start of 0 gives 270.
        Assert.Equal((start - 90f + 360f) % 360f, o.LocalRotation, 1);
        // Twenty seconds are twenty whole turns, so the same angle is expected again.
        _host.Advance(20f);
        Assert.Equal((start - 90f + 360f) % 360f, o.LocalRotation, 1);
        o.SetActive(false);
        var stopped = o.LocalRotation;
        _host.Advance(0.5f);
        Assert.Equal(stopped, o.LocalRotation);
    }

    private (GameObject Object, ButtonBounce Bounce, Button Button) Bouncing(string name, Vector2 at, bool usable = true)
    {
        var o = Element(name, at);
        // Hidden before the bounce is added, so that its timings and the button's usable state are
        // set by the time a test shows the object.
        o.SetActive(false);
        var bounce = o.AddComponent<ButtonBounce>();
        bounce.bounceStart = 1f;
        bounce.bounceSpeed = 2f;
        var button = o.AddComponent<Button>();
        button.Interactable.Value = usable;
        return (o, bounce, button);
    }

    /// <summary>Whether the scale moved off 1 at some frame over the next stretch of time.</summary>
    private bool Bounces(GameObject o, float seconds)
    {
        // The loop does not stop at the first movement. It uses up the whole stretch, which lets
        // callers rely on the time that has passed.
        var moved = false;
        var end = _host.World.Time.UnscaledTime + seconds;
        while (_host.World.Time.UnscaledTime < end)
        {
            _host.Frame();
            if (MathF.Abs(ScaleX(o) - 1f) > 0.01f) moved = true;
        }
        return moved;
    }

    [Fact]
    public void A_button_bounces_after_its_start_then_at_its_pace_and_settles_back()
    {
        var (o, _, _) = Bouncing("play", new Vector2(0, 0));
        _host.Frame();
        o.SetActive(true);
        // With a start of 1 and a speed of 2, bounces fall at about 1 and 3 seconds after showing.
        // The checks cover 0 to 0.95 (still), 0.95 to 1.45 (moving), 1.85 to 2.85 (still) and 2.85
        // to 3.25 (moving).
        Assert.False(Bounces(o, 0.95f));
        Assert.True(Bounces(o, 0.5f));
        _host.Advance(0.4f);
        Assert.Equal(1f, ScaleX(o), 3);
        Assert.False(Bounces(o, 1f));
        Assert.True(Bounces(o, 0.4f));
    }

    [Fact]
    public void A_button_that_could_not_be_tapped_when_shown_waits_for_the_pointer_before_it_bounces()
    {
        var (o, bounce, button) = Bouncing("later", new Vector2(0, 0), usable: false);
        o.SetActive(true);
        button.Interactable.Value = true;
        // Four seconds would have covered two bounces, so enabling the button after it was shown
        // does not start them by itself.
        Assert.False(Bounces(o, 4f));

        _host.MoveTo(new Vector2(0, 0));
        // The bounce starts once the pointer has entered and left again; the 1.6 seconds below
        // leave room for the one-second start.
        _host.MoveTo(new Vector2(400, 300));
        Assert.True(bounce.IsBouncing);
        Assert.True(Bounces(o, 1.6f));
    }

    [Fact]
    public void Hovering_one_button_of_a_group_stops_them_all_and_leaving_starts_them_again()
    {
        var a = Bouncing("a", new Vector2(-200, 0));
        var b = Bouncing("b", new Vector2(200, 0));
        // Each button lists the other one, so a hover on either can reach both.
        a.Bounce.buttons.Add(b.Object);
        b.Bounce.buttons.Add(a.Object);
        a.Object.SetActive(true);
        b.Object.SetActive(true);
        Assert.True(a.Bounce.IsBouncing && b.Bounce.IsBouncing);

        _host.MoveTo(new Vector2(-200, 0));
        Assert.False(a.Bounce.IsBouncing);
        Assert.False(b.Bounce.IsBouncing);
        _host.Advance(0.2f);
        Assert.Equal(ButtonBounce.HoverScale, ScaleX(a.Object), 3);
        Assert.False(Bounces(b.Object, 3f));

        // This point lies over neither button, as each is 120 by 60 around its own centre.
        _host.MoveTo(new Vector2(0, 300));
        Assert.True(a.Bounce.IsBouncing && b.Bounce.IsBouncing);
        _host.Advance(0.2f);
        Assert.Equal(1f, ScaleX(a.Object), 3);
        Assert.True(Bounces(b.Object, 1.6f));
    }

    [Fact]
    public void The_bounce_passes_the_pointer_on_so_the_button_still_lights_up()
    {
        var (o, _, _) = Bouncing("lit", new Vector2(0, 0));
        o.SetActive(true);
        // The colour change comes from the Button, which shares the object with ButtonBounce, so
        // both must receive the pointer's entering and leaving.
        var image = o.GetComponent<Image>()!;
        var before = image.Color;
        _host.MoveTo(new Vector2(0, 0));
        Assert.NotEqual(before, image.Color);
        _host.MoveTo(new Vector2(400, 300));
        Assert.Equal(before, image.Color);
    }
}
