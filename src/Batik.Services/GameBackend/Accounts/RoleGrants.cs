using Batik.Services.GameBackend.Data;
using Batik.Services.Hosting;
using System.Data.Common;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Elevated roles granted by an operator to existing accounts. Nobody proves here that they own an e-mail,
/// so a grant never waits for an account to be registered (whoever registered first would get it).
/// No client operation writes these rows.
/// </summary>
public sealed class RoleGrants(ServicesDatabase db, TimeProvider time)
{
    public enum Outcome { Done, Unchanged, NoSuchAccount }

    public IReadOnlyList<string> RolesOf(string playerId) => db.Read(c => RolesOf(c, playerId));

    /// <summary>Whether the account named by e-mail or player id holds <paramref name="role"/>.</summary>
    public bool IsGranted(string account, string role) => db.Read(c =>
    {
        using var query = AccountStore.Command(c, null,
            "SELECT 1 FROM account_roles r JOIN accounts a ON a.player_id = r.player_id " +
            "WHERE r.role = @role AND (a.player_id = @id OR a.email_norm = @email)");
        query.Parameters.AddWithValue("@role", role);
        query.Parameters.AddWithValue("@id", account.ToUpperInvariant());
        query.Parameters.AddWithValue("@email", AccountRules.NormalizeEmail(account));
        return query.ExecuteScalar() is not null;
    });

    internal static List<string> RolesOf(DbConnection c, string playerId, DbTransaction? tx = null)
    {
        var roles = new List<string>();
        using var query = AccountStore.Command(c, tx, "SELECT role FROM account_roles WHERE player_id = @id ORDER BY role");
        query.Parameters.AddWithValue("@id", playerId);
        using var r = query.ExecuteReader();
        while (r.Read()) roles.Add(r.GetString(0));
        return roles;
    }

    /// <summary>
    /// Grants <paramref name="role"/> to the account named by e-mail or player id, and makes it the account's
    /// stored "Role", so its next sign-in opens that role's screens.
    /// </summary>
    public Outcome Grant(string account, string role) => db.Write((c, tx) =>
    {
        if (FindPlayer(c, tx, account) is not { } playerId) return Outcome.NoSuchAccount;
        using var insert = AccountStore.Command(c, tx,
            "INSERT INTO account_roles (player_id, role, granted_at) VALUES (@id, @role, @at) ON CONFLICT DO NOTHING");
        insert.Parameters.AddWithValue("@id", playerId);
        insert.Parameters.AddWithValue("@role", role);
        insert.Parameters.AddWithValue("@at", time.GetUtcNow().ToUnixTimeMilliseconds());
        bool added = insert.ExecuteNonQuery() == 1;
        SetStoredRole(c, tx, playerId, role, onlyWhen: null);
        return added ? Outcome.Done : Outcome.Unchanged;
    });

    /// <summary>
    /// Removes a grant. The account's stored "Role" falls back to its highest remaining role when it named
    /// the revoked one, so the app does not keep showing a role the server no longer honours.
    /// </summary>
    public Outcome Revoke(string account, string role) => db.Write((c, tx) =>
    {
        if (FindPlayer(c, tx, account) is not { } playerId) return Outcome.NoSuchAccount;
        using var delete = AccountStore.Command(c, tx, "DELETE FROM account_roles WHERE player_id = @id AND role = @role");
        delete.Parameters.AddWithValue("@id", playerId);
        delete.Parameters.AddWithValue("@role", role);
        if (delete.ExecuteNonQuery() == 0) return Outcome.Unchanged;
        var left = new AuthenticatedPlayer(playerId, null, null, null, [Roles.User, .. RolesOf(c, playerId, tx)]);
        SetStoredRole(c, tx, playerId, left.HighestRole, onlyWhen: role);
        return Outcome.Done;
    });

    /// <summary>The player id of an account given by e-mail (any letter case or normal form) or by player id.</summary>
    private static string? FindPlayer(DbConnection c, DbTransaction tx, string account)
    {
        using var query = AccountStore.Command(c, tx, "SELECT player_id FROM accounts WHERE email_norm = @email OR player_id = @id");
        query.Parameters.AddWithValue("@email", AccountRules.NormalizeEmail(account));
        query.Parameters.AddWithValue("@id", account.ToUpperInvariant());
        return query.ExecuteScalar() as string;
    }

    // A grant sets the stored role; a revoke only replaces the role it took away.
    private void SetStoredRole(DbConnection c, DbTransaction tx, string playerId, string role, string? onlyWhen)
    {
        using var write = AccountStore.Command(c, tx, onlyWhen is null
            ? "INSERT INTO user_data (player_id, key, value, permission, last_updated) VALUES (@id, @key, @role, @private, @at) " +
              "ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value, last_updated = excluded.last_updated WHERE user_data.value <> excluded.value"
            : "UPDATE user_data SET value = @role, last_updated = @at WHERE player_id = @id AND key = @key AND value = @only");
        write.Parameters.AddWithValue("@id", playerId);
        write.Parameters.AddWithValue("@key", PlayerDataOperations.RoleKey);
        write.Parameters.AddWithValue("@role", role);
        write.Parameters.AddWithValue("@private", UserDataStore.Private);
        write.Parameters.AddWithValue("@only", (object?)onlyWhen ?? DBNull.Value);
        write.Parameters.AddWithValue("@at", time.GetUtcNow().ToUnixTimeMilliseconds());
        if (write.ExecuteNonQuery() == 0) return;
        using var bump = AccountStore.Command(c, tx, "UPDATE accounts SET data_version = data_version + 1 WHERE player_id = @id");
        bump.Parameters.AddWithValue("@id", playerId);
        bump.ExecuteNonQuery();
    }
}
