using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>Places and sizes the child rects; runs in the layout pass after LateUpdate (and before pointer routing).</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal abstract void Arrange(RectTransform rt);
    internal abstract float CalcMin(RectTransform rt, int axis);
    internal abstract float CalcPreferred(RectTransform rt, int axis);

    /// <summary>0, 0.5 or 1 along x (left to right) or y (top to bottom) for the child alignment.</summary>
    protected float AlignFraction(int axis)
    {
        int a = (int)ChildAlignment;
        int v = axis == 0 ? a % 3 : a / 3;
        return v * 0.5f;
    }

    /// <summary>Puts a child at a distance from the parent's left (x) or top (y) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size, Rect parentRect)
    {
        var aMin = child.AnchorMin; var aMax = child.AnchorMax; var sd = child.SizeDelta; var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0;
            sd.X = size;
            ap.X = pos + size * child.Pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1;
            sd.Y = size;
            ap.Y = -(pos + size * (1 - child.Pivot.Y));
        }
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.SetDrivenSizeDelta(sd); child.AnchoredPosition = ap;
    }

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
}
