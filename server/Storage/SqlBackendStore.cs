using System.Data.Common;
using System.Globalization;
using Vallorin.Server.Security;

namespace Vallorin.Server.Storage;

/// <summary>
/// The backend store in SQL that SQLite and PostgreSQL both run; the two subclasses give only the connection, the
/// locking and how each reports a broken uniqueness rule. Every value travels as a parameter.
/// </summary>
public abstract class SqlBackendStore : IBackendStore
{
    private const int MaxAttempts = 4;

    private const string AccountColumns =
        "a.id, a.entity_id, a.display_name, a.avatar_url, a.username, a.email, " +
        "EXISTS (SELECT 1 FROM identities g WHERE g.account_id = a.id AND g.kind = 'games-service'), a.created_ms, a.last_login_ms";

    public abstract string Description { get; }

    /// <summary>Appended to a SELECT that a transaction will write back, where the database locks rows that way.</summary>
    protected virtual string ForUpdate => "";

    protected abstract ValueTask<DbConnection> OpenAsync();

    /// <summary>A failure that a fresh attempt of the whole transaction may not meet again: another writer won a race.</summary>
    protected abstract bool IsRace(DbException exception);

    /// <summary>Held around each write transaction; SQLite takes one writer at a time anyway, and waits better in a queue.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync() => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Runs first in the migration transaction, so that servers starting together migrate one after another.</summary>
    protected virtual Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    public Task MigrateAsync() => Write(async (c, t) =>
    {
        await LockSchemaAsync(c, t);
        await Exec(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = await Scalar(c, t, "SELECT MAX(version) FROM schema_version") is { } v and not DBNull ? Convert.ToInt32(v, CultureInfo.InvariantCulture) : 0;
        for (var step = current; step < Schema.Steps.Count; step++)
        {
            foreach (var statement in Schema.Steps[step]) await Exec(c, t, statement);
            await Exec(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", step + 1));
        }
        return true;
    });

    // Accounts and sign-in keys.

    public Task<IdentityLogin?> LoginByIdentityAsync(string kind, string keyHash, string? os, string? model, bool createAccount, long nowMs) =>
        Write<IdentityLogin?>(async (c, t) =>
        {
            IdentityLogin? found = null;
            await using (var find = Command(c, t, "SELECT i.account_id, a.entity_id FROM identities i JOIN accounts a ON a.id = i.account_id WHERE i.kind = @k AND i.key_hash = @h", ("@k", kind), ("@h", keyHash)))
            await using (var reader = await find.ExecuteReaderAsync())
            {
                if (await reader.ReadAsync()) found = new IdentityLogin(reader.GetString(0), reader.GetString(1), false);
            }
            if (found != null)
            {
                await Exec(c, t, "UPDATE accounts SET last_login_ms = @now WHERE id = @id", ("@now", nowMs), ("@id", found.AccountId));
                if (os != null || model != null)
                {
                    await Exec(c, t, "UPDATE identities SET device_os = @os, device_model = @model WHERE kind = @k AND key_hash = @h", ("@os", os), ("@model", model), ("@k", kind), ("@h", keyHash));
                }
                return found;
            }
            if (!createAccount) return null;
            var created = new IdentityLogin(Secrets.NewId(), Secrets.NewId(), true);
            await Exec(c, t, "INSERT INTO accounts (id, entity_id, created_ms, last_login_ms) VALUES (@id, @e, @now, @now)", ("@id", created.AccountId), ("@e", created.EntityId), ("@now", nowMs));
            // Two first logins of one device race here; the loser's insert breaks the key's uniqueness and retries into the winner's account.
            await Exec(c, t, "INSERT INTO identities (kind, key_hash, account_id, device_os, device_model, linked_ms) VALUES (@k, @h, @id, @os, @model, @now)",
                ("@k", kind), ("@h", keyHash), ("@id", created.AccountId), ("@os", os), ("@model", model), ("@now", nowMs));
            return created;
        });

    public Task<AccountRecord?> GetAccountAsync(string accountId) =>
        Read(c => QueryAccount(c, $"SELECT {AccountColumns} FROM accounts a WHERE a.id = @v", accountId));

    public Task<AccountRecord?> FindAccountByDisplayNameAsync(string displayName) =>
        Read(c => QueryAccount(c, $"SELECT {AccountColumns} FROM accounts a WHERE a.display_name = @v", displayName));

    public Task<PasswordLogin?> FindPasswordLoginAsync(string email) => Read<PasswordLogin?>(async c =>
    {
        await using var cmd = Command(c, null, "SELECT id, entity_id, password_hash FROM accounts WHERE email = @e", ("@e", email));
        await using var reader = await cmd.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new PasswordLogin(reader.GetString(0), reader.GetString(1), NullableString(reader, 2)) : null;
    });

    public Task TouchLastLoginAsync(string accountId, long nowMs) =>
        Write((c, t) => Exec(c, t, "UPDATE accounts SET last_login_ms = @now WHERE id = @id", ("@now", nowMs), ("@id", accountId)));

    public Task<LinkResult> LinkIdentityAsync(string accountId, string kind, string keyHash, string? os, string? model, bool force, long nowMs) =>
        Write(async (c, t) =>
        {
            var owner = await Scalar(c, t, "SELECT account_id FROM identities WHERE kind = @k AND key_hash = @h" + ForUpdate, ("@k", kind), ("@h", keyHash)) as string;
            if (owner == accountId)
            {
                await Exec(c, t, "UPDATE identities SET device_os = @os, device_model = @model WHERE kind = @k AND key_hash = @h", ("@os", os), ("@model", model), ("@k", kind), ("@h", keyHash));
                return LinkResult.AlreadyLinked;
            }
            if (owner != null && !force) return LinkResult.LinkedToOtherAccount;
            if (kind == IdentityKind.GamesService)
            {
                await Exec(c, t, "DELETE FROM identities WHERE account_id = @a AND kind = @k", ("@a", accountId), ("@k", kind));
            }
            if (owner != null)
            {
                await Exec(c, t, "UPDATE identities SET account_id = @a, device_os = @os, device_model = @model, linked_ms = @now WHERE kind = @k AND key_hash = @h",
                    ("@a", accountId), ("@os", os), ("@model", model), ("@now", nowMs), ("@k", kind), ("@h", keyHash));
                return LinkResult.MovedFromOtherAccount;
            }
            await Exec(c, t, "INSERT INTO identities (kind, key_hash, account_id, device_os, device_model, linked_ms) VALUES (@k, @h, @a, @os, @model, @now)",
                ("@k", kind), ("@h", keyHash), ("@a", accountId), ("@os", os), ("@model", model), ("@now", nowMs));
            return LinkResult.Linked;
        });

    public Task<bool> UnlinkIdentityAsync(string accountId, string kind) =>
        Write(async (c, t) => await Exec(c, t, "DELETE FROM identities WHERE account_id = @a AND kind = @k", ("@a", accountId), ("@k", kind)) > 0);

    public Task<bool> HasIdentityAsync(string accountId, string kind) =>
        Read(async c => await Scalar(c, null, "SELECT 1 FROM identities WHERE account_id = @a AND kind = @k", ("@a", accountId), ("@k", kind)) is not null);

    public Task<RenameResult> RenameAsync(string accountId, string baseName, IReadOnlyList<string> tags, long nowMs) =>
        Write(async (c, t) =>
        {
            string? current;
            await using (var cmd = Command(c, t, "SELECT display_name FROM accounts WHERE id = @id" + ForUpdate, ("@id", accountId)))
            await using (var reader = await cmd.ExecuteReaderAsync())
            {
                if (!await reader.ReadAsync()) return new RenameResult(RenameStatus.AccountMissing);
                current = NullableString(reader, 0);
            }
            var left = RenameCounter.Parse(await Scalar(c, t, "SELECT value FROM user_data WHERE account_id = @id AND key = @k", ("@id", accountId), ("@k", RenameCounter.Key)) as string);
            var firstName = current is null;
            if (!firstName && left <= 0) return new RenameResult(RenameStatus.NoneLeft);
            foreach (var tag in tags)
            {
                var name = baseName + tag;
                if (await Scalar(c, t, "SELECT 1 FROM accounts WHERE display_name = @n", ("@n", name)) is not null) continue;
                await Exec(c, t, "UPDATE accounts SET display_name = @n WHERE id = @id", ("@n", name), ("@id", accountId));
                if (!firstName)
                {
                    await Exec(c, t, UpsertSql("user_data"), ("@a", accountId), ("@k", RenameCounter.Key), ("@v", (left - 1).ToString(CultureInfo.InvariantCulture)), ("@now", nowMs));
                }
                return new RenameResult(RenameStatus.Renamed, name);
            }
            return new RenameResult(RenameStatus.NameTaken);
        });

    public Task<CredentialsResult> AddCredentialsAsync(string accountId, string username, string email, string passwordHash) =>
        Write(async (c, t) =>
        {
            if (await Scalar(c, t, "SELECT 1 FROM accounts WHERE id = @id AND (email IS NOT NULL OR username IS NOT NULL)" + ForUpdate, ("@id", accountId)) is not null)
            {
                return CredentialsResult.AlreadySet;
            }
            if (await Scalar(c, t, "SELECT 1 FROM accounts WHERE email = @e", ("@e", email)) is not null) return CredentialsResult.EmailTaken;
            if (await Scalar(c, t, "SELECT 1 FROM accounts WHERE username = @u", ("@u", username)) is not null) return CredentialsResult.UsernameTaken;
            await Exec(c, t, "UPDATE accounts SET username = @u, email = @e, password_hash = @p WHERE id = @id", ("@u", username), ("@e", email), ("@p", passwordHash), ("@id", accountId));
            return CredentialsResult.Added;
        });

    public Task SetAvatarUrlAsync(string accountId, string url) =>
        Write((c, t) => Exec(c, t, "UPDATE accounts SET avatar_url = @u WHERE id = @id", ("@u", url), ("@id", accountId)));

    public Task RecordRecoveryRequestAsync(string email, long nowMs) =>
        Write((c, t) => Exec(c, t, "INSERT INTO recovery_requests (account_id, requested_ms) SELECT id, @now FROM accounts WHERE email = @e", ("@now", nowMs), ("@e", email)));

    // Sessions and realtime tokens.

    public Task CreateSessionAsync(string ticketHash, string accountId, long nowMs, long expiresMs) => Write(async (c, t) =>
    {
        // Expired sessions go when new ones come, so the table holds about one day of logins.
        await Exec(c, t, "DELETE FROM realtime_tokens WHERE ticket_hash IN (SELECT ticket_hash FROM sessions WHERE expires_ms <= @now)", ("@now", nowMs));
        await Exec(c, t, "DELETE FROM sessions WHERE expires_ms <= @now", ("@now", nowMs));
        return await Exec(c, t, "INSERT INTO sessions (ticket_hash, account_id, created_ms, expires_ms) VALUES (@h, @a, @now, @exp)", ("@h", ticketHash), ("@a", accountId), ("@now", nowMs), ("@exp", expiresMs));
    });

    public Task<SessionRecord?> FindSessionAsync(string ticketHash, long nowMs) => Read<SessionRecord?>(async c =>
    {
        await using var cmd = Command(c, null, "SELECT account_id, expires_ms FROM sessions WHERE ticket_hash = @h AND expires_ms > @now", ("@h", ticketHash), ("@now", nowMs));
        await using var reader = await cmd.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new SessionRecord(reader.GetString(0), reader.GetInt64(1)) : null;
    });

    public Task CreateRealtimeTokenAsync(string tokenHash, string ticketHash, long nowMs) =>
        Write((c, t) => Exec(c, t, "INSERT INTO realtime_tokens (token_hash, ticket_hash, created_ms) VALUES (@h, @s, @now)", ("@h", tokenHash), ("@s", ticketHash), ("@now", nowMs)));

    public Task<string?> FindRealtimeTokenOwnerAsync(string tokenHash, long nowMs) => Read(async c =>
        await Scalar(c, null, "SELECT s.account_id FROM realtime_tokens r JOIN sessions s ON s.ticket_hash = r.ticket_hash WHERE r.token_hash = @h AND s.expires_ms > @now",
            ("@h", tokenHash), ("@now", nowMs)) as string);

    // Per-player and title data.

    public Task<IReadOnlyList<DataRecord>> GetDataAsync(DataScope scope, string accountId, IReadOnlyCollection<string>? keys) => Read(async c =>
    {
        var (filter, parameters) = InList("key", keys, "@k");
        return await QueryList(c, $"SELECT key, value, updated_ms FROM {DataTable(scope)} WHERE account_id = @a{filter} ORDER BY key",
            [("@a", accountId), .. parameters], r => new DataRecord(r.GetString(0), r.GetString(1), r.GetInt64(2)));
    });

    public Task<DataUpdateResult> UpdateDataAsync(DataScope scope, string accountId, IReadOnlyList<KeyValuePair<string, string?>> changes, int maxKeys, long nowMs) =>
        Write(async (c, t) =>
        {
            var table = DataTable(scope);
            var held = Convert.ToInt64(await Scalar(c, t, $"SELECT COUNT(*) FROM {table} WHERE account_id = @a", ("@a", accountId)), CultureInfo.InvariantCulture);
            var adds = changes.Count(change => change.Value != null);
            if (held + adds > maxKeys)
            {
                // Only the keys that are new count against the limit; look them up only when the rough sum is over it.
                var (filter, parameters) = InList("key", [.. changes.Select(change => change.Key)], "@k");
                var existing = (await QueryList(c, $"SELECT key FROM {table} WHERE account_id = @a{filter}", [("@a", accountId), .. parameters], r => r.GetString(0), t)).ToHashSet(StringComparer.Ordinal);
                var after = held + changes.Count(change => change.Value != null && !existing.Contains(change.Key)) - changes.Count(change => change.Value == null && existing.Contains(change.Key));
                if (after > maxKeys) return DataUpdateResult.TooManyKeys;
            }
            foreach (var (key, value) in changes)
            {
                if (value is null) await Exec(c, t, $"DELETE FROM {table} WHERE account_id = @a AND key = @k", ("@a", accountId), ("@k", key));
                else await Exec(c, t, UpsertSql(table), ("@a", accountId), ("@k", key), ("@v", value), ("@now", nowMs));
            }
            return DataUpdateResult.Updated;
        });

    public Task<IReadOnlyList<DataRecord>> GetTitleDataAsync(IReadOnlyCollection<string>? keys) => Read(async c =>
    {
        var (filter, parameters) = InList("key", keys, "@k");
        return await QueryList(c, "SELECT key, value, updated_ms FROM title_data WHERE 1 = 1" + filter + " ORDER BY key", parameters,
            r => new DataRecord(r.GetString(0), r.GetString(1), r.GetInt64(2)));
    });

    public Task SetTitleDataAsync(string key, string? value, long nowMs) => Write((c, t) => value is null
        ? Exec(c, t, "DELETE FROM title_data WHERE key = @k", ("@k", key))
        : Exec(c, t, "INSERT INTO title_data (key, value, updated_ms) VALUES (@k, @v, @now) ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms",
            ("@k", key), ("@v", value), ("@now", nowMs)));

    // Statistics and leaderboards.

    public Task<IReadOnlyList<StatisticRecord>> GetStatisticsAsync(string accountId, IReadOnlyCollection<string>? names) => Read(async c =>
    {
        var (filter, parameters) = InList("name", names, "@n");
        return await QueryList(c, $"SELECT name, value FROM player_statistics WHERE account_id = @a{filter} ORDER BY name", [("@a", accountId), .. parameters],
            r => new StatisticRecord(r.GetString(0), checked((int)r.GetInt64(1))));
    });

    public Task SetStatisticAsync(string accountId, string name, int value, long nowMs) => Write((c, t) => Exec(c, t,
        "INSERT INTO player_statistics (account_id, name, value, updated_ms) VALUES (@a, @n, @v, @now) " +
        "ON CONFLICT (account_id, name) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms",
        ("@a", accountId), ("@n", name), ("@v", (long)value), ("@now", nowMs)));

    public Task<IReadOnlyList<LeaderboardRow>> GetLeaderboardAsync(string statistic, int start, int max) => Read(async c =>
    {
        var position = start;
        return await QueryList(c,
            "SELECT s.account_id, a.display_name, a.avatar_url, s.value FROM player_statistics s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.name = @n ORDER BY s.value DESC, s.account_id LIMIT @max OFFSET @start",
            [("@n", statistic), ("@max", (long)max), ("@start", (long)start)],
            r => new LeaderboardRow(r.GetString(0), NullableString(r, 1), NullableString(r, 2), position++, checked((int)r.GetInt64(3))));
    });

    public Task<int?> GetLeaderboardPositionAsync(string statistic, string accountId) => Read<int?>(async c =>
    {
        if (await Scalar(c, null, "SELECT value FROM player_statistics WHERE name = @n AND account_id = @a", ("@n", statistic), ("@a", accountId)) is not { } mine || mine is DBNull)
        {
            return null;
        }
        var ahead = await Scalar(c, null, "SELECT COUNT(*) FROM player_statistics WHERE name = @n AND (value > @v OR (value = @v AND account_id < @a))",
            ("@n", statistic), ("@v", Convert.ToInt64(mine, CultureInfo.InvariantCulture)), ("@a", accountId));
        return Convert.ToInt32(ahead, CultureInfo.InvariantCulture);
    });

    // Friends, events, inventory.

    public Task<FriendAddResult> AddFriendAsync(string accountId, string friendId, int maxFriends, long nowMs) => Write(async (c, t) =>
    {
        if (await Scalar(c, t, "SELECT 1 FROM accounts WHERE id = @f", ("@f", friendId)) is null) return FriendAddResult.NoSuchPlayer;
        if (await Scalar(c, t, "SELECT 1 FROM friends WHERE account_id = @a AND friend_id = @f", ("@a", accountId), ("@f", friendId)) is not null) return FriendAddResult.AlreadyFriends;
        var count = Convert.ToInt64(await Scalar(c, t, "SELECT COUNT(*) FROM friends WHERE account_id = @a", ("@a", accountId)), CultureInfo.InvariantCulture);
        if (count >= maxFriends) return FriendAddResult.TooMany;
        await Exec(c, t, "INSERT INTO friends (account_id, friend_id, added_ms) VALUES (@a, @f, @now)", ("@a", accountId), ("@f", friendId), ("@now", nowMs));
        return FriendAddResult.Added;
    });

    public Task RemoveFriendAsync(string accountId, string friendId) =>
        Write((c, t) => Exec(c, t, "DELETE FROM friends WHERE account_id = @a AND friend_id = @f", ("@a", accountId), ("@f", friendId)));

    public Task<IReadOnlyList<AccountRecord>> GetFriendsAsync(string accountId) => Read(c => QueryList(c,
        $"SELECT {AccountColumns} FROM friends f JOIN accounts a ON a.id = f.friend_id WHERE f.account_id = @a ORDER BY f.added_ms, a.id",
        [("@a", accountId)], ReadAccount));

    public Task AddPlayerEventAsync(string accountId, string name, string body, long nowMs) =>
        Write((c, t) => Exec(c, t, "INSERT INTO player_events (account_id, name, body, at_ms) VALUES (@a, @n, @b, @now)", ("@a", accountId), ("@n", name), ("@b", body), ("@now", nowMs)));

    public Task<IReadOnlyList<PlayerEventRecord>> GetPlayerEventsAsync(string accountId) => Read(c => QueryList(c,
        "SELECT name, body, at_ms FROM player_events WHERE account_id = @a ORDER BY at_ms", [("@a", accountId)],
        r => new PlayerEventRecord(r.GetString(0), r.GetString(1), r.GetInt64(2))));

    public Task GrantItemAsync(string accountId, long itemId, string instanceId, long nowMs) =>
        Write((c, t) => Exec(c, t, "INSERT INTO inventory (instance_id, account_id, item_id, granted_ms) VALUES (@i, @a, @item, @now)",
            ("@i", instanceId), ("@a", accountId), ("@item", itemId), ("@now", nowMs)));

    public Task GrantCurrencyAsync(string accountId, string code, long amount) => Write((c, t) => Exec(c, t,
        "INSERT INTO currencies (account_id, code, amount) VALUES (@a, @c, @n) ON CONFLICT (account_id, code) DO UPDATE SET amount = currencies.amount + excluded.amount",
        ("@a", accountId), ("@c", code), ("@n", amount)));

    public Task<InventoryRecord> GetInventoryAsync(string accountId) => Read(async c =>
    {
        var items = await QueryList(c, "SELECT item_id, instance_id FROM inventory WHERE account_id = @a ORDER BY granted_ms, instance_id", [("@a", accountId)],
            r => new InventoryItemRecord(r.GetInt64(0), r.GetString(1)));
        var currencies = await QueryList(c, "SELECT code, amount FROM currencies WHERE account_id = @a ORDER BY code", [("@a", accountId)],
            r => KeyValuePair.Create(r.GetString(0), r.GetInt64(1)));
        return new InventoryRecord(items, new Dictionary<string, long>(currencies, StringComparer.Ordinal));
    });

    // Plumbing.

    // Ranked matches.

    public Task RecordRankedMatchAsync(string matchId, string queue, IReadOnlyList<string> memberIds, long nowMs) =>
        Write(async (c, t) =>
        {
            await Exec(c, t, "INSERT INTO ranked_matches (match_id, queue, created_ms) VALUES (@m, @q, @now)", ("@m", matchId), ("@q", queue), ("@now", nowMs));
            for (var i = 0; i < memberIds.Count; i++)
            {
                await Exec(c, t, "INSERT INTO ranked_match_members (match_id, position, account_id) VALUES (@m, @p, @a)", ("@m", matchId), ("@p", i), ("@a", memberIds[i]));
            }
            return 0;
        });

    public Task<IReadOnlyList<string>?> GetRankedMatchMembersAsync(string matchId) => Read(async c =>
    {
        if (await Scalar(c, null, "SELECT queue FROM ranked_matches WHERE match_id = @m", ("@m", matchId)) is null) return null;
        return (IReadOnlyList<string>?)await QueryList(c, "SELECT account_id FROM ranked_match_members WHERE match_id = @m ORDER BY position", [("@m", matchId)], r => r.GetString(0));
    });

    private static string DataTable(DataScope scope) => scope == DataScope.User ? "user_data" : "readonly_data";

    private static string UpsertSql(string table) =>
        $"INSERT INTO {table} (account_id, key, value, updated_ms) VALUES (@a, @k, @v, @now) " +
        "ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms";

    /// <summary>" AND column IN (@k0, @k1, ...)" with one parameter per value; nothing when every row is wanted.</summary>
    private static (string Filter, (string, object?)[] Parameters) InList(string column, IReadOnlyCollection<string>? values, string prefix)
    {
        if (values is null) return ("", []);
        if (values.Count == 0) return (" AND 1 = 0", []);
        var parameters = values.Select((value, i) => (prefix + i.ToString(CultureInfo.InvariantCulture), (object?)value)).ToArray();
        return ($" AND {column} IN ({string.Join(", ", parameters.Select(p => p.Item1))})", parameters);
    }

    private async Task<T> Read<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await OpenAsync();
        return await work(connection);
    }

    private async Task Write(Func<DbConnection, DbTransaction, Task<int>> work) => await Write<int>(work);

    private async Task<T> Write<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var gate = await EnterWriteAsync();
            try
            {
                await using var connection = await OpenAsync();
                await using var transaction = await connection.BeginTransactionAsync();
                var result = await work(connection, transaction);
                await transaction.CommitAsync();
                return result;
            }
            catch (DbException exception) when (attempt < MaxAttempts && IsRace(exception))
            {
                // The transaction rolled back; its checks run again and now see the other writer's rows.
            }
        }
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private static async Task<int> Exec(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    private static async Task<object?> Scalar(DbConnection connection, DbTransaction? transaction, string sql, params (string, object?)[] parameters)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        return await command.ExecuteScalarAsync();
    }

    private static async Task<IReadOnlyList<T>> QueryList<T>(DbConnection connection, string sql, (string, object?)[] parameters, Func<DbDataReader, T> read, DbTransaction? transaction = null)
    {
        await using var command = Command(connection, transaction, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        var list = new List<T>();
        while (await reader.ReadAsync()) list.Add(read(reader));
        return list;
    }

    private static async Task<AccountRecord?> QueryAccount(DbConnection connection, string sql, string value)
    {
        var rows = await QueryList(connection, sql, [("@v", value)], ReadAccount);
        return rows.Count > 0 ? rows[0] : null;
    }

    private static AccountRecord ReadAccount(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), NullableString(r, 2), NullableString(r, 3), NullableString(r, 4), NullableString(r, 5),
        Convert.ToBoolean(r.GetValue(6), CultureInfo.InvariantCulture), r.GetInt64(7), r.IsDBNull(8) ? null : r.GetInt64(8));

    private static string? NullableString(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
