namespace Glimmerdale.Engine.Platform;

/// <summary>
/// The player's files are the player's: what the game writes (the device id, the preferences, the credentials,
/// the game's data and its log) is readable by its own user only, files 0600 in folders 0700. The device id alone
/// signs in as the guest, so another local user must not read it. Nothing to do on Windows, where the user's
/// profile folders are private already.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder (and any missing parent) private; narrows an existing one an older version left wider.</summary>
    /// <param name="narrow">false for a folder the player chose (a --data folder), which may hold other things</param>
    public static void Folder(string folder, bool narrow = true)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, FolderMode);
        else if (narrow) Narrow(folder, FolderMode);
    }

    /// <summary>Narrows an existing file to its user; a missing one is left alone.</summary>
    public static void File(string file)
    {
        if (!OperatingSystem.IsWindows() && System.IO.File.Exists(file)) Narrow(file, FileMode);
    }

    /// <summary>Narrows every folder and file under <paramref name="folder"/>, itself included.</summary>
    public static void Tree(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        Narrow(folder, FolderMode);
        try
        {
            foreach (var entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
            {
                if (entry.LinkTarget is not null) continue; // a link's mode is its target's business
                Narrow(entry.FullName, entry is DirectoryInfo ? FolderMode : FileMode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"files: could not make everything under '{folder}' private: {e.Message}");
        }
    }

    /// <summary>Opens a file to append to, made 0600 when it is created and narrowed when it was wider.</summary>
    public static FileStream OpenAppend(string path)
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        var stream = new FileStream(path, options);
        File(path);
        return stream;
    }

    private static void Narrow(string path, UnixFileMode mode)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (System.IO.File.GetUnixFileMode(path) != mode) System.IO.File.SetUnixFileMode(path, mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Core.Log.Warning($"files: '{path}' could not be made private: {e.Message}");
        }
    }
}
