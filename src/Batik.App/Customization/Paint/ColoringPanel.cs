/*
 * Assembles the colouring screen and then attaches the two components that run it. The object
 * names given here are a contract: PaintMixerController and ColoringCanvasController find their
 * buttons and swatches by searching for them, so a rename must be made on both sides. The mixer
 * and the canvas controller share the screen's object, and the mixer's saved-colour event ties the
 * two to the swatch showing the paint in use.
 */
using System.Numerics;
using Batik.App.Customization.Canvas;
using Batik.App.Gallery;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Paint;

/// <summary>Builds the "Coloring_Panel" screen: the picture to colour, the paint mixer and the save to the album.</summary>
public static class ColoringPanel
{
    /// <summary>
    /// Name is what the mixer searches for and Label is what the player reads. Colour only tints
    /// the button; the mixed result comes from PaintMix, so changing a tint here does not change
    /// the paint.
    /// </summary>
    private static readonly (string Name, string Label, Color32 Colour)[] Pigments =
    {
        ("RED", "Merah", new Color32(214, 40, 40)), ("YELLOW", "Kuning", new Color32(245, 200, 40)), ("BLUE", "Biru", new Color32(40, 80, 200)),
        ("BLACK", "Hitam", new Color32(30, 30, 30)), ("WHITE", "Putih", Color32.White), ("WATER", "Air", new Color32(170, 215, 240)),
    };

    public static ColoringCanvasController Build(Transform parent, DeviceGallery? gallery, Action? back)
    {
        var screen = PanelParts.Screen(parent, ColoringCanvasController.PanelName, "Warnai", "Campur cat, lalu ketuk bidangnya", back);
        PanelParts.PictureArea(screen, Color32.White);
        var pigments = PanelParts.ToolRow(screen, "Mixer_Pigments", 164);
        foreach (var (name, label, colour) in Pigments) Pigment(pigments, name, label, colour);
        BuildMixRow(screen);
        PanelParts.Hint(screen, "Coloring_Hint", "Simpan warna, lalu ketuk bidang untuk menuang cat", 76);
        var actions = PanelParts.ToolRow(screen, "Coloring_Actions", 18);
        PanelParts.Tool(actions, "UNDO", "↶", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "REDO", "↷", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "RESET_VIEW", "1:1", weight: PanelParts.GlyphWeight);
        PanelParts.Tool(actions, "SAVE_ALBUM", "Simpan", ButtonStyle.Primary, weight: PanelParts.NextWeight);
        // Added once the widgets exist, because both components look them up by name when they
        // wake. The mixer goes first, since the canvas controller fetches it from this same
        // object.
        screen.GameObject.AddComponent<PaintMixerController>();
        var coloring = screen.GameObject.AddComponent<ColoringCanvasController>();
        // Set after the component is added, which is early enough because only SaveToAlbum reads
        // it; null falls back to the current context's gallery.
        coloring.gallery = gallery;
        // Relies on BuildMixRow having created this object; renaming it there would make this line
        // throw.
        var savedPaint = screen.FindDeep("SavedPaint_Fill")!.GameObject.GetComponent<Image>()!;
        // The alpha is passed on too, so watered paint lets the swatch's ground show through.
        screen.GameObject.GetComponent<PaintMixerController>()!.onColorSaved.AddListener(c => savedPaint.Color = c.ToColor32());
        return coloring;
    }

    private static void Pigment(RectTransform row, string name, string label, Color32 colour)
    {
        var b = PanelParts.Tool(row, name, label);
        // Requires the tool button's target graphic to be an Image; anything else fails on the
        // cast.
        var bg = (Image)b.TargetGraphic!;
        bg.Color = colour; bg.BorderColor = LobbyUi.Theme.Secondary; bg.BorderWidth = 2;
        var text = b.GameObject.GetComponentInChildren<Text>()!;
        text.Color = LobbyUi.Readable(colour);
        text.MaxSize = 15;
    }

    private static void BuildMixRow(RectTransform screen)
    {
        var row = PanelParts.ToolRow(screen, "Mixer_Row", 104);
        var swatchHolder = UiFactory.Rect(row, "Mixer_Swatch").WithLayoutSize(PanelParts.RowHeight, flexibleWidth: 1);
        // Must share a parent with PreviewFill: the mixer finds this swatch first and then looks
        // for the fill among its siblings.
        var baseSwatch = UiFactory.Panel(swatchHolder, "preview base", LobbyUi.Theme, Pattern(), radius: 10);
        baseSwatch.Sprite = null;
        baseSwatch.RectTransform.Stretch();
        baseSwatch.BorderColor = LobbyUi.Theme.Secondary; baseSwatch.BorderWidth = 2;
        // Clear until the mixer's RefreshPreview colours it; the inset of 4 keeps the border of
        // the swatch beneath visible.
        var fill = UiFactory.Panel(swatchHolder, "PreviewFill", LobbyUi.Theme, Color32.Clear, radius: 10);
        fill.RectTransform.Stretch(4);
        PanelParts.Tool(row, "CLEAR", "Kosongkan");
        PanelParts.Tool(row, "SAVE", "Simpan Warna", ButtonStyle.Primary);
        // The paint a tap pours: the last saved colour, beside the mix being made.
        var saved = UiFactory.Panel(row, "SavedPaint", LobbyUi.Theme, Pattern(), radius: 24).WithLayoutSize(PanelParts.RowHeight, PanelParts.RowHeight);
        saved.BorderColor = LobbyUi.Theme.Secondary; saved.BorderWidth = 2;
        // Stays clear until the first save, matching a SavedColor that cannot fill yet.
        var dot = UiFactory.Panel(saved.Transform, "SavedPaint_Fill", LobbyUi.Theme, Color32.Clear, radius: 20);
        dot.RectTransform.Stretch(4);
        dot.RaycastTarget = false;
    }

    /// <summary>The swatch's ground: light grey, so white paint and watered paint both show.</summary>
    private static Color32 Pattern() => new(205, 200, 190);
}
