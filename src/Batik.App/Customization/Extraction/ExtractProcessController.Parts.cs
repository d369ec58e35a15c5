/*
 * Connects the extraction controller to its panel. ResolveReferences fills in parts by name,
 * BindControls ties the buttons to the controller's actions, and ShowSourcePicture lays out the
 * sent picture with its overlay and tap area. TryReplaceTexture later puts decoded backend
 * pictures into the mask and cut-out slots, and ClearPreviewTextures empties both again. Awake
 * resolves before it binds, because a button still null at binding gets no listener and the
 * controlsBound flag blocks a later try.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.Extraction;

/// <summary>Finding the panel's parts, binding its buttons and showing its pictures.</summary>
public sealed partial class ExtractProcessController
{
    public const string SourceImageName = "Transformpreview";
    public const string MaskOverlayName = "MaskOverlay";
    public const string TapCatcherName = "TapCatcher";
    public const string CutoutPreviewName = "CutoutPreview";

    /// <summary>Parts not set by the scene are found under the panel by name.</summary>
    private void ResolveReferences()
    {
        var panel = PanelRoot();
        if (panel == null) return;
        var main = panel.Find(MainCanvasName);
        if (main == null) return;
        // The picture comes first because the overlay and the tap area fall back to a search among
        // its children, which is where ExtractProcessPanel puts them. The ??= keeps a part that is
        // already set, so repeated calls from RefreshSourceImage fill only what is still missing.
        sourceImage ??= main.Find(SourceImageName)?.GameObject.GetComponent<RawImage>();
        maskOverlay ??= (main.Find(MaskOverlayName) ?? sourceImage?.Transform.Find(MaskOverlayName))?.GameObject.GetComponent<RawImage>();
        tapCatcher ??= (main.Find(TapCatcherName) ?? sourceImage?.Transform.Find(TapCatcherName))?.GameObject.GetComponent<Graphic>();
        cutoutPreview ??= panel.FindDeep(CutoutPreviewName)?.GameObject.GetComponent<RawImage>();
        isenIsenButton ??= ResolveButton(panel, "ISENISEN");
        elementsButton ??= ResolveButton(panel, "ELEMENTS");
        // RESET may be a bare graphic: it gets a Button here, while the other names yield null
        // when they have none.
        resetButton ??= ResolveButton(panel, "RESET", addIfMissing: true);
        addButton ??= ResolveButton(panel, "ADD");
    }

    /// <summary>
    /// Climbs from the controller's own object upwards, so the controller may sit on the panel or
    /// anywhere below it; null when neither it nor an ancestor has the panel's name.
    /// </summary>
    private Transform? PanelRoot()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
            if (t.GameObject.Name == PanelName) return t;
        return null;
    }

    private static Button? ResolveButton(Transform root, string name, bool addIfMissing = false)
    {
        var found = root.FindDeep(name);
        if (found == null) return null;
        var button = found.GameObject.GetComponent<Button>();
        if (button != null || !addIfMissing) return button;
        button = found.GameObject.AddComponent<Button>();
        button.TargetGraphic = found.GameObject.GetComponent<Graphic>();
        return button;
    }

    private void BindControls()
    {
        // Without this flag a second call would add the listeners again, and one press would run
        // its action twice.
        if (controlsBound) return;
        isenIsenButton?.OnClick.AddListener(SelectIsenIsen);
        elementsButton?.OnClick.AddListener(SelectElements);
        resetButton?.OnClick.AddListener(ResetMasking);
        addButton?.OnClick.AddListener(SaveMaskingResult);
        retryButton?.OnClick.AddListener(RetryBackendConnection);
        controlsBound = true;
    }

    private void UnbindControls()
    {
        if (!controlsBound) return;
        isenIsenButton?.OnClick.RemoveListener(SelectIsenIsen);
        elementsButton?.OnClick.RemoveListener(SelectElements);
        resetButton?.OnClick.RemoveListener(ResetMasking);
        addButton?.OnClick.RemoveListener(SaveMaskingResult);
        retryButton?.OnClick.RemoveListener(RetryBackendConnection);
        controlsBound = false;
    }

    /// <summary>The picture, fitted into its frame, with the overlay and the tap area exactly over it.</summary>
    private void ShowSourcePicture()
    {
        sourceImage!.Picture = SourceTexture;
        sourceImage.UvRect = new Batik.Engine.Rendering.Rect(0, 0, 1, 1);
        sourceImage.Color = SourceTexture != null ? Color32.White : Color32.Clear;
        // Picture and overlay let clicks through, so that a press lands on the tap area, which
        // OnTapAreaClicked requires.
        sourceImage.RaycastTarget = false;
        if (maskOverlay != null) maskOverlay.RaycastTarget = false;
        if (SourceTexture != null) FitSourceImageToCanvas(SourceTexture);
        if (maskOverlay != null) NormalizeImageLayer(maskOverlay.RectTransform);
        if (tapCatcher != null) NormalizeImageLayer(tapCatcher.RectTransform);
    }

    /// <summary>Centred in its parent and as large as the parent allows at the picture's aspect.</summary>
    private void FitSourceImageToCanvas(Picture texture)
    {
        var rt = sourceImage!.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalScale = Vector3.One;
        if (rt.Parent is not RectTransform parent) return;
        var viewport = parent.Rect.Size;
        float aspect = texture.Height < 1 ? 1 : texture.Width / (float)texture.Height;
        float parentAspect = viewport.Y <= 0.001f ? 1 : viewport.X / viewport.Y;
        // The tighter side decides: in a 410x392 parent (aspect 1.05) a 1280x960 picture becomes
        // 410x307.5, and a 960x1280 one becomes 294x392.
        rt.SizeDelta = aspect >= parentAspect ? new Vector2(viewport.X, viewport.X / aspect) : new Vector2(viewport.Y * aspect, viewport.Y);
    }

    /// <summary>
    /// Anchors at the parent's corners with no size delta give the layer its parent's exact
    /// rectangle, so it follows later refits when the parent is the picture.
    /// </summary>
    private static void NormalizeImageLayer(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        rect.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Leaves hasMaskResult alone; ResetBackendSession and RefreshSourceImage clear it themselves.
    /// </summary>
    private void ClearPreviewTextures()
    {
        ClearGraphicTexture(maskOverlay);
        ClearGraphicTexture(cutoutPreview);
        maskTexture = null;
        cutoutTexture = null;
    }

    private static void ClearGraphicTexture(RawImage? graphic)
    {
        if (graphic == null) return;
        graphic.Picture = null;
        graphic.Color = Color32.Clear;
    }

    /// <summary>Decodes a Base64 PNG into the slot and its view; the slot keeps its old picture when anything fails.</summary>
    private static bool TryReplaceTexture(ref Picture? current, string pngBase64, RawImage? target)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(pngBase64); }
        catch (FormatException) { return false; }
        var decoded = PictureCodec.Decode(bytes);
        // Nothing is assigned before both checks pass. A missing view counts as failure too, so a
        // tap cannot succeed without overlay and preview.
        if (decoded == null || target == null) return false;
        target.Picture = decoded;
        target.UvRect = new Batik.Engine.Rendering.Rect(0, 0, 1, 1);
        target.Color = Color32.White;
        current = decoded;
        return true;
    }
}
