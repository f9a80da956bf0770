using Glimmerdale.Server.Hosting;

namespace Glimmerdale.Server.Storage;

/// <summary>Chooses the provider: PostgreSQL when a connection string is set, else the embedded SQLite file.</summary>
public static class Databases
{
    public static IDatabase Open(StorageSettings settings, DataFolders folders) =>
        string.IsNullOrWhiteSpace(settings.Postgres)
            ? SqliteDatabase.Open(folders.Database, settings.Synchronous)
            : PostgresDatabase.Open(settings.Postgres, settings.PostgresWriters);
}
