using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;

namespace Batik.Services.Dashboard;

/// <summary>A grant or revoke asked for on the dashboard; returns the message shown afterwards.</summary>
public static class DashboardRoleChange
{
    public static string Apply(RoleGrants grants, DashboardSession session, string email, string role, string op)
    {
        if (!DashboardPage.ElevatedRoles.Contains(role, StringComparer.Ordinal)) return "Unknown role.";
        try { AccountRules.CheckEmail(email); }
        catch (ApiException) { return "That is not an e-mail address."; }
        switch (op)
        {
            case "grant":
                return grants.Grant(email, role) ? $"Granted {role} to {email}." : $"{email} already holds {role}.";
            // Revoking one's own grant would lock the last administrator out; that stays a command-line step.
            case "revoke" when role == Roles.Administrator && AccountRules.NormalizeEmail(email) == AccountRules.NormalizeEmail(session.Email):
                return "You cannot revoke your own Administrator role here.";
            case "revoke":
                return grants.Revoke(email, role) ? $"Revoked {role} from {email}." : $"{email} did not hold {role}.";
            default:
                return "Unknown change.";
        }
    }
}
