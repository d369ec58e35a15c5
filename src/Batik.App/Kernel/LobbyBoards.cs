namespace Batik.App.Kernel;

/// <summary>
/// Names of the artist and administrator boards. A subsystem that fills one registers a builder under its name
/// with <see cref="LobbyPanels.Register"/>: the builder gets the board (a full-screen panel on the cream ground)
/// as its parent; without one the board shows a placeholder with a way back.
/// </summary>
public static class LobbyBoards
{
    public const string ArtistUpload = "Artist_UploadBoard";
    public const string ArtistCollection = "Artist_CollectionBoard";
    public const string ArtistBatikExp = "Artist_BatikExpBoard";
    public const string ArtistCustomize = "Artist_CustomizeBoard";
    public const string AdminUpload = "Admin_UploadBoard";
    public const string AdminCollection = "Admin_CollectionBoard";
    public const string AdminBatikExp = "Admin_BatikExpBoard";
}
