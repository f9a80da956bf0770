/*
 * Checks the Unix modes of what PlatformServices and AtomicFile leave under a temporary root. One
 * test writes into fresh folders; the other opens up the modes of existing files, starts
 * PlatformServices again over the same folders, and expects narrow modes with the contents kept.
 * Both end in AssertPrivate and are skipped on Windows, which has no such modes.
 */
using Glimmerdale.Engine.Platform;

namespace Glimmerdale.Engine.Tests.Platform;

/// <summary>Another local user must not read the player's files: the device id alone signs in as the guest.</summary>
public class PrivateFilesTests : IDisposable
{
    /// <summary>
    /// Octal 0644: read and write (6) for the owner, read (4) for the group and for others.
    /// </summary>
    private const UnixFileMode Wide = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    /// <summary>
    /// Adds execute for all three, giving 0755; on a folder that bit is the right to enter it.
    /// </summary>
    private const UnixFileMode WideFolder = Wide | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a root of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "glimmerdale-private-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the root, and deleting a missing folder would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>Every folder and file under the root, with its mode, as another user would find them.</summary>
    private List<(string Path, UnixFileMode Mode)> Modes() =>
        new DirectoryInfo(_root).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Select(e => (Path.GetRelativePath(_root, e.FullName), File.GetUnixFileMode(e.FullName))).OrderBy(e => e.Item1).ToList();

    /// <summary>
    /// Covers what lies below the root, not the root itself.
    /// </summary>
    private void AssertPrivate()
    {
        var modes = Modes();
        // Assert.All passes on an empty list, so a run that wrote nothing has to fail here.
        Assert.NotEmpty(modes);
        Assert.All(modes, e => Assert.True(e.Mode == (Directory.Exists(Path.Combine(_root, e.Path)) ? PrivateFiles.FolderMode : PrivateFiles.FileMode),
            $"{e.Path} is {e.Mode}"));
    }

    [SkippableFact]
    public void Everything_the_platform_writes_is_created_0600_in_0700_folders()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var platform = new PlatformServices(GameFolders.Under(_root));
        platform.Preferences.SetString("AnonId", platform.DeviceUniqueId);
        platform.Credentials.Set("pword", "correct horse battery staple");
        AtomicFile.WriteAllBytes(Path.Combine(platform.PersistentDataPath, "cal2026-12"), [1, 2, 3]);

        // Shows that these two files exist where expected, so the mode check below really covers
        // them.
        Assert.Contains(Modes(), e => e.Path == Path.Combine("game", "device-id"));
        Assert.Contains(Modes(), e => e.Path == Path.Combine("preferences", "preferences.json"));
        AssertPrivate();
    }

    [SkippableFact]
    public void Files_an_older_version_left_readable_by_others_are_narrowed_at_start_and_kept()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var folders = GameFolders.Under(_root);
        var first = new PlatformServices(folders);
        first.Preferences.SetString("email", "ann@example.com");
        AtomicFile.WriteAllBytes(Path.Combine(first.PersistentDataPath, "cal2026-12"), [1, 2, 3]);
        // What the older version left: every folder 0755 and every file 0644.
        foreach (var (path, _) in Modes())
        {
            // Modes returns a finished list, so changing modes inside the loop does not disturb
            // the listing.
            var full = Path.Combine(_root, path);
            File.SetUnixFileMode(full, Directory.Exists(full) ? WideFolder : Wide);
        }

        // Nothing is written between the widening and the checks, so the narrowing has to come
        // from this second start.
        var again = new PlatformServices(folders);
        // An equal id shows the old file was read and kept, not replaced by a new one with the
        // right mode.
        Assert.Equal(first.DeviceUniqueId, again.DeviceUniqueId);
        Assert.Equal("ann@example.com", again.Preferences.GetString("email"));
        Assert.All(Modes(), e => Assert.True((e.Mode & (UnixFileMode.GroupRead | UnixFileMode.OtherRead)) == 0, $"{e.Path} is {e.Mode}"));
        AssertPrivate();
    }
}
