/*
 * Builds the collection board for either role, with the administrator flag choosing the names,
 * texts, menu to return to and loader component. The grid, status line and hidden tile template
 * are made first, then handed to the loader, which is typed by its base class so both roles share
 * the wiring. ArtistBoardLinks finally joins the loader to the role's other boards.
 */
using System.Numerics;
using Batik.App.Catalogue;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Artist;

/// <summary>Builds a collection board: the header, a status line and a two-column grid of motif tiles.</summary>
public static class ArtistCollectionBoard
{
    public static readonly Vector2 TileSize = new(190, 236);
    /// <summary>
    /// In a tile of 190 by 236 this leaves 20 of the width, and 66 of the height for the title.
    /// </summary>
    private const float PictureSide = 170;

    public static GameObject Build(Transform parent, BatikContext context, bool administrator)
    {
        var theme = LobbyUi.Theme;
        string name = administrator ? "AdminCollection" : "ArtistCollection";
        var root = UiFactory.Rect(parent, name + "_Content");
        root.Stretch();
        var grid = CataloguePanelParts.ScrollGrid(root, name + "_Scroll", theme, TileSize, columns: 2, spacing: 14, LobbyUi.HeaderHeight);
        LobbyUi.Header(root, administrator ? "Koleksi Motif" : "Koleksi Saya", administrator ? "Seluruh motif katalog" : "Motif yang sudah kamu kirim",
            ArtistBoardParts.BackToMenu(parent, administrator ? "Admin_MainMenu" : "Artist_MainMenu"), parent.GameObject.Name + "_Back_Button");
        var status = LobbyUi.Paragraph(grid.Parent!, name + "_Status", "", TextStyle.Body, theme.InkMuted);
        status.Alignment = TextAnchor.UpperCenter;
        // The line is created after the grid under the same parent, so it has to be moved ahead of
        // it.
        status.Transform.SetAsFirstSibling();
        status.GameObject.SetActive(false);
        var template = BuildTile(CataloguePanelParts.TemplateHolder(root), theme);

        MotifCollectionLoader loader = administrator ? root.GameObject.AddComponent<MyBatikCollectionLoader2>() : root.GameObject.AddComponent<MyBatikCollectionLoader>();
        loader.context = context;
        loader.content = grid;
        loader.itemTemplate = template;
        loader.statusText = status;
        // The page is the board's parent object, not the content root built here, which is only
        // its child.
        loader.collectionPage = parent.GameObject;
        loader.storage = CatalogueStorage.EnsureInScene(context);
        // The links component is shared through the canvas, and Link skips whatever is still null,
        // so the collection and detail boards may be built in either order.
        var links = ArtistBoardLinks.On(parent, administrator);
        links.collection = loader;
        links.Link();
        return root.GameObject;
    }

    /// <summary>One tile: the framed picture (a placeholder until it loads) and the motif's name.</summary>
    public static BatikItemUI BuildTile(Transform parent, UiTheme theme)
    {
        var (card, button, picture, title) = CataloguePanelParts.PictureTile(parent, "Batik_Item", theme, TileSize, PictureSide, "Batik_Image", "Batik_Title");
        title.FontSize = 16;
        var item = card.GameObject.AddComponent<BatikItemUI>();
        item.Batik_Image = picture;
        item.Batik_Title = title;
        item.button = button;
        return item;
    }
}
