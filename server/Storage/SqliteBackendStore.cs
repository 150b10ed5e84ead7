using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vallorin.Server.Storage;

/// <summary>The store in one SQLite file in the data folder, in WAL mode so reads never wait for the writer.</summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    public const string FileName = "backend.db";

    private readonly string _connectionString;
    private readonly string _path;
    private readonly SemaphoreSlim _writer = new(1, 1);
    private bool _prepared;

    public SqliteBackendStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        _path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Description => "sqlite " + _path;

    protected override async ValueTask<DbConnection> OpenAsync()
    {
        if (!_prepared) Prepare();
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var pragmas = connection.CreateCommand();
        // Another process (an admin command) may hold the write lock for a moment: wait rather than fail.
        pragmas.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;";
        await pragmas.ExecuteNonQueryAsync();
        return connection;
    }

    /// <summary>The file holds password hashes and e-mail addresses, so only its user may read it; WAL mode sticks to the file.</summary>
    private void Prepare()
    {
        if (!File.Exists(_path))
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var _ = new FileStream(_path, options);
            }
            catch (IOException) when (File.Exists(_path))
            {
                // Another process made it first.
            }
        }
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var wal = connection.CreateCommand();
        wal.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA journal_mode = WAL;";
        wal.ExecuteNonQuery();
        _prepared = true;
    }

    protected override bool IsRace(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CONSTRAINT or SQLitePCL.raw.SQLITE_BUSY };

    protected override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await _writer.WaitAsync();
        return new Release(_writer);
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; a closed store lets its folder be removed.
        using (var connection = new SqliteConnection(_connectionString)) SqliteConnection.ClearPool(connection);
        _writer.Dispose();
        return base.DisposeAsync();
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
