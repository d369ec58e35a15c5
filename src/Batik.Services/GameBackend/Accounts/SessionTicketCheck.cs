namespace Batik.Services.GameBackend.Accounts;

public enum SessionTicketStatus { Valid, Expired, Unknown }

/// <summary>
/// Outcome of checking a session ticket; <see cref="Player"/> is set only when valid. <see cref="ReadStamp"/> is the
/// database stamp the check read under (see <c>ServicesDatabase.ReadStamped</c>), null when there is none.
/// </summary>
public sealed record SessionTicketCheck(SessionTicketStatus Status, AuthenticatedPlayer? Player, long? ReadStamp = null);
