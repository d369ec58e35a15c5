/*
 * Assembles the AR motif list screen from the shared catalogue parts: backdrop, scrolling grid,
 * header and one tile template under an inactive holder. Build hands the grid, the template and
 * the summary line to an AR_BatikListLoader placed on the panel. BuildTile wires a tile's picture,
 * placeholder, title, button and stars into its AR_BatikItemUI.
 */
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
    /// <summary>
    /// Two tiles and the 14-unit gap take 2 * 202 + 14 = 418 units; with ScrollGrid's side padding
    /// of 16 each, the row needs 450.
    /// </summary>
    public static readonly Vector2 TileSize = new(202, 286);
    private const float PictureSide = 182;

    public static GameObject Build(Transform parent, BatikContext context)
    {
        var theme = BatikTheme.Default;
        CatalogueStorage.EnsureInScene(context);
        var panel = CataloguePanelParts.Backdrop(parent, LobbyPanels.ArMotifList, theme);
        var root = panel.RectTransform;
        var grid = CataloguePanelParts.ScrollGrid(root, "ARBatik_Scroll", theme, TileSize, columns: 2, spacing: 14, CataloguePanelParts.HeaderHeight);
        var summary = CataloguePanelParts.Header(root, "Motif AR", AR_BatikListLoader.LoadingMessage, theme, closeable: true);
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
        var (card, button, picture, title) = CataloguePanelParts.PictureTile(parent, "ARBatik_Item", theme, TileSize, PictureSide, "Motif_Image", "Title_Text");

        var row = UiFactory.Rect(card.Transform, "Stars_Row");
        // Takes 28 units starting 12 above the card's bottom edge. In a 286-high card that begins
        // 246 below the top, just where the title box ends.
        row.Place(new Vector2(0.5f, 0), new Vector2(160, 28), new Vector2(0, 12), new Vector2(0.5f, 0));
        var filled = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            var slot = UiFactory.Label(row, "Star_Empty_" + i, "★", theme, TextStyle.Heading, BatikTheme.Sogan.WithAlpha(45), TextAnchor.MiddleCenter);
            slot.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(32, 28), new Vector2(i * 32, 0), new Vector2(0, 0.5f));
            slot.FontSize = 24;
            // The bright star is a child of its faint slot, so hiding it uncovers the faint one
            // without moving the row.
            var star = UiFactory.Label(slot.Transform, "Star_" + i, "★", theme, TextStyle.Heading, theme.Accent, TextAnchor.MiddleCenter);
            star.RectTransform.Stretch();
            star.FontSize = 24;
            filled.Add(star.GameObject);
        }

        var item = card.GameObject.AddComponent<AR_BatikItemUI>();
        item.motifImage = picture;
        // The placeholder label is reached through the picture's frame; inactive objects are
        // included because Build makes the template under an inactive holder.
        item.pictureNote = picture.Transform.Parent!.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        item.motifTitle = title;
        item.itemButton = button;
        item.starsFilled = filled;
        return item;
    }
}
