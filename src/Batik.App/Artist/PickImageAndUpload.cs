namespace Batik.App.Artist;

/// <summary>The artist's upload board.</summary>
public sealed class PickImageAndUpload : PickImageAndUploadBase
{
    protected override UploadTwin Twin => UploadTwin.Artist;
}
