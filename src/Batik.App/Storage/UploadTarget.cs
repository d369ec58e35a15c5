namespace Batik.App.Storage;

/// <summary>Where an upload goes: the signed URL as received, its token (kept, never sent) and the object path.</summary>
public sealed class UploadTarget
{
    public string signedUrl = "";
    public string token = "";
    public string path = "";
}
