using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// The screen object of one layer: its picture at the layer's pose, and while selected a box of constant on-screen
/// thickness with four scale grips, a delete grip at the top-left and a rotate grip at the top-right corner.
/// </summary>
public sealed class CustomizationElementLayer : Component
{
    public CustomizationCanvasController? controller;
    public RectTransform? parentRect;
    public GameObject? selectionVisual;
    public readonly List<RectTransform> transformHandles = new();
    public RectTransform? topBorder, bottomBorder, leftBorder, rightBorder, deleteHandle, rotateHandle;
    public Picture? deleteHandleIcon, rotateHandleIcon;
    public float boundingBoxStrokeSize = 2, scaleHandleVisualSize = 12, rotateHandleVisualSize = 28, deleteHandleVisualSize = 28;
    public float actionHandleIconScale = 0.65f, handleHitSize = 36, actionHandleOffset = 11;

    private RawImage? _image;

    public CanvasLayer? Model { get; private set; }
    public CustomizationCanvasController? Controller => controller;
    public Picture? ElementTexture => Model?.Texture;
    public float ScaleMagnitude => Model?.Scale ?? 1;
    public string InstanceId => Model?.InstanceId ?? "";
    public RectTransform Rect => (RectTransform)Transform;

    public void Initialize(CustomizationCanvasController owner, CanvasLayer model, Color32 selectionColor)
    {
        controller = owner;
        Model = model;
        parentRect = Transform.Parent as RectTransform;
        var c = owner;
        deleteHandleIcon = c.deleteHandleIcon; rotateHandleIcon = c.rotateHandleIcon;
        boundingBoxStrokeSize = MathF.Max(0.5f, c.boundingBoxStrokeSize);
        scaleHandleVisualSize = MathF.Max(1, c.scaleHandleVisualSize);
        rotateHandleVisualSize = MathF.Max(1, c.rotateHandleVisualSize);
        deleteHandleVisualSize = MathF.Max(1, c.deleteHandleVisualSize);
        actionHandleIconScale = Math.Clamp(c.actionHandleIconScale, 0.2f, 0.95f);
        handleHitSize = MathF.Max(1, c.handleHitSize);
        actionHandleOffset = MathF.Max(0, c.actionHandleOffset);
        _image = GameObject.AddComponent<RawImage>();
        _image.Picture = model.Texture;
        _image.Color = Color32.White;
        // The picture area takes the presses and asks the composition which layer shows a pixel there.
        _image.RaycastTarget = false;
        Rect.Place(new Vector2(0.5f), model.Size, Vector2.Zero, new Vector2(0.5f));
        SelectionLayout.Build(this, selectionColor);
        ApplyPose();
    }

    public void SetSelected(bool selected) => selectionVisual?.SetActive(selected);

    public void DeleteFromCanvas() => controller?.DeleteLayer(this);

    /// <summary>Puts the picture where the model has it and keeps the box the same size on screen.</summary>
    public void ApplyPose()
    {
        if (Model == null) return;
        var p = Model.Pose;
        Rect.AnchoredPosition = p.Position;
        Rect.LocalScale = new Vector3(p.FlippedHorizontal ? -p.Scale : p.Scale, p.FlippedVertical ? -p.Scale : p.Scale, 1);
        Rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Rotation * MathF.PI / 180f);
        if (selectionVisual is { ActiveSelf: true }) SelectionLayout.Update(this);
    }

    /// <summary>Screen pixels to this layer's parent units (the canvas's own, before the layer's scale).</summary>
    public Vector2 ScreenPixelsToLayerUnits(float pixels)
    {
        var m = parentRect?.LocalToScreen ?? Matrix3x2.Identity;
        float sx = MathF.Max(new Vector2(m.M11, m.M12).Length(), 0.01f), sy = MathF.Max(new Vector2(m.M21, m.M22).Length(), 0.01f);
        return new Vector2(pixels / sx, pixels / sy);
    }

    public Vector2 ScreenCentre()
    {
        var c = Rect.GetScreenCorners();
        return (c[0] + c[2]) / 2;
    }
}
