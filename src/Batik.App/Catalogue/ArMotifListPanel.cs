using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>Builds the lobby's AR motif list panel: a title band and a two-column scrolling grid of motif tiles.</summary>
public static class ArMotifListPanel
{
    public static readonly Vector2 TileSize = new(202, 286);
    private const float PictureSide = 182;

    public static GameObject Build(Transform parent, BatikContext context)
    {
        var theme = BatikTheme.Default;
        CatalogueStorage.EnsureInScene(context);
        var panel = CataloguePanelParts.Backdrop(parent, LobbyPanels.ArMotifList, theme);
        var root = panel.RectTransform;
        var grid = CataloguePanelParts.ScrollGrid(root, "ARBatik_Scroll", theme, TileSize, columns: 2, spacing: 14, CataloguePanelParts.HeaderHeight);
        var summary = CataloguePanelParts.Header(root, "Motif AR", "Memuat motif…", theme, closeable: true);
        var template = BuildTile(CataloguePanelParts.TemplateHolder(root), theme);

        var loader = panel.GameObject.AddComponent<AR_BatikListLoader>();
        loader.context = context;
        loader.content = grid;
        loader.itemTemplate = template;
        loader.summaryText = summary;
        return panel.GameObject;
    }

    /// <summary>One tile: framed picture, name, and five star marks over five faint ones.</summary>
    public static AR_BatikItemUI BuildTile(Transform parent, UiTheme theme)
    {
        var card = UiFactory.Panel(parent, "ARBatik_Item", theme, theme.Surface, shadow: true, radius: 16);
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
        var picture = UiFactory.Image(frame.Transform, "Motif_Image", null, preserveAspect: false);
        picture.RectTransform.Stretch();
        picture.CornerRadius = 12;
        picture.Color = Color32.Clear;
        picture.RaycastTarget = false;

        var title = UiFactory.Label(card.Transform, "Title_Text", "", theme, TextStyle.Body, theme.Ink, TextAnchor.MiddleCenter);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(PictureSide, 50), new Vector2(0, -PictureSide - 14), new Vector2(0.5f, 1));
        title.Bold = true; title.FontSize = 17; title.LineSpacing = 0.95f;
        title.Overflow = TextOverflow.Ellipsis;

        var row = UiFactory.Rect(card.Transform, "Stars_Row");
        row.Place(new Vector2(0.5f, 0), new Vector2(160, 28), new Vector2(0, 12), new Vector2(0.5f, 0));
        var filled = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var slot = UiFactory.Label(row, "Star_Empty_" + i, "★", theme, TextStyle.Heading, BatikTheme.Sogan.WithAlpha(45), TextAnchor.MiddleCenter);
            slot.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 28), new Vector2(i * 32, 0), new Vector2(0, 0.5f));
            slot.FontSize = 24;
            var star = UiFactory.Label(slot.Transform, "Star_" + i, "★", theme, TextStyle.Heading, theme.Accent, TextAnchor.MiddleCenter);
            star.RectTransform.Stretch();
            star.FontSize = 24;
            filled.Add(star.GameObject);
        }

        var item = card.GameObject.AddComponent<AR_BatikItemUI>();
        item.motifImage = picture;
        item.motifTitle = title;
        item.itemButton = button;
        item.starsFilled = filled;
        return item;
    }
}
