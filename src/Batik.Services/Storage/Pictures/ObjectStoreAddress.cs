/*
 * Splits the text of an S3 address into a service URL and a bucket name. Parse builds the record
 * only after its checks pass, and otherwise throws a ServicesStartupException with the reason.
 * ToString joins both parts again.
 */
using Batik.Services.Hosting;

namespace Batik.Services.Storage.Pictures;

/// <summary>
/// The "--object-store" address "http://HOST:PORT/BUCKET" of an S3 API, addressed path-style. Credentials never
/// come in it (they would show in process lists and logs): they come from the environment.
/// </summary>
public sealed record ObjectStoreAddress(Uri ServiceUrl, string Bucket)
{
    public static ObjectStoreAddress Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw Refused(text, "it must be an http:// or https:// address");
        // Comes before the checks below that repeat the text, and puts a placeholder in its
        // message so the credentials are not printed.
        if (uri.UserInfo.Length > 0)
            throw Refused("(an address with credentials)", $"credentials go in {ObjectStoreCredentials.KeyVariable} and {ObjectStoreCredentials.SecretVariable}, never in the address");
        if (uri.Query.Length > 0 || uri.Fragment.Length > 0) throw Refused(text, "it takes no query or fragment");
        // "/pictures/" becomes "pictures". An inner slash stays and fails the name check, as does
        // an empty path through its length.
        string bucket = uri.AbsolutePath.Trim('/');
        if (!IsBucketName(bucket)) throw Refused(text, "its path must be one bucket name (3-63 lower-case letters, digits, '.' or '-')");
        return new ObjectStoreAddress(new Uri(uri.GetLeftPart(UriPartial.Authority)), bucket);
    }

    public override string ToString() => ServiceUrl.GetLeftPart(UriPartial.Authority) + "/" + Bucket;

    private static bool IsBucketName(string s) =>
        s.Length is >= 3 and <= 63 && IsLowerOrDigit(s[0]) && IsLowerOrDigit(s[^1]) && s.All(c => IsLowerOrDigit(c) || c is '.' or '-');

    private static bool IsLowerOrDigit(char c) => c is (>= 'a' and <= 'z') or (>= '0' and <= '9');

    private static ServicesStartupException Refused(string text, string why) => new($"--object-store {text} is refused: {why}");
}
