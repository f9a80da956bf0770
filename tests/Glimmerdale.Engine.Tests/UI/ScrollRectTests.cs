using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class ScrollRectTests : IDisposable
{
    private const float Top = 100; // the content's top edge rests on the viewport's
    private static readonly Vector2 Away = new(600, 300);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A viewport 300 x 200 (y -100..100) over a list of rows 100 units apart, each a button whose clicks are
    /// counted; with ten rows the content is 1,000 tall and can scroll 800.
    /// </summary>
    private (ScrollRect Scroll, GameObject Content, int[] Clicks) MakeList(int rows = 10, bool ownBox = true)
    {
        ScrollRect scroll = null!;
        GameObject content = null!;
        var clicks = new int[rows];
        _game.World.Build(() =>
        {
            var viewport = _game.Object("list");
            viewport.AddComponent<Image>().Size = new Vector2(300, 200);
            content = _game.Object("content", viewport);
            content.LocalPosition = new Vector3(0, Top, 0);
            if (ownBox)
            {
                var box = content.AddComponent<HitArea>();
                box.Size = new Vector2(300, rows * 100);
                box.Pivot = new Vector2(0.5f, 1);
                box.RaycastTarget = false;
            }
            for (var i = 0; i < rows; i++)
            {
                var row = _game.Object("row" + i, content);
                row.LocalPosition = new Vector3(0, -50 - 100 * i, 0);
                var image = row.AddComponent<Image>();
                image.Size = new Vector2(280, 100);
                var index = i;
                row.AddComponent<Button>().Clicked += () => clicks[index]++;
            }
            scroll = viewport.AddComponent<ScrollRect>();
            scroll.Content = content;
        });
        _game.Host.MoveTo(Away);
        return (scroll, content, clicks);
    }

    [Theory]
    [InlineData(150, Top + 150)]  // up: the list moves with the pointer
    [InlineData(-150, Top)]       // down from the top: already at the end
    [InlineData(1500, Top + 800)] // far up: stops at the bottom end
    public void Dragging_moves_the_content_with_the_pointer_within_its_ends(float by, float expectedY)
    {
        var (_, content, clicks) = MakeList();

        _game.Host.Drag(new Vector2(0, -60), new Vector2(0, -60 + by));

        Assert.Equal(expectedY, content.LocalPosition.Y, 3);
        Assert.All(clicks, c => Assert.Equal(0, c));
    }

    [Theory]
    [InlineData(-150, Top - 12)]      // down from the top: the first row stops short of the viewport's edge
    [InlineData(1500, Top + 800 + 12)] // far up: so does the last
    public void With_padding_the_ends_stop_that_far_inside_the_viewport(float by, float expectedY)
    {
        var (scroll, content, _) = MakeList();
        scroll.Padding = 12;

        _game.Host.Drag(new Vector2(0, -60), new Vector2(0, -60 + by));

        Assert.Equal(expectedY, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void Going_back_after_pushing_past_an_end_moves_only_once_the_pointer_is_back_where_the_end_was()
    {
        var (_, content, _) = MakeList();

        _game.Host.Press(new Vector2(0, 0));
        _game.Host.MoveTo(new Vector2(0, -50)); // down from the top: held at the end
        _game.Host.MoveTo(new Vector2(0, -20));
        Assert.Equal(Top, content.LocalPosition.Y, 3);
        _game.Host.MoveTo(new Vector2(0, 30));
        _game.Host.Release();

        Assert.Equal(Top + 30, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_stops_at_the_ends()
    {
        var (scroll, content, _) = MakeList();
        var moves = new List<Vector2>();
        scroll.Scrolled += moves.Add;

        _game.Host.Scroll(new Vector2(0, 50), -1); // towards the player, over a row: shows what is below
        Assert.Equal(Top + 60, content.LocalPosition.Y, 3);
        _game.Host.Scroll(Away, -1); // not over the list
        Assert.Equal(Top + 60, content.LocalPosition.Y, 3);
        _game.Host.Scroll(new Vector2(0, 0), -100);
        Assert.Equal(Top + 800, content.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(0, 0), scroll.NormalizedPosition);
        _game.Host.Scroll(new Vector2(0, 0), 2.5f);

        Assert.Equal(Top + 650, content.LocalPosition.Y, 3);
        Assert.Equal(3, moves.Count);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_press_became_a_drag()
    {
        var (_, content, clicks) = MakeList();

        _game.Host.Click(new Vector2(0, 50)); // row 0
        _game.Host.Drag(new Vector2(0, -50), new Vector2(0, -45)); // row 1, a wobble under the drag threshold
        Assert.Equal([1, 1], clicks[..2]);
        Assert.Equal(Top, content.LocalPosition.Y, 3);

        // Row 1 follows the pointer, so the release is still over it: a drag all the same.
        _game.Host.Drag(new Vector2(0, -50), new Vector2(0, -10));
        Assert.Equal(Top + 40, content.LocalPosition.Y, 3);
        Assert.Equal([1, 1], clicks[..2]);

        _game.Host.Click(new Vector2(0, -10)); // a plain tap after the drag clicks again
        Assert.Equal(2, clicks[1]);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_and_do_not_take_the_pointer()
    {
        var (scroll, _, clicks) = MakeList();

        Assert.NotNull(scroll.GetComponent<RectMask>());
        _game.Host.Click(new Vector2(0, -150)); // row 2 is there, below the viewport
        Assert.Equal(0, clicks[2]);

        _game.Host.Scroll(new Vector2(0, 0), -1);
        _game.Host.Click(new Vector2(0, -90)); // row 2 scrolled up into view
        Assert.Equal(1, clicks[2]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // extent taken from the rows themselves
    public void Content_shorter_than_the_viewport_rests_at_its_top_and_does_not_scroll(bool ownBox)
    {
        var (_, content, _) = MakeList(rows: 1, ownBox);
        content.LocalPosition = new Vector3(0, -40, 0);
        _game.Host.Frame();
        Assert.Equal(Top, content.LocalPosition.Y, 3);

        _game.Host.Drag(new Vector2(0, 50), new Vector2(0, 90));
        _game.Host.Scroll(new Vector2(0, 50), -3);

        Assert.Equal(Top, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void Content_taller_than_the_viewport_measured_from_its_rows_scrolls_to_its_last_row()
    {
        var (_, content, _) = MakeList(ownBox: false);

        _game.Host.Scroll(new Vector2(0, 0), -100);

        Assert.Equal(Top + 800, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void With_inertia_a_flick_glides_on_slows_down_and_stops_dead_at_the_end()
    {
        var (scroll, content, _) = MakeList();
        scroll.Inertia = true;

        _game.Host.Drag(new Vector2(0, -90), new Vector2(0, -10), steps: 4); // 80 units in 4 frames
        var released = content.LocalPosition.Y;
        _game.Host.Frame();
        var first = content.LocalPosition.Y - released;
        _game.Host.Advance(0.5f);
        var later = content.LocalPosition.Y;
        _game.Host.Frame();

        Assert.True(first > 0, "the list glides on after the release");
        Assert.True(content.LocalPosition.Y - later < first, "and slows down");
        _game.Host.Advance(5f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        _game.Host.Scroll(new Vector2(0, 0), -12); // near the end, then a hard flick into it
        _game.Host.Drag(new Vector2(0, -90), new Vector2(0, 90), steps: 3);
        _game.Host.Advance(1f);
        Assert.Equal(Top + 800, content.LocalPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_normalized_position_reads_and_sets_where_the_view_is()
    {
        var (scroll, content, _) = MakeList();
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        scroll.NormalizedPosition = new Vector2(0, 0.25f);

        Assert.Equal(Top + 600, content.LocalPosition.Y, 3);
        Assert.Equal(0.25f, scroll.NormalizedPosition.Y, 4);
    }
}
