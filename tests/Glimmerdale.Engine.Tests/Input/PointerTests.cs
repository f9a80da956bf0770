/*
 * Describes how the pointer picks a target and what its handlers are then told. A test places
 * boxes and pictures in the world, drives the headless host's pointer, and reads either the shared
 * journal, the events a probe kept, or the result of `Raycast`. Two separate steps are under test:
 * first the topmost hit area is found, then handlers are looked up from it towards the root,
 * separately for different kinds of event. Since journal lines carry the probe's tag, a wrong
 * receiver shows as well as a wrong order.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Hosting;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.Input;

public class PointerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Journal _journal = new();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    /// <summary>
    /// The probe writes to the journal of the test, so the order of events between several objects
    /// can be compared.
    /// </summary>
    private PointerProbe Handler(GameObject o, string tag) => o.AddComponent(new PointerProbe { Journal = _journal, Tag = tag });

    /// <summary>
    /// Creates a box that can be hit and puts the handler on the same object; tests that want the
    /// two apart use `_game.Box` and `Handler` separately.
    /// </summary>
    private (GameObject Object, PointerProbe Probe) Target(string name, Vector2 at, float size = 100, GameObject? parent = null)
    {
        var o = _game.Box(name, at, size, parent);
        return (o, Handler(o, name));
    }

    /// <summary>
    /// With the dimmer on, the journal must stay empty: the button lies under the topmost area, and
    /// being hit doesn't depend on having a handler. The click isn't passed on to what lies
    /// beneath.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "button.down", "button.up", "button.click" })]
    [InlineData(true, new string[0])]
    public void The_topmost_hit_area_takes_the_pointer_even_without_a_handler(bool blocked, string[] expected)
    {
        Target("button", Vector2.Zero);
        var blocker = _game.Box("blocker", Vector2.Zero, 2000); // a dimmer over everything, with no handler of its own
        blocker.SetActive(blocked);

        Host.Click(new Vector2(10, 10));

        // A click also brings the pointer onto the object, so enter and exit lines are left out of
        // the comparison.
        Assert.Equal(expected, _journal.Lines.Where(l => !l.EndsWith(".enter") && !l.EndsWith(".exit")));
        Assert.Equal(blocked ? blocker : _game.World.Find("button"), _game.World.Pointer.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void A_later_sibling_is_above_an_earlier_one_and_a_child_above_its_parent()
    {
        var board = _game.Box("board", Vector2.Zero, 600);
        var under = _game.Box("under", Vector2.Zero, 100, board);
        var over = _game.Box("over", new Vector2(30, 0), 100, board);
        var pointer = _game.World.Pointer;

        // "under" covers x from -50 to 50 and "over" from -20 to 80, so x = 10 lies in both, -40
        // in "under" alone, and 200 only in the board, which ends at 300.
        Assert.Same(over, pointer.Raycast(new Vector2(10, 0)));
        Assert.Same(under, pointer.Raycast(new Vector2(-40, 0)));
        Assert.Same(board, pointer.Raycast(new Vector2(200, 0)));

        under.SetAsLastSibling(); // brought to front
        Assert.Same(under, pointer.Raycast(new Vector2(10, 0)));
        // At x = 500 the point is past the board's edge, so there is nothing to return.
        Assert.Null(pointer.Raycast(new Vector2(500, 0)));
    }

    /// <summary>
    /// The click lies inside the hitBox and far from the group's own small box at x = 200. The
    /// search starts at the hitBox, which has no handler, and ends at the piece, so the group's
    /// probe further up hears nothing.
    /// </summary>
    [Fact]
    public void A_hit_on_a_child_reaches_the_nearest_handler_above_it()
    {
        var (group, _) = Target("group", new Vector2(200, 0), 10);
        var piece = _game.Object("piece", group);
        Handler(piece, "piece");
        var hitBox = _game.Box("hitBox", new Vector2(0, 0), 80, piece);

        Host.Click(new Vector2(5, 5));

        Assert.Equal(["piece.enter", "piece.down", "piece.up", "piece.click"], _journal.Lines);
        Assert.All(_game.World.Find("group/piece")!.GetComponent<PointerProbe>()!.Events.Skip(1),
            e => Assert.Same(hitBox, e.Hit)); // the handler learns which area was hit
    }

    /// <summary>
    /// The inner object handles clicks only, so down and up pass it and reach the outer one. The
    /// click stops at the inner object, which is why "outer.click" is missing from the journal.
    /// </summary>
    [Fact]
    public void A_press_needs_no_handler_of_every_kind_and_each_event_finds_its_own_nearest_handler()
    {
        var outer = _game.Object("outer");
        Handler(outer, "outer"); // handles everything
        var inner = _game.Object("inner", outer);
        var clicks = inner.AddComponent<ClickProbe>(); // handles only clicks
        _game.Box("hitBox", Vector2.Zero, 50, inner);

        Host.Click(Vector2.Zero);

        Assert.Equal([PointerButton.Primary], clicks.Clicks);
        Assert.Equal(["outer.enter", "outer.down", "outer.up"], _journal.Lines);
    }

    /// <summary>
    /// Distance divided by canvas units per pixel gives the distance on screen: 19 / 2 = 9.5 pixels
    /// is still a press, while 21 / 2 = 10.5 is a drag. The rows stay a little off 10 on both
    /// sides, so the exact limit isn't fixed here.
    /// </summary>
    public static TheoryData<float, float, bool> Thresholds => new()
    {
        // canvas units per pixel, distance moved in canvas units, whether a drag begins
        { 1, 9, false },
        { 1, 10.5f, true },
        { 2, 19, false },
        { 2, 21, true },
        { 0.5f, 4.5f, false },
        { 0.5f, 5.5f, true },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void A_drag_begins_past_about_ten_screen_pixels(float unitsPerPixel, float distance, bool drags)
    {
        _game.World.Pointer.CanvasUnitsPerPixel = unitsPerPixel;
        Target("piece", Vector2.Zero, 200);

        Host.Press(new Vector2(1, 1));
        // The factors 0.6 and 0.8 form a direction of length 1, so the pointer moves by exactly
        // `distance` up to rounding. For 10.5 the steps are 6.3 and 8.4: neither axis passes 10
        // alone, so the straight-line distance has to count.
        Host.MoveTo(new Vector2(1 + distance * 0.6f, 1 + distance * 0.8f));
        Assert.Equal(drags, _game.World.Pointer.IsDragging);
        Host.Release();

        Assert.Equal(drags, _journal.Lines.Contains("piece.begin"));
        Assert.Equal(drags, _journal.Lines.Contains("piece.end"));
        Assert.Contains("piece.click", _journal.Lines); // released over the piece either way
    }

    [Fact]
    public void A_drag_reports_each_move_then_up_click_and_end_in_that_order()
    {
        var (_, probe) = Target("piece", Vector2.Zero, 200);

        // The move to x = 5 stays under the threshold and reports nothing. The one to 20 passes it
        // and yields both begin and a first drag; the one to 40 yields the second drag.
        Host.Press(new Vector2(0, 0));
        Host.MoveTo(new Vector2(5, 0));
        Host.MoveTo(new Vector2(20, 0));
        Host.MoveTo(new Vector2(40, -10));
        Host.Release();

        Assert.Equal(["piece.enter", "piece.down", "piece.begin", "piece.drag", "piece.drag", "piece.up", "piece.click", "piece.end"],
            _journal.Lines);
        // The probe is alone on this journal, so `Events` follows the list above: index 2 is begin
        // and index 4 the second drag, whose delta counts from the move before it, (40, -10) -
        // (20, 0).
        var begin = probe.Events[2];
        Assert.Equal(new Vector2(0, 0), begin.PressPosition);
        Assert.Equal(new Vector2(40, -10), probe.Events[4].Position);
        Assert.Equal(new Vector2(20, -10), probe.Events[4].Delta);
        // The last event is the end of the drag, and its data still says that a drag is under way.
        Assert.True(probe.Events[^1].Dragging);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_object_sends_no_click()
    {
        Target("a", new Vector2(-200, 0));
        Target("b", new Vector2(200, 0));

        Host.Drag(new Vector2(-200, 0), new Vector2(200, 0));

        // The pointer crosses from one object to the other, so enter and exit are dropped; drag
        // lines are dropped below because their number depends on how the host splits the
        // movement.
        var lines = _journal.Lines.Where(l => !l.EndsWith(".enter") && !l.EndsWith(".exit")).ToList();
        Assert.Equal(["a.down", "a.begin"], lines.Take(2));
        // Up and end go to the object that was pressed, though the pointer is over "b" by then.
        Assert.Equal(["a.up", "a.end"], lines.Skip(2).Where(l => l != "a.drag"));
        Assert.DoesNotContain(lines, l => l.StartsWith("b.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two boxes don't touch, but both lead up to the piece. The click is decided by the
    /// handler found at press and release, not by the area hit, and the drag begun on the way
    /// doesn't prevent it.
    /// </summary>
    [Fact]
    public void Releasing_over_another_part_of_the_same_handler_is_a_click()
    {
        var piece = _game.Object("piece");
        Handler(piece, "piece");
        _game.Box("left", new Vector2(-60, 0), 100, piece);
        _game.Box("right", new Vector2(60, 0), 100, piece);

        Host.Press(new Vector2(-60, 0));
        Host.MoveTo(new Vector2(60, 0));
        Host.Release();

        Assert.Contains("piece.click", _journal.Lines);
    }

    [Fact]
    public void Events_say_which_button_and_only_one_button_acts_at_a_time()
    {
        var (_, probe) = Target("piece", Vector2.Zero);

        Host.Click(Vector2.Zero, PointerButton.Secondary);
        Host.Press(Vector2.Zero, PointerButton.Primary);
        Host.Press(Vector2.Zero, PointerButton.Secondary); // a second button while the first is held is ignored
        Host.Release();

        // There is one enter for two clicks because the pointer doesn't leave the piece in
        // between. The ignored second button leaves no line at all.
        Assert.Equal(["piece.enter", "piece.down", "piece.up", "piece.click", "piece.down", "piece.up", "piece.click"], _journal.Lines);
        Assert.Equal([PointerButton.Secondary, PointerButton.Secondary, PointerButton.Secondary,
            PointerButton.Primary, PointerButton.Primary, PointerButton.Primary], probe.Events.Skip(1).Select(e => e.Button));
    }

    /// <summary>A 4 x 4 picture, opaque but for its top-left pixel.</summary>
    private static Texture OpaqueButTopLeft()
    {
        // A pixel takes four bytes with alpha last, so pixel i has its alpha at i * 4 + 3. The
        // colour bytes stay 0, as only alpha matters to the hit test.
        var rgba = new byte[4 * 4 * 4];
        for (var i = 0; i < 16; i++) rgba[i * 4 + 3] = 255;
        rgba[3] = 0; // row 0 is the top row
        return new Texture("shape", 4, 4, rgba);
    }

    /// <summary>
    /// The picture is 100 units wide for 4 pixels, so a pixel covers 25 units, and y points up
    /// while rows count down. At (-45, 45) the column is (-45 + 50) / 25 and the row (50 - 45) /
    /// 25, both 0 when cut to whole numbers: the clear pixel. At (-45, -45) the row is 3, which is
    /// opaque.
    /// </summary>
    [Theory]
    [InlineData(-45, 45, "table")] // the transparent top-left corner lets the pointer through
    [InlineData(-45, -45, "piece")]
    [InlineData(45, 45, "piece")]
    [InlineData(0, 0, "piece")]
    [InlineData(60, 0, "table")] // outside the picture's box
    public void An_image_with_an_alpha_hit_test_takes_the_pointer_only_where_it_is_opaque(float x, float y, string taker)
    {
        Target("table", Vector2.Zero, 400);
        var piece = _game.Object("piece");
        var image = piece.AddComponent<Image>();
        image.Texture = OpaqueButTopLeft();
        image.Size = new Vector2(100, 100);
        image.AlphaHitTest = true;
        Handler(piece, "piece");

        Host.Click(new Vector2(x, y));

        Assert.Contains($"{taker}.click", _journal.Lines);
        Assert.Single(_journal.Steps("click"));
    }

    /// <summary>
    /// The picture covers one unit per pixel of the region, from -1 to 1. Point (-0.5, 0.5) is a
    /// quarter in from the left and the top: pixel (0, 0) of the 2 x 2 region, which is clear, but
    /// pixel (1, 1) of the full 4 x 4 texture, which is opaque. A null result therefore shows that
    /// the region is used.
    /// </summary>
    [Fact]
    public void The_alpha_hit_test_reads_the_region_of_an_atlas()
    {
        var piece = _game.Object("piece");
        var image = piece.AddComponent<Image>();
        image.SetPicture(OpaqueButTopLeft(), new PixelRect(0, 0, 2, 2)); // the top-left quarter, with the clear pixel
        image.AlphaHitTest = true;
        var pointer = _game.World.Pointer;

        Assert.Equal(new Vector2(2, 2), image.Size);
        Assert.Null(pointer.Raycast(new Vector2(-0.5f, 0.5f)));
        Assert.Same(piece, pointer.Raycast(new Vector2(0.5f, 0.5f)));
        Assert.Same(piece, pointer.Raycast(new Vector2(-0.5f, -0.5f)));
    }

    /// <summary>
    /// The flag is set on the parent while the panel below it has the area, so the test also shows
    /// that a group's setting reaches its children. The panel is created after the button and would
    /// otherwise cover it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_pointer_through(bool blocks, bool buttonClicked)
    {
        Target("button", Vector2.Zero);
        var overlay = _game.Object("overlay");
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = blocks;
        _game.Box("panel", Vector2.Zero, 300, overlay);

        Host.Click(Vector2.Zero);

        Assert.Equal(buttonClicked, _journal.Lines.Contains("button.click"));
    }

    [Fact]
    public void Hidden_objects_and_graphics_that_are_not_raycast_targets_take_nothing()
    {
        // Three things lie over the button, and each is passed over for a different reason: an
        // inactive parent, text's default, and an image with its raycast flag off.
        var (button, _) = Target("button", Vector2.Zero);
        var hiddenParent = _game.Object("hiddenParent");
        _game.Box("cover", Vector2.Zero, 300, hiddenParent);
        hiddenParent.SetActive(false);
        var label = _game.Object("label");
        label.AddComponent<Text>().Size = new Vector2(300, 300); // text takes no pointer by default
        var pictureOff = _game.Object("pictureOff");
        var image = pictureOff.AddComponent<Image>();
        image.Size = new Vector2(300, 300);
        image.RaycastTarget = false;

        Host.Click(Vector2.Zero);
        Assert.Contains("button.click", _journal.Lines);

        // The first click's lines have to go, or the empty check below would see them. With the
        // button hidden as well, nothing is left to hit.
        _journal.Clear();
        button.SetActive(false);
        Host.Click(Vector2.Zero);
        Assert.Empty(_journal.Lines);
        Assert.Null(_game.World.Pointer.Raycast(Vector2.Zero));
    }

    [Fact]
    public void A_mask_clips_what_its_children_take()
    {
        // The list reaches up to y = 50 and the row spans 30 to 130. At y = 40 both are there and
        // the child wins; at y = 70 the point is in the row but outside the mask, and the list
        // doesn't reach that far either.
        var list = _game.Object("list");
        list.AddComponent<HitArea>().Size = new Vector2(100, 100);
        list.AddComponent<RectMask>();
        var row = _game.Box("row", new Vector2(0, 80), 100, list); // half of it scrolled out above the list
        var pointer = _game.World.Pointer;

        Assert.Same(row, pointer.Raycast(new Vector2(0, 40)));
        Assert.Null(pointer.Raycast(new Vector2(0, 70)));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_from_handler_to_handler()
    {
        // Enter and exit go by handler, so moving onto the child, which has none of its own,
        // counts as staying on `a`.
        var (a, _) = Target("a", new Vector2(-100, 0));
        _game.Box("aChild", new Vector2(-100, 20), 20, a);
        Target("b", new Vector2(100, 0));

        Host.MoveTo(new Vector2(-100, 0));
        Host.MoveTo(new Vector2(-100, 20)); // onto a's child: still a
        Host.MoveTo(new Vector2(100, 0));
        Host.MoveTo(new Vector2(500, 0));
        // The pointer is already over nothing, so leaving the window must not send a second exit.
        _game.World.Pointer.Leave();
        Host.Frame();

        Assert.Equal(["a.enter", "a.exit", "b.enter", "b.exit"], _journal.Lines);
    }

    [Fact]
    public void A_disabled_handler_is_passed_over_for_the_next_one_up()
    {
        var outer = _game.Object("outer");
        Handler(outer, "outer");
        // Only the handler is switched off; the inner box still takes the hit, which matters
        // because the outer object has no area of its own.
        var (_, inner) = Target("inner", Vector2.Zero, 100, outer);
        inner.Enabled = false;

        Host.Click(Vector2.Zero);

        Assert.Equal(["outer.enter", "outer.down", "outer.up", "outer.click"], _journal.Lines);
    }
}
