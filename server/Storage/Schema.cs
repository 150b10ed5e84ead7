namespace Vallorin.Server.Storage;

/// <summary>
/// The schema as numbered steps. A database records the last step it took in schema_version; starting a server takes
/// the steps it lacks. Add a step to change the schema; never edit one that has shipped. The SQL is the subset SQLite
/// and PostgreSQL share.
/// </summary>
internal static class Schema
{
    public static readonly IReadOnlyList<string[]> Steps =
    [
        [
            """
            CREATE TABLE accounts (
              id TEXT PRIMARY KEY,
              entity_id TEXT NOT NULL UNIQUE,
              display_name TEXT UNIQUE,
              avatar_url TEXT,
              username TEXT UNIQUE,
              email TEXT UNIQUE,
              password_hash TEXT,
              created_ms BIGINT NOT NULL,
              last_login_ms BIGINT)
            """,
            """
            CREATE TABLE identities (
              kind TEXT NOT NULL,
              key_hash TEXT NOT NULL,
              account_id TEXT NOT NULL,
              device_os TEXT,
              device_model TEXT,
              linked_ms BIGINT NOT NULL,
              PRIMARY KEY (kind, key_hash))
            """,
            "CREATE INDEX identities_by_account ON identities (account_id, kind)",
            "CREATE TABLE sessions (ticket_hash TEXT PRIMARY KEY, account_id TEXT NOT NULL, created_ms BIGINT NOT NULL, expires_ms BIGINT NOT NULL)",
            "CREATE INDEX sessions_by_expiry ON sessions (expires_ms)",
            "CREATE TABLE realtime_tokens (token_hash TEXT PRIMARY KEY, ticket_hash TEXT NOT NULL, created_ms BIGINT NOT NULL)",
            "CREATE TABLE user_data (account_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (account_id, key))",
            "CREATE TABLE readonly_data (account_id TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (account_id, key))",
            "CREATE TABLE title_data (key TEXT PRIMARY KEY, value TEXT NOT NULL, updated_ms BIGINT NOT NULL)",
            "CREATE TABLE player_statistics (account_id TEXT NOT NULL, name TEXT NOT NULL, value BIGINT NOT NULL, updated_ms BIGINT NOT NULL, PRIMARY KEY (account_id, name))",
            "CREATE INDEX player_statistics_by_board ON player_statistics (name, value, account_id)",
            "CREATE TABLE friends (account_id TEXT NOT NULL, friend_id TEXT NOT NULL, added_ms BIGINT NOT NULL, PRIMARY KEY (account_id, friend_id))",
            "CREATE TABLE player_events (account_id TEXT NOT NULL, name TEXT NOT NULL, body TEXT NOT NULL, at_ms BIGINT NOT NULL)",
            "CREATE INDEX player_events_by_account ON player_events (account_id, at_ms)",
            "CREATE TABLE inventory (instance_id TEXT PRIMARY KEY, account_id TEXT NOT NULL, item_id BIGINT NOT NULL, granted_ms BIGINT NOT NULL)",
            "CREATE INDEX inventory_by_account ON inventory (account_id)",
            "CREATE TABLE currencies (account_id TEXT NOT NULL, code TEXT NOT NULL, amount BIGINT NOT NULL, PRIMARY KEY (account_id, code))",
            "CREATE TABLE recovery_requests (account_id TEXT NOT NULL, requested_ms BIGINT NOT NULL)",
        ],
        [
            "CREATE TABLE ranked_matches (match_id TEXT PRIMARY KEY, queue TEXT NOT NULL, created_ms BIGINT NOT NULL)",
            "CREATE TABLE ranked_match_members (match_id TEXT NOT NULL, position INTEGER NOT NULL, account_id TEXT NOT NULL, PRIMARY KEY (match_id, position))",
            "CREATE INDEX ranked_match_members_by_account ON ranked_match_members (account_id)",
        ],
    ];
}
