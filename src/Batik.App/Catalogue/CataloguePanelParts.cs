/*
 * Supplies the building blocks of the catalogue screens, static and without state, each creating
 * its objects under the parent it is given. Backdrop comes first, since its rectangle is the panel
 * that Header, ScrollGrid and TemplateHolder are given. A tile from PictureTile is parented to the
 * holder when it serves as a template, while visible tiles belong under the grid that ScrollGrid
 * returns.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Catalogue;

/// <summary>Pieces both catalogue panels share, so the list and the board read as one family of screens.</summary>
internal static class CataloguePanelParts
{
    /// <summary>
    /// Header takes this as its height, and a caller passes it to ScrollGrid as top so that the
    /// scroll area starts at the band's lower edge.
    /// </summary>
    public const float HeaderHeight = 108;

    /// <summary>A full-size panel on the cream background with the faint motif pattern.</summary>
    public static Image Backdrop(Transform parent, string name, UiTheme theme)
    {
        var panel = UiFactory.Panel(parent, name, theme, theme.Background, radius: 0);
        panel.RectTransform.Stretch();
        // The colour is assigned whole, alpha included, so 36 is given here again; changing only
        // the alpha argument would not alter the final colour.
        UiFactory.PatternBackground(panel.RectTransform, theme, alpha: 36).Color = BatikTheme.Sogan.WithAlpha(36);
        return panel;
    }

    /// <summary>The indigo title band with a gold rule; returns the subtitle line for a summary.</summary>
    public static Text Header(RectTransform panel, string title, string subtitle, UiTheme theme, bool closeable)
    {
        var header = UiFactory.Panel(panel, "Header", theme, theme.Ink, radius: 0);
        var rt = header.RectTransform;
        // Anchored to both top corners with a width delta of 0, the band follows the panel's width
        // while its height stays fixed.
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, HeaderHeight); rt.AnchoredPosition = Vector2.Zero;
        header.ShadowColor = theme.Shadow; header.ShadowOffset = new Vector2(0, -3);

        var rule = UiFactory.Panel(rt, "Header_Rule", theme, theme.Accent, radius: 0);
        rule.RectTransform.AnchorMin = Vector2.Zero; rule.RectTransform.AnchorMax = new Vector2(1, 0);
        rule.RectTransform.Pivot = new Vector2(0.5f, 0); rule.RectTransform.SizeDelta = new Vector2(0, 4);
        rule.RectTransform.AnchoredPosition = Vector2.Zero;
        rule.RaycastTarget = false;

        var titleText = UiFactory.Label(rt, "Title_Text", title, theme, TextStyle.Title, theme.OnDark);
        // A closeable header gives up 70 units of title width (410 to 340) to make room for the
        // 48-unit button on the right. The title box ends 16 + 44 = 60 below the top; the summary
        // runs from 64 to 90, clear of the rule in the last 4 of 108 units.
        titleText.RectTransform.Place(new Vector2(0, 1), new Vector2(closeable ? 340 : 410, 44), new Vector2(22, -16));
        var sub = UiFactory.Label(rt, "Summary_Text", subtitle, theme, TextStyle.Caption, theme.Accent);
        sub.RectTransform.Place(new Vector2(0, 1), new Vector2(410, 26), new Vector2(22, -64));
        // A summary too long for its 410 units is cut with an ellipsis, as the 26-unit box has no
        // room for a second line.
        sub.Wrap = false; sub.Overflow = TextOverflow.Ellipsis;

        if (closeable)
        {
            // The lobby shows the panel again by activating it; closing only hides it.
            var close = UiFactory.Button(rt, "Close_Button", "✕", theme, ButtonStyle.Ghost);
            ((RectTransform)close.Transform).Place(new Vector2(1, 1), new Vector2(48, 48), new Vector2(-14, -14));
            // Restyles the label that the button factory made; a Text must exist below the button,
            // or the next line fails on null.
            var label = close.GameObject.GetComponentInChildren<Text>()!;
            label.Color = theme.OnDark; label.AutoSize = false; label.FontSize = 24;
            var panelObject = panel.GameObject;
            close.OnClick.AddListener(() => panelObject.SetActive(false));
        }
        return sub;
    }

    /// <summary>A vertical scroll view under the header whose content holds one grid of tiles.</summary>
    public static RectTransform ScrollGrid(RectTransform panel, string name, UiTheme theme, Vector2 cell, int columns, float spacing, float top)
    {
        var scroll = UiFactory.ScrollView(panel, name, theme, background: Color32.Clear);
        var srt = (RectTransform)scroll.Transform;
        srt.Stretch();
        // Lowers only the top edge after the full stretch, so a top of 108 leaves the header band
        // uncovered.
        srt.OffsetMax = new Vector2(0, -top);
        // The background is transparent but still has to catch the pointer, so that a drag
        // beginning between tiles can scroll.
        srt.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var content = scroll.Content!;
        var column = content.GameObject.GetComponent<VerticalLayoutGroup>()!;
        column.Padding = new RectOffset(16, 16, 18, 28);
        column.ChildForceExpandWidth = true;

        // The grid is a child of the scroll content, whose vertical layout supplies the outer
        // padding. The caller gets the grid, since tiles added straight to the content would be
        // stacked in one column.
        var grid = UiFactory.Rect(content, name + "_Grid");
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = cell; g.Spacing = new Vector2(spacing, spacing);
        g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = columns;
        g.ChildAlignment = TextAnchor.UpperCenter;
        return grid;
    }

    /// <summary>The parts of a picture tile.</summary>
    public sealed record PictureTileParts(Image Card, Button Button, Image Picture, Text Title);

    /// <summary>
    /// A tappable card: a framed picture over a "Memuat gambar…" placeholder (the picture starts clear) and a
    /// bold title below it.
    /// </summary>
    public static PictureTileParts PictureTile(Transform parent, string name, UiTheme theme, Vector2 size, float pictureSide, string pictureName, string titleName)
    {
        var card = UiFactory.Panel(parent, name, theme, theme.Surface, shadow: true, radius: 16);
        card.RectTransform.SizeDelta = size;
        card.BorderColor = theme.Border; card.BorderWidth = 1;
        var button = card.GameObject.AddComponent<Button>();
        // The button tints the whole card, and the card also receives the taps, which is why the
        // frame and the picture have RaycastTarget off.
        button.TargetGraphic = card;
        button.Colors = new ColorBlock(Color32.White, new Color32(246, 240, 226), new Color32(222, 210, 186), new Color32(200, 196, 190, 140));

        var frame = UiFactory.Panel(card.Transform, "Picture_Frame", theme, theme.SurfaceAlt, radius: 12);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(pictureSide, pictureSide), new Vector2(0, -10), new Vector2(0.5f, 1));
        frame.RaycastTarget = false;
        var waiting = UiFactory.Label(frame.Transform, "Picture_Placeholder", "Memuat gambar…", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.MiddleCenter);
        waiting.RectTransform.Stretch();
        var picture = UiFactory.Image(frame.Transform, pictureName, null, preserveAspect: false);
        picture.RectTransform.Stretch();
        picture.CornerRadius = 12;
        // Keeps the placeholder beneath readable until a picture arrives; whoever sets the picture
        // must also give it a visible colour.
        picture.Color = Color32.Clear;
        picture.RaycastTarget = false;

        var title = UiFactory.Label(card.Transform, titleName, "", theme, TextStyle.Body, theme.Ink, TextAnchor.MiddleCenter);
        // For a pictureSide of 182 the picture spans 10 to 192 below the card's top and the title
        // 196 to 246. A larger pictureSide pushes the title down and needs a taller size.
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(pictureSide, 50), new Vector2(0, -pictureSide - 14), new Vector2(0.5f, 1));
        title.Bold = true; title.FontSize = 17; title.LineSpacing = 0.95f;
        title.Overflow = TextOverflow.Ellipsis;
        // Order matters: ArMotifListPanel.BuildTile takes the parts by position, and Card and
        // Picture are both Image, so swapping them would compile and wire the wrong one.
        return new PictureTileParts(card, button, picture, title);
    }

    /// <summary>An inactive holder for tile templates, so they never count as tiles nor get laid out.</summary>
    public static RectTransform TemplateHolder(RectTransform panel)
    {
        var holder = UiFactory.Rect(panel, "Tile_Templates");
        // A template built under the holder stays inactive through its parent, whatever its own
        // active flag says, so a copy needs an active parent to show.
        holder.GameObject.SetActive(false);
        return holder;
    }
}
