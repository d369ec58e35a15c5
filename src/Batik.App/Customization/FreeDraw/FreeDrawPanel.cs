/*
 * Lays out the free-drawing screen in code: a white picture area, two labelled sliders, a row of
 * drawing tools, a row of actions and a hint line. Build hangs it all on one screen object and
 * adds the controller as its last step. Only the back and next actions are wired here; the other
 * buttons are merely named and placed. The lower rows sit at hand-set heights from the bottom
 * edge, so moving one may mean moving its neighbours.
 */
using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.FreeDraw;

/// <summary>Builds the "Freedraw_Panel" screen: the drawing over the sketch, the three tools, two sliders and the way on.</summary>
public static class FreeDrawPanel
{
    public static FreeDrawController Build(Transform parent, Action? back, Action? next)
    {
        var screen = PanelParts.Screen(parent, FreeDrawController.PanelName, "Gambar Bebas", "Tebalkan sketsa atau gambar baru", back);
        PanelParts.PictureArea(screen, Color32.White);
        Slider(screen, "SIZESLIDER", "Ukuran", 222);
        Slider(screen, "OPACITYSLIDER", "Pekat", 180);
        var tools = PanelParts.ToolRow(screen, "FreeDraw_Tools", 124);
        PanelParts.Tool(tools, "LINE", "✎ Garis");
        PanelParts.Tool(tools, "DOTS", "• Titik");
        PanelParts.Tool(tools, "ERASER", "⌫ Hapus");
        var actions = PanelParts.ToolRow(screen, "FreeDraw_Actions", 18);
        PanelParts.Tool(actions, "UNDO", "↶", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "REDO", "↷", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "RESET_VIEW", "1:1", weight: PanelParts.GlyphWeight);
        // A null next leaves the button visible but without a listener from here.
        var nextButton = PanelParts.Tool(actions, "NEXT", "Warnai →", ButtonStyle.Primary, weight: PanelParts.NextWeight);
        if (next != null) nextButton.OnClick.AddListener(next);
        PanelParts.Hint(screen, "FreeDraw_Hint", "Roda: zoom · spasi+seret: geser · Ctrl+Z: urungkan", 76);
        // Added after the controls, so they already exist when the controller arrives.
        return screen.GameObject.AddComponent<FreeDrawController>();
    }

    /// <summary>
    /// Each row is 36 high and measured from the bottom, so SIZESLIDER at 222 starts 6 above the
    /// top of OPACITYSLIDER (180 + 36 = 216).
    /// </summary>
    private static void Slider(RectTransform screen, string name, string label, float bottom)
    {
        var row = UiFactory.Rect(screen, name);
        row.AnchorMin = new Vector2(0, 0); row.AnchorMax = new Vector2(1, 0); row.Pivot = new Vector2(0.5f, 0);
        // A width delta of -36 on a stretched row leaves 18 free at either side.
        row.SizeDelta = new Vector2(-36, 36); row.AnchoredPosition = new Vector2(0, bottom);
        var text = UiFactory.Label(row, name + "_Label", label, LobbyUi.Theme, TextStyle.Body);
        text.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 30), Vector2.Zero, new Vector2(0, 0.5f));
        var slider = UiFactory.Slider(row, name + "_Slider", LobbyUi.Theme, 0, 1, 0);
        slider.RectTransform().AnchorMin = new Vector2(0, 0.5f);
        slider.RectTransform().AnchorMax = new Vector2(1, 0.5f);
        // The slider starts at 96, which clears the 90-wide label by 6.
        slider.RectTransform().OffsetMin = new Vector2(96, -18);
        slider.RectTransform().OffsetMax = new Vector2(0, 18);
    }

    private static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
