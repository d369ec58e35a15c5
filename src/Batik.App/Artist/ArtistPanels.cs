/*
 * Registers a build callback for each role's upload, collection and detail boards, and passes
 * PendingSheetWrites.BeginRun to the engine loop as a reset callback.
 */
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Hosting;

namespace Batik.App.Artist;

/// <summary>Offers the artist and administrator boards to the lobby by name.</summary>
public static class ArtistPanels
{
    public static void Register()
    {
        EngineLoop.OnReset(PendingSheetWrites.BeginRun);
        foreach (bool admin in new[] { false, true })
        {
            // The callbacks capture this local, which is new in each pass, so each keeps its own
            // role.
            bool administrator = admin;
            LobbyPanels.Register(administrator ? LobbyBoards.AdminUpload : LobbyBoards.ArtistUpload,
                (parent, context) => ArtistUploadBoard.Build(parent, context, administrator, Gallery()));
            LobbyPanels.Register(administrator ? LobbyBoards.AdminCollection : LobbyBoards.ArtistCollection,
                (parent, context) => ArtistCollectionBoard.Build(parent, context, administrator));
            LobbyPanels.Register(administrator ? LobbyBoards.AdminBatikExp : LobbyBoards.ArtistBatikExp,
                (parent, context) => ArtistDetailBoard.Build(parent, context, administrator, Gallery()));
        }
    }

    /// <summary>
    /// Called inside the callbacks, so the stored settings are read when a board is built, and each
    /// board gets its own gallery.
    /// </summary>
    private static DeviceGallery Gallery() => new(GallerySettings.FromStoredSettings(), BatikTheme.Default);
}
