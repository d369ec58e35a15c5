/*
 * Filled from JSON; SupabaseStorage rejects an empty signedUrl but replaces an empty path with the
 * requested one.
 */
namespace Batik.App.Storage;

/// <summary>Answer of "get-upload-url".</summary>
public sealed class GetUploadUrlResponse
{
    public string signedUrl = "";
    public string token = "";
    public string path = "";
}
