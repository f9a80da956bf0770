using System.Numerics;
using Glimmerdale.Engine.Core;
using Glimmerdale.Engine.Graphics;
using Glimmerdale.Engine.Raylib.Typography;
using Glimmerdale.Engine.UI;
using Raylib_cs;
using Color = Glimmerdale.Engine.UI.Color;
using EngineImage = Glimmerdale.Engine.UI.Image;
using EngineText = Glimmerdale.Engine.UI.Text;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// Draws a world's scene graph onto the canvas: every root in order, depth first in child order (a later sibling
/// above), through each object's world transform, faded by enclosing canvas groups and clipped by rect masks.
/// The walk only collects quads; the draw list hands them over once the frame is complete. Allocates nothing in a
/// frame where no text changed and no new picture appeared.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures = new();
    private readonly DrawList _list = new();
    private readonly PanelPainter _panels;
    private readonly TextPainter _text;
    private readonly ClipStack _clip = new();
    private readonly HeldPicture _held = new();
    private PixelBox _canvasBox;
    private (int Width, int Height) _screen;
    private float _density = 1f;
    private long _textureChanges, _uploadsShown = -1;
    private bool _prepared;

    public SceneRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _panels = new PanelPainter(_list);
        _text = new TextPainter(fonts, _list);
    }

    public long TextureUploads => _textures.UploadCount;

    /// <summary>Objects with something drawn in the last frame.</summary>
    public int DrawnGraphics { get; private set; }

    /// <summary>Quads drawn in the last frame, and those left out as hidden or folded into a tint.</summary>
    public (int Drawn, int Skipped) Quads { get; private set; }

    /// <summary>The share of the canvas the last frame drew again: 1 when drawn whole, less with partial redraws.</summary>
    public float Repainted { get; private set; }

    /// <summary>Canvas units to screen pixels for this viewport.</summary>
    public static Affine2 CanvasToScreen(in CanvasViewport vp) => new(
        vp.Scale, 0, 0, -vp.Scale,
        vp.OffsetX + GameWorld.CanvasWidth / 2f * vp.Scale,
        vp.OffsetY + GameWorld.CanvasHeight / 2f * vp.Scale);

    /// <summary>
    /// Walks the world into the frame's draw list without drawing anything, and answers whether the frame differs
    /// from the one last drawn (when it does not, the window already shows it). Pictures seen for the first time
    /// are put on the GPU here.
    /// </summary>
    public bool Prepare(GameWorld world, in CanvasViewport viewport, float density, Color canvasColor)
    {
        _density = density > 0 ? density : 1f;
        DrawnGraphics = 0;
        _list.Begin(viewport.CanvasBox, copyPictures: _density == 1f);
        _canvasBox = viewport.CanvasBox;
        _screen = (viewport.ScreenWidth, viewport.ScreenHeight);
        _held.Seen = false;
        // A clear limited to the canvas costs far less than a full-window quad on a software renderer.
        PushClip(viewport.CanvasBox);
        var c = ToRaylib(canvasColor);
        _list.ClearCanvas(new Rgba8(c.R, c.G, c.B, c.A));

        var toScreen = CanvasToScreen(viewport);
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) DrawNode(roots[i], toScreen, 1f);
        _clip.Clear();
        _list.SetClip(null);
        // A hold that ended, or a layer no longer drawn, takes a fresh picture next time.
        if (!_held.Seen) _held.Forget();
        if (_textures.Changes != _textureChanges)
        {
            _textureChanges = _textures.Changes;
            _list.TexturesChanged();
        }
        _list.Seal();
        _prepared = true;
        _fonts.EndFrame(world.Time.UnscaledTime);
        // A new picture may have taken the GPU name of one freed since: same quads, other pixels.
        return _textures.UploadCount != _uploadsShown || _list.DiffersFromShown();
    }

    /// <summary>
    /// Draws the frame <see cref="Prepare"/> made; call between BeginDrawing and the buffer swap, after clearing
    /// the bars' colour.
    /// </summary>
    /// <param name="retain">
    /// Keep the frame off screen and draw again only what changed (needs no multisampling; used only where screen
    /// pixels are framebuffer pixels).
    /// </param>
    public void Submit(in CanvasViewport viewport, bool retain = false)
    {
        if (!_prepared) throw new InvalidOperationException("Prepare the frame before submitting it.");
        _prepared = false;
        _uploadsShown = _textures.UploadCount;
        _list.RememberShown();
        Rlgl.DisableBackfaceCulling(); // mirrored objects wind the other way
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        retain &= _density == 1f;
        if (!retain) _list.ReleaseFrame();
        _held.Render();
        _list.Submit(retain, viewport.ScreenWidth, viewport.ScreenHeight);
        Quads = (_list.Submitted, _list.Skipped);
        Repainted = _list.Repainted;
        Rlgl.DrawRenderBatchActive();
        Rl.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    /// <summary>Prepares and draws the canvas in one go.</summary>
    public void Draw(GameWorld world, in CanvasViewport viewport, float density, Color canvasColor, bool retain = false)
    {
        Prepare(world, viewport, density, canvasColor);
        Submit(viewport, retain);
    }

    /// <summary>Text sizes still being rasterised in the background: frames drawn now use a stand-in size.</summary>
    public bool FontsPending => _fonts.Pending;

    /// <summary>Draws one string in screen pixels (the frame-time readout), with a layout the caller keeps.</summary>
    public void DrawOverlayText(TextLayout layout, string text, Vector2 topLeft, float size, Color color)
    {
        layout.Update(_fonts, new TextStyle(text, size, FontWeight.Bold, new Vector2(1000, size * 2), Vector2.Zero,
            false, TextAlign.Left, TextVerticalAlign.Top, 1.15f));
        _list.Begin(default);
        // Screen pixels have y down; the layout's y is up from its box's lower-left.
        var toScreen = new Affine2(1, 0, 0, -1, topLeft.X, topLeft.Y + size * 2);
        _text.Draw(layout, toScreen, _density, Rgba8.Premultiplied(new Color(0, 0, 0, 0.6f)), new Vector2(1, -1));
        _text.Draw(layout, toScreen, _density, Rgba8.Premultiplied(color), Vector2.Zero);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        _list.Submit();
        Rl.EndBlendMode();
    }

    private void DrawNode(GameObject o, in Affine2 parentToScreen, float alpha)
    {
        if (!o.ActiveInHierarchy) return;
        var toScreen = parentToScreen.Multiply(o.LocalMatrix);
        var components = o.Components;

        var masked = false;
        SnapshotLayer? layer = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group: alpha *= group.Alpha; break;
                case RectMask: masked = true; break;
                case SnapshotLayer l: layer = l; break;
            }
        }
        if (alpha <= 0f) return;
        // Only where screen pixels are framebuffer pixels, so that the picture is the frame's own.
        if (layer is { Held: true, Enabled: true } && !masked && _density == 1f && DrawHeld(o, layer, toScreen, alpha)) return;
        DrawContents(o, toScreen, alpha, masked);
    }

    /// <summary>
    /// A held layer: on the hold's first frame everything under it is drawn into its own picture (and that picture
    /// shown as it is); later frames show the picture moved from where the layer was then to where it is now.
    /// </summary>
    private bool DrawHeld(GameObject o, SnapshotLayer layer, in Affine2 toScreen, float alpha)
    {
        if (!_held.IsFor(layer, _canvasBox, _screen))
        {
            // No off-screen target to be had: drawn as if not held.
            if (!_held.Begin(layer, _canvasBox, _screen, toScreen)) return false;
            _list.SetAside(_held.List);
            _held.List.SetClip(_canvasBox);
            DrawContents(o, toScreen, 1f, masked: false);
            _list.SetAside(null);
        }
        var box = _canvasBox;
        var move = toScreen.Multiply(_held.ToScreen.Inverse());
        Vector2 tl = new(box.X, box.Y), bl = new(box.X, box.Y + box.Height), br = new(box.X + box.Width, box.Y + box.Height),
            tr = new(box.X + box.Width, box.Y);
        var (w, h) = ((float)_screen.Width, (float)_screen.Height);
        _list.Textured(_held.TextureId, move.TransformPoint(tl), move.TransformPoint(bl), move.TransformPoint(br), move.TransformPoint(tr),
            tl.X / w, 1f - tl.Y / h, br.X / w, 1f - br.Y / h, Rgba8.Premultiplied(Color.White, alpha));
        _held.Seen = true;
        return true;
    }

    private void DrawContents(GameObject o, in Affine2 toScreen, float alpha, bool masked)
    {
        var components = o.Components;

        Graphic? maskGraphic = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g) continue;
            maskGraphic ??= g;
            if (g.Enabled) DrawGraphic(o, g, toScreen, alpha);
        }

        var childCount = o.ChildCount;
        if (childCount == 0) return;
        var clipped = masked && maskGraphic is not null;
        if (clipped)
        {
            PushClip(ScreenBox(toScreen, maskGraphic!));
            if (_clip.Current.IsEmpty)
            {
                PopClip();
                return;
            }
        }
        for (var i = 0; i < o.ChildCount; i++) DrawNode(o.GetChild(i), toScreen, alpha);
        if (clipped) PopClip();
    }

    private void PushClip(PixelBox box)
    {
        _clip.Push(box);
        _list.SetClip(_clip.Active);
    }

    private void PopClip()
    {
        _clip.Pop();
        _list.SetClip(_clip.Active);
    }

    private void DrawGraphic(GameObject o, Graphic graphic, in Affine2 toScreen, float alpha)
    {
        switch (graphic)
        {
            case EngineImage image:
                DrawImage(image, toScreen, alpha);
                break;
            case EngineText text:
                DrawText(o, text, toScreen, alpha);
                break;
        }
    }

    private void DrawImage(EngineImage image, in Affine2 toScreen, float alpha)
    {
        var color = Rgba8.Premultiplied(image.Color, alpha);
        var (min, max) = image.LocalRect;
        // The plain white picture is a panel by another name; drawn as one it keeps its corners and outline.
        if (image.Texture is { } texture && !ReferenceEquals(texture, Texture.White))
        {
            var src = image.SourceRect;
            if (color.IsInvisible || src.Width == 0 || src.Height == 0) return;
            DrawnGraphics++;
            var gpu = _textures.For(texture);
            float w = texture.Width, h = texture.Height;
            var tl = toScreen.TransformPoint(new Vector2(min.X, max.Y));
            var bl = toScreen.TransformPoint(min);
            var br = toScreen.TransformPoint(new Vector2(max.X, min.Y));
            var tr = toScreen.TransformPoint(max);
            if (!gpu.Mipmapped && IsMinified(src, tl, bl, tr)) _textures.NeedMipmaps(gpu);
            _list.Textured(gpu.Id, tl, bl, br, tr, src.X / w, src.Y / h, (src.X + src.Width) / w, (src.Y + src.Height) / h, color,
                gpu.Opaque && color.A == 255);
            return;
        }
        // A panel may be only its outline.
        var outline = image.OutlineWidth > 0 ? Rgba8.Premultiplied(image.OutlineColor, alpha) : Rgba8.Transparent;
        if (color.IsInvisible && outline.IsInvisible) return;
        DrawnGraphics++;
        _panels.Draw(toScreen, min, max, image.CornerRadius, color, image.OutlineWidth, outline);
    }

    private void DrawText(GameObject o, EngineText text, in Affine2 toScreen, float alpha)
    {
        if (string.IsNullOrEmpty(text.Content) || !(text.FontSize > 0)) return;
        if (o.RenderState is not TextLayout layout) o.RenderState = layout = new TextLayout();
        layout.Update(_fonts, TextStyle.Of(text));
        DrawnGraphics++;
        if (text.Shadow)
            _text.Draw(layout, toScreen, _density, Rgba8.Premultiplied(text.ShadowColor, alpha * text.Color.A), text.ShadowOffset);
        _text.Draw(layout, toScreen, _density, Rgba8.Premultiplied(text.Color, alpha), Vector2.Zero);
    }

    /// <summary>Whether the picture's pixels come out smaller than screen pixels along either of its sides.</summary>
    private bool IsMinified(PixelRect src, Vector2 tl, Vector2 bl, Vector2 tr)
    {
        const float slack = 1.001f; // a hair past one to one blends in nothing a player could see
        return src.Width > Vector2.Distance(tl, tr) * _density * slack || src.Height > Vector2.Distance(tl, bl) * _density * slack;
    }

    /// <summary>A graphic's box on screen, as the whole pixels that cover it.</summary>
    private static PixelBox ScreenBox(in Affine2 toScreen, Graphic g)
    {
        var (min, max) = g.LocalRect;
        var a = toScreen.TransformPoint(min);
        var b = toScreen.TransformPoint(max);
        var c = toScreen.TransformPoint(new Vector2(min.X, max.Y));
        var d = toScreen.TransformPoint(new Vector2(max.X, min.Y));
        return PixelBox.Around(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255 + 0.5f), 0, 255));

    public void Dispose()
    {
        _panels.Dispose();
        _held.Dispose();
        _list.Dispose();
        _textures.Dispose();
    }
}
