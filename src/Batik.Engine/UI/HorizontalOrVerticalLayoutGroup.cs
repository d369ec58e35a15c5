/*
 * Stacks a rect's layout children along one axis, chosen by IsVertical, and aligns or stretches
 * them on the other. Arrange runs ArrangeMain and ArrangeCross against the same parent rect, and
 * both write their results through SetChildAlongAxis. CalcMin and CalcPreferred report the group's
 * own size through Calc, which asks LayoutUtility about the children and so recurses into nested
 * groups. Axis 0 is x and axis 1 is y.
 */
using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>Lines the children up along one axis with spacing, sizing them from their preferred and flexible sizes.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected abstract bool IsVertical { get; }
    private int Main => IsVertical ? 1 : 0;

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    internal override void Arrange(RectTransform rt)
    {
        var children = LayoutUtility.LayoutChildren(rt);
        if (children.Count == 0) return;
        // When horizontal, the main pass goes first because it sets the widths, and LayoutUtility
        // measures preferred heights against a child's current width.
        var rect = rt.Rect;
        // The cross axis first when vertical, so wrapped texts know their width before heights are asked.
        if (IsVertical) { ArrangeCross(rt, children, 0, rect); ArrangeMain(rt, children, 1, rect); }
        else { ArrangeMain(rt, children, 0, rect); ArrangeCross(rt, children, 1, rect); }
    }

    private float Current(RectTransform c, int axis) => LayoutUtility.Get(c.Rect.Size, axis);

    private void ArrangeMain(RectTransform rt, List<RectTransform> children, int axis, Rendering.Rect rect)
    {
        float available = LayoutUtility.Get(rect.Size, axis) - PaddingTotal(axis);
        int n = children.Count;
        var min = new float[n]; var pref = new float[n]; var flex = new float[n];
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            if (Controls(axis)) { min[i] = LayoutUtility.GetMin(c, axis); pref[i] = LayoutUtility.GetPreferred(c, axis); flex[i] = LayoutUtility.GetFlexible(c, axis); }
            else { min[i] = pref[i] = Current(c, axis); flex[i] = 0; }
            // A force-expanded child gets a weight of at least 1 but keeps a larger flexible
            // weight of its own.
            if (Expands(axis)) flex[i] = MathF.Max(flex[i], 1);
        }
        float spacing = Spacing * (n - 1);
        float sumMin = min.Sum() + spacing, sumPref = pref.Sum() + spacing, sumFlex = flex.Sum();
        var size = new float[n]; var slot = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (Controls(axis))
            {
                // Spare room is split by weight: with 300 available and no spacing, two children
                // preferring 100 with weights 1 and 3 get 125 and 175.
                if (available >= sumPref) size[i] = pref[i] + (sumFlex > 0 ? (available - sumPref) * flex[i] / sumFlex : 0);
                else
                {
                    // Between the two sums the children shrink by one common fraction: minimums of
                    // 50, preferences of 100 and 150 available give t = 0.5 and sizes of 75. Below
                    // the minimum sum they stay at their minimum and overflow. Equal sums would
                    // divide by zero, hence the test.
                    float t = sumPref > sumMin ? Math.Clamp((available - sumMin) / (sumPref - sumMin), 0, 1) : 0;
                    size[i] = min[i] + (pref[i] - min[i]) * t;
                }
                slot[i] = size[i];
            }
            else
            {
                size[i] = pref[i];
                // The child keeps its size and only its slot grows; the alignment then places it
                // inside the slot.
                slot[i] = size[i] + (sumFlex > 0 && available > sumPref ? (available - sumPref) * flex[i] / sumFlex : 0);
            }
        }
        float total = slot.Sum() + spacing;
        float pos = PaddingStart(axis) + (total < available ? (available - total) * AlignFraction(axis) : 0);
        for (int i = 0; i < n; i++)
        {
            SetChildAlongAxis(children[i], axis, pos + (slot[i] - size[i]) * AlignFraction(axis), size[i], rect);
            pos += slot[i] + Spacing;
        }
    }

    private void ArrangeCross(RectTransform rt, List<RectTransform> children, int axis, Rendering.Rect rect)
    {
        float available = LayoutUtility.Get(rect.Size, axis) - PaddingTotal(axis);
        foreach (var c in children)
        {
            float size;
            if (Controls(axis))
            {
                float min = LayoutUtility.GetMin(c, axis);
                // The upper bound is raised to the minimum because Math.Clamp throws when its
                // maximum is below its minimum.
                size = Expands(axis) || LayoutUtility.GetFlexible(c, axis) > 0
                    ? MathF.Max(min, available)
                    : Math.Clamp(LayoutUtility.GetPreferred(c, axis), min, MathF.Max(min, available));
            }
            else size = Current(c, axis);
            SetChildAlongAxis(c, axis, PaddingStart(axis) + (available - size) * AlignFraction(axis), size, rect);
        }
    }

    internal override float CalcMin(RectTransform rt, int axis) => Calc(rt, axis, LayoutUtility.GetMin);
    internal override float CalcPreferred(RectTransform rt, int axis) => Calc(rt, axis, LayoutUtility.GetPreferred);

    /// <summary>
    /// Sums along the main axis and takes the largest child across it. Children of 40 and 60 with
    /// spacing 10 and padding 20 give 130 along and 80 across.
    /// </summary>
    private float Calc(RectTransform rt, int axis, Func<RectTransform, int, float> measure)
    {
        var children = LayoutUtility.LayoutChildren(rt);
        float v = 0;
        if (axis == Main)
        {
            foreach (var c in children) v += Controls(axis) ? measure(c, axis) : Current(c, axis);
            v += Spacing * Math.Max(0, children.Count - 1);
        }
        else foreach (var c in children) v = MathF.Max(v, Controls(axis) ? measure(c, axis) : Current(c, axis));
        return v + PaddingTotal(axis);
    }
}
