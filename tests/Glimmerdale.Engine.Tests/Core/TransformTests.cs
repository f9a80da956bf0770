/*
 * Pins down the transform hierarchy: how local and world values follow from each other, what
 * changing a parent keeps, and the order of siblings. The transform tests build small trees with
 * `Placed`, act on one object and compare its world values, mostly with exact float equality. That
 * exactness holds only because the chosen turns, scales and positions lose nothing in float
 * arithmetic; the tests with odd angles or scales compare with a tolerance or in the units of an
 * ancestor instead.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The parent is given first and the three values are then set as local ones, so `position`
    /// counts from the parent, not from the world origin. The z scale stays 1, which lets depth add
    /// up unscaled through the tree.
    /// </summary>
    private GameObject Placed(string name, Vector3 position, float rotation, float scale, GameObject? parent = null)
    {
        var o = _game.Object(name, parent);
        o.LocalPosition = position;
        o.LocalRotation = rotation;
        o.LocalScale = new Vector3(scale, scale, 1);
        return o;
    }

    /// <summary>
    /// Tuples compare member by member with float equality, so one differing bit of value in
    /// position, rotation or scale fails an assertion on this.
    /// </summary>
    private static (Vector3 Position, float Rotation, Vector3 Scale) WorldOf(GameObject o) => (o.Position, o.Rotation, o.LossyScale);

    // Quarter turns with scales that are powers of two keep every value representable, so nothing may move at all.
    public static TheoryData<float, float, float, float> ExactHolders => new()
    {
        { 0, 1, 0, 1 },
        { 90, 2, 270, 0.5f },
        { 180, 0.5f, 90, 4 },
        { 270, 4, 180, 0.25f },
        { -90, 1, 450, 2 },
    };

    /// <summary>
    /// Second row, traced: the piece at (16, -8) under a holder scaled by 2 and turned 90 lands at
    /// (-120 - -16, 40 + 32) = (-104, 72), with rotation 180 and scale 4. Under the new holder it
    /// needs local position (-272, -808), rotation 180 - 270 = -90, kept as 270, and scale 4 / 0.5
    /// = 8. These are whole numbers or powers of two, so computing back gives the same floats.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactHolders))]
    public void Re_parenting_keeps_the_world_transform_exactly_for_quarter_turns(float fromRotation, float fromScale,
        float toRotation, float toScale)
    {
        var from = Placed("from", new Vector3(-120, 40, 2), fromRotation, fromScale);
        var to = Placed("to", new Vector3(300, -64, -1), toRotation, toScale);
        var piece = Placed("piece", new Vector3(16, -8, 0.5f), 90, 2, from);
        var before = WorldOf(piece);

        piece.SetParent(to);

        Assert.Same(to, piece.Parent);
        Assert.Equal(before, WorldOf(piece));
        // Without a parent, local and world values coincide, so this second move also checks the
        // way back out of a holder.
        piece.SetParent(null);
        Assert.Equal(before, WorldOf(piece));
        Assert.Null(piece.Parent);
    }

    [Fact]
    public void Re_parenting_keeps_the_world_transform_for_any_angle_and_scale()
    {
        var from = Placed("from", new Vector3(13.7f, -4.1f, 0), 33.3f, 3f);
        var to = Placed("to", new Vector3(-250.25f, 91, 0), -71.9f, 0.7f);
        var piece = Placed("piece", new Vector3(5.5f, 1.25f, 0), 12.5f, 1.3f, from);
        var (position, rotation, scale) = WorldOf(piece);

        piece.SetParent(to);

        // Sines of odd angles and a scale of 0.7 round, so the comparison is to three decimals for
        // position and rotation and five for scale.
        Assert.Equal(position.X, piece.Position.X, 3);
        Assert.Equal(position.Y, piece.Position.Y, 3);
        Assert.Equal(rotation, piece.Rotation, 3);
        Assert.Equal(scale.X, piece.LossyScale.X, 5);
        Assert.Equal(scale.Y, piece.LossyScale.Y, 5);
    }

    [Fact]
    public void The_keep_local_variant_keeps_the_local_transform_and_moves_in_the_world()
    {
        var holder = Placed("holder", new Vector3(100, 50, 0), 90, 2);
        var template = Placed("template", new Vector3(10, 0, 0), 90, 0.5f);

        template.SetParentKeepLocal(holder);

        Assert.Equal((new Vector3(10, 0, 0), 90f, new Vector3(0.5f, 0.5f, 1)),
            (template.LocalPosition, template.LocalRotation, template.LocalScale));
        Assert.Equal(new Vector3(100, 70, 0), template.Position); // 10 units along the holder's x, which points up, times 2
        Assert.Equal(180f, template.Rotation);
        Assert.Equal(new Vector3(1, 1, 1), template.LossyScale);
    }

    [Fact]
    public void Quarter_turns_stay_exact_through_many_re_parentings()
    {
        // A fixed seed repeats the same holders and moves on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        var holders = new List<GameObject>();
        float[] turns = [0, 90, 180, 270, -90, 360, 630];
        float[] scales = [1, 2, 0.5f];
        // Holders 4, 5 and 6 hang under holders 1, 2 and 3, which brings in two-level trees.
        // Holder 4, for example, has scale 2 under scale 2 and turn -90 under 90, so its world
        // scale is 4 and its world rotation 0.
        for (var i = 0; i < 7; i++)
            holders.Add(Placed($"h{i}", new Vector3(random.Next(-600, 600), random.Next(-300, 300), 0), turns[i], scales[i % 3],
                i > 3 ? holders[i - 3] : null));
        var piece = Placed("piece", new Vector3(37, -21, 0), 270, 1);
        var expected = WorldOf(piece);

        for (var i = 0; i < 2000; i++)
        {
            // The draw has one value more than there are holders; that extra value stands for
            // moving to the root.
            var next = random.Next(holders.Count + 1);
            piece.SetParent(next == holders.Count ? null : holders[next]);
            // `expected` was taken before the loop, so errors can't creep in step by step: even
            // the last move is held to the starting values.
            Assert.Equal(expected, WorldOf(piece));
            Assert.Contains(piece.LocalRotation, new[] { 0f, 90f, 180f, 270f });
        }
        Assert.Equal(270f, piece.Rotation);
    }

    [Fact]
    public void Moving_between_groups_of_a_board_at_any_scale_stays_exact_in_the_boards_units()
    {
        var board = Placed("board", new Vector3(13.3f, -7.7f, 0), 0, 0.8333f); // the board's camera scale is no power of two
        var groups = new[]
        {
            Placed("a", new Vector3(100, 50, 0), 90, 1, board),
            Placed("b", new Vector3(-30, 20, 0), 180, 1, board),
            Placed("c", new Vector3(-301, -127, 0), 270, 1, board),
        };
        // Group "a" sits at (100, 50), turned 90. For the piece to be at (12, 7) in the board's
        // units its local position must be (-43, 88): a quarter turn gives (-88, -43), and adding
        // the group's place gives (12, 7). The local 270 and the group's 90 make a full turn,
        // hence the expected rotation of 0 in the board.
        var piece = Placed("piece", Vector3.Zero, 0, 1, groups[0]);
        piece.SetPositionIn(board, new Vector2(12, 7));
        piece.LocalRotation = 270;
        var random = new Random(3);

        for (var i = 0; i < 500; i++)
        {
            // One move in seven goes directly under the board, so the piece also changes depth in
            // the tree.
            piece.SetParent(i % 7 == 6 ? board : groups[random.Next(groups.Length)]);
            Assert.Equal(new Vector2(12, 7), piece.PositionIn(board));
            Assert.Equal(0f, piece.RotationIn(board));
        }
        // This route passes through world coordinates, where the board's 0.8333 scale and
        // fractional place round; hence the tolerance that the checks in the loop do without.
        Assert.Equal(new Vector2(12, 7), board.InverseTransformPoint(new Vector2(piece.Position.X, piece.Position.Y)), new Vector2Comparer(1e-3f));
        // The groups are siblings, and a position in something that isn't an ancestor is null.
        Assert.Null(groups[1].PositionIn(groups[0]));
        Assert.Equal(new Vector2(88, 57), groups[0].PointIn(board, new Vector2(7, 12))); // a quarter turn, then the group's place
    }

    /// <summary>
    /// Closeness within a tolerance isn't transitive, so no finer hash could agree with `Equals`;
    /// the constant one keeps equal values on equal hashes.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Whole turns are taken off or added until the angle lies from 0 up to, but not including,
    /// 360: -630 + 720 = 90. The tiny negative case matters because -0.00001 + 360 rounds to
    /// exactly 360 as a float, which must then be kept as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(90, 90)]
    [InlineData(-90, 270)]
    [InlineData(360, 0)]
    [InlineData(-360, 0)]
    [InlineData(450, 90)]
    [InlineData(-630, 90)]
    [InlineData(1080, 0)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(-0.00001f, 0)]
    public void Rotations_are_kept_in_0_to_360(float set, float kept)
    {
        var parent = Placed("parent", Vector3.Zero, 90, 1);
        var child = Placed("child", Vector3.Zero, 0, 1, parent);

        child.LocalRotation = set;
        Assert.Equal(kept, child.LocalRotation);

        // The parent is turned by 90, so asking for `set` + 90 in the world must leave the same
        // local angle as before: 450 + 90 = 540, less 90 is 450, kept as 90.
        child.Rotation = set + 90; // world rotation through a turned parent
        Assert.Equal(kept, child.LocalRotation);
        Assert.InRange(child.Rotation, 0f, 359.99999f);
    }

    [Fact]
    public void A_world_position_set_under_a_turned_and_scaled_parent_reads_back()
    {
        var parent = Placed("parent", new Vector3(200, -100, 0), 270, 4);
        var child = Placed("child", Vector3.Zero, 0, 1, parent);

        child.Position = new Vector3(-40, 12, 3);

        Assert.Equal(new Vector3(-40, 12, 3), child.Position);
        Assert.Equal(new Vector3(-28, -60, 3), child.LocalPosition); // (-240, 112) turned back a quarter and divided by 4
    }

    [Fact]
    public void Bring_to_front_makes_the_object_the_last_child_and_keeps_the_others_in_order()
    {
        var board = _game.Object("board");
        // `ToArray` creates the pieces at once and in order; the lazy query alone would create
        // them again on each enumeration.
        var pieces = Enumerable.Range(0, 4).Select(i => _game.Object($"p{i}", board)).ToArray();

        pieces[1].SetAsLastSibling();
        Assert.Equal(["p0", "p2", "p3", "p1"], board.Children.Select(c => c.Name));
        Assert.Equal(3, pieces[1].GetSiblingIndex());

        // Bringing the last child to the front again must leave the order as it is.
        pieces[1].SetAsLastSibling();
        Assert.Equal(["p0", "p2", "p3", "p1"], board.Children.Select(c => c.Name));

        pieces[3].SetAsFirstSibling();
        Assert.Equal(["p3", "p0", "p2", "p1"], board.Children.Select(c => c.Name));

        // "other" is created after the board and so starts behind it in the list of roots; the
        // move has to swap the two.
        var other = _game.Object("other");
        board.SetAsLastSibling();
        Assert.Same(board, _game.World.Roots[^1]);
        Assert.Same(other, _game.World.Roots[^2]);
    }

    [Fact]
    public void A_re_parented_object_arrives_in_front_of_its_new_siblings()
    {
        var a = _game.Object("a");
        var b = _game.Object("b");
        // A child already in place makes arriving last differ from arriving first.
        _game.Object("b0", b);
        var moved = _game.Object("moved", a);

        moved.SetParent(b);

        Assert.Empty(a.Children);
        Assert.Equal(["b0", "moved"], b.Children.Select(c => c.Name));
    }

    [Fact]
    public void An_object_cannot_go_under_itself_or_its_descendants()
    {
        var a = _game.Object("a");
        var b = _game.Object("b", a);
        var c = _game.Object("c", b);

        // Both moves would close a loop in the tree. The checks after them show that the refused
        // calls left `a` a root and `b` its child.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(a, b.Parent);
        Assert.Contains(a, _game.World.Roots);
    }

    [Fact]
    public void Paths_find_children_by_name()
    {
        var root = _game.Object("root");
        var panel = _game.Object("panel", root);
        var button = _game.Object("button", panel);

        // A path names each step from a root down, so "root/button" finds nothing although the
        // button lies deeper; `FindDeep` searches below the direct children too.
        Assert.Same(button, _game.World.Find("root/panel/button"));
        Assert.Same(button, root.FindDeep("button"));
        Assert.Null(_game.World.Find("root/button"));
        Assert.Null(root.Find("panel/nothing"));
    }
}
