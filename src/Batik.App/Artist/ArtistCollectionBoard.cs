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
        status.Transform.SetAsFirstSibling();
        status.GameObject.SetActive(false);
        var template = BuildTile(CataloguePanelParts.TemplateHolder(root), theme);

        MotifCollectionLoader loader = administrator ? root.GameObject.AddComponent<MyBatikCollectionLoader2>() : root.GameObject.AddComponent<MyBatikCollectionLoader>();
        loader.context = context;
        loader.content = grid;
        loader.itemTemplate = template;
        loader.statusText = status;
        loader.collectionPage = parent.GameObject;
        loader.storage = CatalogueStorage.EnsureInScene();
        var links = ArtistBoardLinks.On(parent, administrator);
        links.collection = loader;
        links.Link();
        return root.GameObject;
    }

    /// <summary>One tile: the framed picture (a placeholder until it loads) and the motif's name.</summary>
    public static BatikItemUI BuildTile(Transform parent, UiTheme theme)
    {
        var card = UiFactory.Panel(parent, "Batik_Item", theme, theme.Surface, shadow: true, radius: 16);
        card.RectTransform.SizeDelta = TileSize;
        card.BorderColor = theme.Border; card.BorderWidth = 1;
        var button = card.GameObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.Colors = new ColorBlock(Color32.White, new Color32(246, 240, 226), new Color32(222, 210, 186), new Color32(200, 196, 190, 140));

        var frame = UiFactory.Panel(card.Transform, "Picture_Frame", theme, theme.SurfaceAlt, radius: 12);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(PictureSide, PictureSide), new Vector2(0, -10), new Vector2(0.5f, 1));
        frame.RaycastTarget = false;
        var waiting = UiFactory.Label(frame.Transform, "Picture_Placeholder", "Memuat gambar…", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
        waiting.RectTransform.Stretch();
        var picture = UiFactory.Image(frame.Transform, "Batik_Image", null, preserveAspect: false);
        picture.RectTransform.Stretch();
        picture.CornerRadius = 12;
        picture.Color = Color32.Clear;
        picture.RaycastTarget = false;

        var title = UiFactory.Label(card.Transform, "Batik_Title", "", theme, TextStyle.Body, theme.Ink, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(PictureSide, 46), new Vector2(0, -PictureSide - 14), new Vector2(0.5f, 1));
        title.Bold = true; title.FontSize = 16; title.LineSpacing = 0.95f;
        title.Overflow = TextOverflow.Ellipsis;

        var item = card.GameObject.AddComponent<BatikItemUI>();
        item.Batik_Image = picture;
        item.Batik_Title = title;
        item.button = button;
        return item;
    }
}
