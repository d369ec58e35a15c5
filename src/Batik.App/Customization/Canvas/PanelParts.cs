using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// The pieces the canvas, free-draw and colouring screens share: the screen with its header, the square picture
/// area "MainCanvas" inside a masked viewport (so zooming never spills over the tools), and rows of tool buttons.
/// </summary>
public static class PanelParts
{
    public const float AreaTop = LobbyUi.HeaderHeight + 4;
    public const float AreaSide = 392;
    public const float ViewportMargin = 26;
    public const float RowHeight = 48;

    public static RectTransform Screen(Transform parent, string name, string title, string subtitle, Action? back)
    {
        var screen = LobbyUi.FullScreen(parent, name);
        LobbyUi.Header(screen, title, subtitle, back, name + "_Back_Button");
        return screen;
    }

    /// <summary>
    /// The picture area: a white sheet of <see cref="AreaSide"/> units square under the header, in a viewport a little
    /// larger, so the grips of a layer at the sheet's edge stay in reach. Given <paramref name="bottom"/>, the viewport
    /// reaches down to that many units above the screen's bottom, the sheet in its middle, so a screen with fewer tool
    /// rows leaves no empty band under it.
    /// </summary>
    public static RectTransform PictureArea(RectTransform screen, Color32 paper, float side = AreaSide, float? bottom = null)
    {
        var frame = UiFactory.Panel(screen, "CanvasViewport", LobbyUi.Theme, BatikTheme.Indigo.WithAlpha(24), radius: 6);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(side + 2 * ViewportMargin, side + 2 * ViewportMargin),
            new Vector2(0, -AreaTop), new Vector2(0.5f, 1));
        if (bottom is { } b) ReachDown(frame.RectTransform, b);
        frame.GameObject.AddComponent<RectMask>();
        var sheet = UiFactory.Rect(frame.Transform, "MainCanvas");
        sheet.Place(new Vector2(0.5f), new Vector2(side, side), Vector2.Zero, new Vector2(0.5f));
        var paperImage = sheet.GameObject.AddComponent<Image>();
        paperImage.Color = paper;
        paperImage.ShadowColor = LobbyUi.Theme.Shadow;
        paperImage.ShadowOffset = new Vector2(0, 2);
        return sheet;
    }

    private static void ReachDown(RectTransform frame, float bottom)
    {
        float width = frame.SizeDelta.X;
        frame.AnchorMin = new Vector2(0.5f, 0); frame.AnchorMax = new Vector2(0.5f, 1);
        frame.OffsetMin = new Vector2(-width / 2, bottom); frame.OffsetMax = new Vector2(width / 2, -AreaTop);
    }

    /// <summary>A row of equally wide tool buttons, its bottom edge <paramref name="bottom"/> units above the screen's.</summary>
    public static RectTransform ToolRow(RectTransform screen, string name, float bottom)
    {
        var row = UiFactory.Rect(screen, name);
        row.AnchorMin = new Vector2(0, 0); row.AnchorMax = new Vector2(1, 0); row.Pivot = new Vector2(0.5f, 0);
        row.SizeDelta = new Vector2(-24, RowHeight); row.AnchoredPosition = new Vector2(0, bottom);
        var h = UiFactory.HorizontalLayout(row, 8);
        h.ChildForceExpandWidth = true;
        return row;
    }

    /// <summary>Shares of an action row: a one-glyph button (undo, 1:1), a worded tool, and the step onwards.</summary>
    public const float GlyphWeight = 1, WordWeight = 1.4f, NextWeight = 2.2f;

    /// <param name="weight">0: the button shares the row by its own width, as the other rows do. Above 0: the
    /// button asks for no width of its own and takes this share of the row, so in a row where every button has
    /// one, worded buttons get more room than the one-glyph ones and their labels are not shrunk to fit.</param>
    public static Button Tool(RectTransform row, string name, string label, ButtonStyle style = ButtonStyle.Secondary, Action? onClick = null, float weight = 0)
    {
        var b = UiFactory.Button(row, name, label, LobbyUi.Theme, style);
        if (weight > 0) b.WithLayoutSize(RowHeight, width: 0, flexibleWidth: weight);
        else b.WithLayoutSize(RowHeight, flexibleWidth: 1);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A caption line under the picture area that says what to do.</summary>
    public static Text Hint(RectTransform screen, string name, string text, float bottom)
    {
        var t = UiFactory.Label(screen, name, text, LobbyUi.Theme, TextStyle.Caption, LobbyUi.Theme.InkMuted, Batik.Engine.Rendering.TextAnchor.MiddleCenter);
        t.RectTransform.AnchorMin = new Vector2(0, 0); t.RectTransform.AnchorMax = new Vector2(1, 0); t.RectTransform.Pivot = new Vector2(0.5f, 0);
        t.RectTransform.SizeDelta = new Vector2(-24, 24); t.RectTransform.AnchoredPosition = new Vector2(0, bottom);
        return t;
    }
}
