using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Kernel;

/// <summary>
/// The building blocks of the lobby's screens: full screens over the motif pattern, the indigo header bar,
/// cards, menu tiles, modal dialogs and placeholder boards, all from <see cref="BatikTheme"/>.
/// </summary>
public static class LobbyUi
{
    public const float HeaderHeight = 88;

    public static UiTheme Theme => BatikTheme.Default;

    /// <summary>A root canvas of the lobby, drawn over the lower sort orders.</summary>
    public static Canvas RootCanvas(string name, int sortOrder) => UiFactory.Canvas(name, Theme, sortOrder);

    /// <summary>A full-screen panel: cream ground with the faint motif pattern, blocking what lies beneath.</summary>
    public static RectTransform FullScreen(Transform parent, string name, bool pattern = true)
    {
        var bg = UiFactory.Panel(parent, name, Theme, Theme.Background, radius: 0);
        bg.RectTransform.Stretch();
        if (pattern) UiFactory.PatternBackground(bg.Transform, Theme, alpha: 34).Color = BatikTheme.Sogan.WithAlpha(34);
        return bg.RectTransform;
    }

    /// <summary>The indigo bar at the top of a screen, with a back button at its left when one is asked for.</summary>
    public static RectTransform Header(RectTransform screen, string title, string? subtitle = null, Action? onBack = null, string backName = "Back_Button")
    {
        var header = UiFactory.Panel(screen, screen.GameObject.Name + "_Header", Theme, Theme.Ink, radius: 0);
        var rt = header.RectTransform;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, HeaderHeight); rt.AnchoredPosition = Vector2.Zero;
        header.ShadowColor = Theme.Shadow; header.ShadowOffset = new Vector2(0, 3);
        var band = UiFactory.Panel(rt, "Header_Band", Theme, Theme.Accent, radius: 0);
        band.RectTransform.AnchorMin = Vector2.Zero; band.RectTransform.AnchorMax = new Vector2(1, 0); band.RectTransform.Pivot = new Vector2(0.5f, 0);
        band.RectTransform.SizeDelta = new Vector2(0, 4); band.RectTransform.AnchoredPosition = Vector2.Zero;
        band.RaycastTarget = false;

        float left = 20;
        if (onBack != null)
        {
            var back = UiFactory.Button(rt, backName, "←", Theme, ButtonStyle.Ghost);
            ((RectTransform)back.Transform).Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(10, 2), new Vector2(0, 0.5f));
            var arrow = back.GameObject.GetComponentInChildren<Text>()!;
            arrow.Color = Theme.OnDark; arrow.MaxSize = 28; arrow.FontSize = 28;
            back.OnClick.AddListener(onBack);
            // Esc does what the back arrow does while this screen is shown.
            screen.GameObject.AddComponent<BackHandler>().OnBack.AddListener(onBack);
            left = 70;
        }
        var t = UiFactory.Label(rt, "Title_Text", title, Theme, TextStyle.Heading, Theme.OnDark);
        t.Wrap = false; t.Overflow = TextOverflow.Ellipsis;
        t.RectTransform.Place(new Vector2(0, 1), new Vector2(450 - left - 20, 36), new Vector2(left, subtitle == null ? -26 : -14));
        if (subtitle != null)
        {
            var s = UiFactory.Label(rt, "Subtitle_Text", subtitle, Theme, TextStyle.Caption, Theme.Accent);
            s.Wrap = false; s.Overflow = TextOverflow.Ellipsis;
            s.RectTransform.Place(new Vector2(0, 1), new Vector2(450 - left - 20, 24), new Vector2(left, -50));
        }
        return rt;
    }

    /// <summary>The area of a screen below its header.</summary>
    public static RectTransform Body(RectTransform screen, string name, float top = HeaderHeight, float bottom = 0)
    {
        var body = UiFactory.Rect(screen, name);
        body.Stretch();
        body.OffsetMax = new Vector2(0, -top);
        body.OffsetMin = new Vector2(0, bottom);
        return body;
    }

    /// <summary>A scrolling column below the header; returns its content, which stacks children top down.</summary>
    public static RectTransform ScrollBody(RectTransform screen, string name, float top = HeaderHeight, float bottom = 0)
    {
        var scroll = UiFactory.ScrollView(screen, name, Theme, background: Color32.Clear.WithAlpha(0));
        var rt = (RectTransform)scroll.Transform;
        rt.Stretch();
        rt.OffsetMax = new Vector2(0, -top);
        rt.OffsetMin = new Vector2(0, bottom);
        var content = scroll.Content!;
        var layout = content.GameObject.GetComponent<VerticalLayoutGroup>()!;
        layout.Padding = new RectOffset(18, 18, 18, 28);
        layout.Spacing = 14;
        return content;
    }

    /// <summary>A solid card that stacks its children with the theme's padding.</summary>
    public static RectTransform Card(Transform parent, string name, float spacing = 10)
    {
        var card = UiFactory.Panel(parent, name, Theme, Theme.Surface, shadow: true);
        card.BorderColor = Theme.Border; card.BorderWidth = 1;
        var g = UiFactory.VerticalLayout(card.RectTransform, spacing, RectOffset.All(Theme.Padding - 2));
        g.ChildControlHeight = true;
        return card.RectTransform;
    }

    public static Text Heading(Transform parent, string name, string text, float height = 32)
    {
        var t = UiFactory.Label(parent, name, text, Theme, TextStyle.Heading, alignment: TextAnchor.UpperLeft);
        // At least one line's height; a long heading wraps and takes what its text needs.
        t.GameObject.AddComponent<LayoutElement>().MinHeight = height;
        return t;
    }

    /// <summary>A wrapped paragraph; a layout column gives it the height its text needs at the column's width.</summary>
    public static Text Paragraph(Transform parent, string name, string text, TextStyle style = TextStyle.Body, Color32? colour = null)
    {
        var t = UiFactory.Label(parent, name, text, Theme, style, colour ?? Theme.Ink, TextAnchor.UpperLeft);
        t.LineSpacing = 1.12f;
        return t;
    }

    public static Button LayoutButton(Transform parent, string name, string label, Action onClick, ButtonStyle style = ButtonStyle.Primary, float? height = null)
    {
        var b = UiFactory.Button(parent, name, label, Theme, style).WithLayoutSize(height ?? Theme.ButtonHeight);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A large menu button: a coloured badge with a symbol, a title and a caption.</summary>
    public static Button MenuTile(Transform parent, string name, string symbol, string title, string caption, Color32 badge, Action onClick, float height = 84)
    {
        var button = UiFactory.Button(parent, name, "", Theme, ButtonStyle.Secondary).WithLayoutSize(height);
        var bg = button.GetComponent<Image>()!;
        bg.Color = Theme.Surface; bg.BorderColor = Theme.Border; bg.BorderWidth = 1.5f;
        bg.ShadowColor = Theme.Shadow; bg.ShadowOffset = new Vector2(0, 3);
        var label = button.GameObject.GetComponentInChildren<Text>()!;
        label.GameObject.Name = "Tile_Label";
        label.Value = "";

        var circle = UiFactory.Panel(button.Transform, "Tile_Badge", Theme, badge, radius: 24);
        circle.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(16, 0), new Vector2(0, 0.5f));
        circle.RaycastTarget = false;
        var glyph = UiFactory.Label(circle.Transform, "Tile_Symbol", symbol, Theme, TextStyle.Heading, Readable(badge), TextAnchor.MiddleCenter);
        glyph.RectTransform.Stretch();
        var t = UiFactory.Label(button.Transform, "Tile_Title", title, Theme, TextStyle.Body, Theme.Ink);
        t.Bold = true; t.Wrap = false; t.Overflow = TextOverflow.Ellipsis;
        t.RectTransform.AnchorMin = new Vector2(0, 0.5f); t.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        t.RectTransform.OffsetMin = new Vector2(78, 0); t.RectTransform.OffsetMax = new Vector2(-34, 28);
        var c = UiFactory.Label(button.Transform, "Tile_Caption", caption, Theme, TextStyle.Caption, Theme.InkMuted);
        c.Wrap = false; c.Overflow = TextOverflow.Ellipsis;
        c.RectTransform.AnchorMin = new Vector2(0, 0.5f); c.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        c.RectTransform.OffsetMin = new Vector2(78, -26); c.RectTransform.OffsetMax = new Vector2(-34, 0);
        var text = button.GameObject.AddComponent<MenuTileText>();
        text.title = t; text.caption = c;
        var chevron = UiFactory.Label(button.Transform, "Tile_Chevron", "›", Theme, TextStyle.Title, Theme.Secondary, TextAnchor.MiddleCenter);
        chevron.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(28, 48), new Vector2(-8, 2), new Vector2(1, 0.5f));
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Cream ink on dark badges, indigo on light ones.</summary>
    public static Color32 Readable(Color32 background)
        => 0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 150 ? Theme.Ink : Theme.OnDark;

    /// <summary>A dimmed full-screen overlay with a centred card; returns the overlay (hidden by its callers) and the card.</summary>
    public static (GameObject Overlay, RectTransform Card) Modal(Transform parent, string name, string title, float width = 380)
    {
        var dim = UiFactory.Panel(parent, name, Theme, new Color32(20, 16, 12, 150), radius: 0);
        dim.RectTransform.Stretch();
        // Esc closes the dialog, as its cancel button does.
        dim.GameObject.AddComponent<BackHandler>().OnBack.AddListener(() => dim.GameObject.SetActive(false));
        var card = Card(dim.Transform, name + "_Card", 12);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(width, 300), Vector2.Zero, new Vector2(0.5f, 0.5f));
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var accent = UiFactory.Panel(card, name + "_Accent", Theme, Theme.Accent, radius: 2).WithLayoutSize(5, 60);
        accent.RaycastTarget = false;
        Heading(card, name + "_Title", title, 34);
        return (dim.GameObject, card);
    }

    /// <summary>A row that shares its width between the buttons put into it.</summary>
    public static RectTransform ButtonRow(Transform card, string name)
    {
        var row = UiFactory.Rect(card, name).WithLayoutSize(Theme.ButtonHeight);
        var h = UiFactory.HorizontalLayout(row, 12);
        h.ChildForceExpandWidth = true; h.ChildControlWidth = true; h.ChildControlHeight = true;
        return row;
    }

    public static Button RowButton(RectTransform row, string name, string label, Action onClick, ButtonStyle style = ButtonStyle.Primary)
    {
        var b = UiFactory.Button(row, name, label, Theme, style);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A board that another subsystem fills later: the header with its way back, and a card saying what will be here.</summary>
    public static RectTransform PlaceholderBoard(Transform parent, string name, string title, string subtitle, string body, Action onBack, string backName)
    {
        var screen = FullScreen(parent, name);
        Header(screen, title, subtitle, onBack, backName);
        FillPlaceholder(screen, name, body);
        return screen;
    }

    /// <summary>The "being prepared" card in the body of a board.</summary>
    public static void FillPlaceholder(RectTransform screen, string name, string body)
    {
        var area = Body(screen, name + "_Body");
        var card = Card(area, name + "_Placeholder", 12);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 260), new Vector2(0, 20), new Vector2(0.5f, 0.5f));
        card.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var art = UiFactory.Image(card, name + "_Art", BatikTheme.KawungTile(96, BatikTheme.Sogan.WithAlpha(150)));
        art.WithLayoutSize(96);
        art.RaycastTarget = false;
        var head = Heading(card, name + "_Soon", "Segera hadir");
        head.Alignment = TextAnchor.UpperCenter;
        var p = Paragraph(card, name + "_Text", body, TextStyle.Body, Theme.InkMuted);
        p.Alignment = TextAnchor.UpperCenter;
    }

    /// <summary>A thin caption line used for section titles inside scrolling lists.</summary>
    public static Text SectionLabel(Transform parent, string name, string text)
    {
        var t = UiFactory.Label(parent, name, text.ToUpperInvariant(), Theme, TextStyle.Caption, Theme.Secondary);
        t.Bold = true;
        t.WithLayoutSize(24);
        return t;
    }
}
