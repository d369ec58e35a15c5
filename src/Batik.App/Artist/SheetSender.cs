namespace Batik.App.Artist;

/// <summary>Who sends a spreadsheet request; each sender logs in its own words.</summary>
public enum SheetSender
{
    ArtistAdd,
    AdminAdd,
    ArtistEdit,
    AdminEdit,
    PictureEdit,
    ArtistDelete,
    AdminDelete,
}
