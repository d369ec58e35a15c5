namespace Batik.Services.Dashboard;

/// <summary>What one dashboard page shows.</summary>
public sealed record DashboardModel(
    IReadOnlyList<DashboardAccount> Accounts,
    IReadOnlyList<DashboardMotif> Catalogue,
    IReadOnlyList<Sheet.SheetRow> SheetRows,
    IReadOnlyList<DashboardSubmission> Submissions);

/// <summary>An account, or an invitation (a grant to an e-mail that has no account yet: <see cref="PlayerId"/> null).</summary>
public sealed record DashboardAccount(string? PlayerId, string Email, string? Username, IReadOnlyList<string> GrantedRoles);

public sealed record DashboardMotif(string BatikId, string Nama, string ImageUrl, string Owner, string CreatedAt, PictureQuality? Quality);

/// <summary>A player's latest scored tracing; <see cref="Score"/> is 0 to 100, null while it has no score yet.</summary>
public sealed record DashboardSubmission(string Player, string Nama, string PictureUrl, int? Score, string SubmittedAt);
