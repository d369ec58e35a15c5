/*
 * Shows how large and how dark the next stroke will be, as a filled disc inside a ring on the
 * canvas. UpdateBrushPreview builds the objects on first use, then resizes and recolours them on
 * each call. Showing it sets a deadline that UpdatePreviewTimer checks every frame, and the start
 * of a stroke or disabling the screen hides it sooner.
 */
using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Customization.FreeDraw;

/// <summary>The brush preview: a disc of the brush's size and ink with a ring, shown for a moment after a change.</summary>
public sealed partial class FreeDrawController
{
    public Vector2 previewAnchor = new(0.88f, 0.88f);
    public float previewVisibleSeconds = 0.9f;
    public Color32 previewRingColor = new(255, 140, 20, 242);

    private RectTransform? brushPreview;
    private Image? brushPreviewFill, brushPreviewRing;
    private Picture? previewFillTexture, previewRingTexture;
    /// <summary>
    /// Time since startup at which the preview hides; -1 when no hiding is due.
    /// </summary>
    private float hidePreviewAt = -1;

    public bool PreviewShown => brushPreview is { GameObject.ActiveSelf: true };

    /// <summary>
    /// With show false only size and colours are refreshed; visibility and the deadline stay as
    /// they are.
    /// </summary>
    private void UpdateBrushPreview(bool show)
    {
        if (mainCanvas == null || Page == null) return;
        EnsureBrushPreview();
        // The eraser factor must match the 1.35 in FreeDrawPage.Stamp, or the disc would misstate
        // the erased area.
        float r = Page.Brush.Radius(1) * (brushMode == BrushMode.Eraser ? 1.35f : 1);
        var area = mainCanvas.Rect.Size;
        // Converts page pixels to canvas units per axis: a radius of 13.7 on a 1024-pixel page
        // shown 512 units wide gives a width of 2 * 13.7 * 512 / 1024 = 13.7.
        brushPreview!.SizeDelta = new Vector2(2 * r * area.X / MathF.Max(Page.Picture.Width, 1), 2 * r * area.Y / MathF.Max(Page.Picture.Height, 1));
        float o = Math.Clamp(Page.Brush.Opacity, 0, 1);
        // The eraser's white disc keeps 15% alpha even at zero opacity, while black ink fades out
        // completely.
        brushPreviewFill!.Color = brushMode == BrushMode.Eraser
            ? Color32.White.WithAlpha((byte)MathF.Round(255 * (0.15f + 0.8f * o)))
            : Color32.Black.WithAlpha((byte)MathF.Round(255 * o));
        brushPreviewRing!.Color = previewRingColor;
        if (!show) return;
        brushPreview.GameObject.SetActive(true);
        brushPreview.SetAsLastSibling();
        hidePreviewAt = Time.RealtimeSinceStartup + MathF.Max(0.1f, previewVisibleSeconds);
    }

    private void EnsureBrushPreview()
    {
        if (brushPreview != null || mainCanvas == null) return;
        previewFillTexture = CreateCircle(ring: false);
        previewRingTexture = CreateCircle(ring: true);
        brushPreview = UiFactory.Rect(mainCanvas, "BrushSizePreview");
        // The size of 20 is only a start; UpdateBrushPreview replaces it straight after.
        brushPreview.Place(previewAnchor, new Vector2(20), Vector2.Zero, new Vector2(0.5f));
        brushPreviewFill = PreviewImage("Fill", previewFillTexture);
        brushPreviewRing = PreviewImage("Ring", previewRingTexture);
        brushPreview.GameObject.SetActive(false);
    }

    private Image PreviewImage(string name, Picture sprite)
    {
        var img = UiFactory.Image(brushPreview!, name, sprite, preserveAspect: false);
        img.RectTransform.Stretch();
        // Keeps the preview from catching presses meant for the canvas beneath it.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A 64 x 64 white disc (or ring) whose alpha falls off over a few pixels at its edge.</summary>
    public static Picture CreateCircle(bool ring)
    {
        var p = new Picture(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Distances are measured from pixel centres as a fraction of the side, so 0.5 is
                // the edge of the picture.
                float dx = (x + 0.5f) / 64f - 0.5f, dy = (y + 0.5f) / 64f - 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The ring rises from clear at 0.38 to opaque at 0.42 and fades out between 0.47
                // and 0.50; the disc is opaque up to 0.46.
                float a = ring
                    ? Math.Clamp((d - 0.38f) / 0.04f, 0, 1) * (1 - Math.Clamp((d - 0.47f) / 0.03f, 0, 1))
                    : 1 - Math.Clamp((d - 0.46f) / 0.04f, 0, 1);
                p.SetPixel(x, y, Color32.White.WithAlpha((byte)MathF.Round(255 * a)));
            }
        return p;
    }

    private void UpdatePreviewTimer()
    {
        if (!PreviewShown || hidePreviewAt < 0 || Time.RealtimeSinceStartup < hidePreviewAt) return;
        HideBrushPreview();
    }

    private void HideBrushPreview()
    {
        brushPreview?.GameObject.SetActive(false);
        hidePreviewAt = -1;
    }

    private void DestroyPreviewResources()
    {
        if (brushPreview != null) GameObject.Destroy(brushPreview.GameObject);
        // Clearing the reference lets EnsureBrushPreview build a new preview if one is needed
        // again.
        brushPreview = null;
        previewFillTexture = previewRingTexture = null;
    }
}
