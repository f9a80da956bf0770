using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;

namespace Glimmerdale.Engine.Tests.UI;

public class InterfaceSizeTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private GameObject Dialog(Vector2 at, Vector2 card, bool dimmer = true)
    {
        GameObject o = null!;
        _game.World.Build(() =>
        {
            o = _game.Object("dialog");
            o.Position = new Vector3(at, 0);
            o.AddComponent<ScalesWithInterface>();
            if (dimmer) _game.Object("dim", o).AddComponent<Image>().Size = new Vector2(GameWorld.CanvasWidth, GameWorld.CanvasHeight);
            var c = _game.Object("card", o);
            c.AddComponent<Image>().Size = card;
        });
        _game.Host.Frame();
        return o;
    }

    [Theory]
    // centre, card size, size wanted, scale expected
    [InlineData(0, 0, 300, 200, 2.0f, 2.0f)]        // fits at twice its size
    [InlineData(0, 0, 640, 440, 2.0f, 1.7091f)]     // (384 - 8) / 220: as large as still fits in height; the dimmer is not counted
    [InlineData(0, 0, 1360, 300, 2.0f, 1.0f)]       // already as wide as the canvas: never smaller than designed
    [InlineData(500, 0, 200, 100, 2.0f, 1.75f)]     // off centre: (683 - 8 - 500) / 100 on the right
    [InlineData(0, 0, 300, 200, 1.5f, 1.5f)]
    [InlineData(0, 0, 300, 200, 1.0f, 1.0f)]
    public void A_dialog_grows_with_the_setting_as_far_as_it_fits_the_canvas(float x, float y, float w, float h, float wanted, float expected)
    {
        var dialog = Dialog(new Vector2(x, y), new Vector2(w, h));
        _game.World.InterfaceSize.Scale = wanted;
        Assert.Equal(expected, dialog.DisplayScale, 3);
        // Drawn and hit where it is: the card's corner lands at the scaled point.
        var corner = dialog.Children[1].TransformPoint(new Vector2(w / 2, h / 2));
        Assert.Equal(x + w / 2 * expected, corner.X, 2);
    }

    [Fact]
    public void Given_a_room_it_grows_only_as_far_as_that_slot_holds_it()
    {
        var dialog = Dialog(new Vector2(-600, 0), new Vector2(100, 100), dimmer: false);
        var grow = dialog.GetComponent<ScalesWithInterface>()!;
        // A slot from near the canvas's left edge to x = -450, about a card 50 a side centred at -600.
        grow.Room = (new Vector2(-675, -300), new Vector2(-450, 300));
        _game.World.InterfaceSize.Scale = 2;
        Assert.Equal(1.5f, dialog.DisplayScale, 3); // the left side, 75 / 50 (the right would allow 150 / 50)
        grow.Room = (new Vector2(-675, -80), new Vector2(-450, 80));
        grow.Apply();
        Assert.Equal(1.5f, dialog.DisplayScale, 3);
        grow.Room = (new Vector2(-675, -60), new Vector2(-450, 60));
        grow.Apply();
        Assert.Equal(1.2f, dialog.DisplayScale, 3); // now the height: 60 / 50
    }

    [Fact]
    public void The_scale_rides_on_top_of_the_local_scale_and_out_of_range_values_are_held_to_it()
    {
        var dialog = Dialog(Vector2.Zero, new Vector2(300, 200));
        _game.World.InterfaceSize.Scale = 2;
        // A pop tween owns the local scale; the setting's factor stays on top of it.
        dialog.LocalScale = new Vector3(1.25f, 1.25f, 1);
        Assert.Equal(2.5f, dialog.LossyScale.X, 4);
        dialog.LocalScale = Vector3.One;

        _game.World.InterfaceSize.Scale = 5;
        Assert.Equal(InterfaceSize.Largest, _game.World.InterfaceSize.Scale);
        _game.World.InterfaceSize.Scale = float.NaN;
        Assert.Equal(1f, dialog.DisplayScale);

        // Hidden and shown again at a new size: measured and scaled when shown.
        dialog.SetActive(false);
        _game.World.InterfaceSize.Scale = 1.5f;
        dialog.SetActive(true);
        Assert.Equal(1.5f, dialog.DisplayScale, 3);

        // A child re-parented out of the scaled dialog keeps its size on screen.
        var card = dialog.Children[1];
        card.SetParent(null);
        Assert.Equal(1.5f, card.LossyScale.X, 4);
    }
}
