using System.Numerics;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// A run of glyphs of one face, size and colour, placed by the engine: each glyph's pen position on the
/// baseline, in the draw's local units. Backends draw glyphs where they are told, so wrapping measured headless
/// is exactly what the window shows.
/// </summary>
public sealed class GlyphRun
{
    public required int[] Codepoints { get; init; }
    /// <summary>Pen x of each glyph, local units.</summary>
    public required float[] X { get; init; }
    /// <summary>Baseline y (local units, y down from the rect's top).</summary>
    public required float Baseline { get; init; }
    public required float Size { get; init; }
    public required bool Bold { get; init; }
    public required Color32 Color { get; init; }
    /// <summary>Ascent above the baseline in local units (positive), for backends that place glyphs by their line top.</summary>
    public required float Ascent { get; init; }

    public Vector2 Origin(int i) => new(X[i], Baseline);
}
