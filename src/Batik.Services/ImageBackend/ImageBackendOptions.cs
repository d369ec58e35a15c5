namespace Batik.Services.ImageBackend;

/// <summary>Settings of the image-processing backend, bound from the configuration section "ImageBackend".</summary>
public sealed class ImageBackendOptions
{
    /// <summary>Key that clients must send as "X-API-Key"; empty means the header is not checked.</summary>
    public string ApiKey { get; set; } = "";
}
