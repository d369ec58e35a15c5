using System.Collections;
using System.Numerics;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>Builds the "Customization_Panel" screen: picture area, tray of layers and tools, with its controller.</summary>
public static class CustomizationCanvasPanel
{
    public const string FreeDrawPanelName = "Freedraw_Panel";

    // The tray of layers opens over the lower margin of the picture area, above the hint and the tool rows, so it
    // needs no band of its own while it is closed.
    private const float TrayBottom = 160;

    public static CustomizationCanvasController Build(Transform parent, DeviceGallery? gallery, Action? back, Action? next)
    {
        var screen = PanelParts.Screen(parent, CustomizationCanvasController.PanelName, "Susun Motif", "Seret, putar, dan ubah ukuran potongan", back);
        var area = PanelParts.PictureArea(screen, Color32.White, bottom: TrayBottom - 4);
        var empty = UiFactory.Label(area, "Canvas_Empty", "Belum ada potongan motif.\nKetuk \"+ Elemen\" untuk memilih.", LobbyUi.Theme,
            TextStyle.Body, LobbyUi.Theme.InkMuted, Batik.Engine.Rendering.TextAnchor.MiddleCenter);
        empty.RectTransform.Stretch(24);
        BuildTray(screen);
        PanelParts.Hint(screen, "Canvas_Hint", "Roda: ukuran · Ctrl+roda: zoom · tengah: geser", 128);
        var tools = PanelParts.ToolRow(screen, "Canvas_Tools", 76);
        var elements = PanelParts.Tool(tools, "ElementsButtonn", "+ Elemen", ButtonStyle.Secondary);
        PanelParts.Tool(tools, "ROTATE", "↻ Putar");
        PanelParts.Tool(tools, "FLIP_HORIZONTAL", "⇆ Balik");
        PanelParts.Tool(tools, "FLIP", "⇅ Balik");
        var actions = PanelParts.ToolRow(screen, "Canvas_Actions", 18);
        PanelParts.Tool(actions, "UNDO", "↶", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "REDO", "↷", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "RESET_VIEW", "1:1", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "DOWNLOAD", "Unduh", weight: PanelParts.WordWeight);
        var nextButton = PanelParts.Tool(actions, "NEXT", "Gambar →", ButtonStyle.Primary, weight: PanelParts.NextWeight);
        MatchedLabelSizes.OnRow(tools);
        MatchedLabelSizes.OnRow(actions);
        // The scene wiring the controller leaves to the screen, in place before it binds: the elements button
        // toggles the tray, NEXT moves on.
        CustomizationCanvasController? controller = null;
        elements.OnClick.AddListener(() => controller?.ToggleElementsTray());
        if (next != null) nextButton.OnClick.AddListener(next);
        controller = screen.GameObject.AddComponent<CustomizationCanvasController>();
        controller.gallery = gallery;
        return controller;
    }

    private static void BuildTray(RectTransform screen)
    {
        var tray = UiFactory.Panel(screen, "BackBox", LobbyUi.Theme, LobbyUi.Theme.Surface, shadow: true);
        tray.BorderColor = LobbyUi.Theme.Border; tray.BorderWidth = 1;
        tray.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(380, 72), new Vector2(0, TrayBottom), new Vector2(0.5f, 0));
        for (int i = 0; i < 5; i++)
        {
            var slot = UiFactory.Panel(tray.Transform, "Elements" + (i + 1), LobbyUi.Theme, LobbyUi.Theme.SurfaceAlt, radius: 8);
            slot.RectTransform.Place(new Vector2(0.5f), new Vector2(60, 60), new Vector2((i - 2) * 68, 0), new Vector2(0.5f));
        }
        UiFactory.Button(tray.Transform, "SelectMoreElements", "+", LobbyUi.Theme);
    }

    /// <summary>
    /// What the board runs before it moves from the canvas to free draw: the outline sketch of the composition.
    /// Null (nothing to prepare) for every other move.
    /// </summary>
    public static IEnumerator? FreeDrawPreparation(GameObject current, GameObject target)
        => current.Name == CustomizationCanvasController.PanelName && target.Name == FreeDrawPanelName ? PrepareFreeDraw(current) : null;

    private static IEnumerator PrepareFreeDraw(GameObject canvasMenu)
    {
        var controller = canvasMenu.GetComponent<CustomizationCanvasController>()
            ?? canvasMenu.GetComponentInChildren<CustomizationCanvasController>(includeInactive: true);
        if (controller == null)
        {
            Log.Warning("[MenuNavigationManager] CustomizationCanvasController tidak ditemukan; free draw memakai gambar sumber sebagai fallback.");
            yield break;
        }
        yield return controller.CaptureSketchForFreeDraw();
    }
}
