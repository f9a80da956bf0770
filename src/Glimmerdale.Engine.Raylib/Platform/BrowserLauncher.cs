using System.Diagnostics;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Raylib.Platform;

/// <summary>
/// Opens web addresses in the system browser. The address goes to the opener as one argument, never through a
/// command shell, and only web and mail addresses are opened: an address can come from the services, and other
/// schemes could start programs or open local files.
/// </summary>
public static class BrowserLauncher
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    /// <summary>Whether an address is one the game may hand to the browser.</summary>
    public static bool IsOpenable(string url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The program and its arguments that open <paramref name="uri"/> on this system.</summary>
    public static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var address = uri.AbsoluteUri;
        if (OperatingSystem.IsWindows())
        {
            // The system's own handler for the address, without cmd.exe and its parsing of '&' and '^'.
            return new ProcessStartInfo(address) { UseShellExecute = true };
        }
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(address);
        return info;
    }

    public static void Open(string url)
    {
        if (!IsOpenable(url, out var uri))
        {
            Log.Warning($"Not opening '{url}': only http, https and mailto addresses are opened.");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfoFor(uri));
        }
        catch (Exception e)
        {
            Log.Warning($"The browser could not be opened for {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
