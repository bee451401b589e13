/*
 * Defines the SQLite schema as an ordered list of numbered steps, which SqliteGameStore hands to
 * its base class SqlGameStore. Each step pairs its number and a short description with a SQL
 * script, and the last also passes a function, SqlGameStore.FillRecordLevelsAsync, to fill the
 * column its script adds. Later steps rely on earlier ones: step 3 tallies the analytics_events
 * rows of step 2, step 4 extends the sessions table of step 1, and step 6 extends accounts.
 * SqliteGameStore needs the store_identity table of step 4 in place before its write check,
 * because that check updates checked_at there.
 */
namespace Tovu.Server.Storage;

/// <summary>
/// Step 3 fills the hourly tables from events already stored. Integer division gives the hour, so
/// received_at 7500000 falls in hour 2. A level counts as an integer from 0 to 999999999 or as text
/// of one to nine digits: "12" becomes 12, while "1a" or 1.5 becomes NULL and the row is dropped. A
/// level_finish whose result is missing or not text counts under other_ends. Step 4 copies
/// created_at into last_used_at, since the default 0 would make existing sessions look idle since
/// 1970. In step 6 the unique index still admits many accounts without a display_name_key, because
/// SQLite treats NULLs as distinct.
/// </summary>
public static class SqliteMigrations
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
        new(3, "operator's page: answer counts, hourly level and offer tallies", """
            CREATE INDEX accounts_by_created ON accounts (created_at);
            CREATE INDEX documents_by_updated ON documents (updated_at);
            CREATE TABLE answer_counts (
                minute  INTEGER NOT NULL,
                request TEXT    NOT NULL,
                code    TEXT    NOT NULL,
                count   INTEGER NOT NULL,
                PRIMARY KEY (minute, request, code)
            ) WITHOUT ROWID;
            CREATE TABLE level_plays_hourly (
                hour       INTEGER NOT NULL,
                level      INTEGER NOT NULL,
                player_id  INTEGER NOT NULL,
                starts     INTEGER NOT NULL,
                losses     INTEGER NOT NULL,
                restarts   INTEGER NOT NULL,
                other_ends INTEGER NOT NULL,
                PRIMARY KEY (hour, level, player_id)
            ) WITHOUT ROWID;
            CREATE TABLE ad_watches_hourly (
                hour      INTEGER NOT NULL,
                placement TEXT    NOT NULL,
                player_id INTEGER NOT NULL,
                watches   INTEGER NOT NULL,
                PRIMARY KEY (hour, placement, player_id)
            ) WITHOUT ROWID;
            INSERT INTO level_plays_hourly (hour, level, player_id, starts, losses, restarts, other_ends)
            SELECT hour, level, player_id,
                   SUM(CASE WHEN name = 'level_start' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN name = 'level_finish' AND result = 'lose' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN name = 'level_finish' AND result = 'restart' THEN 1 ELSE 0 END),
                   SUM(CASE WHEN name = 'level_finish' AND (result IS NULL OR result NOT IN ('lose', 'restart')) THEN 1 ELSE 0 END)
            FROM (
                SELECT received_at / 3600000 AS hour, player_id, name, result,
                       CASE WHEN typeof(raw) = 'integer' AND raw BETWEEN 0 AND 999999999 THEN raw
                            WHEN typeof(raw) = 'text' AND length(raw) BETWEEN 1 AND 9 AND raw NOT GLOB '*[^0-9]*' THEN CAST(raw AS INTEGER)
                       END AS level
                FROM (
                    SELECT received_at, player_id, name,
                           json_extract(parameters, CASE name WHEN 'level_start' THEN '$.level_number' ELSE '$.max_wave' END) AS raw,
                           CASE WHEN json_type(parameters, '$.result') = 'text' THEN json_extract(parameters, '$.result') END AS result
                    FROM analytics_events WHERE name IN ('level_start', 'level_finish')
                )
            )
            WHERE level IS NOT NULL
            GROUP BY hour, level, player_id;
            INSERT INTO ad_watches_hourly (hour, placement, player_id, watches)
            SELECT received_at / 3600000, CAST(json_extract(parameters, '$.placement') AS TEXT), player_id, COUNT(*)
            FROM analytics_events
            WHERE name = 'video_ads_watch' AND json_extract(parameters, '$.placement') IS NOT NULL
            GROUP BY 1, 2, 3;
            """),
        new(4, "session idle time, analytics by time, database identity", """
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
        new(5, "failed login attempts", """
            CREATE TABLE login_attempts (
                bucket     BLOB    PRIMARY KEY,
                expires_at INTEGER NOT NULL,
                failures   INTEGER NOT NULL
            );
            CREATE INDEX login_attempts_by_expiry ON login_attempts (expires_at);
            """),
        new(6, "leaderboard: display names, record level kept beside the document", """
            ALTER TABLE accounts ADD COLUMN display_name TEXT;
            ALTER TABLE accounts ADD COLUMN display_name_key TEXT;
            ALTER TABLE accounts ADD COLUMN record_level INTEGER NOT NULL DEFAULT 0;
            ALTER TABLE accounts ADD COLUMN record_level_unreadable INTEGER NOT NULL DEFAULT 0;
            CREATE UNIQUE INDEX accounts_by_display_name ON accounts (display_name_key);
            CREATE INDEX accounts_by_record_level ON accounts (record_level DESC, player_id) WHERE display_name_key IS NOT NULL;
            """, SqlGameStore.FillRecordLevelsAsync),
    ];
}
