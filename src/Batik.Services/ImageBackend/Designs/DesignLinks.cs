using Batik.Services.ImageBackend.Extraction;
using Batik.Services.Storage;
using Microsoft.AspNetCore.Http;

namespace Batik.Services.ImageBackend.Designs;

/// <summary>
/// Absolute picture addresses of designs: the storage service's signed download URLs, issued by its signer for
/// the owner, so the preview request carries no header and is accepted by signature and expiry alone.
/// </summary>
public sealed class DesignLinks
{
    private readonly UrlSigner _signer;
    private readonly ExtractionOptions _options;

    public DesignLinks(UrlSigner signer, ExtractionOptions options)
    {
        _signer = signer;
        _options = options;
    }

    public string ResultUrl(HttpContext http, DesignRecord design)
    {
        var (url, _) = _signer.Issue(HttpMethods.Get, ObjectStore.Bucket, StoragePath.ParseSigned(design.ObjectPath), design.OwnerId,
            mayReplaceAny: false, _options.ResultUrlLifetimeSeconds);
        return PublicBase(http) + StorageExtensions.PathPrefix + url;
    }

    /// <summary>The configured public address, else the scheme and authority the client reached us on.</summary>
    private string PublicBase(HttpContext http) =>
        _options.PublicBaseUrl.Length > 0 ? _options.PublicBaseUrl.TrimEnd('/') : http.Request.Scheme + "://" + http.Request.Host.Value;
}
