using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.UI;

namespace Batik.App.Customization.Extraction;

/// <summary>
/// Keeps a view centred in its parent and as large as fits at a fixed aspect ratio, or at the aspect of the
/// part of the picture it shows; follows the parent when the layout changes.
/// </summary>
public sealed class PictureRatioFit : Component
{
    /// <summary>Width over height; 0 takes the shown picture's.</summary>
    public float aspect;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        float ratio = aspect > 0 ? aspect : ShownAspect(GetComponent<RawImage>());
        var area = parent.Rect.Size;
        if (ratio <= 0 || area.X <= 0 || area.Y <= 0) return;
        var size = area.X / area.Y > ratio ? new Vector2(area.Y * ratio, area.Y) : new Vector2(area.X, area.X / ratio);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }

    /// <summary>The aspect of the part of the picture the view shows.</summary>
    private static float ShownAspect(RawImage? view)
    {
        if (view?.Picture is not { } p || view.UvRect.Height <= 0) return 0;
        return p.Width * view.UvRect.Width / (p.Height * view.UvRect.Height);
    }
}
