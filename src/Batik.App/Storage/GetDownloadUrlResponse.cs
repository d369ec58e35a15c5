namespace Batik.App.Storage;

/// <summary>Answer of "get-download-url".</summary>
public sealed class GetDownloadUrlResponse
{
    public string signedUrl = "";
}
