using System.Data.Common;
using Npgsql;

namespace Vallorin.Server.Storage;

/// <summary>The store in a PostgreSQL database that several server processes, on several machines, may share.</summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    // Any fixed number: the advisory lock only has to be the same for every server of this schema.
    private const long SchemaLockKey = 0x56414C4C4F52;

    private readonly NpgsqlDataSource _source;

    public PostgresBackendStore(string databaseUrl)
    {
        var builder = DatabaseUrl.ToConnectionString(databaseUrl);
        Description = DatabaseUrl.Describe(builder);
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Description { get; }

    protected override string ForUpdate => " FOR UPDATE";

    protected override async ValueTask<DbConnection> OpenAsync() => await _source.OpenConnectionAsync();

    protected override bool IsRace(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    protected override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction)
    {
        await using var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", (NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        command.Parameters.AddWithValue("@key", SchemaLockKey);
        await command.ExecuteNonQueryAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
