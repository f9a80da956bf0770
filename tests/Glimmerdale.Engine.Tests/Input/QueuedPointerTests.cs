/*
 * Covers button changes that pile up between frames, where looking only at the state at the start
 * of a frame would miss a quick tap. A test queues changes with their positions, runs frames, and
 * then reads a click counter or the journal of a single probe. Queued changes must act one after
 * another at their own points, even when one frame takes them all.
 */
using System.Numerics;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.Input;

/// <summary>Button changes queued between two frames, as the window hands them over after a fast tap.</summary>
public class QueuedPointerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Journal _journal = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_press_and_release_queued_within_one_frame_click_a_button()
    {
        var o = _game.Box("next", Vector2.Zero);
        o.AddComponent<Image>().Size = new Vector2(100, 100);
        var clicks = 0;
        o.AddComponent<Button>().Clicked += () => clicks++;
        // A frame runs before the count is read, so the difference below belongs to the tap alone.
        _game.Host.Frame();

        var frame = _game.World.Time.FrameCount;
        _game.Host.Tap(new Vector2(10, 5));

        Assert.Equal(1, clicks);
        Assert.Equal(frame + 1, _game.World.Time.FrameCount); // one frame saw both changes
        // More frames pass to show that the press isn't seen a second time.
        _game.Host.Advance(0.2f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A row holds a name, the queued changes as x, button and down or up, and the events expected
    /// without enter and exit. A change's x moves the pointer too: releasing at 400 alone produces
    /// begin and drag before up.
    /// </summary>
    public static TheoryData<string, (float X, PointerButton Button, bool Down)[], string[]> Sequences => new()
    {
        { "a tap", [(0, PointerButton.Primary, true), (0, PointerButton.Primary, false)], ["down", "up", "click"] },
        {
            "two taps", [(0, PointerButton.Primary, true), (0, PointerButton.Primary, false), (0, PointerButton.Primary, true), (0, PointerButton.Primary, false)],
            ["down", "up", "click", "down", "up", "click"]
        },
        // Moved that far while held, it is a drag: up and end, no click.
        { "let go away from it", [(0, PointerButton.Primary, true), (400, PointerButton.Primary, false)], ["down", "begin", "drag", "up", "end"] },
        { "a secondary tap", [(0, PointerButton.Secondary, true), (0, PointerButton.Secondary, false)], ["down", "up", "click"] },
        {
            // While one button is held another changes nothing; the first one's release still clicks.
            "a second button meanwhile",
            [(0, PointerButton.Primary, true), (0, PointerButton.Secondary, true), (0, PointerButton.Secondary, false), (0, PointerButton.Primary, false)],
            ["down", "up", "click"]
        },
        { "a release with no press", [(0, PointerButton.Primary, false)], [] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Changes_queued_for_one_frame_are_handled_in_order_each_at_its_own_point(string what,
        (float X, PointerButton Button, bool Down)[] changes, string[] expected)
    {
        var probe = _game.Box("piece", Vector2.Zero).AddComponent(new PointerProbe { Journal = _journal, Tag = "piece" });
        _game.Host.Frame();

        foreach (var (x, button, down) in changes) _game.Host.QueueButton(new Vector2(x, 0), button, down);
        // The second frame would reveal a change that was handled late or handled twice.
        _game.Host.Frame();
        _game.Host.Frame();

        var events = _journal.Lines.Where(l => !l.EndsWith(".enter") && !l.EndsWith(".exit")).Select(l => l["piece.".Length..]);
        // `SequenceEqual` inside `Assert.True` allows a message with the row's name and the full
        // journal, including the enter and exit lines left out above.
        Assert.True(expected.SequenceEqual(events), $"{what}: {string.Join(", ", _journal.Lines)}");
        // The index of the journal line also serves for `Events`, since this probe is the only
        // writer. A row that expects nothing has no down event to look up.
        if (expected.Length > 0) Assert.Equal(changes[0].Button, probe.Events[_journal.IndexOf("piece.down")].Button);
    }

    [Fact]
    public void A_press_queued_in_one_frame_and_released_in_a_later_one_drags_as_before()
    {
        _game.Box("piece", Vector2.Zero).AddComponent(new PointerProbe { Journal = _journal, Tag = "piece" });
        _game.Host.Frame();

        _game.Host.QueueButton(Vector2.Zero, PointerButton.Primary, down: true);
        _game.Host.Frame();
        // The button was pressed in an earlier frame and must still count as held, or this move
        // would begin no drag. The release at the same point adds no further drag, and as it's
        // still over the piece a click comes before the end.
        _game.Host.MoveTo(new Vector2(40, 0));
        _game.Host.QueueButton(new Vector2(40, 0), PointerButton.Primary, down: false);
        _game.Host.Frame();

        Assert.Equal(["piece.enter", "piece.down", "piece.begin", "piece.drag", "piece.up", "piece.click", "piece.end"], _journal.Lines);
    }
}
