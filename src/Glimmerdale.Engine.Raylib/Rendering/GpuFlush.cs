using System.Runtime.InteropServices;

namespace Glimmerdale.Engine.Raylib.Rendering;

/// <summary>
/// glFlush, which the renderer's own layer does not offer, from the platform's OpenGL library. Where it cannot be
/// found flushing does nothing: it only lets the GPU start earlier.
/// </summary>
internal static unsafe class GpuFlush
{
    private static readonly delegate* unmanaged<void> Function = Resolve();

    public static void Flush()
    {
        if (Function != null) Function();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        return null;
    }
}
