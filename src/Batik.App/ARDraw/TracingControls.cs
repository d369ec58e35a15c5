using System.Numerics;
using Batik.App.Kernel;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>Screen parts shared by the tracing scene and the motif scenes: the stroke tools, the swatch, the status pill.</summary>
public static class TracingControls
{
    public static readonly Color32[] SwatchColours =
    [
        Color32.FromHex("#1F2A44"), Color32.FromHex("#6B3E26"), Color32.FromHex("#8E2B21"), Color32.FromHex("#C9A227"),
        Color32.FromHex("#4F6B3A"), Color32.FromHex("#111111"), Color32.FromHex("#2E5C8A"), Color32.FromHex("#7A4E9C"),
    ];

    /// <summary>The line every stroke is copied from: inactive, on the capture layer, the stroke width in metres.</summary>
    public static GameObject LineTemplate(float width)
    {
        var go = GameObject.Create("Line_Template");
        var line = go.AddComponent<LineRenderer>();
        line.Width = width;
        line.Color = SwatchColours[0];
        go.Layer = ARDraw.DrawingLayer;
        go.SetActive(false);
        return go;
    }

    public static Camera CaptureCamera()
    {
        var go = GameObject.Create("Capture Camera");
        var cam = go.AddComponent<Camera>();
        cam.CullingMask = RenderLayers.Mask(ARDraw.DrawingLayer);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color32.White;
        cam.Enabled = false;
        return cam;
    }

    /// <summary>The way back out of a tracing screen: asks first while strokes are on it, as leaving throws them away.</summary>
    public static LeaveConfirmation LeaveConfirmation(RectTransform root, ARDraw draw, Action leave)
        => Kernel.LeaveConfirmation.AddTo(root, "TracingLeave_Panel", "Tinggalkan gambar ini?",
            "Goresanmu di layar ini akan hilang.", "Tinggalkan", () => draw.CanUndo, leave);

    /// <summary>Undo, redo, clear and the evaluation buttons along the bottom edge.</summary>
    public static Button[] ToolBar(RectTransform root, UiTheme theme, ARDraw draw, params (string Name, string Label, Action OnClick, ButtonStyle Style)[] evaluate)
    {
        var bar = UiFactory.Rect(root, "Tools_Bar");
        int count = 3 + evaluate.Length;
        bar.Place(new Vector2(0.5f, 0), new Vector2(count * 172 + (count - 1) * 10, theme.ButtonHeight), new Vector2(0, 20), new Vector2(0.5f, 0));
        var row = UiFactory.HorizontalLayout(bar, 10);
        row.ChildForceExpandWidth = true; row.ChildControlWidth = true; row.ChildControlHeight = true;
        var buttons = new List<Button>
        {
            Tool(bar, "Undo_Button", "↶ Urungkan", draw.Undo, ButtonStyle.Secondary, theme),
            Tool(bar, "Redo_Button", "↷ Ulangi", draw.Redo, ButtonStyle.Secondary, theme),
            Tool(bar, "Clear_Button", "Hapus semua", draw.ClearScreen, ButtonStyle.Secondary, theme),
        };
        foreach (var (name, label, onClick, style) in evaluate) buttons.Add(Tool(bar, name, label, onClick, style, theme));
        return buttons.ToArray();
    }

    private static Button Tool(RectTransform bar, string name, string label, Action onClick, ButtonStyle style, UiTheme theme)
    {
        var b = UiFactory.Button(bar, name, label, theme, style);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A column of colour swatches on the left edge; picking one sets the colour of the next strokes.</summary>
    public static ColorPicker Swatch(RectTransform root, UiTheme theme, ARDraw draw)
    {
        var frame = UiFactory.Panel(root, "Swatch_Frame", theme, BatikTheme.WaxCream.WithAlpha(230), radius: 12);
        frame.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 8 * 40 + 16), new Vector2(16, 0), new Vector2(0, 0.5f));
        var image = UiFactory.Image(frame.Transform, "Color_Swatch", SwatchPicture(), preserveAspect: false);
        image.RectTransform.Stretch(8);
        image.CornerRadius = 8;
        var picker = image.GameObject.AddComponent<ColorPicker>();
        picker.rect = image.RectTransform;
        picker.ColorTexture = image.Sprite;
        // The colour of the next strokes, under the swatch, so the player sees what was picked: on a cream chip
        // like the swatch's frame, as the dark colours would vanish into the dark screen around it.
        var chip = UiFactory.Panel(root, "Current_Colour_Chip", theme, BatikTheme.WaxCream.WithAlpha(230), radius: 12);
        chip.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(64, 52), new Vector2(16, -(8 * 40 + 16) / 2f - 36), new Vector2(0, 0.5f));
        chip.RaycastTarget = false;
        var current = UiFactory.Panel(chip.Transform, "Current_Colour", theme, draw.strokeColour, radius: 15);
        current.RectTransform.Place(new Vector2(0.5f), new Vector2(30, 30), Vector2.Zero, new Vector2(0.5f));
        current.BorderColor = BatikTheme.Sogan; current.BorderWidth = 1.5f;
        current.RaycastTarget = false;
        // A mark beside the column points at the band picked, on a chip of its own so it shows on dark screens and light cloth alike.
        var mark = UiFactory.Panel(root, "Current_Colour_Mark", theme, BatikTheme.WaxCream.WithAlpha(230), radius: 6);
        mark.RaycastTarget = false;
        var arrow = UiFactory.Label(mark.Transform, "Current_Colour_Arrow", "◀", theme, TextStyle.Body, BatikTheme.Sogan, TextAnchor.MiddleCenter);
        arrow.RectTransform.Stretch();
        arrow.FontSize = 16;
        void Mark(Color32 c)
        {
            int band = Array.IndexOf(SwatchColours, c);
            mark.GameObject.SetActive(band >= 0);
            mark.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(22, 30), new Vector2(82, 140 - 40 * Math.Max(0, band)), new Vector2(0, 0.5f));
        }
        Mark(draw.strokeColour);
        picker.OnColorSelect.AddListener(c =>
        {
            draw.strokeColour = c;
            current.Color = c;
            Mark(c);
        });
        return picker;
    }

    private static Picture SwatchPicture()
    {
        // One band per colour, top to bottom; picture rows run bottom-up.
        int n = SwatchColours.Length, band = 8;
        var p = new Picture(8, n * band);
        for (int i = 0; i < n; i++)
            for (int y = 0; y < band; y++)
                for (int x = 0; x < 8; x++)
                    p.SetPixel(x, (n - 1 - i) * band + y, SwatchColours[i]);
        return p;
    }

    /// <summary>The status pill above the tools: where failures are told.</summary>
    public static Text StatusLine(RectTransform root, UiTheme theme)
    {
        var pill = UiFactory.Panel(root, "Evaluation_Status_Panel", theme, BatikTheme.Indigo.WithAlpha(200), radius: 16);
        pill.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(760, 40), new Vector2(0, 84), new Vector2(0.5f, 0));
        pill.RaycastTarget = false;
        var text = UiFactory.Label(pill.Transform, "Evaluation_Status_Text", "", theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(8);
        text.Overflow = TextOverflow.Ellipsis;
        var show = pill.GameObject.AddComponent<StatusPill>();
        show.text = text;
        show.pill = pill;
        return text;
    }

    /// <summary>A centred card saying the evaluation is running; hidden until an attempt starts.</summary>
    public static GameObject LoadingPanel(RectTransform root, UiTheme theme, string text)
    {
        var dim = UiFactory.Panel(root, "Loading_Panel", theme, new Color32(20, 16, 12, 120), radius: 0);
        dim.RectTransform.Stretch();
        var card = UiFactory.Panel(dim.Transform, "Loading_Card", theme, theme.Surface, shadow: true, radius: 16);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 110), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = UiFactory.Label(card.Transform, "Loading_Text", text, theme, TextStyle.Heading, theme.Ink, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch(12);
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }
}
