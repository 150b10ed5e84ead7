namespace Vallorin.Server.Storage;

public static class BackendStores
{
    /// <summary>PostgreSQL when the options name a database URL, else SQLite in the data folder; not yet migrated.</summary>
    public static IBackendStore Open(string? databaseUrl, string? dataFolder)
    {
        if (databaseUrl != null) return new PostgresBackendStore(databaseUrl);
        if (dataFolder == null) throw new ArgumentException("a data folder or a database URL is needed");
        return new SqliteBackendStore(dataFolder);
    }
}
