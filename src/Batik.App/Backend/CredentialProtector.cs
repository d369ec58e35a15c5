/*
 * Turns a secret into a printable string and back, with both directions sharing one 32-byte key
 * file under the data directory. Protect packs nonce, ciphertext and tag behind a version prefix,
 * and Unprotect cuts that same layout apart, so the two must change together. Losing or replacing
 * the key file makes earlier strings unreadable, which callers see as null.
 */
using System.Security.Cryptography;
using System.Text;

namespace Batik.App.Backend;

/// <summary>
/// Encrypts small secrets kept in the stored settings (AES-GCM) with a per-installation key that lives in its
/// own file, readable only by the user (mode 0600), outside the settings file.
/// </summary>
public sealed class CredentialProtector
{
    private const string Prefix = "v1:";
    /// <summary>
    /// Authenticated along with the ciphertext but not stored in it; changing these bytes makes
    /// existing strings fail to decrypt.
    /// </summary>
    private static readonly byte[] Context = Encoding.UTF8.GetBytes("batik remember-me credential");
    private readonly string _keyFile;

    public CredentialProtector(string dataDir) => _keyFile = Path.Combine(dataDir, "keys", "remember.key");

    public string Protect(string secret)
    {
        var key = LoadOrCreateKey();
        var nonce = RandomNumberGenerator.GetBytes(12);
        var plain = Encoding.UTF8.GetBytes(secret);
        var cipher = new byte[plain.Length];
        var tag = new byte[16];
        using (var aes = new AesGcm(key, 16)) aes.Encrypt(nonce, plain, cipher, tag, Context);
        // A 10-byte secret packs into 12 + 10 + 16 = 38 bytes before Base64.
        return Prefix + Convert.ToBase64String(nonce.Concat(cipher).Concat(tag).ToArray());
    }

    /// <summary>The secret, or null when the text was not made by this installation or was altered.</summary>
    public string? Unprotect(string protectedText)
    {
        if (string.IsNullOrEmpty(protectedText) || !protectedText.StartsWith(Prefix, StringComparison.Ordinal) || !File.Exists(_keyFile)) return null;
        byte[] blob;
        try { blob = Convert.FromBase64String(protectedText[Prefix.Length..]); }
        catch (FormatException) { return null; }
        // An empty secret packs to exactly 28 bytes, so that length still passes.
        if (blob.Length < 12 + 16) return null;
        var nonce = blob.AsSpan(0, 12);
        var tag = blob.AsSpan(blob.Length - 16);
        var cipher = blob.AsSpan(12, blob.Length - 28);
        var plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(LoadOrCreateKey(), 16);
            aes.Decrypt(nonce, cipher, tag, plain, Context);
        }
        catch (CryptographicException) { return null; }
        return Encoding.UTF8.GetString(plain);
    }

    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(_keyFile))
        {
            var existing = File.ReadAllBytes(_keyFile);
            if (existing.Length == 32) return existing;
        }
        // Reached when the file is missing or not 32 bytes long; the new key then takes its place.
        var key = RandomNumberGenerator.GetBytes(32);
        Directory.CreateDirectory(Path.GetDirectoryName(_keyFile)!);
        // The folder is narrowed to its owner before the key is written into it.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.GetDirectoryName(_keyFile)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Engine.Settings.AtomicFile.WriteAllBytes(_keyFile, key, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}
