/*
 * Defines the database of the game backend as an ordered list of SQL steps, which AddGameBackend
 * registers as a singleton migration. The accounts table is the centre: tickets, device ids,
 * roles, user data and statistics refer to it and go when their account is deleted, provided the
 * database enforces foreign keys. Title data, grants by e-mail and throttle windows stand on their
 * own. Each step relies on the tables left by the ones before it; the second, for instance, reads
 * role_grants and custom_ids from the first, so the order must not change.
 */
using Batik.Services.Hosting;

namespace Batik.Services.GameBackend;

/// <summary>Tables of the game backend. Times are Unix milliseconds (UTC).</summary>
public static class GameBackendSchema
{
    /// <summary>
    /// In the second step the copy into account_roles must precede the DELETE, or grants of
    /// registered e-mails would be lost. custom_ids is rebuilt because SQLite cannot drop the
    /// UNIQUE on player_id in place, which held an account to one device id; rows are copied before
    /// the old table is dropped. Both statistics_rank indexes keep achieved_at and player_id
    /// ascending, whichever way value runs, to match the ORDER BY clauses in StatisticsStore;
    /// change them together or leaderboard pages lose their index. UNIQUE on email_norm and
    /// username_norm still admits many accounts where these are NULL.
    /// </summary>
    public static readonly SchemaMigration Migration = new("gamebackend",
    [
        """
        CREATE TABLE accounts (
            player_id     TEXT PRIMARY KEY,
            email         TEXT,
            email_norm    TEXT UNIQUE,
            username      TEXT,
            username_norm TEXT UNIQUE,
            display_name  TEXT,
            password_hash TEXT,
            created_at    INTEGER NOT NULL,
            last_login_at INTEGER,
            data_version  INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE session_tickets (
            ticket_hash BLOB PRIMARY KEY,
            player_id   TEXT NOT NULL REFERENCES accounts(player_id) ON DELETE CASCADE,
            created_at  INTEGER NOT NULL,
            expires_at  INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX session_tickets_expiry ON session_tickets(expires_at);
        CREATE TABLE custom_ids (
            id_hash   BLOB PRIMARY KEY,
            player_id TEXT NOT NULL UNIQUE REFERENCES accounts(player_id) ON DELETE CASCADE,
            linked_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE role_grants (
            email_norm TEXT NOT NULL,
            role       TEXT NOT NULL,
            granted_at INTEGER NOT NULL,
            PRIMARY KEY (email_norm, role)
        ) WITHOUT ROWID;
        CREATE TABLE user_data (
            player_id    TEXT NOT NULL REFERENCES accounts(player_id) ON DELETE CASCADE,
            key          TEXT NOT NULL,
            value        TEXT NOT NULL,
            permission   TEXT NOT NULL,
            last_updated INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        ) WITHOUT ROWID;
        CREATE TABLE title_data (
            key          TEXT PRIMARY KEY,
            value        TEXT NOT NULL,
            last_updated INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE TABLE statistics (
            name        TEXT NOT NULL,
            player_id   TEXT NOT NULL REFERENCES accounts(player_id) ON DELETE CASCADE,
            value       INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            PRIMARY KEY (name, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX statistics_rank_desc ON statistics(name, value DESC, achieved_at, player_id);
        CREATE INDEX statistics_rank_asc ON statistics(name, value ASC, achieved_at, player_id);
        """,
        // Grants belong to accounts, and an account may keep several device credentials. Grants made for
        // e-mails nobody registered are left in role_grants for PendingGrantsCleanup to report and drop.
        """
        CREATE TABLE account_roles (
            player_id  TEXT NOT NULL REFERENCES accounts(player_id) ON DELETE CASCADE,
            role       TEXT NOT NULL,
            granted_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, role)
        ) WITHOUT ROWID;
        INSERT INTO account_roles (player_id, role, granted_at)
            SELECT a.player_id, g.role, g.granted_at FROM role_grants g JOIN accounts a ON a.email_norm = g.email_norm;
        DELETE FROM role_grants WHERE email_norm IN (SELECT email_norm FROM accounts WHERE email_norm IS NOT NULL);
        CREATE TABLE custom_ids_v2 (
            id_hash   BLOB PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES accounts(player_id) ON DELETE CASCADE,
            linked_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        INSERT INTO custom_ids_v2 (id_hash, player_id, linked_at) SELECT id_hash, player_id, linked_at FROM custom_ids;
        DROP TABLE custom_ids;
        ALTER TABLE custom_ids_v2 RENAME TO custom_ids;
        CREATE INDEX custom_ids_player ON custom_ids(player_id, linked_at);
        """,
        // Throttle counts shared by instances on one database (one instance on its own file counts in memory).
        """
        CREATE TABLE throttle_windows (
            key             TEXT PRIMARY KEY,
            failures        INTEGER NOT NULL,
            ends_at         INTEGER NOT NULL,
            in_flight       INTEGER NOT NULL,
            in_flight_until INTEGER NOT NULL
        ) WITHOUT ROWID;
        """,
    ]);
}
