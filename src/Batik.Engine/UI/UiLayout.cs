/*
 * Lays out a canvas tree before it is used: Run syncs the root, whose size the rest depends on,
 * and Visit recurses through active objects.
 */
using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>The layout pass: content-size fitters, then layout groups, top down through each canvas.</summary>
internal static class UiLayout
{
    public static void Run(Canvas canvas)
    {
        canvas.SyncRootTransform();
        Visit((RectTransform)canvas.Transform);
    }

    private static void Visit(RectTransform rt)
    {
        var go = rt.GameObject;
        if (!go.ActiveSelf) return;
        // Fitters go first so the group arranges children within the fitted size; the break below
        // lets only the first enabled group act.
        foreach (var c in go.ComponentList)
            if (c is ContentSizeFitter f && f.Enabled && !f.Destroyed) f.Apply(rt);
        foreach (var c in go.ComponentList)
            if (c is LayoutGroup g && g.Enabled && !g.Destroyed) { g.Arrange(rt); break; }
        foreach (var c in go.ComponentList)
            if (c is ILayoutController lc && ((Component)lc).Enabled && !c.Destroyed) lc.LayoutChildren();
        foreach (var child in rt.ChildList)
            if (child is RectTransform crt) Visit(crt);
    }
}
