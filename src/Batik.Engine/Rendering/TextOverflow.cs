namespace Batik.Engine.Rendering;

public enum TextOverflow
{
    /// <summary>Draws past the rectangle.</summary>
    Overflow,
    /// <summary>Drops lines (and, unwrapped, glyphs) that do not fit.</summary>
    Truncate,
    /// <summary>Like truncate, ending the last visible line with "…".</summary>
    Ellipsis,
}
