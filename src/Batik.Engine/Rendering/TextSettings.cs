using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>Everything that decides how a text is laid out in a rectangle.</summary>
public readonly record struct TextSettings
{
    public float FontSize { get; init; } = 18;
    public bool Bold { get; init; }
    public Color32 Color { get; init; } = Color32.Black;
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;
    public bool Wrap { get; init; } = true;
    public TextOverflow Overflow { get; init; } = TextOverflow.Overflow;
    public bool RichText { get; init; } = true;
    public float LineSpacing { get; init; } = 1f;
    /// <summary>Picks the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rectangle.</summary>
    public bool AutoSize { get; init; }
    public float MinSize { get; init; } = 10;
    public float MaxSize { get; init; } = 40;

    public TextSettings() { }
}
