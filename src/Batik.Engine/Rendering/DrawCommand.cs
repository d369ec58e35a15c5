using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// One step of a draw list. <see cref="Matrix"/> maps the command's local units (x right, y down, origin at the top
/// left of <see cref="Rect"/>'s frame) to target pixels (origin top left), so rotated, scaled and flipped rects and
/// their text draw the same in every backend.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Matrix;
    public Rect Rect;
    public Color32 Color;
    public float Radius;
    /// <summary>Outline thickness for <see cref="DrawKind.Rect"/>; 0 fills.</summary>
    public float Border;
    public TextureSource Texture;
    /// <summary>Texture window in uv (0..1, v up from the bottom of the picture).</summary>
    public Rect Uv;
    public GlyphRun[]? Text;
    /// <summary>Line points, or mesh triangle vertices (three per triangle), in target pixels.</summary>
    public Vector2[]? Points;
    /// <summary>Mesh uvs matching <see cref="Points"/> (v up from the bottom).</summary>
    public Vector2[]? Uvs;
    public float Width;
    /// <summary>Clip rectangle in target pixels for <see cref="DrawKind.PushClip"/> (already intersected with the outer clip).</summary>
    public Rect Clip;
}
