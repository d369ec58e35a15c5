using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Engine.Rendering;
using Batik.Engine.UI;

namespace Batik.App.Customization.Squaring;

/// <summary>
/// Darkens the viewport outside the quadrilateral of the four corner handles and outlines it: four mask quads
/// and four outline segments, one mesh of 32 vertices. Catches no touches.
/// </summary>
public sealed class SquaringQuadGraphic : Graphic
{
    public RectTransform[] corners = Array.Empty<RectTransform>();
    public float lineThickness = 1;
    public Color32 outlineColor = Color32.White;
    public Color32 outsideMaskColor = new(0, 0, 0, 140);

    private Vector2[] _mask = Array.Empty<Vector2>(), _outline = Array.Empty<Vector2>();

    /// <summary>Vertices of the last rebuild (mask then outline), in the graphic's own coordinates.</summary>
    public int VertexCount => (_mask.Length + _outline.Length) / 6 * 4;

    public void Configure(RectTransform[] cornerHandles, float thickness, Color32 lineColor, Color32 maskColor)
    {
        corners = cornerHandles;
        lineThickness = MathF.Max(thickness, 0.25f);
        outlineColor = lineColor;
        outsideMaskColor = maskColor.A <= 3 ? new Color32(0, 0, 0, 166) : maskColor;
        Color = Color32.White;
        RaycastTarget = false;
        Refresh();
    }

    /// <summary>Rebuilds the mesh from the handles' positions.</summary>
    public void Refresh()
    {
        if (corners.Length != 4 || corners[0].Parent is not RectTransform parent) { _mask = _outline = Array.Empty<Vector2>(); return; }
        // The handles sit on the viewport's pivot (its local origin); this graphic fills the viewport with its
        // origin in the middle, so both are moved into the graphic's own coordinates.
        var r = parent.Rect;
        var middle = new Vector2(r.XMin + r.Width / 2, r.YMin + r.Height / 2);
        var q = corners.Select(c => c.AnchoredPosition - middle).ToArray();
        float hw = r.Width / 2, hh = r.Height / 2;
        Vector2 bl = new(-hw, -hh), tl = new(-hw, hh), tr = new(hw, hh), br = new(hw, -hh);
        var mask = new List<Vector2>();
        AddQuad(mask, tl, tr, q[1], q[0]);
        AddQuad(mask, tr, br, q[2], q[1]);
        AddQuad(mask, br, bl, q[3], q[2]);
        AddQuad(mask, bl, tl, q[0], q[3]);
        var outline = new List<Vector2>();
        for (int i = 0; i < 4; i++) AddLine(outline, q[i], q[(i + 1) % 4], lineThickness);
        _mask = mask.ToArray();
        _outline = outline.ToArray();
    }

    /// <summary>Two triangles (0, 1, 2) and (0, 2, 3) of a quad.</summary>
    public static void AddQuad(List<Vector2> triangles, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        triangles.AddRange(new[] { a, b, c, a, c, d });
    }

    /// <summary>A segment as a quad of the given thickness; too short a segment adds nothing.</summary>
    public static void AddLine(List<Vector2> triangles, Vector2 start, Vector2 end, float thickness)
    {
        var delta = end - start;
        if (delta.LengthSquared() < 1e-4f) return;
        float length = delta.Length();
        var n = length > 1e-5f ? new Vector2(-delta.Y, delta.X) / length : Vector2.Zero;
        var h = n * (thickness / 2);
        AddQuad(triangles, start - h, start + h, end + h, end - h);
    }

    protected override void Populate(DrawList list, in Matrix3x2 matrix, Vector2 size, float alpha)
    {
        if (_mask.Length == 0) return;
        var rect = RectTransform.Rect;
        Emit(list, _mask, rect, matrix, Effective(outsideMaskColor, alpha));
        Emit(list, _outline, rect, matrix, Effective(outlineColor, alpha));
    }

    private static void Emit(DrawList list, Vector2[] triangles, Rect rect, in Matrix3x2 matrix, Color32 colour)
    {
        if (triangles.Length == 0) return;
        var points = new Vector2[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            // Local (y up, origin at the pivot) to the graphic's frame (y down from its top left), then to the screen.
            var p = new Vector2(triangles[i].X - rect.XMin, rect.YMax - triangles[i].Y);
            points[i] = Vector2.Transform(p, matrix);
        }
        // The window's GPU path drops back faces: every triangle goes out counter-clockwise as seen on the screen.
        for (int i = 0; i + 2 < points.Length; i += 3)
        {
            var a = points[i]; var b = points[i + 1]; var c = points[i + 2];
            if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0) (points[i + 1], points[i + 2]) = (c, b);
        }
        list.Mesh(points, new Vector2[points.Length], default, colour);
    }
}
