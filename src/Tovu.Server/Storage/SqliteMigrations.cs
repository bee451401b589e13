namespace Tovu.Server.Storage;

internal static class SqliteMigrations
{
    // Times are Unix milliseconds, the same in both databases. Append new steps; never edit a released one.
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, "accounts, sessions, documents", """
            CREATE TABLE accounts (
                player_id     INTEGER PRIMARY KEY AUTOINCREMENT,
                account       TEXT    NOT NULL UNIQUE,
                password_hash TEXT    NOT NULL,
                plat          TEXT    NOT NULL,
                created_at    INTEGER NOT NULL
            );
            CREATE TABLE sessions (
                token_hash BLOB    PRIMARY KEY,
                player_id  INTEGER NOT NULL REFERENCES accounts (player_id),
                last_seq   INTEGER NOT NULL,
                created_at INTEGER NOT NULL
            );
            CREATE INDEX sessions_by_player ON sessions (player_id);
            CREATE TABLE documents (
                player_id  INTEGER PRIMARY KEY REFERENCES accounts (player_id),
                type       TEXT    NOT NULL,
                content    TEXT    NOT NULL,
                updated_at INTEGER NOT NULL
            );
            """),
        new(2, "analytics events", """
            CREATE TABLE analytics_events (
                event_id    INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id   INTEGER NOT NULL REFERENCES accounts (player_id),
                name        TEXT    NOT NULL,
                event_time  INTEGER NOT NULL,
                parameters  TEXT    NOT NULL,
                received_at INTEGER NOT NULL
            );
            CREATE INDEX analytics_events_by_player ON analytics_events (player_id, event_id);
            """),
        new(3, "session idle time, analytics by time, database identity", """
            ALTER TABLE sessions ADD COLUMN last_used_at INTEGER NOT NULL DEFAULT 0;
            UPDATE sessions SET last_used_at = created_at;
            CREATE INDEX sessions_by_last_use ON sessions (last_used_at);
            CREATE INDEX analytics_events_by_player_and_receipt ON analytics_events (player_id, received_at);
            CREATE INDEX analytics_events_by_receipt ON analytics_events (received_at);
            CREATE TABLE store_identity (
                id         TEXT   NOT NULL PRIMARY KEY,
                created_at INTEGER NOT NULL,
                checked_at INTEGER NOT NULL
            );
            """),
    ];
}
