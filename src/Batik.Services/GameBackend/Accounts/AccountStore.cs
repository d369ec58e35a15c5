/*
 * Reads and writes the accounts and custom_ids tables through ServicesDatabase. Reads go through
 * db.Read without a transaction; changes run in db.WriteAsync, where checks and the writes
 * depending on them share one transaction. E-mails and user names are kept twice, as typed for
 * display and normalised for comparison, and custom ids only as digests. The small helpers at the
 * end build commands with bound parameters, and QueryOne turns a row into an Account.
 */
using System.Security.Cryptography;
using System.Text;
using Batik.Services.GameBackend.Api;
using Batik.Services.Hosting;
using System.Data.Common;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>Accounts and their custom-id credentials. Custom ids are stored as SHA-256 digests.</summary>
public sealed class AccountStore(ServicesDatabase db, TimeProvider time)
{
    /// <summary>
    /// QueryOne reads these by position, so a column added, removed or moved here needs the same
    /// change there.
    /// </summary>
    private const string Columns = "player_id, email, username, display_name, password_hash, created_at, last_login_at";

    public Account? Get(string playerId) =>
        db.Read(c => QueryOne(c, null, $"SELECT {Columns} FROM accounts WHERE player_id = @v", playerId));

    /// <summary>
    /// Looks up the normalised column, so the letter case of the given address does not matter.
    /// Guests have no e-mail and are not found this way.
    /// </summary>
    public Account? FindByEmail(string email) =>
        db.Read(c => QueryOne(c, null, $"SELECT {Columns} FROM accounts WHERE email_norm = @v", AccountRules.NormalizeEmail(email)));

    /// <summary>Creates an e-mail account; refuses a taken e-mail (any letter case) or user name.</summary>
    public Task<Account> CreateAsync(string email, string? username, string? displayName, string passwordHash) =>
        db.WriteAsync((c, tx) =>
        {
            // Checked inside the write transaction, because a caller's earlier look-up may be out
            // of date by now. When both e-mail and user name are taken, the e-mail is the one
            // reported.
            if (Exists(c, tx, "SELECT 1 FROM accounts WHERE email_norm = @v", AccountRules.NormalizeEmail(email)))
                throw ApiErrors.EmailAddressNotAvailable();
            if (username is not null &&
                Exists(c, tx, "SELECT 1 FROM accounts WHERE username_norm = @v", username.ToLowerInvariant()))
                throw ApiErrors.UsernameNotAvailable();
            // LastLogin starts as null and the insert leaves that column out; TouchLoginAsync
            // fills it later.
            var account = new Account(NewPlayerId(c, tx), email, username, displayName, passwordHash, Now(), null);
            using var insert = Command(c, tx,
                "INSERT INTO accounts (player_id, email, email_norm, username, username_norm, display_name, password_hash, created_at) " +
                "VALUES (@id, @email, @emailNorm, @username, @usernameNorm, @displayName, @hash, @created)");
            insert.Parameters.AddWithValue("@id", account.PlayerId);
            insert.Parameters.AddWithValue("@email", email);
            insert.Parameters.AddWithValue("@emailNorm", AccountRules.NormalizeEmail(email));
            insert.Parameters.AddWithValue("@username", (object?)username ?? DBNull.Value);
            // Names differing only in case collide: "Ann" and "ann" share this value, while the
            // username column keeps the spelling given. The Exists check above must lower the name
            // in the same way.
            insert.Parameters.AddWithValue("@usernameNorm", (object?)username?.ToLowerInvariant() ?? DBNull.Value);
            insert.Parameters.AddWithValue("@displayName", (object?)displayName ?? DBNull.Value);
            insert.Parameters.AddWithValue("@hash", passwordHash);
            insert.Parameters.AddWithValue("@created", account.Created.ToUnixTimeMilliseconds());
            insert.ExecuteNonQuery();
            return account;
        });

    /// <summary>Finds the account of a custom id, or creates a guest account holding it when allowed.</summary>
    public Task<(Account? Account, bool Created)> LoginWithCustomIdAsync(string customId, bool create) =>
        db.WriteAsync((c, tx) =>
        {
            byte[] hash = HashCustomId(customId);
            // For an unknown id the inner select yields NULL, which equals no player_id, so no row
            // comes back.
            var existing = QueryOne(c, tx,
                $"SELECT {Columns} FROM accounts WHERE player_id = (SELECT player_id FROM custom_ids WHERE id_hash = @v)", hash);
            // Created is false for an account that was found, even when creation was allowed.
            if (existing is not null || !create) return (existing, false);
            var account = new Account(NewPlayerId(c, tx), null, null, null, null, Now(), null);
            using (var insert = Command(c, tx, "INSERT INTO accounts (player_id, created_at) VALUES (@id, @created)"))
            {
                insert.Parameters.AddWithValue("@id", account.PlayerId);
                insert.Parameters.AddWithValue("@created", account.Created.ToUnixTimeMilliseconds());
                insert.ExecuteNonQuery();
            }
            // Written in the same transaction as the account row: a guest has no e-mail or
            // password, so this credential is the way back in.
            InsertCustomId(c, tx, hash, account.PlayerId);
            return ((Account?)account, true);
        });

    /// <summary>
    /// Binds a device credential to the account. An account keeps up to <paramref name="maxPerAccount"/> of
    /// them (one per installation); linking one more drops the oldest. <paramref name="forceLink"/> moves a
    /// credential that another account holds.
    /// </summary>
    public Task LinkCustomIdAsync(string playerId, string customId, bool forceLink, int maxPerAccount) =>
        db.WriteAsync((c, tx) =>
        {
            byte[] hash = HashCustomId(customId);
            string? owner = Scalar(c, tx, "SELECT player_id FROM custom_ids WHERE id_hash = @v", hash);
            // Linking a credential again changes nothing, and its linked_at is not renewed, so it
            // keeps its place in the order of age.
            if (owner == playerId) return 0;
            if (owner is not null && !forceLink) throw ApiErrors.LinkedAccountAlreadyClaimed();
            // Frees the digest before the insert below. It removes a row only when another account
            // holds the credential and forceLink is set; that account then loses it.
            using (var remove = Command(c, tx, "DELETE FROM custom_ids WHERE id_hash = @hash"))
            {
                remove.Parameters.AddWithValue("@hash", hash);
                remove.ExecuteNonQuery();
            }
            InsertCustomId(c, tx, hash, playerId);
            using var oldest = Command(c, tx,
                "DELETE FROM custom_ids WHERE player_id = @id AND id_hash <> @hash AND id_hash NOT IN " +
                "(SELECT id_hash FROM custom_ids WHERE player_id = @id AND id_hash <> @hash ORDER BY linked_at DESC LIMIT @keep)");
            oldest.Parameters.AddWithValue("@id", playerId);
            oldest.Parameters.AddWithValue("@hash", hash);
            // One place is taken by the new credential. A limit of 0 would give -1 here, so it is
            // held at 0; the new credential stays in that case too.
            oldest.Parameters.AddWithValue("@keep", Math.Max(0, maxPerAccount - 1));
            return oldest.ExecuteNonQuery();
        });

    /// <summary>Removes the named device credential of the account (its own logout), or all of them when none is named.</summary>
    public Task UnlinkCustomIdAsync(string playerId, string? customId) =>
        db.WriteAsync((c, tx) =>
        {
            using var remove = Command(c, tx, customId is null
                ? "DELETE FROM custom_ids WHERE player_id = @id"
                : "DELETE FROM custom_ids WHERE player_id = @id AND id_hash = @hash");
            remove.Parameters.AddWithValue("@id", playerId);
            if (customId is not null) remove.Parameters.AddWithValue("@hash", HashCustomId(customId));
            // No row removed means nothing was linked. A credential held by another account ends
            // here as well, since the delete also names the player.
            if (remove.ExecuteNonQuery() == 0) throw ApiErrors.AccountNotLinked();
            return 0;
        });

    public bool HasCustomId(string playerId) =>
        db.Read(c => Exists(c, null, "SELECT 1 FROM custom_ids WHERE player_id = @v", playerId));

    public Task SetDisplayNameAsync(string playerId, string displayName) =>
        UpdateAsync("UPDATE accounts SET display_name = @a WHERE player_id = @id", playerId, displayName);

    public Task SetPasswordHashAsync(string playerId, string passwordHash) =>
        UpdateAsync("UPDATE accounts SET password_hash = @a WHERE player_id = @id", playerId, passwordHash);

    public Task TouchLoginAsync(string playerId) =>
        UpdateAsync("UPDATE accounts SET last_login_at = @a WHERE player_id = @id", playerId, Now().ToUnixTimeMilliseconds());

    private Task UpdateAsync(string sql, string playerId, object value) =>
        db.WriteAsync((c, tx) =>
        {
            using var update = Command(c, tx, sql);
            update.Parameters.AddWithValue("@a", value);
            update.Parameters.AddWithValue("@id", playerId);
            return update.ExecuteNonQuery();
        });

    /// <summary>
    /// Cuts the time to whole milliseconds, the precision stored, so an Account returned on
    /// creation equals the one read back later: .1234567 s becomes .123 s.
    /// </summary>
    private DateTimeOffset Now() => DateTimeOffset.FromUnixTimeMilliseconds(time.GetUtcNow().ToUnixTimeMilliseconds());

    private void InsertCustomId(DbConnection c, DbTransaction tx, byte[] hash, string playerId)
    {
        using var insert = Command(c, tx, "INSERT INTO custom_ids (id_hash, player_id, linked_at) VALUES (@hash, @id, @at)");
        insert.Parameters.AddWithValue("@hash", hash);
        insert.Parameters.AddWithValue("@id", playerId);
        insert.Parameters.AddWithValue("@at", Now().ToUnixTimeMilliseconds());
        insert.ExecuteNonQuery();
    }

    // Player ids look like the hosted service's: 16 upper-case hex digits.
    private static string NewPlayerId(DbConnection c, DbTransaction tx)
    {
        // Draws 8 random bytes, giving 16 digits, until the id is free. The check runs in the
        // caller's transaction, the same one that inserts the account.
        while (true)
        {
            string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            if (!Exists(c, tx, "SELECT 1 FROM accounts WHERE player_id = @v", id)) return id;
        }
    }

    /// <summary>
    /// The same id must give the same 32 bytes every time, since look-ups compare digests. Changing
    /// the encoding or the hash would cut off the links already stored.
    /// </summary>
    internal static byte[] HashCustomId(string customId) => SHA256.HashData(Encoding.UTF8.GetBytes(customId));

    /// <summary>
    /// The caller disposes the command. The transaction is null for plain reads; within a write it
    /// must be passed on so that the command belongs to that transaction.
    /// </summary>
    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }

    private static bool Exists(DbConnection c, DbTransaction? tx, string sql, object value)
    {
        using var command = Command(c, tx, sql);
        command.Parameters.AddWithValue("@v", value);
        // ExecuteScalar gives null when there is no row, so the queries select the constant 1,
        // which cannot be mistaken for a missing one.
        return command.ExecuteScalar() is not null;
    }

    private static string? Scalar(DbConnection c, DbTransaction? tx, string sql, object value)
    {
        using var command = Command(c, tx, sql);
        command.Parameters.AddWithValue("@v", value);
        // The cast turns both a missing row and a database NULL into null.
        return command.ExecuteScalar() as string;
    }

    private static Account? QueryOne(DbConnection c, DbTransaction? tx, string sql, object value)
    {
        using var command = Command(c, tx, sql);
        command.Parameters.AddWithValue("@v", value);
        using var r = command.ExecuteReader();
        // Only the first row is read, so the queries filter on a value expected to identify one
        // account.
        if (!r.Read()) return null;
        return new Account(
            r.GetString(0),
            r.IsDBNull(1) ? null : r.GetString(1),
            r.IsDBNull(2) ? null : r.GetString(2),
            r.IsDBNull(3) ? null : r.GetString(3),
            r.IsDBNull(4) ? null : r.GetString(4),
            DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)),
            r.IsDBNull(6) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6)));
    }
}
