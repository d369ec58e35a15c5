namespace Batik.App.Catalogue;

/// <summary>Text fields of the motif chosen for AR; all empty before anything is chosen.</summary>
public static class SelectedBatikData
{
    public static string BatikId { get; set; } = "";
    public static string Nama { get; set; } = "";
    public static string Deskripsi { get; set; } = "";
    public static string ImageUrl { get; set; } = "";
    public static string ArTriggerUrl { get; set; } = "";

    /// <summary>Takes the fields of a chosen motif; the AR trigger picture is the motif picture.</summary>
    public static void Set(MotifItem motif)
    {
        BatikId = motif.batikId;
        Nama = motif.nama;
        Deskripsi = motif.deskripsi;
        ImageUrl = motif.imageUrl;
        ArTriggerUrl = motif.imageUrl;
    }

    public static void Clear()
    {
        BatikId = Nama = Deskripsi = ImageUrl = ArTriggerUrl = "";
    }
}
