namespace Batik.Engine.Rendering;

public enum DrawKind
{
    /// <summary>Clears the target (or the viewport) to a colour.</summary>
    Clear,
    /// <summary>A filled or outlined rectangle with optional rounded corners.</summary>
    Rect,
    /// <summary>A picture or render texture stretched over a rectangle with a uv window.</summary>
    Texture,
    /// <summary>Glyphs placed by the engine's text layout.</summary>
    Text,
    /// <summary>A polyline in target pixels with a width.</summary>
    Line,
    /// <summary>Textured triangles in target pixels (world quads after projection).</summary>
    Mesh,
    PushClip,
    PopClip,
}
