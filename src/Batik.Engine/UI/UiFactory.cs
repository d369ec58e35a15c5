/*
 * Builds UI objects in code from a UiTheme. A typical method calls Rect to make a named object
 * under the given parent, adds an Image, Text or control component, fills it from the theme and
 * returns that component. Compound widgets create their child graphics first, through Rect, Child
 * and Label, and then hand them to the control as its target, caption, placeholder, fill or
 * handle. The class holds no state of its own. The order in which siblings are created matters,
 * because UiTraversal draws them in that order and later ones cover earlier ones; UiLayout acts on
 * the layout components added here.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// Builds themed widgets with the parts wired up (targets, captions, masks), so screens stay consistent.
/// Every widget comes back at its default place (centred, theme size); set its RectTransform to lay it out.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// The new object receives a RectTransform as its transform, which is what makes the cast
    /// valid. A null parent gives a root object, as Canvas needs.
    /// </summary>
    public static RectTransform Rect(Transform? parent, string name)
        => (RectTransform)new GameObject(name, new RectTransform(), parent).Transform;

    /// <summary>
    /// Adds an inner part that by default stretches over its parent, so a text area or viewport
    /// follows the widget when the caller resizes it.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, bool stretch = true)
    {
        var rt = Rect(parent, name);
        if (stretch) rt.Stretch();
        return rt;
    }

    /// <summary>A screen-space canvas on the phone stage, with the theme's surround.</summary>
    public static Canvas Canvas(string name, UiTheme theme, int sortOrder = 0)
    {
        // The canvas object gets no parent, as it is the root from which UiLayout.Run and
        // UiTraversal.Walk start.
        var rt = Rect(null, name);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        // Surround colour and pattern are stored on the scaler, not in an image, because
        // UiTraversal reads them from there to paint the window outside the stage.
        scaler.ReferenceResolution = theme.ReferenceResolution;
        scaler.SurroundColor = theme.Surround;
        scaler.SurroundPattern = theme.Pattern;
        return canvas;
    }

    /// <summary>
    /// Makes a filled, rounded rectangle. Only null selects the theme's colour or radius, so a
    /// radius of 0 is kept and gives square corners, and a fully transparent colour is kept too.
    /// The 300 by 200 size is just a starting point for the caller to change.
    /// </summary>
    public static Image Panel(Transform parent, string name, UiTheme theme, Color32? colour = null, bool shadow = false, float? radius = null)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.Color = colour ?? theme.Surface;
        img.CornerRadius = radius ?? theme.CornerRadius;
        if (shadow) { img.ShadowColor = theme.Shadow; img.ShadowOffset = new Vector2(0, 4); }
        img.RectTransform.SizeDelta = new Vector2(300, 200);
        return img;
    }

    /// <summary>
    /// A lobby screen's backdrop: the theme's background colour with the motif pattern faintly over it, flattened
    /// into one opaque picture. Put text on solid panels above it, never directly on the pattern.
    /// </summary>
    public static Image PatternedBackground(Transform parent, UiTheme theme, string name = "Background", Color32? ink = null, float tileScale = 0.6f)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.RectTransform.Stretch();
        // The backdrop fills its parent, so it opts out of raycasts; otherwise it would join the
        // hit list across the whole area.
        img.RaycastTarget = false;
        // With no pattern there is nothing to tile, and the plain background colour serves as the
        // backdrop.
        if (theme.Pattern == null) { img.Color = theme.Background; return img; }
        // The default ink is the secondary colour at alpha 36 of 255, about 14 percent, which
        // keeps the motif faint. The tint and the background are both worked into the flattened
        // picture, so img.Color is not set on this path.
        img.Sprite = PicturePainter.FlattenOver(theme.Pattern, theme.Background, ink ?? theme.Secondary.WithAlpha(36));
        img.Type = ImageType.Tiled;
        img.TileScale = tileScale;
        return img;
    }

    /// <summary>The faint motif texture alone (over whatever lies below): put it under a solid panel, never directly behind text.</summary>
    public static Image PatternBackground(Transform parent, UiTheme theme, string name = "Pattern_Background", byte alpha = 28)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.RectTransform.Stretch();
        img.RaycastTarget = false;
        // Here the texture stays translucent: alpha 28 of 255 shows it at about 11 percent over
        // the layers below. Without a pattern the image is still created but made clear, so the
        // caller gets a component in both cases.
        if (theme.Pattern != null)
        {
            img.Sprite = theme.Pattern;
            img.Type = ImageType.Tiled;
            img.TileScale = 0.6f;
            img.Color = Color32.White.WithAlpha(alpha);
        }
        else img.Color = Color32.Clear;
        return img;
    }

    /// <summary>
    /// Makes a text whose size comes from the style and whose colour falls back to the theme's ink.
    /// The other widgets use it for their captions and then override wrapping, size or placement on
    /// the returned Text.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, UiTheme theme, TextStyle style = TextStyle.Body,
        Color32? colour = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var t = Rect(parent, name).GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = theme.SizeOf(style);
        t.Bold = style is TextStyle.Title or TextStyle.Heading;
        t.Color = colour ?? theme.Ink;
        t.Alignment = alignment;
        // The height leaves room around one line: body text of size 18 gets 18 * 1.6 = 28.8 units.
        // It is computed once, so changing FontSize afterwards does not resize the rect.
        t.RectTransform.SizeDelta = new Vector2(300, t.FontSize * 1.6f);
        return t;
    }

    /// <summary>
    /// Shows a picture, or an empty image when picture is null, which lets a caller assign the
    /// sprite later.
    /// </summary>
    public static Image Image(Transform parent, string name, Picture? picture, bool preserveAspect = true)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.Sprite = picture;
        img.PreserveAspect = preserveAspect;
        // One picture pixel becomes one canvas unit, so a 64 by 32 picture gives a 64 by 32 rect.
        // Without a picture the size is 100 by 100.
        img.RectTransform.SizeDelta = picture != null ? new Vector2(picture.Width, picture.Height) : new Vector2(100, 100);
        return img;
    }

    /// <summary>
    /// Sets no size, unlike Image, so the rect keeps what a new RectTransform starts with until the
    /// caller lays it out.
    /// </summary>
    public static RawImage RawImage(Transform parent, string name, TextureSource texture = default)
    {
        var img = Rect(parent, name).GameObject.AddComponent<RawImage>();
        img.Texture = texture;
        return img;
    }

    /// <summary>
    /// Puts the background image and the Button on one object and the caption on a stretched child,
    /// so resizing the returned button's rect carries the caption along. The style picks the fill
    /// and caption colours, and Secondary falls into the default arm of the switch.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, UiTheme theme, ButtonStyle style = ButtonStyle.Primary)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(260, theme.ButtonHeight);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.CornerRadius = theme.CornerRadius;
        (Color32 fill, Color32 ink) = style switch
        {
            ButtonStyle.Primary => (theme.Accent, theme.OnAccent),
            ButtonStyle.Danger => (theme.Danger, theme.OnDark),
            ButtonStyle.Ghost => (Color32.Clear.WithAlpha(0), theme.Secondary),
            _ => (theme.Surface, theme.Secondary),
        };
        // A ghost button is drawn with alpha 1 of 255, practically invisible, while its image
        // still spans the whole button as the graphic the pointer can hit.
        bg.Color = style == ButtonStyle.Ghost ? new Color32(255, 255, 255, 1) : fill;
        // A secondary button is filled with the same Surface colour that Panel uses by default, so
        // the border is what sets it apart from a panel behind it.
        if (style == ButtonStyle.Secondary) { bg.BorderColor = theme.Secondary; bg.BorderWidth = 2; }
        if (style is ButtonStyle.Primary or ButtonStyle.Danger) { bg.ShadowColor = theme.Shadow; bg.ShadowOffset = new Vector2(0, 3); }
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.Colors = new ColorBlock(Color32.White, new Color32(242, 236, 222), new Color32(212, 200, 178), new Color32(200, 196, 190, 140));
        // Label is given the style's ink, so the caption contrasts with the fill chosen above.
        // Being a child, it is drawn after the background and therefore on top of it.
        var text = Label(rt, "Text", label, theme, TextStyle.Body, ink, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch();
        // The caption keeps 12 units free on the left and right: at the default width of 260 it
        // has 236 to fill.
        text.RectTransform.OffsetMin = new Vector2(12, 0); text.RectTransform.OffsetMax = new Vector2(-12, 0);
        text.Bold = true;
        text.Wrap = false;
        // A long caption shrinks on its single line instead of wrapping. With the default theme it
        // ranges from 18 (BodySize) down to 14 (CaptionSize 16 minus 2); a derived theme must keep
        // the minimum below the maximum.
        text.AutoSize = true; text.MaxSize = theme.BodySize; text.MinSize = theme.CaptionSize - 2;
        return button;
    }

    /// <summary>
    /// Layers the field as background, inset clipping area, placeholder and typed text, then
    /// connects them to the InputField component, which is added last because it needs references
    /// to these parts.
    /// </summary>
    public static InputField InputField(Transform parent, string name, string placeholder, UiTheme theme, ContentType type = ContentType.Standard)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(320, theme.InputHeight);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = theme.InputBackground; bg.CornerRadius = theme.CornerRadius * 0.8f;
        bg.BorderColor = theme.Border; bg.BorderWidth = 1.5f;
        var area = Child(rt, "Text Area");
        // The inset keeps text clear of the border. At the default 320 by 50 the area is 288 by
        // 42, and the mask on this child, not on the root, clips to that smaller box.
        area.OffsetMin = new Vector2(16, 4); area.OffsetMax = new Vector2(-16, -4);
        area.GameObject.AddComponent<RectMask>();
        var ph = Label(area, "Placeholder", placeholder, theme, TextStyle.Body, theme.Placeholder);
        // A placeholder that is too long ends in an ellipsis, whereas the typed text below has no
        // ellipsis set and is cut off by the mask.
        ph.RectTransform.Stretch(); ph.Wrap = false; ph.Overflow = TextOverflow.Ellipsis;
        var text = Label(area, "Text", "", theme, TextStyle.Body, theme.Ink);
        text.RectTransform.Stretch(); text.Wrap = false;
        var field = rt.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.ContentType = type;
        field.CaretColor = theme.Ink;
        field.SelectionColor = theme.Selection;
        field.Colors = new ColorBlock(Color32.White, new Color32(250, 246, 236), new Color32(245, 238, 222), new Color32(220, 215, 205, 160));
        return field;
    }

    /// <summary>
    /// Builds a row with a box on the left and a label beside it. The Toggle sits on the row, tints
    /// the box and uses the inner check image as its on-mark.
    /// </summary>
    public static Toggle Toggle(Transform parent, string name, string label, UiTheme theme, bool isOn = false, ToggleGroup? group = null)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(300, 40);
        var hit = rt.GameObject.AddComponent<Image>();
        // At alpha 1 of 255 this image is practically unseen. It covers the row so that the label
        // and the gap can be hit as well as the box.
        hit.Color = new Color32(255, 255, 255, 1);
        var box = Rect(rt, "Background");
        box.Place(new Vector2(0, 0.5f), new Vector2(30, 30), Vector2.Zero);
        var boxImg = box.GameObject.AddComponent<Image>();
        // Membership of a group changes the shape: radius 15 is half of the 30-unit box, which
        // makes a circle as for radio buttons, while 8 gives a rounded square.
        boxImg.Color = theme.InputBackground; boxImg.CornerRadius = group != null ? 15 : 8;
        boxImg.BorderColor = theme.Secondary; boxImg.BorderWidth = 2;
        var check = Rect(box, "Checkmark");
        check.Stretch(6);
        var checkImg = check.GameObject.AddComponent<Image>();
        checkImg.Color = theme.Success; checkImg.CornerRadius = group != null ? 9 : 4;
        checkImg.RaycastTarget = false;
        // The tick is a child of the check image, so hiding that image hides the tick with it.
        var tick = Label(check, "Tick", "✓", theme, TextStyle.Caption, theme.OnDark, TextAnchor.MiddleCenter);
        tick.RectTransform.Stretch(); tick.Bold = true; tick.FontSize = 16;
        var text = Label(rt, "Label", label, theme, TextStyle.Body);
        // The label starts at 42, which is the 30-unit box plus a gap of 12.
        text.RectTransform.Stretch(); text.RectTransform.OffsetMin = new Vector2(42, 0);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImg;
        toggle.Graphic = checkImg;
        // The starting state is set without notifying and before the group is assigned, so
        // building a screen does not raise change events from this call.
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Group = group;
        // Sets the mark's visibility to match the starting state explicitly.
        checkImg.GameObject.SetActive(isOn);
        return toggle;
    }

    /// <summary>
    /// Builds track, fill and handle as siblings in that order, so the fill covers the track and
    /// the handle lies over both. Slider.LayoutChildren places the moving parts from the value.
    /// </summary>
    public static Slider Slider(Transform parent, string name, UiTheme theme, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(300, 36);
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = new Color32(255, 255, 255, 1);
        var track = Rect(rt, "Background");
        // The anchors span the full width at mid-height, so the track follows the slider's width
        // and stays 8 units thick. Radius 4 is half of that and rounds the ends.
        track.AnchorMin = new Vector2(0, 0.5f); track.AnchorMax = new Vector2(1, 0.5f); track.SizeDelta = new Vector2(0, 8);
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Color = theme.SurfaceAlt; trackImg.CornerRadius = 4; trackImg.RaycastTarget = false;
        var fill = Rect(rt, "Fill");
        // The fill is pinned to the left edge with its pivot there and starts with zero width, so
        // it grows to the right.
        fill.AnchorMin = new Vector2(0, 0.5f); fill.AnchorMax = new Vector2(0, 0.5f); fill.Pivot = new Vector2(0, 0.5f); fill.SizeDelta = new Vector2(0, 8);
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Color = theme.Secondary; fillImg.CornerRadius = 4; fillImg.RaycastTarget = false;
        var handle = Rect(rt, "Handle");
        handle.AnchorMin = handle.AnchorMax = new Vector2(0, 0.5f); handle.SizeDelta = new Vector2(28, 28);
        var handleImg = handle.GameObject.AddComponent<Image>();
        handleImg.Color = theme.Accent; handleImg.CornerRadius = 14; handleImg.BorderColor = theme.Surface; handleImg.BorderWidth = 3;
        handleImg.ShadowColor = theme.Shadow; handleImg.ShadowOffset = new Vector2(0, 2);
        var slider = rt.GameObject.AddComponent<Slider>();
        // The range and the whole-number rule are set before the value, so that the value is
        // applied against the final limits and not the component's defaults.
        slider.MinValue = min; slider.MaxValue = max; slider.WholeNumbers = wholeNumbers;
        slider.FillRect = fill; slider.HandleRect = handle; slider.TargetGraphic = handleImg;
        slider.SetValueWithoutNotify(value);
        // Places fill and handle at once, so they match the value before the first layout pass. It
        // needs the rects assigned above.
        slider.LayoutChildren();
        return slider;
    }

    /// <summary>
    /// Builds the closed control and passes on the colours, font size and radius for its list. The
    /// options are copied into a new list, so later changes to the caller's sequence do not show up
    /// here.
    /// </summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, UiTheme theme, int value = 0)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(320, theme.InputHeight);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = theme.InputBackground; bg.CornerRadius = theme.CornerRadius * 0.8f; bg.BorderColor = theme.Border; bg.BorderWidth = 1.5f;
        var caption = Label(rt, "Label", "", theme, TextStyle.Body);
        // The right inset of 44 reserves the arrow's 36 units plus its 8 units of distance from
        // the edge, so a long caption ends in an ellipsis before reaching it.
        caption.RectTransform.Stretch(); caption.RectTransform.OffsetMin = new Vector2(16, 0); caption.RectTransform.OffsetMax = new Vector2(-44, 0);
        caption.Wrap = false; caption.Overflow = TextOverflow.Ellipsis;
        var arrow = Label(rt, "Arrow", "▼", theme, TextStyle.Caption, theme.Secondary, TextAnchor.MiddleCenter);
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(36, 36), new Vector2(-8, 0));
        arrow.FontSize = 14;
        var dd = rt.GameObject.AddComponent<Dropdown>();
        dd.TargetGraphic = bg;
        dd.CaptionText = caption;
        dd.Options = options.Select(o => new DropdownOption(o)).ToList();
        dd.ListColor = theme.Surface; dd.ItemTextColor = theme.Ink; dd.SelectedItemColor = theme.Accent.WithAlpha(70);
        dd.BorderColor = theme.Border; dd.FontSize = theme.BodySize; dd.CornerRadius = theme.CornerRadius * 0.8f;
        dd.Colors = new ColorBlock(Color32.White, new Color32(250, 246, 236), new Color32(240, 232, 214), new Color32(220, 215, 205, 160));
        // Options must be in place before the value, which is an index into them. The caption was
        // created empty, so the refresh afterwards is what fills it in.
        dd.SetValueWithoutNotify(value);
        dd.RefreshShownValue();
        return dd;
    }

    /// <summary>A clipped scroll view; its Content carries a vertical layout and fits its height to the children.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, UiTheme theme, bool vertical = true, bool horizontal = false, Color32? background = null)
    {
        var rt = Rect(parent, name);
        rt.SizeDelta = new Vector2(360, 300);
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Color = background ?? theme.SurfaceAlt.WithAlpha(120); bg.CornerRadius = theme.CornerRadius;
        var viewport = Child(rt, "Viewport");
        viewport.GameObject.AddComponent<RectMask>();
        var content = Rect(viewport, "Content");
        // Only a single scroll direction gets a layout group and a fitter. Here the content hangs
        // from the top edge, takes the viewport's width and has its pivot at the top, so extra
        // height extends downwards; the 300 is a starting height that the fitter replaces.
        if (vertical && !horizontal)
        {
            content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 300);
            var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.Padding = RectOffset.All(theme.Spacing); layout.Spacing = theme.Spacing;
            layout.ChildControlHeight = true;
            content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        else if (horizontal && !vertical)
        {
            // The sideways counterpart: the content is pinned to the left, takes the viewport's
            // height and grows to the right. The vertical fit stays unconstrained so the fitter
            // leaves that height alone.
            content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = new Vector2(300, 0);
            var layout = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Padding = RectOffset.All(theme.Spacing); layout.Spacing = theme.Spacing;
            var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.PreferredSize; fitter.VerticalFit = FitMode.Unconstrained;
        }
        else
        {
            // With both directions on, or both off, the content is a plain 600 by 600 area without
            // layout or fitter, and the caller must size it and place its children.
            content.AnchorMin = content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 1);
            content.SizeDelta = new Vector2(600, 600);
        }
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content; scroll.Viewport = viewport; scroll.Vertical = vertical; scroll.Horizontal = horizontal;
        return scroll;
    }

    /// <summary>
    /// Adds a new group on each call without looking for an existing one. UiLayout arranges with
    /// only the first enabled group on an object, so use one per rect.
    /// </summary>
    public static VerticalLayoutGroup VerticalLayout(RectTransform rt, float spacing, RectOffset padding = default)
    {
        var g = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing; g.Padding = padding;
        return g;
    }

    /// <summary>
    /// Works like VerticalLayout, with the same limit of one effective group per rect.
    /// </summary>
    public static HorizontalLayoutGroup HorizontalLayout(RectTransform rt, float spacing, RectOffset padding = default)
    {
        var g = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing; g.Padding = padding;
        return g;
    }

    /// <summary>Fixes the height (and optionally the width) a layout group gives this rect.</summary>
    public static T WithLayoutSize<T>(this T c, float height, float width = -1, float flexibleWidth = -1) where T : Component
    {
        // Reuses an existing LayoutElement, so a second call overwrites the earlier sizes instead
        // of adding a rival component.
        var le = c.GameObject.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height; le.MinHeight = height;
        // Negative means leave as it is, while 0 is a real size. For example, WithLayoutSize(40)
        // sets only the minimum and preferred height to 40.
        if (width >= 0) { le.PreferredWidth = width; le.MinWidth = width; }
        if (flexibleWidth >= 0) le.FlexibleWidth = flexibleWidth;
        return c;
    }
}
