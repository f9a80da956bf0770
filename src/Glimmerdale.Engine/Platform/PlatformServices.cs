using System.Globalization;
using System.Reflection;
using Glimmerdale.Engine.Core;

namespace Glimmerdale.Engine.Platform;

/// <summary>Folders a running game may write to: preferences and persistent data kept apart.</summary>
public sealed record GameFolders(string Preferences, string PersistentData)
{
    /// <summary>The user's folders (XDG on Linux, AppData on Windows, Application Support on macOS).</summary>
    public static GameFolders ForUser(string appName = "Glimmerdale")
    {
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Path.GetTempPath(), appName + "-config");
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Path.GetTempPath(), appName + "-data");
        return new GameFolders(Path.Combine(config, appName), Path.Combine(data, appName, "game"));
    }

    /// <summary>Everything under one folder (the --data option, and tests).</summary>
    public static GameFolders Under(string root) =>
        new(Path.Combine(root, "preferences"), Path.Combine(root, "game"));
}

/// <summary>
/// The platform services the game reaches through the engine: preferences, the persistent data folder, the wall
/// clock, device information, the app version, the browser, the culture, and notice of the window regaining focus.
/// </summary>
public sealed class PlatformServices
{
    public PlatformServices(GameFolders? folders = null, CultureInfo? culture = null, TimeProvider? clock = null)
    {
        Folders = folders;
        Clock = clock ?? WallClock;
        if (folders is not null)
        {
            // Both folders are the game's own, so what an older version left readable by others is narrowed too.
            PrivateFiles.Folder(folders.Preferences);
            PrivateFiles.Folder(folders.PersistentData);
            PrivateFiles.Tree(folders.Preferences);
            PrivateFiles.Tree(folders.PersistentData);
            Preferences = new Preferences(Path.Combine(folders.Preferences, "preferences.json"), Clock);
            Credentials = new CredentialStore(folders.Preferences);
        }
        else
        {
            Preferences = new Preferences();
            Credentials = new CredentialStore();
        }
        Culture = culture ?? CultureInfo.CurrentCulture;
        DeviceUniqueId = LoadOrMakeDeviceId();
    }

    public GameFolders? Folders { get; }
    public Preferences Preferences { get; }

    /// <summary>Protected credential storage (passwords, tokens): encrypted at rest, never in the preferences.</summary>
    public CredentialStore Credentials { get; }

    /// <summary>
    /// The device's clock: the only reading of the wall clock the game makes (tests set their own). Game time is
    /// the world's <c>FrameClock</c>; the game's date is the server's.
    /// </summary>
    public TimeProvider Clock { get; set; }

#pragma warning disable RS0030 // the platform is where the engine's wall clock comes from
    internal static TimeProvider WallClock => TimeProvider.System;
#pragma warning restore RS0030

    /// <summary>The app's persistent data folder (a fresh temporary one for in-memory platforms).</summary>
    public string PersistentDataPath => Folders?.PersistentData ?? (_tempData ??= MakeTemp());
    private string? _tempData;

    public CultureInfo Culture { get; set; }

    /// <summary>A random 128-bit value made at first start and kept in the persistent data folder.</summary>
    public string DeviceUniqueId { get; }

    public string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Linux";
    public string OperatingSystemName => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string DeviceModel => Environment.MachineName;
    public string DeviceType => "Desktop";
    public long SystemMemoryMb => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>The app's version, "major.minor.patch"; settable so a test can play an older build.</summary>
    public string AppVersion { get; set; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "1.0.0";

    /// <summary>Replaced by the window to open the system browser; records the last address asked for.</summary>
    public Action<string> OpenUrlHandler { get; set; } = _ => { };
    public string? LastOpenedUrl { get; private set; }

    public void OpenUrl(string url)
    {
        LastOpenedUrl = url;
        OpenUrlHandler(url);
    }

    /// <summary>The device's local date and time now.</summary>
    public DateTime LocalNow() => Clock.GetLocalNow().DateTime;

    public string MonthName(int month) => Culture.DateTimeFormat.GetMonthName(month);

    /// <summary>Raised when the window comes back to the front.</summary>
    public event Action? FocusRegained;
    public void RaiseFocusRegained() => FocusRegained?.Invoke();

    private string LoadOrMakeDeviceId()
    {
        // An in-memory platform keeps nothing, so its id lives only as long as it does (and no folder is left behind).
        if (Folders is null) return MakeDeviceId();
        var file = Path.Combine(PersistentDataPath, "device-id");
        try
        {
            if (File.Exists(file))
            {
                var text = File.ReadAllText(file).Trim();
                if (text.Length == 32 && text.All(Uri.IsHexDigit)) return text;
            }
        }
        catch (IOException) { }
        var id = MakeDeviceId();
        try { AtomicFile.WriteAllText(file, id); }
        catch (IOException e) { Log.Warning($"device id could not be kept: {e.Message}"); }
        return id;
    }

    private static string MakeDeviceId() =>
        Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private static string MakeTemp()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glimmerdale-" + Guid.NewGuid().ToString("N"));
        PrivateFiles.Folder(dir);
        return dir;
    }
}
