/*
 * Lays out the picker's widgets with fixed offsets and leaves clicks and content to the panel that
 * receives them. Build returns the widgets in a FilePickerParts, with the tile grid empty and the
 * folder list, path and messages blank. FilePickerPanel then calls Tile for each folder and file
 * it lists, and Tile passes the name through FitCaption before showing it.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Gallery;

/// <summary>Builds the file picker's screen: a card over a dimmed screen, folder choice, a grid of tiles, BATAL.</summary>
public static class FilePickerLayout
{
    public const int Columns = 3;
    /// <summary>
    /// Frame and caption fill the height exactly: 4 above the frame, 104 of frame, a gap of 3, 36
    /// of caption and 3 below make 150. Change one and the others must follow.
    /// </summary>
    public static readonly Vector2 Cell = new(120, 150);
    /// <summary>
    /// The panel also passes this to the thumbnail loader as the longest side. The visible picture
    /// is 100: the frame takes off 8 and the inset 2 on each edge.
    /// </summary>
    public const int ThumbnailSide = 112;

    /// <summary>Sorted above every screen canvas, so the picker covers whatever opened it.</summary>
    public const int SortOrder = 900;

    public static FilePickerParts Build(string title, UiTheme theme)
    {
        var canvas = UiFactory.Canvas("FilePicker_Canvas", theme, SortOrder);
        var dim = UiFactory.Panel(canvas.Transform, "FilePicker_Dim", theme, new Color32(10, 14, 24, 170), radius: 0);
        dim.RectTransform.Stretch();
        var card = UiFactory.Panel(canvas.Transform, "FilePicker_Panel", theme, shadow: true);
        card.RectTransform.Stretch(14);
        var rt = card.RectTransform;

        var heading = UiFactory.Label(rt, "FilePicker_Title", title, theme, TextStyle.Heading);
        Top(heading.RectTransform, 16, 44, 20, 68);
        heading.Wrap = false; heading.Overflow = TextOverflow.Ellipsis;
        var close = UiFactory.Button(rt, "FilePicker_Close", "✕", theme, ButtonStyle.Ghost);
        close.RectTransform().Place(new Vector2(1, 1), new Vector2(48, 48), new Vector2(-10, -14), new Vector2(1, 1));

        var folders = UiFactory.Dropdown(rt, "FilePicker_Folders", Array.Empty<string>(), theme);
        // The rows are stacked by hand: an input height above 56 would run this dropdown into the
        // path line at 124.
        Top(folders.RectTransform(), 68, theme.InputHeight, 16, 78);
        var up = UiFactory.Button(rt, "FilePicker_Up", "↑ Naik", theme, ButtonStyle.Secondary);
        up.RectTransform().Place(new Vector2(1, 1), new Vector2(54, theme.InputHeight), new Vector2(-16, -68), new Vector2(1, 1));
        up.GameObject.GetComponentInChildren<Text>()!.Value = "↑";

        var path = UiFactory.Label(rt, "FilePicker_Path", "", theme, TextStyle.Caption, theme.InkMuted);
        Top(path.RectTransform, 124, 26, 18, 18);
        path.Wrap = false; path.Overflow = TextOverflow.Ellipsis;

        var (scroll, grid) = ScrollGrid(rt, theme);
        var empty = UiFactory.Label(rt, "FilePicker_Empty", "", theme, TextStyle.Body, theme.InkMuted, TextAnchor.MiddleCenter);
        empty.RectTransform.Place(new Vector2(0.5f, 0.55f), new Vector2(360, 120), Vector2.Zero);
        empty.Wrap = true;

        var status = UiFactory.Label(rt, "FilePicker_Status", "", theme, TextStyle.Caption, theme.Ink, TextAnchor.MiddleCenter);
        Bottom(status.RectTransform, 76, 48);
        status.Wrap = true;
        var cancel = UiFactory.Button(rt, "FilePicker_Cancel", "BATAL", theme, ButtonStyle.Secondary);
        Bottom(cancel.RectTransform(), 16, theme.ButtonHeight);
        // Several widgets share a type, so swapping two Text or two Button arguments would still
        // compile; keep the record's order.
        return new FilePickerParts(canvas, heading, folders, up, path, scroll, grid, empty, status, cancel, close);
    }

    /// <summary>A tile: a thumbnail (or the type's label until one arrives) over the file or folder name.</summary>
    public static (Button Button, Image Thumbnail, Text Badge) Tile(RectTransform grid, string name, string caption, bool folder, UiTheme theme)
    {
        var button = UiFactory.Button(grid, name, "", theme, ButtonStyle.Secondary);
        var label = button.GameObject.GetComponentInChildren<Text>()!;
        label.Bold = false; label.AutoSize = false; label.FontSize = theme.CaptionSize - 2;
        label.Overflow = TextOverflow.Ellipsis; label.Wrap = true; label.RichText = false; label.LineSpacing = 0.95f;
        label.RectTransform.AnchorMin = Vector2.Zero; label.RectTransform.AnchorMax = new Vector2(1, 0);
        label.RectTransform.Pivot = new Vector2(0.5f, 0); label.RectTransform.SizeDelta = new Vector2(-8, CaptionHeight);
        label.RectTransform.AnchoredPosition = new Vector2(0, 3);
        // Measured with the label's own settings, so font size, wrap and line spacing have to be
        // set first. The width matches the label's: cell 120 less 8.
        label.Value = FitCaption(caption, label.Settings, Cell.X - 8, CaptionHeight);
        var frame = UiFactory.Panel(button.Transform, "Thumbnail_Frame", theme, folder ? theme.Accent.WithAlpha(90) : theme.SurfaceAlt, radius: 8);
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(ThumbnailSide - 8, ThumbnailSide - 8), new Vector2(0, -4), new Vector2(0.5f, 1));
        // Frame, picture and badge ignore the pointer, so a click on them reaches the button.
        frame.RaycastTarget = false;
        var thumb = UiFactory.Image(frame.Transform, "Thumbnail", null);
        thumb.RectTransform.Stretch(2); thumb.RaycastTarget = false; thumb.Enabled = false;
        var badge = UiFactory.Label(frame.Transform, "Badge", folder ? "FOLDER" : "", theme, TextStyle.Heading, theme.Secondary, TextAnchor.MiddleCenter);
        badge.RectTransform.Stretch(); badge.RaycastTarget = false;
        return (button, thumb, badge);
    }

    private const float CaptionHeight = 36;

    /// <summary>
    /// The name as it fits the tile's two caption lines. A longer one loses its middle, not its end: the saved
    /// pictures of one kind share their start ("BatikColour_2…") and differ only in the time at the end.
    /// </summary>
    public static string FitCaption(string name, TextSettings settings, float width, float height)
    {
        bool Fits(string text) => !TextLayout.Layout(text, settings, width, height).Truncated;
        if (Fits(name)) return name;
        int cut = name.LastIndexOf('_');
        // The tail starts at the last underscore, or is 8 characters when there is none past the
        // first position, and is capped at half the name. "BatikColour_2_104512.png" has 24
        // characters with that underscore at index 13, so the tail is the 11 of "_104512.png".
        int tailLength = Math.Min(cut > 0 ? name.Length - cut : 8, name.Length / 2);
        string tail = name[^tailLength..];
        // Tries the longest head first, so the first fit keeps the most of the name. In the
        // example it starts at 12, giving "BatikColour_…_104512.png"; each try costs a text
        // layout.
        for (int head = name.Length - tailLength - 1; head > 0; head--)
        {
            string shortened = name[..head] + "…" + tail;
            if (Fits(shortened)) return shortened;
        }
        return name;
    }

    private static (ScrollRect, RectTransform) ScrollGrid(RectTransform card, UiTheme theme)
    {
        var scroll = UiFactory.ScrollView(card, "FilePicker_Scroll", theme, background: theme.SurfaceAlt.WithAlpha(70));
        var srt = (RectTransform)scroll.Transform;
        // The bottom 132 clears the status line, which ends at 76 + 48 = 124, and the top 154
        // clears the path line, which ends at 124 + 26 = 150.
        srt.Stretch(); srt.OffsetMin = new Vector2(12, 132); srt.OffsetMax = new Vector2(-12, -154);
        var column = scroll.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!;
        column.Padding = new RectOffset(8, 8, 10, 16);
        column.ChildForceExpandWidth = true;
        var grid = UiFactory.Rect(scroll.Content, "FilePicker_Grid");
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = Cell; g.Spacing = new Vector2(8, 10);
        g.Constraint = GridConstraint.FixedColumnCount; g.ConstraintCount = Columns;
        g.ChildAlignment = TextAnchor.UpperCenter;
        return (scroll, grid);
    }

    private static void Top(RectTransform rt, float top, float height, float left, float right)
    {
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        // Offsets count upwards from the top edge, hence the minus signs: the title's 16, 44, 20,
        // 68 become (20, -60) and (-68, -16).
        rt.OffsetMin = new Vector2(left, -top - height); rt.OffsetMax = new Vector2(-right, -top);
    }

    private static void Bottom(RectTransform rt, float bottom, float height)
    {
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new Vector2(1, 0); rt.Pivot = new Vector2(0.5f, 0);
        rt.OffsetMin = new Vector2(18, bottom); rt.OffsetMax = new Vector2(-18, bottom + height);
    }

    /// <summary>
    /// Gives buttons and the dropdown the rectangle that labels and panels offer as a property. The
    /// cast throws if the component's transform is not a RectTransform.
    /// </summary>
    private static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
