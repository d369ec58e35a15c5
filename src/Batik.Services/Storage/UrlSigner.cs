using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Batik.Services.Storage;

/// <summary>
/// Makes and checks signed object URLs. The signature is HMAC-SHA256 with the server's signing key over
/// method, bucket, path, expiry, player and replace right, so none of them can be changed by the holder.
/// </summary>
public sealed class UrlSigner(StorageKeys keys, TimeProvider time)
{
    public const string UploadRoute = "object/upload/sign";
    public const string DownloadRoute = "object/sign";

    /// <summary>The signature of <paramref name="grant"/>, base64url.</summary>
    public string Sign(SignedUrl grant) => Base64Url(HMACSHA256.HashData(keys.SigningKey, Canonical(grant)));

    /// <summary>A URL relative to the storage base ("/object/..."), and its signature token.</summary>
    public (string Url, string Token) Issue(string method, string bucket, StoragePath path, string playerId, bool mayReplaceAny, int lifetimeSeconds)
    {
        long expires = time.GetUtcNow().ToUnixTimeSeconds() + lifetimeSeconds;
        var grant = new SignedUrl(method, bucket, path.Value, expires, playerId, mayReplaceAny);
        string token = Sign(grant);
        string route = method == HttpMethods.Put ? UploadRoute : DownloadRoute;
        var query = new StringBuilder()
            .Append("?expires=").Append(expires.ToString(CultureInfo.InvariantCulture))
            .Append("&player=").Append(Uri.EscapeDataString(playerId));
        if (mayReplaceAny) query.Append("&replace=any");
        query.Append("&token=").Append(token);
        return ($"/{route}/{bucket}/{path.Value}{query}", token);
    }

    /// <summary>Checks a request to a signed URL; throws 403 for a wrong or expired signature.</summary>
    public SignedUrl Verify(string method, string bucket, StoragePath path, IQueryCollection query)
    {
        string expiresText = query["expires"].ToString(), player = query["player"].ToString(), token = query["token"].ToString();
        if (!long.TryParse(expiresText, NumberStyles.None, CultureInfo.InvariantCulture, out long expires) || player.Length == 0 || token.Length == 0)
            throw StorageException.Forbidden("the URL is not signed");
        var grant = new SignedUrl(method, bucket, path.Value, expires, player, query["replace"].ToString() == "any");
        // Compare the token text with the one this server would issue: base64 leaves spare bits in the last
        // character, so comparing decoded bytes would accept several spellings of one signature.
        byte[] expected = Encoding.ASCII.GetBytes(Base64Url(HMACSHA256.HashData(keys.SigningKey, Canonical(grant))));
        byte[] given = Encoding.ASCII.GetBytes(token.Length > 128 ? "" : token);
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) throw StorageException.Forbidden("invalid signature");
        // Checked after the signature, so an expired answer is only given for URLs this server made.
        if (time.GetUtcNow().ToUnixTimeSeconds() >= expires) throw StorageException.Forbidden("the signed URL has expired");
        return grant;
    }

    private static byte[] Canonical(SignedUrl g) => Encoding.UTF8.GetBytes(string.Join('\n',
        g.Method, g.Bucket, g.Path, g.ExpiresAt.ToString(CultureInfo.InvariantCulture), g.PlayerId, g.MayReplaceAny ? "any" : "own"));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
