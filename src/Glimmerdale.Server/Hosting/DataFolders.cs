namespace Glimmerdale.Server.Hosting;

/// <summary>Where the server keeps its files under its data folder: the database and the content cache apart.</summary>
public sealed record DataFolders(string Root)
{
    public string Database => Path.Combine(Root, "db", "glimmerdale.db");
    public string ContentCache => Path.Combine(Root, "content-cache");
    public string Outbox => Path.Combine(Root, "outbox");

    /// <summary>Folders the server makes are its user's alone: they hold the accounts, the mail and the reports.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The standalone server's folder when no --data is given.</summary>
    public static string DefaultRoot =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Glimmerdale", "server");

    public void Create()
    {
        // The root may be a folder the operator chose and shares with other things: it is made private, never narrowed.
        CreatePrivate(Root, narrow: false);
        foreach (var folder in new[] { Path.GetDirectoryName(Database)!, ContentCache, Outbox }) CreatePrivate(folder);
    }

    /// <summary>Makes the folder readable by this user only, and narrows one an earlier version made wider.</summary>
    public static void CreatePrivate(string folder, bool narrow = true)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, FolderMode);
        else if (narrow && File.GetUnixFileMode(folder) != FolderMode) File.SetUnixFileMode(folder, FolderMode);
    }

    /// <summary>Narrows an existing file to this user (a no-op on Windows and for a missing file).</summary>
    public static void MakePrivate(string file)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(file)) return;
        if (File.GetUnixFileMode(file) != FileMode) File.SetUnixFileMode(file, FileMode);
    }
}
