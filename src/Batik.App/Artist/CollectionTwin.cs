/*
 * Two fixed sets of values let one collection loader serve both roles: MotifCollectionLoader reads
 * them through its abstract Twin property, for instance to tag its log lines. The flag at the end
 * is true only for the administrator, where the loader also logs the catalogue text after building
 * the tiles.
 */
namespace Batik.App.Artist;

/// <summary>What differs between the artist's and the administrator's collection: log words, end labels, delete rule.</summary>
public sealed record CollectionTwin(
    string Tag,
    string ReadFailedLabel,
    string EmptyDataLabel,
    string UploadFailedLabel,
    string TitleFailedLabel,
    string DescriptionFailedLabel,
    string DeleteScriptErrorPrefix,
    string DeleteRequestErrorPrefix,
    SheetSender EditSender,
    SheetSender DeleteSender,
    bool HidesDeletedForAccount)
{
    /// <summary>
    /// Arguments go by position and the first eight are all strings, so two swapped labels still
    /// compile; check them against the parameter list.
    /// </summary>
    public static readonly CollectionTwin Artist = new("[MyBatikCollectionLoader]",
        "Edit Batik Content Failed - Read File", "Edit Batik Content Failed - Empty File Data", "Edit Batik Content Failed - Supabase Upload",
        "Edit Batik Content Failed - Title CloudScript", "Edit Batik Content Failed - Description CloudScript",
        "[DeleteMotif CloudScript Error] ", "[DeleteMotif Failed] ", SheetSender.ArtistEdit, SheetSender.ArtistDelete, false);

    public static readonly CollectionTwin Admin = new("[MyBatikCollectionLoader2]",
        "Edit Batik Content Failed - Read Image", "Edit Failed Image Failed - Empty Image Data", "Edit Batik Content Failed - Upload Image",
        "Edit Batik Content Failed - Update Title", "Edit Batik Content Failed - Update Description",
        "[ADMIN DeleteMotif CloudScript Error] ", "[ADMIN DELETE FAIL] ", SheetSender.AdminEdit, SheetSender.AdminDelete, true);
}
