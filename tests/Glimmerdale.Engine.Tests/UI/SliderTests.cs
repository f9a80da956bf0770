/*
 * Tests a slider by pressing and dragging on its track and handle, then checking the value, the
 * placement of handle and fill, and the announced changes. MakeSlider centres the track on the
 * origin, so a pointer x from -100 to 100 maps linearly onto the slider's range. Pressing the bare
 * track jumps to that spot, whereas pressing the handle holds it where it was gripped.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class SliderTests : IDisposable
{
    private static readonly Vector2 Away = new(600, 300);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A track 200 units long (x -100..100) with a 20-unit handle and a fill below it.</summary>
    private (Slider Slider, GameObject Handle, Image Fill, List<float> Changes) MakeSlider(Action<Slider>? setUp = null)
    {
        Slider slider = null!;
        GameObject handle = null!;
        Image fill = null!;
        _game.World.Build(() =>
        {
            var track = _game.Object("slider");
            track.AddComponent<Image>().Size = new Vector2(200, 20);
            fill = _game.Object("fill", track).AddComponent<Image>();
            fill.Size = new Vector2(0, 20);
            // Keeps the fill out of pointer hits, so a press over the filled part is not taken by
            // it.
            fill.RaycastTarget = false;
            handle = _game.Object("handle", track);
            handle.AddComponent<Image>().Size = new Vector2(20, 30);
            slider = track.AddComponent<Slider>();
            slider.Handle = handle;
            slider.Fill = fill;
            // Runs before Changed is subscribed below, so values set by the callback do not appear
            // in the returned log.
            setUp?.Invoke(slider);
        });
        var changes = new List<float>();
        slider.Changed += changes.Add;
        _game.Host.MoveTo(Away);
        return (slider, handle, fill, changes);
    }

    [Fact]
    public void A_press_on_the_track_jumps_there_and_places_handle_and_fill()
    {
        var (slider, handle, fill, changes) = MakeSlider();
        Assert.Equal(-100, handle.LocalPosition.X);

        // (50 + 100) / 200 gives 0.75. The fill is then 150 wide and, being centred on its own
        // position, has to sit at -100 + 75 = -25.
        _game.Host.Click(new Vector2(50, 5));

        Assert.Equal(0.75f, slider.Value, 4);
        Assert.Equal(50, handle.LocalPosition.X, 3);
        Assert.Equal(150, fill.Size.X, 3);
        Assert.Equal(-25, fill.GameObject.LocalPosition.X, 3); // centred pivot: spans -100..50
        Assert.Single(changes);
    }

    [Fact]
    public void Dragging_the_handle_keeps_where_it_was_held_and_clamps_at_both_ends()
    {
        var (slider, handle, _, _) = MakeSlider(s => s.Value = 0.5f);

        _game.Host.Press(new Vector2(6, 0)); // on the handle, a little right of its centre
        Assert.Equal(0.5f, slider.Value, 4);
        // The grip was 6 right of the handle's centre, so a pointer at -44 puts the centre at -50,
        // and (-50 + 100) / 200 is 0.25.
        _game.Host.MoveTo(new Vector2(-44, 0));
        Assert.Equal(0.25f, slider.Value, 4);
        _game.Host.MoveTo(new Vector2(400, 80)); // far past the end, and off the track
        Assert.Equal(1f, slider.Value);
        _game.Host.MoveTo(new Vector2(-400, 0));
        Assert.Equal(0f, slider.Value);
        _game.Host.Release();

        Assert.Equal(-100, handle.LocalPosition.X, 3);
    }

    [Fact]
    public void Whole_numbers_in_a_range_round_and_announce_only_real_changes()
    {
        var (slider, _, _, changes) = MakeSlider(s => { s.MinValue = 1; s.MaxValue = 10; s.WholeNumbers = true; });

        _game.Host.Click(new Vector2(13, 0)); // 1 + 0.565 * 9 = 6.085
        _game.Host.Click(new Vector2(15, 0)); // 6.175: still 6
        _game.Host.Drag(new Vector2(15, 0), new Vector2(300, 0), steps: 1);
        // Clamped to 10, which the drag had already reached, so nothing is announced. NaN falls
        // back to the minimum, giving the final 1.
        slider.Value = 42;
        slider.Value = float.NaN;

        Assert.Equal([6f, 10f, 1f], changes);
    }

    [Fact]
    public void An_unusable_slider_does_not_move()
    {
        var (slider, _, _, changes) = MakeSlider();
        var dialog = _game.Object("dialog");
        var group = dialog.AddComponent<CanvasGroup>();
        // Moved under the dialog so that its group governs the slider. The slider's own flag and
        // then the group's are switched off one at a time, and either alone must stop the pointer.
        slider.GameObject.SetParent(dialog);

        slider.Interactable.Value = false;
        _game.Host.Drag(new Vector2(-100, 0), new Vector2(50, 0));
        slider.Interactable.Value = true;
        group.Interactable = false;
        _game.Host.Click(new Vector2(50, 0));

        Assert.Empty(changes);
        Assert.Equal(0f, slider.Value);
    }
}
