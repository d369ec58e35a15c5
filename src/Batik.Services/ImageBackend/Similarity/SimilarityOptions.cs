namespace Batik.Services.ImageBackend.Similarity;

/// <summary>Settings of the similarity scorer, bound from the configuration section "ImageBackend:Similarity".</summary>
public sealed class SimilarityOptions
{
    /// <summary>
    /// Address prefixes the scorer may fetch pictures from (scheme, host, port and a path prefix).
    /// Empty means the storage family of these same services ("{base}/storage/").
    /// </summary>
    public List<string> AllowedSources { get; set; } = [];

    /// <summary>Time allowed for fetching one picture, headers and body.</summary>
    public int FetchTimeoutSeconds { get; set; } = 10;

    /// <summary>Largest picture file the scorer downloads.</summary>
    public long MaxPictureBytes { get; set; } = 10L * 1024 * 1024;

    /// <summary>Largest decoded picture (width times height) the scorer accepts.</summary>
    public long MaxPicturePixels { get; set; } = 4096L * 4096;
}
