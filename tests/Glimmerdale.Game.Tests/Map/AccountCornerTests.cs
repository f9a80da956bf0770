/*
 * Runs the map's account corner through several interface sizes on a live headless map. The layout
 * measured at the start is the yardstick: larger sizes must switch to the narrow pill, and size 1
 * must bring back those exact measures.
 */
using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Glimmerdale.Game.Map;
using Glimmerdale.Game.Player;
using Glimmerdale.Game.Scenes;
using Glimmerdale.Game.Tests.Backend;

namespace Glimmerdale.Game.Tests.Map;

public class AccountCornerTests
{
    private static readonly DateTime Today = new(2019, 4, 12, 9, 0, 0);

    [Fact]
    public async Task The_corner_narrows_its_pill_to_grow_at_large_sizes_and_is_as_designed_again_at_100()
    {
        await using var f = await BackendFixture.StartAsync(Today);
        MapFixture.SignIn(f);
        var view = MapFixture.Open(f, MapFixture.Month("2019-04", Level.Play));
        MapFixture.UntilChainEnds(f, view);
        var world = f.Host.World;
        var corner = world.Find("MapScene/HUD/" + MapSceneBuilder.AccountCorner)!;
        var layout = corner.GetComponent<AccountCornerLayout>()!;
        var pill = corner.Find("playerPill")!.GetComponent<Image>()!;
        var help = corner.Find(MapSceneBuilder.HelpRequestName)!;
        // Measured before any size is set; the id's size belongs to the progress view, so a
        // leftover change there is caught too.
        var designed = (pill.Size, Help: help.LocalPosition, Id: view.Progress.playerId.Size);

        // Size 1 is reached twice, once from 1.25 and once straight from 2, so a layout that
        // drifts with repeated switching fails the later round.
        foreach (var (size, narrow) in new[] { (2f, true), (1.25f, true), (1f, false), (2f, true), (1f, false) })
        {
            f.Run(() => world.InterfaceSize.Scale = size);
            f.Settle();
            Assert.Equal(narrow, layout.Narrow);
            if (narrow)
            {
                Assert.Equal(AccountCornerLayout.NarrowPill, pill.Size);
                // Growth is demanded up to 1.3 at most: size 2 needs a display scale of at least
                // 1.299, size 1.25 at least 1.249.
                Assert.True(corner.DisplayScale >= Math.Min(size, 1.3f) - 0.001f, $"the corner grew only to {corner.DisplayScale} at {size}");
                // The help button stands clear above the pill, the id has room for its second line.
                Assert.True(help.LocalPosition.Y - AccountCornerLayout.HelpSize.Y / 2 >= pill.Size.Y);
                Assert.True(view.Progress.playerId.Size.Y >= 2 * MapSceneBuilder.AccountIdFontSize * view.Progress.playerId.LineSpacing);
            }
            else
            {
                Assert.Equal(designed, (pill.Size, help.LocalPosition, view.Progress.playerId.Size));
                Assert.Equal(1f, corner.DisplayScale);
            }
        }
        Assert.Equal(Vector3.Zero, corner.Find("playerPill")!.LocalPosition - new Vector3(pill.Size / 2, 0));
    }
}
