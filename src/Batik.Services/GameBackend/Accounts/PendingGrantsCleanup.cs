using Batik.Services.Hosting;
using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// Drops the grants an older version kept for e-mails without an account (invitations): whoever registered
/// such an e-mail first would have received the role. Each dropped grant is logged so the operator can grant
/// it again once the right person has registered.
/// </summary>
public sealed class PendingGrantsCleanup(ServicesDatabase db, ILogger<PendingGrantsCleanup> log) : IServicesStartupTask
{
    public void Run() => Drop(db, message => log.LogWarning("{Message}", message));

    /// <summary>Also run by the operator commands, which migrate the database without starting the services.</summary>
    public static void Drop(ServicesDatabase db, Action<string> report)
    {
        var dropped = db.Write((c, tx) =>
        {
            var rows = new List<string>();
            if (!TableExists(db, c, tx)) return rows;
            using (var query = AccountStore.Command(c, tx, "SELECT email_norm, role FROM role_grants ORDER BY email_norm, role"))
            using (var r = query.ExecuteReader())
                while (r.Read()) rows.Add($"'{r.GetString(1)}' for {r.GetString(0)}");
            using var drop = AccountStore.Command(c, tx, "DROP TABLE role_grants");
            drop.ExecuteNonQuery();
            return rows;
        });
        foreach (string grant in dropped)
            report($"dropped the pending grant of {grant}: grants now need an existing account; grant it again after they register");
    }

    private static bool TableExists(ServicesDatabase db, DbConnection c, DbTransaction tx)
    {
        using var query = AccountStore.Command(c, tx, db.Dialect.TableExists);
        query.Parameters.AddWithValue("@table", "role_grants");
        return query.ExecuteScalar() is not null;
    }
}
