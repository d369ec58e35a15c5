using Batik.Services.Hosting;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Elevated roles granted by an operator, keyed by e-mail so a grant can precede the account (an invitation).
/// No client operation writes this table.
/// </summary>
public sealed class RoleGrants(ServicesDatabase db, TimeProvider time)
{
    public IReadOnlyList<string> RolesOf(string? email) =>
        string.IsNullOrEmpty(email) ? [] : db.Read(c => RolesOf(c, email));

    internal static List<string> RolesOf(Microsoft.Data.Sqlite.SqliteConnection c, string? email)
    {
        var roles = new List<string>();
        if (string.IsNullOrEmpty(email)) return roles;
        using var query = AccountStore.Command(c, null, "SELECT role FROM role_grants WHERE email_norm = $email ORDER BY role");
        query.Parameters.AddWithValue("$email", AccountRules.NormalizeEmail(email));
        using var r = query.ExecuteReader();
        while (r.Read()) roles.Add(r.GetString(0));
        return roles;
    }

    public bool IsGranted(string? email, string role) => RolesOf(email).Contains(role, StringComparer.Ordinal);

    /// <summary>Returns false when the grant already existed.</summary>
    public bool Grant(string email, string role) => db.Write((c, tx) =>
    {
        using var insert = AccountStore.Command(c, tx,
            "INSERT INTO role_grants (email_norm, role, granted_at) VALUES ($email, $role, $at) ON CONFLICT DO NOTHING");
        insert.Parameters.AddWithValue("$email", AccountRules.NormalizeEmail(email));
        insert.Parameters.AddWithValue("$role", role);
        insert.Parameters.AddWithValue("$at", time.GetUtcNow().ToUnixTimeMilliseconds());
        return insert.ExecuteNonQuery() == 1;
    });

    /// <summary>
    /// Removes a grant. The account's stored "Role" falls back to "User" when it named the revoked role, so
    /// the app does not keep showing a role the server no longer honours. Returns false when there was none.
    /// </summary>
    public bool Revoke(string email, string role) => db.Write((c, tx) =>
    {
        string norm = AccountRules.NormalizeEmail(email);
        using var delete = AccountStore.Command(c, tx, "DELETE FROM role_grants WHERE email_norm = $email AND role = $role");
        delete.Parameters.AddWithValue("$email", norm);
        delete.Parameters.AddWithValue("$role", role);
        if (delete.ExecuteNonQuery() == 0) return false;
        using var reset = AccountStore.Command(c, tx,
            "UPDATE user_data SET value = $user, last_updated = $at " +
            "WHERE key = 'Role' AND value = $role AND player_id = (SELECT player_id FROM accounts WHERE email_norm = $email)");
        reset.Parameters.AddWithValue("$user", Roles.User);
        reset.Parameters.AddWithValue("$role", role);
        reset.Parameters.AddWithValue("$email", norm);
        reset.Parameters.AddWithValue("$at", time.GetUtcNow().ToUnixTimeMilliseconds());
        reset.ExecuteNonQuery();
        return true;
    });
}
