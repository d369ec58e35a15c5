namespace Batik.App.Catalogue;

/// <summary>The achievements board's copy of a catalogue motif (it has no marker name).</summary>
public sealed class BatikEntry
{
    public string batikId = "";
    public string nama = "";
    public string deskripsi = "";
    public string imageUrl = "";
    public string artistId = "";
    public string createdAt = "";
}
