using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// How quads under full-canvas dimmers are drawn instead of drawing the dimmers: their colour scaled by what the
/// dimmers let through plus the dimmers' own colour in proportion to the quad's coverage. None is (1, 0).
/// </summary>
internal readonly record struct Dimming(float Keep, Vector3 Tint)
{
    public static readonly Dimming None = new(1f, Vector3.Zero);
    public bool IsNone => Keep == 1f && Tint == Vector3.Zero;
}

/// <summary>The two ways a quad is shaded: its texture times its colour, and that under dimmers.</summary>
internal sealed class QuadShaders : IDisposable
{
    private const string Plain = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    // Dimmers over a premultiplied colour c act as keep * c + tint * c.a, which blending carries through unchanged.
    private const string Dimmed = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float keep;
        uniform vec3 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(c.rgb * keep + tint * c.a, c.a);
        }
        """;

    private Shader _plain, _dimmed;
    private int _keep, _tint;
    private int _current = -1; // 0 plain, 1 dimmed
    private Dimming _uniforms;

    public unsafe void Use(in Dimming dimming, in Matrix4x4 mvp)
    {
        if (_plain.Id == 0) Load();
        var want = dimming.IsNone ? 0 : 1;
        var shader = want == 0 ? _plain : _dimmed;
        if (want != _current)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
            _current = want;
            if (want == 1) _uniforms = default;
        }
        if (want == 1 && _uniforms != dimming)
        {
            var keep = dimming.Keep;
            var tint = dimming.Tint;
            Rlgl.SetUniform(_keep, &keep, (int)ShaderUniformDataType.Float, 1);
            Rlgl.SetUniform(_tint, &tint, (int)ShaderUniformDataType.Vec3, 1);
            _uniforms = dimming;
        }
    }

    /// <summary>The renderer has bound other programs since; bind ours afresh next time.</summary>
    public void Forget() => _current = -1;

    private void Load()
    {
        _plain = Rl.LoadShaderFromMemory(null, Plain);
        _dimmed = Rl.LoadShaderFromMemory(null, Dimmed);
        _keep = Rl.GetShaderLocation(_dimmed, "keep");
        _tint = Rl.GetShaderLocation(_dimmed, "tint");
    }

    public void Dispose()
    {
        if (_plain.Id != 0) Rl.UnloadShader(_plain);
        if (_dimmed.Id != 0) Rl.UnloadShader(_dimmed);
        _plain = _dimmed = default;
    }
}
