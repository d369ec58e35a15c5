namespace Batik.Services.Dashboard;

/// <summary>One signed-in administrator's browser. <see cref="Csrf"/> must come back with every form.</summary>
public sealed class DashboardSession(string playerId, string email, string csrf, DateTimeOffset started)
{
    public string PlayerId { get; } = playerId;
    public string Email { get; } = email;
    public string Csrf { get; } = csrf;
    public DateTimeOffset Started { get; } = started;
    public DateTimeOffset LastSeen { get; set; } = started;

    /// <summary>Message of the last change, shown once on the next page.</summary>
    public string? Notice { get; set; }
}
