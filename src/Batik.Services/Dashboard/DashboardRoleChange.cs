/*
 * Carries out one role change requested on the dashboard and turns each foreseen outcome into a
 * sentence to show. Apply checks the role, then the address, then the operation, and only then
 * calls RoleGrants, whose Outcome picks the wording. Bad input is answered with a message too, not
 * an exception.
 */
using Batik.Services.GameBackend.Accounts;
using Batik.Services.GameBackend.Api;

namespace Batik.Services.Dashboard;

/// <summary>A grant or revoke asked for on the dashboard; returns the message shown afterwards.</summary>
public static class DashboardRoleChange
{
    public static string Apply(RoleGrants grants, DashboardSession session, string email, string role, string op)
    {
        if (!DashboardPage.ElevatedRoles.Contains(role, StringComparer.Ordinal)) return "Unknown role.";
        // CheckEmail reports a bad address by throwing, so the exception becomes a message here.
        // Other exception types pass through.
        try { AccountRules.CheckEmail(email); }
        catch (ApiException) { return "That is not an e-mail address."; }
        switch (op)
        {
            case "grant":
                return grants.Grant(email, role) switch
                {
                    RoleGrants.Outcome.Done => $"Granted {role} to {email}.",
                    RoleGrants.Outcome.Unchanged => $"{email} already holds {role}.",
                    _ => NoAccount(email),
                };
            // Revoking one's own grant would lock the last administrator out; that stays a command-line step.
            case "revoke" when role == Roles.Administrator && AccountRules.NormalizeEmail(email) == AccountRules.NormalizeEmail(session.Email):
                return "You cannot revoke your own Administrator role here.";
            // Reached when the guard above does not match, so that case has to stay first.
            case "revoke":
                return grants.Revoke(email, role) switch
                {
                    RoleGrants.Outcome.Done => $"Revoked {role} from {email}.",
                    RoleGrants.Outcome.Unchanged => $"{email} did not hold {role}.",
                    _ => NoAccount(email),
                };
            default:
                return "Unknown change.";
        }
    }

    private static string NoAccount(string email) =>
        $"No account is registered as {email}; roles are granted to existing accounts only, so ask them to register first.";
}
