using System.Globalization;
using System.Security.Cryptography;

namespace Batik.Services.GameBackend.Accounts;

/// <summary>
/// PBKDF2-SHA256 password hashes in the form "pbkdf2-sha256$iterations$salt$hash" (base64), so the
/// iteration count can be raised later without invalidating stored hashes.
/// </summary>
public sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16, HashBytes = 32;
    private readonly SemaphoreSlim _slots;
    private readonly Lazy<string> _dummy;

    public PasswordHasher(int iterations, int concurrentHashes)
    {
        if (iterations < 1) throw new ArgumentOutOfRangeException(nameof(iterations));
        Iterations = iterations;
        _slots = new SemaphoreSlim(Math.Max(1, concurrentHashes));
        _dummy = new Lazy<string>(() => Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24))));
    }

    public int Iterations { get; }

    /// <summary>A hash of a random password at the current cost, checked when there is no account, so that costs the same time.</summary>
    public string DummyHash => _dummy.Value;

    public Task<string> HashAsync(string password) => RunLimitedAsync(() => Hash(password));

    /// <summary>True when the password matches; <paramref name="needsRehash"/> tells that the stored cost is below the setting.</summary>
    public Task<(bool Match, bool NeedsRehash)> VerifyAsync(string password, string stored) =>
        RunLimitedAsync(() => Verify(password, stored));

    public string Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public (bool Match, bool NeedsRehash) Verify(string password, string stored)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 1)
            return (false, false);
        byte[] salt = Convert.FromBase64String(parts[2]);
        byte[] expected = Convert.FromBase64String(parts[3]);
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        bool match = CryptographicOperations.FixedTimeEquals(actual, expected);
        return (match, match && iterations < Iterations);
    }

    private async Task<T> RunLimitedAsync<T>(Func<T> work)
    {
        await _slots.WaitAsync().ConfigureAwait(false);
        try { return await Task.Run(work).ConfigureAwait(false); }
        finally { _slots.Release(); }
    }
}
