namespace Glimmerdale.Server.Hosting;

/// <summary>Where the server keeps its files under its data folder: the database and the content cache apart.</summary>
public sealed record DataFolders(string Root)
{
    public string Database => Path.Combine(Root, "db", "glimmerdale.db");
    public string ContentCache => Path.Combine(Root, "content-cache");

    /// <summary>The standalone server's folder when no --data is given.</summary>
    public static string DefaultRoot =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Glimmerdale", "server");

    public void Create()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Database)!);
        Directory.CreateDirectory(ContentCache);
    }
}
