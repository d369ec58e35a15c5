namespace Batik.Services.GameBackend.Accounts;

public enum SessionTicketStatus { Valid, Expired, Unknown }

/// <summary>Outcome of checking a session ticket; <see cref="Player"/> is set only when valid.</summary>
public sealed record SessionTicketCheck(SessionTicketStatus Status, AuthenticatedPlayer? Player);
