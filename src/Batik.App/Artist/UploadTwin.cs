namespace Batik.App.Artist;

/// <summary>What differs between the artist's and the administrator's upload board.</summary>
public sealed record UploadTwin(string TimerName, SheetSender Sender, string DecodeErrorPrefix, bool SendsOwner)
{
    public static readonly UploadTwin Artist = new("Upload Batik Content", SheetSender.ArtistAdd, "Gagal load image dari path: ", false);
    public static readonly UploadTwin Admin = new("Admin Upload Batik Content", SheetSender.AdminAdd, "❌ Gagal load image dari path: ", true);

    /// <summary>An end label of the upload timer, e.g. "Failed - Cloudinary" → "Admin Upload Batik Content Failed - Cloudinary".</summary>
    public string Label(string outcome) => TimerName + " " + outcome;
}
