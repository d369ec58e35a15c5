/*
 * Builds the dashboard addresses as compile-time constants on one shared prefix, so changing Root
 * moves them all once dependent code is recompiled.
 */
namespace Batik.Services.Dashboard;

/// <summary>Addresses of the dashboard, all under <see cref="Root"/>.</summary>
public static class DashboardRoutes
{
    public const string Root = "/dashboard";
    public const string Login = Root + "/login", Logout = Root + "/logout", Roles = Root + "/roles";
    public const string SheetCsv = Root + "/sheet.csv", Picture = Root + "/picture", Style = Root + "/dashboard.css", Script = Root + "/dashboard.js";
}
