using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// The picture of a held layer: its quads, taken on the hold's first frame, drawn once into an off-screen target
/// of the window's size over a clear background, then shown as one quad until the hold ends.
/// </summary>
internal sealed class HeldPicture : IDisposable
{
    private RenderTexture2D _target;
    private SnapshotLayer? _layer;
    private PixelBox _canvas;
    private (int Width, int Height) _screen;
    private bool _pending;

    /// <summary>The quads of the picture being taken.</summary>
    public DrawList List { get; } = new();

    /// <summary>Where the layer was on screen when the picture was taken.</summary>
    public Affine2 ToScreen { get; private set; }

    /// <summary>Whether a held layer was drawn in the frame being prepared.</summary>
    public bool Seen { get; set; }

    public uint TextureId => _target.Texture.Id;

    public bool IsFor(SnapshotLayer layer, PixelBox canvas, (int, int) screen) =>
        ReferenceEquals(layer, _layer) && canvas == _canvas && screen == _screen && _target.Id != 0;

    /// <summary>Starts taking a picture; false when no off-screen target could be made.</summary>
    public bool Begin(SnapshotLayer layer, PixelBox canvas, (int Width, int Height) screen, in Affine2 toScreen)
    {
        if (_target.Id == 0 || _screen != screen)
        {
            ColorTarget.Unload(_target);
            _target = ColorTarget.Load(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
            // Scaled while the layer moves: smooth, not blocky.
            if (_target.Id != 0) Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        if (_target.Id == 0)
        {
            Forget();
            return false;
        }
        _layer = layer;
        _canvas = canvas;
        _screen = screen;
        ToScreen = toScreen;
        List.Begin(canvas);
        _pending = true;
        return true;
    }

    /// <summary>Draws a picture just taken into the target; call before the frame that shows it is drawn.</summary>
    public void Render()
    {
        if (!_pending || _target.Id == 0) return;
        _pending = false;
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        List.Submit();
        Rl.EndTextureMode();
    }

    public void Forget()
    {
        _layer = null;
        _pending = false;
    }

    public void Dispose()
    {
        ColorTarget.Unload(_target);
        _target = default;
        List.Dispose();
    }
}
