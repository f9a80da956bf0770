using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glimmerdale.EndToEnd;

/// <summary>
/// Holds one connection to the test display for the life of the test process. An X server resets itself each time
/// its last client leaves, and while it resets a window that tries to open cannot reach it ("Failed to open display";
/// on a busy machine the reset takes long enough to be hit). Between two window tests nothing else may be
/// connected, so without this the next window could fail for a reason a player never meets.
/// </summary>
internal static partial class DisplayKeeper
{
    private static IntPtr _display;

    [ModuleInitializer]
    internal static void Hold()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var waited = Stopwatch.StartNew();
        string? problem = null;
        try
        {
            // The server may still be starting (or resetting after an earlier client): try for a while.
            while ((_display = XOpenDisplay(IntPtr.Zero)) == IntPtr.Zero && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
#pragma warning disable RS0030 // waits for the display server in real time on purpose
                Thread.Sleep(100);
#pragma warning restore RS0030
            }
            if (_display == IntPtr.Zero) problem = $"could not connect to display {Environment.GetEnvironmentVariable("DISPLAY")} within 30 s";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "libX11 is not installed: " + e.Message;
        }
        // The windows' own error still says what failed; this says why.
        if (problem is not null) Console.Error.WriteLine("display keeper: " + problem);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
