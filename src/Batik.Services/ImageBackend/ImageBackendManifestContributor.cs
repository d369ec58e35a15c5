using Batik.Services.Hosting;

namespace Batik.Services.ImageBackend;

/// <summary>Tells clients where the image-processing backend and its similarity endpoint are.</summary>
public sealed class ImageBackendManifestContributor(ImageBackendOptions options) : IServicesManifestContributor
{
    public void Contribute(string baseAddress, IDictionary<string, string> entries)
    {
        string imageBackend = baseAddress + ImageBackendExtensions.PathPrefix;
        entries["imageBackend"] = imageBackend;
        entries["similarity"] = imageBackend + ImageBackendExtensions.SimilarityPath;
        // The key is a client key like the storage one; it is only written when the operator configured one.
        if (!string.IsNullOrEmpty(options.ApiKey)) entries["imageBackendKey"] = options.ApiKey;
    }
}
