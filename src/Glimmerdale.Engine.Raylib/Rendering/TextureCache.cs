using Raylib_cs;
using EngineTexture = Glimmerdale.Engine.Graphics.Texture;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>What the renderer keeps in <see cref="EngineTexture.RendererHandle"/>: the picture on the GPU.</summary>
internal sealed class GpuTexture(TextureCache owner, Texture2D texture, bool opaque)
{
    public TextureCache Owner { get; } = owner;
    public Texture2D Texture { get; set; } = texture;
    public uint Id => Texture.Id;

    /// <summary>Every pixel fully covers: drawn untinted, blending cannot change what it shows.</summary>
    public bool Opaque { get; } = opaque;

    public bool Mipmapped => Texture.Mipmaps > 1;
}

/// <summary>
/// Uploads pictures the first time they are drawn, premultiplied (so filtering never darkens transparent
/// edges). A picture gets its mipmaps the first time it is drawn smaller than its pixels (so pieces stay smooth
/// and do not shimmer); one only ever drawn at or above its size keeps plain bilinear filtering, which is what a
/// mipmapped filter does there anyway, at less of a software renderer's cost. A picture the game has let go of is
/// released from the GPU on a later sweep.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 240;

    private readonly List<(WeakReference<EngineTexture> Source, GpuTexture Gpu)> _uploaded = new();
    private int _framesSinceSweep;

    public int Count => _uploaded.Count;
    public long UploadCount { get; private set; }

    /// <summary>Counts the times a picture already on the GPU changed how it draws.</summary>
    public long Changes { get; private set; }

    public GpuTexture For(EngineTexture texture)
    {
        if (texture.RendererHandle is GpuTexture g && g.Owner == this) return g;
        return Upload(texture);
    }

    /// <summary>Gives the picture its mipmaps before it is first drawn smaller than its pixels.</summary>
    public void NeedMipmaps(GpuTexture gpu)
    {
        if (gpu.Mipmapped) return;
        var tex = gpu.Texture;
        Rl.GenTextureMipmaps(ref tex);
        if (tex.Mipmaps <= 1) return;
        gpu.Texture = tex;
        Changes++;
        // Bilinear within the nearest level: at the board's usual scale (pieces drawn at 0.8 to 0.9 of their
        // pixels) that reads the full-size picture alone, a touch sharper than blending in the next level, for
        // about a quarter less of a software renderer's fill.
        Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Rlgl.TextureParameters(tex.Id, GlTextureMagFilter, GlLinear);
    }

    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    private GpuTexture Upload(EngineTexture texture)
    {
        var source = texture.Rgba;
        var pixels = GC.AllocateUninitializedArray<byte>(source.Length);
        var opaque = true;
        for (var i = 0; i < source.Length; i += 4)
        {
            int a = source[i + 3];
            opaque &= a == 255;
            pixels[i] = (byte)((source[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((source[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((source[i + 2] * a + 127) / 255);
            pixels[i + 3] = (byte)a;
        }

        Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Image
            {
                Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Rl.LoadTextureFromImage(image);
        }
        if (tex.Id == 0) throw new InvalidOperationException($"The picture '{texture.Name}' ({texture.Width} x {texture.Height}) could not be uploaded.");
        Rl.SetTextureFilter(tex, TextureFilter.Bilinear);
        Rl.SetTextureWrap(tex, TextureWrap.Clamp);

        var gpu = new GpuTexture(this, tex, opaque);
        texture.RendererHandle = gpu;
        _uploaded.Add((new WeakReference<EngineTexture>(texture), gpu));
        UploadCount++;
        return gpu;
    }

    /// <summary>Once in a while, frees the GPU copies of pictures nothing refers to any more.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepEveryFrames) return;
        _framesSinceSweep = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Source.TryGetTarget(out _)) continue;
            Rl.UnloadTexture(_uploaded[i].Gpu.Texture);
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>Frees everything (the window is closing); pictures drawn again later upload afresh.</summary>
    public void Dispose()
    {
        foreach (var (source, gpu) in _uploaded)
        {
            Rl.UnloadTexture(gpu.Texture);
            if (source.TryGetTarget(out var t) && t.RendererHandle == gpu) t.RendererHandle = null;
        }
        _uploaded.Clear();
    }
}
