using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// Quads on their way to the GPU: written straight into vertex arrays, uploaded once, and drawn in runs that
/// share a texture, a clip box and a shading. That replaces the dozen native calls a quad costs through the
/// immediate-mode batch, which were a large share of a busy frame's draw time.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>65,536 vertices: as far as the 16-bit indices reach.</summary>
    private const int MaxQuads = 16384;

    /// <summary>A busy frame goes to the GPU in about this many parts, none smaller than <see cref="MinQuadsPerPart"/>.</summary>
    private const int Parts = 3, MinQuadsPerPart = 600;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const uint PositionAttribute = 0, TexcoordAttribute = 1, ColorAttribute = 3; // as the renderer binds them

    private uint _vao, _positionBuffer, _texcoordBuffer, _colorBuffer, _indexBuffer;
    private float* _positions, _texcoords;
    private byte* _colors;
    private int _count;
    private readonly List<Run> _runs = new();
    private Run _next;
    private readonly QuadShaders _shaders = new();

    /// <summary>Draw calls made by the flushes since the last <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounts() => DrawCalls = 0;

    /// <summary>Sets what the quads that follow are drawn with.</summary>
    /// <param name="solid">Drawn without blending: every pixel it covers takes its colour as it is.</param>
    public void SetState(uint texture, PixelBox? clip, in Dimming dimming, bool solid)
    {
        if (_next.Texture == texture && _next.Clip == clip && _next.Dimming == dimming && _next.Solid == solid) return;
        CloseRun();
        _next = new Run(_count, 0, texture, clip, dimming, solid);
    }

    public void Add(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Rgba8 color)
    {
        if (_count == MaxQuads) Flush();
        if (_vao == 0) Create();
        var p = _positions + _count * 8;
        p[0] = a.X; p[1] = a.Y; p[2] = b.X; p[3] = b.Y; p[4] = c.X; p[5] = c.Y; p[6] = d.X; p[7] = d.Y;
        var t = _texcoords + _count * 8;
        t[0] = ta.X; t[1] = ta.Y; t[2] = tb.X; t[3] = tb.Y; t[4] = tc.X; t[5] = tc.Y; t[6] = td.X; t[7] = td.Y;
        var rgba = (uint)(color.R | color.G << 8 | color.B << 16 | color.A << 24);
        var k = (uint*)(_colors + _count * 16);
        k[0] = k[1] = k[2] = k[3] = rgba;
        _count++;
        _next.Count++;
    }

    /// <summary>Draws everything added so far; call with the blend mode set.</summary>
    public void Flush()
    {
        CloseRun();
        if (_count == 0)
        {
            _runs.Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive(); // whatever the immediate-mode batch holds goes first
        Rlgl.UpdateVertexBuffer(_positionBuffer, _positions, _count * 8 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(_texcoordBuffer, _texcoords, _count * 8 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(_colorBuffer, _colors, _count * 16, 0);
        var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());

        PixelBox? scissor = null;
        var bound = false;
        var unblended = false;
        var part = Math.Max(MinQuadsPerPart, (_count + Parts - 1) / Parts);
        var sinceFlush = 0;
        foreach (var run in _runs)
        {
            if (run.Count == 0) continue;
            if (sinceFlush >= part)
            {
                // A software rasteriser starts filling what it has been handed while the rest is still being set up.
                GpuFlush.Flush();
                sinceFlush = 0;
            }
            sinceFlush += run.Count;
            if (run.Clip != scissor || !bound)
            {
                if (run.Clip is { } b) Rl.BeginScissorMode(b.X, b.Y, Math.Max(0, b.Width), Math.Max(0, b.Height));
                else if (scissor is not null) Rl.EndScissorMode();
                scissor = run.Clip;
                // The scissor calls draw the immediate-mode batch first, which leaves its own array and program bound.
                Rlgl.EnableVertexArray(_vao);
                _shaders.Forget();
                bound = true;
            }
            if (run.Solid != unblended)
            {
                if (run.Solid) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                unblended = run.Solid;
            }
            _shaders.Use(run.Dimming, mvp);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(run.First * 6, run.Count * 6, null);
            DrawCalls++;
        }
        if (scissor is not null) Rl.EndScissorMode();
        if (unblended) Rlgl.EnableColorBlend();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _shaders.Forget();
        _runs.Clear();
        _count = 0;
        _next = _next with { First = 0, Count = 0 };
    }

    private void CloseRun()
    {
        if (_next.Count > 0) _runs.Add(_next);
        _next = _next with { First = _count, Count = 0 };
    }

    private void Create()
    {
        _positions = (float*)NativeMemory.Alloc(MaxQuads * 8 * sizeof(float));
        _texcoords = (float*)NativeMemory.Alloc(MaxQuads * 8 * sizeof(float));
        _colors = (byte*)NativeMemory.Alloc(MaxQuads * 16);
        var indices = (ushort*)NativeMemory.Alloc(MaxQuads * 6 * sizeof(ushort));
        for (var i = 0; i < MaxQuads; i++)
        {
            // Two triangles, (0 1 2) and (0 2 3), as the painters' fans expect.
            var v = (ushort)(i * 4);
            var e = indices + i * 6;
            e[0] = v; e[1] = (ushort)(v + 1); e[2] = (ushort)(v + 2);
            e[3] = v; e[4] = (ushort)(v + 2); e[5] = (ushort)(v + 3);
        }

        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _positionBuffer = Rlgl.LoadVertexBuffer(null, MaxQuads * 8 * sizeof(float), true);
        Rlgl.SetVertexAttribute(PositionAttribute, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttribute);
        _texcoordBuffer = Rlgl.LoadVertexBuffer(null, MaxQuads * 8 * sizeof(float), true);
        Rlgl.SetVertexAttribute(TexcoordAttribute, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(TexcoordAttribute);
        _colorBuffer = Rlgl.LoadVertexBuffer(null, MaxQuads * 16, true);
        Rlgl.SetVertexAttribute(ColorAttribute, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAttribute);
        _indexBuffer = Rlgl.LoadVertexBufferElement(indices, MaxQuads * 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        NativeMemory.Free(indices);
    }

    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_positionBuffer);
            Rlgl.UnloadVertexBuffer(_texcoordBuffer);
            Rlgl.UnloadVertexBuffer(_colorBuffer);
            Rlgl.UnloadVertexBuffer(_indexBuffer);
            NativeMemory.Free(_positions);
            NativeMemory.Free(_texcoords);
            NativeMemory.Free(_colors);
            _vao = 0;
        }
        _shaders.Dispose();
    }

    private record struct Run(int First, int Count, uint Texture, PixelBox? Clip, Dimming Dimming, bool Solid);
}
