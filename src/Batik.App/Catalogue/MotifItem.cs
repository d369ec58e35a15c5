namespace Batik.App.Catalogue;

/// <summary>One motif of the catalogue. Every field is text; a key missing from the JSON reads as empty.</summary>
public sealed class MotifItem
{
    public string batikId = "";
    public string nama = "";
    public string deskripsi = "";
    /// <summary>A storage object path ("motifs/...") or an absolute http(s) address.</summary>
    public string imageUrl = "";
    public string arImageName = "";
    public string artistId = "";
    public string createdAt = "";

    /// <summary>The copy handed to the AR scenes: every field but the marker name.</summary>
    public MotifItem CopyForSelection() => new()
    {
        batikId = batikId, nama = nama, deskripsi = deskripsi, imageUrl = imageUrl, artistId = artistId, createdAt = createdAt,
    };
}
