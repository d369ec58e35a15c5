/*
 * Answers size questions for the layout groups by trying one source after another until one has an
 * opinion. GetMin and GetPreferred call back into a LayoutGroup's CalcMin and CalcPreferred, which
 * query their children here again, so a measurement walks down nested groups. Nothing is cached
 * between calls.
 */
using System.Numerics;
using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>
/// Minimum, preferred and flexible sizes of a rect along an axis (0 = x, 1 = y): a <see cref="LayoutElement"/>
/// overrides; else a layout group's computed size; else a graphic's own (text, picture); else the size the rect was
/// declared with before layout drove it.
/// </summary>
public static class LayoutUtility
{
    public static float GetMin(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        float v = le == null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        // Zero counts as an opinion and ends the search; only a negative value falls through.
        if (v >= 0) return v;
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group is { Enabled: true }) return group.CalcMin(rt, axis);
        return 0;
    }

    public static float GetPreferred(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        float v = le == null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        // The result is raised to the minimum on each path, so callers can rely on preferred being
        // no smaller than minimum.
        if (v >= 0) return MathF.Max(v, GetMin(rt, axis));
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        if (group is { Enabled: true }) return MathF.Max(group.CalcPreferred(rt, axis), GetMin(rt, axis));
        float best = -1;
        foreach (var c in rt.GameObject.ComponentList)
            if (c is Graphic g && g.Enabled && !g.Destroyed)
            {
                // The current width is the hint, so a height that depends on it is right only once
                // the width has been set.
                var p = g.PreferredSize(rt.Rect.Width);
                // The largest of several graphics wins, and one that returns -1 leaves the search
                // open.
                best = MathF.Max(best, axis == 0 ? p.X : p.Y);
            }
        if (best >= 0) return MathF.Max(best, GetMin(rt, axis));
        var size = rt.DeclaredSize;
        return MathF.Max(axis == 0 ? size.X : size.Y, GetMin(rt, axis));
    }

    public static float GetFlexible(RectTransform rt, int axis)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        float v = le == null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return v >= 0 ? v : 0;
    }

    internal static bool Ignored(RectTransform rt)
        => !rt.GameObject.ActiveSelf || rt.GameObject.GetComponent<LayoutElement>() is { IgnoreLayout: true };

    internal static List<RectTransform> LayoutChildren(RectTransform rt)
    {
        var list = new List<RectTransform>();
        foreach (var c in rt.Children)
            if (c is RectTransform r && !Ignored(r)) list.Add(r);
        return list;
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
