/*
 * Builds the result panel as a tree of UI objects and returns the pieces that change with each
 * result. Build lays a dimming layer over the parent, centres a card on it, and calls OverlayBox,
 * LegendEntry and StarRow for the card's parts. It computes no score: texts start empty, filled
 * stars start hidden and the button row has no buttons, so the caller fills these through
 * ResultPanelParts and then activates Panel. Positions are fixed offsets on a 700 by 440 card, so
 * moving or resizing one part means checking its neighbours.
 */
using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Scoring;

/// <summary>
/// A result panel: the score with five stars on the right, and on the left the overlay of the motif's lines
/// (gold) and the player's strokes (red) with its legend, so the player sees why the score is what it is.
/// </summary>
public static class ResultPanelView
{
    /// <summary>
    /// Side of the picture area; the frame adds 12, a 6 margin on each side. From x = 24 the frame
    /// ends at 24 + 312 = 336, just short of the right column at 350.
    /// </summary>
    private const float OverlaySide = 300;

    public static ResultPanelParts Build(Transform parent, string name, string title)
    {
        var theme = BatikTheme.Default;
        var dim = UiFactory.Panel(parent, name, theme, new Color32(20, 16, 12, 160), radius: 0);
        dim.RectTransform.Stretch();
        // Esc closes the result, as its "try again" and close buttons do.
        dim.GameObject.AddComponent<BackHandler>().OnBack.AddListener(() => dim.GameObject.SetActive(false));
        var card = UiFactory.Panel(dim.Transform, name + "_Card", theme, theme.Surface, shadow: true, radius: 16);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 440), Vector2.Zero, new Vector2(0.5f, 0.5f));
        card.BorderColor = theme.Border; card.BorderWidth = 1;
        var heading = UiFactory.Label(card.Transform, name + "_Title", title, theme, TextStyle.Heading, theme.Ink, TextAnchor.MiddleLeft);
        heading.RectTransform.Place(new Vector2(0, 1), new Vector2(640, 40), new Vector2(30, -18), new Vector2(0, 1));

        var overlay = OverlayBox(card.Transform, name, theme);
        var result = UiFactory.Label(card.Transform, "Result_Text", "", theme, TextStyle.Title, theme.Ink, TextAnchor.UpperLeft);
        // The right column stacks downwards from the card's top: this text covers 66 to 176, the
        // stars 178 to 226 and the details 232 to 362.
        result.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 110), new Vector2(350, -66), new Vector2(0, 1));
        result.FontSize = 26;
        var stars = StarRow(card.Transform, theme);
        var detail = UiFactory.Label(card.Transform, "Detail_Text", "", theme, TextStyle.Caption, theme.InkMuted, TextAnchor.UpperLeft);
        detail.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 130), new Vector2(350, -232), new Vector2(0, 1));
        detail.LineSpacing = 1.1f;

        var buttons = UiFactory.Rect(card.Transform, name + "_Buttons");
        buttons.Place(new Vector2(0, 0), new Vector2(330, theme.ButtonHeight), new Vector2(350, 22), new Vector2(0, 0));
        var row = UiFactory.HorizontalLayout(buttons, 10);
        row.ChildForceExpandWidth = true; row.ChildControlWidth = true; row.ChildControlHeight = true;
        // Hidden only once the tree is complete; the layer is the returned Panel, so switching it
        // shows or hides the card with it.
        dim.GameObject.SetActive(false);
        return new ResultPanelParts(dim.GameObject, result, detail, overlay, stars, buttons);
    }

    private static RawImage OverlayBox(Transform card, string name, UiTheme theme)
    {
        var frame = UiFactory.Panel(card, name + "_Overlay_Frame", theme, theme.SurfaceAlt, radius: 10);
        frame.RectTransform.Place(new Vector2(0, 1), new Vector2(OverlaySide + 12, OverlaySide + 12), new Vector2(24, -64), new Vector2(0, 1));
        var overlay = UiFactory.RawImage(frame.Transform, "Miss_Overlay");
        overlay.RectTransform.Stretch(6);
        // Both swatches take their colours from MissOverlay, so the legend follows the drawn
        // picture when a colour changes there.
        LegendEntry(card, "Legend_Motif", "Garis motif", MissOverlay.EdgeColour, 30, theme);
        LegendEntry(card, "Legend_Strokes", "Goresanmu", MissOverlay.StrokeColour, 180, theme);
        return overlay;
    }

    private static void LegendEntry(Transform card, string name, string text, Color32 colour, float x, UiTheme theme)
    {
        var swatch = UiFactory.Panel(card, name + "_Swatch", theme, colour, radius: 3);
        // Swatch and label share a centre line: 32 + 18 / 2 = 41 and 26 + 30 / 2 = 41 above the
        // card's bottom edge.
        swatch.RectTransform.Place(new Vector2(0, 0), new Vector2(18, 18), new Vector2(x, 32), new Vector2(0, 0));
        var label = UiFactory.Label(card, name, text, theme, TextStyle.Caption, theme.Ink, TextAnchor.MiddleLeft);
        label.RectTransform.Place(new Vector2(0, 0), new Vector2(130, 30), new Vector2(x + 26, 26), new Vector2(0, 0));
    }

    private static GameObject[] StarRow(Transform card, UiTheme theme)
    {
        // Kept in left-to-right order, because ResultStars.Show lights the first marks by index.
        var filled = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var slot = UiFactory.Label(card, "Star_Empty_" + (i + 1), "★", theme, TextStyle.Title, BatikTheme.Sogan.WithAlpha(45), TextAnchor.MiddleCenter);
            slot.RectTransform.Place(new Vector2(0, 1), new Vector2(48, 48), new Vector2(350 + i * 52, -178), new Vector2(0, 1));
            slot.FontSize = 40;
            // A child of the faint star and stretched over it, so hiding the filled one leaves the
            // empty mark visible in the same place.
            var star = UiFactory.Label(slot.Transform, "starFilled" + (i + 1), "★", theme, TextStyle.Title, theme.Accent, TextAnchor.MiddleCenter);
            star.RectTransform.Stretch();
            star.FontSize = 40;
            star.GameObject.SetActive(false);
            filled[i] = star.GameObject;
        }
        return filled;
    }
}
