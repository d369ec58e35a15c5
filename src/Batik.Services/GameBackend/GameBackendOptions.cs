namespace Batik.Services.GameBackend;

/// <summary>Settings of the game backend, bound from the configuration section "GameBackend".</summary>
public sealed class GameBackendOptions
{
    /// <summary>Title identifier every login and registration must name.</summary>
    public string TitleId { get; set; } = "BATIK";

    /// <summary>PBKDF2-SHA256 iterations for new password hashes; older hashes are upgraded at sign-in.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public int SessionTicketLifetimeMinutes { get; set; } = 24 * 60;

    /// <summary>Failed sign-ins to one account from one client address within the window before that pair is refused.</summary>
    public int FailedLoginsPerAccountAndAddress { get; set; } = 5;

    /// <summary>Failed sign-ins to one account from all addresses together within the window (a spread-out attack).</summary>
    public int FailedLoginsPerAccount { get; set; } = 20;

    public int FailedLoginWindowSeconds { get; set; } = 15 * 60;

    /// <summary>Registrations allowed from one client address within the registration window.</summary>
    public int RegistrationsPerAddress { get; set; } = 20;

    /// <summary>Registrations allowed from all addresses together within the registration window.</summary>
    public int RegistrationsTotal { get; set; } = 200;

    public int RegistrationWindowSeconds { get; set; } = 10 * 60;

    /// <summary>Most device credentials (custom ids) one account keeps; linking one more drops the oldest.</summary>
    public int MaxCustomIdsPerAccount { get; set; } = 5;

    /// <summary>Most bytes of user data (keys and values, UTF-8) one player keeps; also bounds every answer.</summary>
    public int MaxUserDataBytesPerPlayer { get; set; } = 1024 * 1024;

    /// <summary>Largest request body accepted by any game backend operation.</summary>
    public int MaxRequestBytes { get; set; } = 1024 * 1024;

    /// <summary>Password hashes computed at once; further sign-ins wait instead of starving the thread pool.</summary>
    public int ConcurrentPasswordHashes { get; set; } = Environment.ProcessorCount;
}
