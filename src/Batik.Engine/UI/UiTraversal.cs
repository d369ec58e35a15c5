/*
 * Turns a laid-out canvas into draw commands, pointer hits or both. Walk works out the root rect,
 * has DrawSurround paint the letterbox bars where a phone-stage scaler is enabled, and starts
 * Visit. Visit passes matrix, alpha, raycast blocking and clip down the tree by value, so a change
 * made for one object reaches only its subtree.
 */
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>
/// Walks a canvas in draw order (parents before children, siblings in order), producing draw commands and the
/// raycast list from the same matrices, so what the pointer hits is exactly what was drawn.
/// </summary>
internal static class UiTraversal
{
    /// <summary>
    /// A null draw or hits leaves out that output. Hits are added in draw order, so later entries
    /// lie on top.
    /// </summary>
    public static void Walk(Canvas canvas, Matrix3x2 rootMatrix, Rect clip, DrawList? draw, List<RaycastHit>? hits)
    {
        var rt = (RectTransform)canvas.Transform;
        var size = rt.ComputeSize(Vector2.Zero);
        var local = new Rect(-rt.Pivot.X * size.X, -rt.Pivot.Y * size.Y, size.X, size.Y);
        // An overlay root is centred on the origin whatever its pivot.
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            local = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        if (draw != null && canvas.GetComponent<CanvasScaler>() is { Enabled: true, Mode: CanvasScaleMode.PhoneStage } scaler)
            DrawSurround(draw, scaler, rootMatrix, local);
        Visit(rt, local, rootMatrix, 1f, true, clip, draw, hits, isRoot: true);
    }

    /// <summary>Paints the window outside the stage (the letterbox bars), leaving the stage to the screen and cameras.</summary>
    private static void DrawSurround(DrawList draw, CanvasScaler s, Matrix3x2 m, Rect stage)
    {
        // The matrix may flip an axis, so the corners are sorted again by minimum and maximum.
        var a = Vector2.Transform(stage.Min, m);
        var b = Vector2.Transform(stage.Max, m);
        var box = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        float W = draw.Width, H = draw.Height;
        // Side bars take the full height and the others only the stage's width, so corners are not
        // painted twice. In a 1000 by 800 window with the stage at x 275 to 725, the side bars are
        // 275 wide and the other two have no height and are skipped.
        var bars = new[]
        {
            new Rect(0, 0, box.XMin, H), new Rect(box.XMax, 0, W - box.XMax, H),
            new Rect(box.XMin, 0, box.Width, box.YMin), new Rect(box.XMin, box.YMax, box.Width, H - box.YMax),
        };
        // Texture coordinates are window positions divided by the tile size, so the pattern
        // continues from bar to bar instead of restarting in each.
        float t = s.SurroundTileSize;
        var tile = s.SurroundTile();
        foreach (var bar in bars)
        {
            if (bar.Width <= 0.5f || bar.Height <= 0.5f) continue;
            if (tile == null) draw.FillRect(Matrix3x2.Identity, bar, s.SurroundColor);
            else draw.Texture(Matrix3x2.Identity, bar, tile, new Rect(bar.X / t, 1 - bar.YMax / t, bar.Width / t, bar.Height / t), Color32.White);
        }
    }

    private const float CullMargin = 24;

    private static void Visit(RectTransform rt, Rect localRect, Matrix3x2 m, float alpha, bool blocks, Rect clip,
        DrawList? draw, List<RaycastHit>? hits, bool isRoot)
    {
        var go = rt.GameObject;
        // Group settings first: they apply to this object's own graphics too.
        foreach (var c in go.ComponentList)
            if (c is CanvasGroup g && g.Enabled && !g.Destroyed)
            {
                if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
            }
        // A draw-only walk drops an invisible subtree here; when hits are collected it goes on,
        // because transparency does not stop raycasts.
        if (alpha <= 0.001f && hits == null) return;

        // Maps top-left, y-down drawing coordinates to the y-up local rect. For a centred 300 by
        // 200 rect, (0, 0) becomes (-150, 100) and (300, 200) becomes (150, -100).
        var drawMatrix = new Matrix3x2(1, 0, 0, -1, localRect.XMin, localRect.YMax) * m;
        Matrix3x2 inverse = default;
        bool haveInverse = false;
        // Graphics wholly outside the clip (rows scrolled out of a list) are neither drawn nor hit; the margin covers
        // shadows, borders and text that overflows its rect a little.
        var box = ScreenBox(drawMatrix, localRect.Size);
        bool onScreen = new Rect(box.X - CullMargin, box.Y - CullMargin, box.Width + 2 * CullMargin, box.Height + 2 * CullMargin).Overlaps(clip);
        foreach (var c in go.ComponentList)
        {
            // Overflowing text may reach into view from a rect that is outside it, so it escapes
            // culling. Children are still visited either way.
            if (!onScreen && !(c is Text { Overflow: TextOverflow.Overflow })) continue;
            if (c is not Graphic g || !g.Enabled || g.Destroyed) continue;
            if (draw != null && alpha > 0.001f) g.Populate(draw, drawMatrix, localRect.Size, alpha);
            if (hits != null && g.RaycastTarget)
            {
                // Inverted only when a raycast target needs it. A matrix without an inverse, such
                // as one with zero scale, yields no hit.
                if (!haveInverse) haveInverse = Matrix3x2.Invert(drawMatrix, out inverse);
                if (haveInverse) hits.Add(new RaycastHit(g, inverse, localRect.Size, clip, blocks));
            }
        }

        bool masked = false;
        foreach (var c in go.ComponentList)
            if (c is RectMask mask && mask.Enabled && !mask.Destroyed)
            {
                // Narrowed after this object's own graphics, so the mask affects only descendants.
                // Each PushClip needs its PopClip on both ways out.
                clip = clip.Intersect(box);
                draw?.PushClip(box);
                masked = true;
                break;
            }

        if (masked && (clip.Width <= 0 || clip.Height <= 0))
        {
            // A mask outside the visible area hides its whole subtree.
            draw?.PopClip();
            return;
        }
        foreach (var child in rt.ChildList)
        {
            if (child is not RectTransform crt || !child.GameObject.ActiveSelf) continue;
            // A nested canvas with its own sorting is left out of this walk with its subtree.
            if (child.GameObject.GetComponent<Canvas>() is { OverrideSorting: true, Enabled: true }) continue;
            var size = crt.ComputeSize(localRect.Size);
            var pivotPos = crt.PivotPosition(localRect);
            crt.SyncPosition(pivotPos);
            var childLocal = new Rect(-crt.Pivot.X * size.X, -crt.Pivot.Y * size.Y, size.X, size.Y);
            // The child's matrix comes first, since System.Numerics transforms row vectors from
            // left to right.
            var cm = crt.LocalMatrix(localRect) * m;
            Visit(crt, childLocal, cm, alpha, blocks, clip, draw, hits, false);
        }
        if (masked) draw?.PopClip();
    }

    /// <summary>
    /// Uses all four corners, so a rotated rect still gets its enclosing upright box.
    /// </summary>
    internal static Rect ScreenBox(Matrix3x2 drawMatrix, Vector2 size)
    {
        var a = Vector2.Transform(Vector2.Zero, drawMatrix);
        var b = Vector2.Transform(new Vector2(size.X, 0), drawMatrix);
        var c = Vector2.Transform(size, drawMatrix);
        var d = Vector2.Transform(new Vector2(0, size.Y), drawMatrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
