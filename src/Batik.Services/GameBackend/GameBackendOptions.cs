namespace Batik.Services.GameBackend;

/// <summary>Settings of the game backend, bound from the configuration section "GameBackend".</summary>
public sealed class GameBackendOptions
{
    /// <summary>Title identifier every login and registration must name.</summary>
    public string TitleId { get; set; } = "BATIK";

    /// <summary>PBKDF2-SHA256 iterations for new password hashes; older hashes are upgraded at sign-in.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public int SessionTicketLifetimeMinutes { get; set; } = 24 * 60;

    /// <summary>Failed sign-ins allowed per account within the window before further attempts are refused.</summary>
    public int FailedLoginsPerAccount { get; set; } = 5;

    /// <summary>Failed sign-ins allowed per client address (over all accounts) within the window.</summary>
    public int FailedLoginsPerAddress { get; set; } = 30;

    public int FailedLoginWindowSeconds { get; set; } = 15 * 60;

    /// <summary>Largest request body accepted by any game backend operation.</summary>
    public int MaxRequestBytes { get; set; } = 1024 * 1024;

    /// <summary>Password hashes computed at once; further sign-ins wait instead of starving the thread pool.</summary>
    public int ConcurrentPasswordHashes { get; set; } = Environment.ProcessorCount;
}
