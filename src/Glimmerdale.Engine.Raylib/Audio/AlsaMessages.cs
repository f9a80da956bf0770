using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimmerdale.Engine.Raylib.Audio;

/// <summary>
/// The ALSA library writes a line to stderr for every device it probes and misses, a page of them on a machine
/// without a sound card. While the device opens they are held back: a missing device is told in one line.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static Quieted Quiet()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
            return default;
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        setHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
        return new Quieted(setHandler);
    }

    // The handler is variadic in C; this one reads none of its arguments, so the extra ones do no harm.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public readonly struct Quieted : IDisposable
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int> _setHandler;
        internal Quieted(delegate* unmanaged[Cdecl]<nint, int> setHandler) => _setHandler = setHandler;

        // Later messages are real trouble with a device that did open, and print as ALSA prints them.
        public void Dispose()
        {
            if (_setHandler != null) _setHandler(0);
        }
    }
}
