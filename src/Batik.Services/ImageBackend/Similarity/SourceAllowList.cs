using Batik.Services.Hosting;
using Batik.Services.Storage;

namespace Batik.Services.ImageBackend.Similarity;

/// <summary>
/// The addresses the scorer may fetch pictures from. Without configured prefixes it allows only the storage
/// family of these same services, whose address is learnt when the services publish their manifest (so
/// nothing is fetched before the server knows where it listens).
/// </summary>
public sealed class SourceAllowList(SimilarityOptions options) : IServicesManifestContributor
{
    private volatile Uri[] _prefixes = options.AllowedSources.Select(ParsePrefix).ToArray();

    public void Contribute(string baseAddress, IDictionary<string, string> entries)
    {
        if (options.AllowedSources.Count == 0) _prefixes = [ParsePrefix(baseAddress + StorageExtensions.PathPrefix + "/")];
    }

    /// <summary>The address as a fetchable URI, or a 400 refusal naming the field.</summary>
    public Uri Check(string field, string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) throw SimilarityFailure.BadRequest(field + " is required");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw SimilarityFailure.BadRequest(field + " must be an absolute http(s) address");
        if (uri.UserInfo.Length > 0 || HasDotSegments(uri) || !_prefixes.Any(p => Within(uri, p)))
            throw SimilarityFailure.BadRequest(field + " is outside the allowed picture sources");
        return uri;
    }

    private static bool Within(Uri uri, Uri prefix) =>
        uri.Scheme == prefix.Scheme
        && string.Equals(uri.IdnHost, prefix.IdnHost, StringComparison.OrdinalIgnoreCase)
        && uri.Port == prefix.Port
        && uri.AbsolutePath.StartsWith(prefix.AbsolutePath, StringComparison.Ordinal);

    // Uri folds plain "../" away, but an escaped one ("%2e%2e/") would reach the server unfolded.
    private static bool HasDotSegments(Uri uri)
    {
        string path = Uri.UnescapeDataString(uri.AbsolutePath);
        return path.Contains("/../", StringComparison.Ordinal) || path.EndsWith("/..", StringComparison.Ordinal)
            || path.Contains("/./", StringComparison.Ordinal) || path.Contains('\\');
    }

    private static Uri ParsePrefix(string prefix)
    {
        if (!Uri.TryCreate(prefix, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new InvalidOperationException("ImageBackend:Similarity:AllowedSources holds a value that is no absolute http(s) address");
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
    }
}
