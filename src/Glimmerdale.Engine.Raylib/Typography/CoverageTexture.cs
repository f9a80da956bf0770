using System.Runtime.InteropServices;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Raylib.Typography;

/// <summary>
/// Lets a one-channel texture sample as premultiplied coverage in every channel, alpha included. raylib's own
/// one-channel format samples with alpha 1 and its two-channel one stores the coverage twice; on a software
/// renderer the glyph atlases live in the process's memory, so the single channel halves what text holds while
/// drawing exactly the same. The texture-parameter call comes from the system's GL library (raylib does not expose
/// the swizzle); null where that library or the parameter is missing, and text then keeps two channels.
/// </summary>
internal sealed unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1, TextureSwizzleA = 0x8E45, Red = 0x1903, NoError = 0;

    private static CoverageTexture? _shared;
    private static bool _resolved;

    private readonly delegate* unmanaged<int, uint, void> _bindTexture;
    private readonly delegate* unmanaged<int, int, int, void> _texParameteri;
    private readonly delegate* unmanaged<int> _getError;

    private CoverageTexture(nint bind, nint parameter, nint error)
    {
        _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
        _texParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
        _getError = (delegate* unmanaged<int>)error;
    }

    /// <summary>The calls, resolved on first use (window thread, with the context current).</summary>
    public static CoverageTexture? Instance
    {
        get
        {
            if (!_resolved)
            {
                _resolved = true;
                _shared = Resolve();
            }
            return _shared;
        }
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];

    private static CoverageTexture? Resolve()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) &&
                NativeLibrary.TryGetExport(lib, "glTexParameteri", out var parameter) &&
                NativeLibrary.TryGetExport(lib, "glGetError", out var error))
                return new CoverageTexture(bind, parameter, error);
        }
        Log.Debug("text: no GL library to set a texture's swizzle; glyph atlases keep two channels");
        return null;
    }

    /// <summary>
    /// Makes the one-channel texture sample its red channel as alpha too (red, green and blue already read red).
    /// False, and nothing changed that matters, when the context refuses the parameter.
    /// </summary>
    public bool SampleRedAsAlpha(uint textureId)
    {
        // Errors left by earlier calls would be taken for this one's.
        for (var i = 0; i < 16 && _getError() != NoError; i++) { }
        _bindTexture(Texture2D, textureId);
        _texParameteri(Texture2D, TextureSwizzleA, Red);
        var failed = _getError() != NoError;
        _bindTexture(Texture2D, 0);
        return !failed;
    }
}
