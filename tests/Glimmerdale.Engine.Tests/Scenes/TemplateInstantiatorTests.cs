/*
 * Checks that a template from an asset bundle turns into game objects with the right transforms,
 * pictures and behaviours, and that clicks find their way to them. Both tests build the fixture's
 * template under a scaled holder through the Instantiate helper, whose callback puts probes on
 * each node that carries a behaviour tag. The probes write to a shared journal, which shows the
 * lifecycle steps and pointer events that reached each piece.
 */
using System.Numerics;
using Glimmerdale.Engine.Bundles;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Scenes;
using Glimmerdale.Engine.Tests.Bundles;
using Glimmerdale.Engine.Tests.Input;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.Scenes;

public class TemplateInstantiatorTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Journal _journal = new();

    public void Dispose() => _game.Dispose();

    private GameObject Instantiate(GameObject holder, List<string> attached)
    {
        var bundle = AssetBundle.Open(BundleFixture.Valid());
        Assert.True(bundle.TryGetTemplate(BundleFixture.TemplateName, out var template));
        return TemplateInstantiator.Instantiate(_game.World, bundle, template, holder, (o, tag) =>
        {
            // The child count is taken at the moment of the call, so it shows whether the children
            // were there before the behaviour was attached.
            attached.Add($"{o.Name}:{tag}:{o.ChildCount}");
            o.AddComponent(new Probe { Journal = _journal, Tag = o.Name });
            o.AddComponent(new PointerProbe { Journal = _journal, Tag = o.Name });
        });
    }

    [Fact]
    public void A_template_becomes_objects_with_its_transforms_pictures_and_behaviours()
    {
        var holder = _game.Object("holder");
        holder.LocalScale = new Vector3(100, 100, 1); // one template unit is a hundred canvas units here
        var attached = new List<string>();

        var root = Instantiate(holder, attached);

        Assert.Same(holder, root.Parent);
        Assert.Equal(["1-1", "1-2"], root.Children.Select(c => c.Name));
        var piece = root.Find("1-1")!;
        Assert.Equal(new Vector3(-1.5f, 0.5f, 0), piece.LocalPosition);
        // The holder's scale carries into world space: -1.5 * 100 = -150 and 0.5 * 100 = 50.
        Assert.Equal(new Vector3(-150, 50, 0), piece.Position);
        Assert.Equal(["1-1:PuzzlePiece:1"], attached); // attached once the node's children exist
        Assert.Equal(["1-1.Awake", "1-1.OnEnable"], _journal.Lines);

        var image = piece.GetComponent<Image>()!;
        Assert.Equal((new PixelRect(0, 0, 2, 2), false), (image.Region!.Value, image.RaycastTarget));
        var hitBox = piece.Find("hitBox")!.GetComponent<Image>()!;
        // The hit box is fully transparent yet takes the pointer, while the visible picture of the
        // piece does not.
        Assert.Equal((true, true, 0f), (hitBox.RaycastTarget, hitBox.AlphaHitTest, hitBox.Color.A));

        var other = root.Find("1-2")!;
        // The second piece starts inactive, and its rotation and scale differ from the defaults,
        // so values that were not copied would show.
        Assert.Equal((false, 90f, new Vector3(2, 2, 1)), (other.ActiveSelf, other.LocalRotation, other.LocalScale));
    }

    [Fact]
    public void A_click_on_a_pieces_hit_box_reaches_the_piece()
    {
        var holder = _game.Object("holder");
        holder.LocalScale = new Vector3(100, 100, 1);
        Instantiate(holder, new List<string>());
        _game.Host.Frame();

        // This is the world position of piece 1-1. Its hit box child has no probe, so the events
        // must be passed up to the parent to be noted.
        _game.Host.Click(new Vector2(-150, 50));
        _game.Host.Click(new Vector2(150, 50)); // where the hidden piece lies

        // The filter leaves out the lifecycle lines; the exact list also proves that the inactive
        // piece received nothing.
        Assert.Equal(["1-1.down", "1-1.up", "1-1.click"], _journal.Lines.Where(l => l.EndsWith("down") || l.EndsWith("up") || l.EndsWith("click")));
    }
}
