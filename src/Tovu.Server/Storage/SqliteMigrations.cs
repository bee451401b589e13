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
        new(3, "failed login attempts", """
            CREATE TABLE login_attempts (
                bucket     BLOB    PRIMARY KEY,
                expires_at INTEGER NOT NULL,
                failures   INTEGER NOT NULL
            );
            CREATE INDEX login_attempts_by_expiry ON login_attempts (expires_at);
            """),
    ];
}
