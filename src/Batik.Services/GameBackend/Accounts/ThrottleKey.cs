namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// One counted key: the failures (or, for registrations, the uses) it allows within its window, which starts at
/// its first count. A key <paramref name="ClearedBySuccess"/> forgets its failures when an attempt on it succeeds.
/// </summary>
public readonly record struct ThrottleKey(string Name, int Limit, TimeSpan Window, bool ClearedBySuccess = false);
