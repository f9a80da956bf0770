/*
 * Asks pointer.Raycast the same questions with the table's HitGrid switched off and on, and
 * requires equal answers. A seeded random table of 300 boxes is changed 40 times, with a full
 * comparison after each change, so a change the grid fails to notice shows under the name of that
 * action. The end uses the Refreshed counter to check that a single move costs a single box.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.Input;

public class HitGridTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A scaled, turned table of small boxes, some grouped under others: after every kind of change a table
    /// sees, the grid must find exactly what trying every child from the top finds, at points all over it.
    /// </summary>
    [Fact]
    public void The_grid_answers_as_the_walk_from_the_top_through_moves_regroups_and_reorders()
    {
        // The fixed seed repeats the same run each time. Boxes, points and choices all draw from
        // it, so one extra draw shifts everything after it.
        var random = new Random(5);
        var table = _game.Object("table");
        table.LocalScale = new Vector3(0.6f, 0.6f, 1);
        table.LocalRotation = 90;
        var grid = table.AddComponent<HitGrid>();
        var boxes = new List<GameObject>();
        for (var i = 0; i < 300; i++)
            boxes.Add(_game.Box($"b{i}", new Vector2(random.Next(-500, 500), random.Next(-350, 350)), 40, table));

        var pointer = _game.World.Pointer;
        var points = Enumerable.Range(0, 400).Select(_ => new Vector2(random.Next(-450, 450), random.Next(-380, 380))).ToList();
        void Agree(string after)
        {
            // The grid is switched back on for the second pass and stays on, so the next action
            // changes a table whose grid is live.
            grid.Enabled = false;
            var walked = points.Select(pointer.Raycast).ToList();
            grid.Enabled = true;
            var found = points.Select(pointer.Raycast).ToList();
            Assert.True(walked.SequenceEqual(found), $"after {after}");
            // Without a hit somewhere, two lists of nothing but misses would agree and prove
            // nothing.
            Assert.Contains(found, f => f is not null);
        }

        Agree("building");
        var moved = grid.Refreshed;
        // Joining accepts only another box directly under the table, so a box cannot end up
        // beneath itself; otherwise it goes to the table. For a box without a group, "its group
        // moving" moves the table itself.
        var actions = new (string What, Action<GameObject> Do)[]
        {
            ("a move", b => b.LocalPosition += new Vector3(random.Next(-80, 80), random.Next(-80, 80), 0)),
            ("a turn", b => b.LocalRotation += 90),
            ("bring to front", b => b.SetAsLastSibling()),
            ("send to back", b => b.SetAsFirstSibling()),
            ("hiding", b => b.SetActive(!b.ActiveSelf)),
            ("a bigger box", b => b.GetComponent<HitArea>()!.Size *= 1.5f),
            ("joining a group", b => b.SetParent(boxes[random.Next(boxes.Count)] is var g && g != b && g.Parent == table ? g : table)),
            ("leaving its group", b => b.SetParent(table)),
            ("its group moving", b => b.Parent!.LocalPosition += new Vector3(30, -20, 0)),
            ("a new box", _ => boxes.Add(_game.Box($"n{boxes.Count}", new Vector2(random.Next(-400, 400), 0), 60, table))),
            ("a destroyed box", b => { b.Destroy(); boxes.Remove(b); }),
        };
        for (var round = 0; round < 40; round++)
        {
            // With 11 actions and 40 rounds, the first seven run four times and the last four run
            // three times.
            var (what, act) = actions[round % actions.Length];
            act(boxes[random.Next(boxes.Count)]);
            Agree(what);
        }

        // A frame that moves one box looks at one box again, not the whole table.
        var before = grid.Refreshed;
        // The count is read after both the move and a raycast, so it does not matter which of the
        // two does the refreshing.
        boxes.First(b => b.Parent == table).LocalPosition += new Vector3(5, 0, 0);
        pointer.Raycast(Vector2.Zero);
        Assert.Equal(1, grid.Refreshed - before);
        Assert.True(moved >= 300);
    }
}
