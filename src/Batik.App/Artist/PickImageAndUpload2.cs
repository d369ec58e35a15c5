namespace Batik.App.Artist;

/// <summary>The administrator's upload board; its spreadsheet row names the administrator as the motif's owner.</summary>
public sealed class PickImageAndUpload2 : PickImageAndUploadBase
{
    protected override UploadTwin Twin => UploadTwin.Admin;
}
