using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Glimmerdale;

/// <summary>
/// Makes sure a window can open: on Linux the OpenGL and X11 libraries must be present (installed when we run
/// as root, otherwise the exact command is printed), and without a display the game runs under Xvfb.
/// </summary>
public static class NativeEnvironment
{
    private const string UnderXvfbMarker = "GLIMMERDALE_UNDER_XVFB";
    private static readonly string[] WindowLibraries = ["libGL.so.1", "libX11.so.6"];
    private static readonly string[] WindowPackages = ["libgl1", "libgl1-mesa-dri", "libx11-6", "libxcursor1", "libxrandr2", "libxinerama1", "libxi6"];
    private static readonly string[] XvfbPackages = ["xvfb", "xauth"];

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEuid();

    private static bool IsRoot => OperatingSystem.IsLinux() && GetEuid() == 0;

    /// <summary>True when this process was started under the virtual display it asked for.</summary>
    public static bool UnderXvfb => Environment.GetEnvironmentVariable(UnderXvfbMarker) == "1";

    /// <summary>Returns an exit code to stop with, or null to go on in this process.</summary>
    public static int? Prepare(string[] args)
    {
        if (!OperatingSystem.IsLinux()) return null;

        var missing = WindowLibraries.Where(l => !NativeLibrary.TryLoad(l, out _)).ToList();
        if (missing.Count > 0 && !Install(WindowPackages, $"the window needs {string.Join(", ", missing)}"))
            return 3;

        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                         !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (hasDisplay || Environment.GetEnvironmentVariable(UnderXvfbMarker) == "1") return null;

        if (FindOnPath("xvfb-run") is null && !Install(XvfbPackages, "there is no display, so the game runs in a virtual one (Xvfb)"))
            return 3;
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb is null) return 3;
        Console.WriteLine("No display found: running the game under Xvfb (use --screenshot FILE to see it).");
        // In a session of its own, so that a Ctrl+C in the terminal reaches this process only and not the X server,
        // which would die under the game before it had saved; the signal is passed on to the game below.
        var setsid = FindOnPath("setsid");
        var psi = new ProcessStartInfo(setsid ?? xvfb) { UseShellExecute = false };
        var command = new[] { "-a", "-s", "-screen 0 1366x768x24" }.Concat(SelfCommand()).Concat(args);
        foreach (var a in setsid is null ? command : command.Prepend(xvfb)) psi.ArgumentList.Add(a);
        psi.Environment[UnderXvfbMarker] = "1";
        using var child = Process.Start(psi)!;
        using (PassSignalsOn(child.Id))
            child.WaitForExit();
        return child.ExitCode;
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// xvfb-run dies of SIGTERM and leaves the game running, so SIGTERM, SIGINT and a closed terminal's SIGHUP go
    /// to the game itself, which saves and closes; this process ends when it does.
    /// </summary>
    private static IDisposable PassSignalsOn(int xvfbRun)
    {
        void Pass(PosixSignalContext context)
        {
            context.Cancel = true;
            if (GameUnder(xvfbRun) is { } game) Kill(game, context.Signal == PosixSignal.SIGINT ? 2 : 15);
        }
        return new Registrations([.. new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP }
            .Select(signal => PosixSignalRegistration.Create(signal, Pass))]);
    }

    /// <summary>The child of xvfb-run that runs this same executable (its other child is the X server).</summary>
    private static int? GameUnder(int parent)
    {
        var self = new FileInfo("/proc/self/exe").LinkTarget;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                // The parent's id is the second field after the command name, which may itself hold spaces.
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (fields.Length > 1 && fields[1] == parent.ToString(CultureInfo.InvariantCulture) &&
                    new FileInfo(Path.Combine(dir, "exe")).LinkTarget == self)
                    return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    private sealed class Registrations(PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    /// <summary>How to start this program again: its own executable, or the host with the assembly (`dotnet Glimmerdale.dll`).</summary>
    private static string[] SelfCommand()
    {
        var path = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(path) == "dotnet" ? [path, Environment.GetCommandLineArgs()[0]] : [path];
    }

    private static bool Install(string[] packages, string why)
    {
        var command = "apt-get install -y " + string.Join(" ", packages);
        if (!IsRoot || FindOnPath("apt-get") is null)
        {
            Console.Error.WriteLine($"Glimmerdale cannot start: {why}. Install it with:\n  sudo {command}");
            return false;
        }
        Console.WriteLine($"Installing what the window needs ({why}): {command}");
        return Run("apt-get", ["install", "-y", .. packages]) == 0 ||
               (Run("apt-get", ["update"]) == 0 && Run("apt-get", ["install", "-y", .. packages]) == 0);
    }

    private static int Run(string file, string[] arguments)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, name))
        .FirstOrDefault(File.Exists);
}
