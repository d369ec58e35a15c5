/*
 * Creates a layer's selection box in one step and fits it to the layer's pose in another. Build
 * makes the objects as children of the layer and stores them in the layer's own fields; Update
 * reads those fields back, so this class holds no state per layer. Build gives the borders no
 * thickness or position, so Update has to run after it before the box looks right, and again when
 * the pose or zoom changes. The two also meet through child names: Update finds "Visual", "Icon"
 * and "FallbackIcon" by the text used when they were created.
 */
using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>Builds a layer's selection box and keeps its lines and grips the same size on screen whatever the layer's scale and the zoom.</summary>
internal static class SelectionLayout
{
    private static readonly Color32 FallbackIconColor = new(46, 46, 46);

    public static void Build(CustomizationElementLayer layer, Color32 colour)
    {
        var box = UiFactory.Rect(layer.Transform, "SelectionBoundingBox");
        box.Stretch();
        layer.selectionVisual = box.GameObject;
        layer.topBorder = Border(box, "Top", colour);
        layer.bottomBorder = Border(box, "Bottom", colour);
        layer.leftBorder = Border(box, "Left", colour);
        layer.rightBorder = Border(box, "Right", colour);
        // Handle appends to this list, so it is emptied first; otherwise Update would go on
        // walking the grips of an earlier build.
        layer.transformHandles.Clear();
        Handle(layer, box, "ScaleTop", new Vector2(0.5f, 1), TransformHandleMode.Scale, layer.scaleHandleVisualSize, null, colour);
        Handle(layer, box, "ScaleBottom", new Vector2(0.5f, 0), TransformHandleMode.Scale, layer.scaleHandleVisualSize, null, colour);
        Handle(layer, box, "ScaleLeft", new Vector2(0, 0.5f), TransformHandleMode.Scale, layer.scaleHandleVisualSize, null, colour);
        Handle(layer, box, "ScaleRight", new Vector2(1, 0.5f), TransformHandleMode.Scale, layer.scaleHandleVisualSize, null, colour);
        layer.deleteHandle = Handle(layer, box, "DeleteHandle", new Vector2(0, 1), TransformHandleMode.Delete, layer.deleteHandleVisualSize, layer.deleteHandleIcon, colour);
        layer.rotateHandle = Handle(layer, box, "RotateHandle", new Vector2(1, 1), TransformHandleMode.Rotate, layer.rotateHandleVisualSize, layer.rotateHandleIcon, colour);
        // The box starts hidden; showing it means activating layer.selectionVisual, which holds
        // this object.
        box.GameObject.SetActive(false);
    }

    public static void Update(CustomizationElementLayer layer)
    {
        if (layer.Model == null) return;
        var pose = layer.Model.Pose;
        // The floor keeps the divisions below finite: a scale of 0 counts as 0.01, so the inverse
        // never exceeds 100.
        float s = MathF.Max(pose.Scale, 0.01f);
        // Inverse of the pose's scale and mirroring: at scale 2, flipped horizontally, this is
        // (-0.5, 0.5, 1), which multiplied by the layer's (-2, 2) gives 1 on both axes.
        var cancel = new Vector3((pose.FlippedHorizontal ? -1 : 1) / s, (pose.FlippedVertical ? -1 : 1) / s, 1);
        // The grips turn with the box, their glyphs do not: a turned "×" reads as "+", and the delete grip would look like an add.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -pose.Rotation * MathF.PI / 180f);
        foreach (var h in layer.transformHandles)
        {
            h.LocalScale = cancel;
            // Handle and Icon create at most one of these two glyphs, and scale grips have
            // neither, so finding none is normal.
            if ((h.Find("Visual")?.Find("Icon") ?? h.Find("Visual")?.Find("FallbackIcon")) is { } glyph) glyph.LocalRotation = upright;
            // Every entry in the list must carry this component, as Handle ensures before adding
            // it; one without it would throw here.
            var mode = h.GameObject.GetComponent<CustomizationTransformHandle>()!.mode;
            float visual = mode switch { TransformHandleMode.Delete => layer.deleteHandleVisualSize, TransformHandleMode.Rotate => layer.rotateHandleVisualSize, _ => layer.scaleHandleVisualSize };
            h.SizeDelta = layer.ScreenPixelsToLayerUnits(layer.handleHitSize);
            if (h.Find("Visual") is RectTransform v) v.SizeDelta = layer.ScreenPixelsToLayerUnits(visual);
        }
        // Borders do not get the cancelling scale the grips get, so their thickness is divided by
        // s instead: 4 units at scale 2 become 2, which the layer's scale brings back to 4. The
        // grip offsets below need the same division.
        var t = layer.ScreenPixelsToLayerUnits(layer.boundingBoxStrokeSize) / s;
        // Each line spans its edge through its anchors, with size only across it, and moves
        // inwards by half its thickness to stay inside the box.
        Line(layer.topBorder, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, t.Y), new Vector2(0, -t.Y / 2));
        Line(layer.bottomBorder, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, t.Y), new Vector2(0, t.Y / 2));
        Line(layer.leftBorder, new Vector2(0, 0), new Vector2(0, 1), new Vector2(t.X, 0), new Vector2(t.X / 2, 0));
        Line(layer.rightBorder, new Vector2(1, 0), new Vector2(1, 1), new Vector2(t.X, 0), new Vector2(-t.X / 2, 0));
        var o = layer.ScreenPixelsToLayerUnits(layer.actionHandleOffset) / s;
        // Pushes the two action grips diagonally outwards from the top corners, away from the
        // layer's content.
        if (layer.deleteHandle != null) layer.deleteHandle.AnchoredPosition = new Vector2(-o.X, o.Y);
        if (layer.rotateHandle != null) layer.rotateHandle.AnchoredPosition = new Vector2(o.X, o.Y);
    }

    private static void Line(RectTransform? line, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position)
    {
        if (line == null) return;
        line.AnchorMin = anchorMin;
        line.AnchorMax = anchorMax;
        line.SizeDelta = size;
        line.AnchoredPosition = position;
    }

    private static RectTransform Border(RectTransform box, string name, Color32 colour)
    {
        var img = UiFactory.Rect(box, name).GameObject.AddComponent<Image>();
        img.Color = colour;
        img.RaycastTarget = false;
        return img.RectTransform;
    }

    private static RectTransform Handle(CustomizationElementLayer layer, RectTransform box, string name, Vector2 anchor,
        TransformHandleMode mode, float visualSize, Picture? icon, Color32 colour)
    {
        var hit = UiFactory.Rect(box, name);
        hit.Place(anchor, new Vector2(layer.handleHitSize), Vector2.Zero, new Vector2(0.5f));
        // A transparent square larger than the visible grip, for fingers.
        var area = hit.GameObject.AddComponent<Image>();
        area.Color = Color32.Clear;
        // Update reads the mode back from this component to choose the grip's visible size.
        hit.GameObject.AddComponent<CustomizationTransformHandle>().Initialize(layer, mode);
        var visual = UiFactory.Rect(hit, "Visual");
        visual.Place(new Vector2(0.5f), new Vector2(visualSize), Vector2.Zero, new Vector2(0.5f));
        var square = visual.GameObject.AddComponent<Image>();
        square.Color = colour;
        // Half the side as radius makes the action grips round, while scale grips stay nearly
        // square.
        square.CornerRadius = mode == TransformHandleMode.Scale ? 2 : visualSize / 2;
        // The visible part ignores pointers, so that presses land on the larger hit square that
        // carries the handler.
        square.RaycastTarget = false;
        if (mode != TransformHandleMode.Scale) Icon(visual, icon, mode, layer.actionHandleIconScale);
        layer.transformHandles.Add(hit);
        return hit;
    }

    private static void Icon(RectTransform visual, Picture? icon, TransformHandleMode mode, float iconScale)
    {
        if (icon != null)
        {
            var img = UiFactory.Image(visual, "Icon", icon);
            // Anchors around the centre make the icon a fixed share of the grip, so it follows
            // when Update resizes "Visual": an iconScale of 0.6 spans 0.2 to 0.8.
            img.RectTransform.AnchorMin = new Vector2(0.5f - iconScale / 2);
            img.RectTransform.AnchorMax = new Vector2(0.5f + iconScale / 2);
            img.RectTransform.SizeDelta = Vector2.Zero;
            img.RaycastTarget = false;
            return;
        }
        var label = UiFactory.Label(visual, "FallbackIcon", mode == TransformHandleMode.Delete ? "×" : "↻", Batik.App.Kernel.LobbyUi.Theme,
            TextStyle.Body, FallbackIconColor, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        label.AutoSize = true; label.MinSize = 8; label.MaxSize = 22;
        label.Bold = true;
    }
}
