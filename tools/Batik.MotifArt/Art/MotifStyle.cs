using SkiaSharp;

namespace Batik.MotifArt.Art;

/// <summary>Colours of one motif: the cloth ground, the canting ink and the dye fills.</summary>
public sealed record MotifStyle(SKColor Ground, SKColor Ink, SKColor Wax, IReadOnlyList<SKColor> Dyes, SKColor CrackleColor);
