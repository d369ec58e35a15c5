namespace Batik.Engine.Rendering;

public sealed class TextLayoutResult
{
    public static readonly TextLayoutResult Empty = new() { Runs = Array.Empty<GlyphRun>() };

    public required GlyphRun[] Runs { get; init; }
    /// <summary>The size used (the auto-sized one when auto-size is on).</summary>
    public float FontSize { get; init; }
    public int LineCount { get; init; }
    /// <summary>Width of the widest line and height of all lines, before any truncation.</summary>
    public float PreferredWidth { get; init; }
    public float PreferredHeight { get; init; }
    /// <summary>True when lines or glyphs were dropped to fit.</summary>
    public bool Truncated { get; init; }

    /// <summary>The visible characters (rich-text tags removed), line by line.</summary>
    public string VisibleText { get; init; } = "";
}
