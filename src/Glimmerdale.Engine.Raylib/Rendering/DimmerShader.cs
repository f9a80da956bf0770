using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// Draws premultiplied quads as they would look under full-canvas dimmers drawn later: the colour scaled by what
/// the dimmers let through plus the dimmers' own colour in proportion to the quad's coverage. Dimmers over a
/// pixel act as out = keep * in + tint * coverage, and that passes through blending unchanged.
/// </summary>
internal sealed class DimmerShader : IDisposable
{
    private const string Fragment = """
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

    private Shader _shader;
    private int _keep, _tint;

    /// <summary>Starts drawing through the shader with these dimmers; call with the batch flushed.</summary>
    public void Begin(float keep, Vector3 tint)
    {
        if (_shader.Id == 0)
        {
            _shader = Rl.LoadShaderFromMemory(null, Fragment);
            _keep = Rl.GetShaderLocation(_shader, "keep");
            _tint = Rl.GetShaderLocation(_shader, "tint");
        }
        Rl.BeginShaderMode(_shader);
        Rl.SetShaderValue(_shader, _keep, keep, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _tint, tint, ShaderUniformDataType.Vec3);
    }

    public void End() => Rl.EndShaderMode();

    public void Dispose()
    {
        if (_shader.Id != 0) Rl.UnloadShader(_shader);
        _shader = default;
    }
}
