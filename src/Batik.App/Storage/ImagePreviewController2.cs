/*
 * Switches one image between hidden and shown: Start and ClearImage2 make it transparent and
 * inactive, and ShowImage undoes both.
 */
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI;

namespace Batik.App.Storage;

/// <summary>Shows a picked picture before it is uploaded (the administrator screens' twin).</summary>
public sealed class ImagePreviewController2 : Component
{
    private static readonly Color32 TransparentWhite = new(255, 255, 255, 0);

    public RawImage? imagePreview;

    protected override void Start()
    {
        if (imagePreview == null) return;
        imagePreview.Color = TransparentWhite;
        imagePreview.GameObject.SetActive(false);
    }

    public void ShowImage(Picture? texture)
    {
        // A null texture leaves the current picture standing; call ClearImage2 to remove it.
        if (imagePreview == null || texture == null) return;
        imagePreview.Picture = texture;
        // Restores full alpha, since the tint left by Start or ClearImage2 has alpha 0 and would
        // keep an active image invisible.
        imagePreview.Color = Color32.White;
        imagePreview.GameObject.SetActive(true);
    }

    public void ClearImage2()
    {
        if (imagePreview == null) return;
        imagePreview.Picture = null;
        imagePreview.Color = TransparentWhite;
        imagePreview.GameObject.SetActive(false);
    }
}
