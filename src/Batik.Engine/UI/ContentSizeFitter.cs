using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>Sizes its rect to the preferred (or minimum) size of its content, per axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Apply(RectTransform rt)
    {
        if (HorizontalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(0, HorizontalFit == FitMode.MinSize ? LayoutUtility.GetMin(rt, 0) : LayoutUtility.GetPreferred(rt, 0));
        if (VerticalFit != FitMode.Unconstrained)
            rt.SetSizeWithCurrentAnchors(1, VerticalFit == FitMode.MinSize ? LayoutUtility.GetMin(rt, 1) : LayoutUtility.GetPreferred(rt, 1));
    }
}
