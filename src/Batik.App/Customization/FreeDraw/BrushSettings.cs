namespace Batik.App.Customization.FreeDraw;

/// <summary>The brush's tunables (texture pixels) and the two slider values it is drawn with.</summary>
public sealed class BrushSettings
{
    public float MinimumBrushRadius { get; set; } = 2f;
    public float MaximumBrushRadius { get; set; } = 28f;
    public float MinimumPressureFactor { get; set; } = 0.15f;
    public float DotSpacingMultiplier { get; set; } = 2.6f;
    public float LineTaperLength { get; set; } = 60f;
    public float LineTipRadiusFactor { get; set; } = 0.15f;

    /// <summary>Normalized size 0..1 (the size slider).</summary>
    public float Size { get; set; } = 0.45f;
    /// <summary>Normalized opacity 0..1 (the opacity slider).</summary>
    public float Opacity { get; set; } = 1f;

    public float Radius(float pressure)
    {
        float s = Math.Clamp(Size, 0, 1), p = Math.Clamp(pressure, 0, 1);
        float min = MathF.Max(1, MinimumBrushRadius), max = MathF.Max(2, MaximumBrushRadius);
        float factor = Math.Clamp(MinimumPressureFactor, 0.05f, 1f);
        return MathF.Max(1, (min + s * (max - min)) * (factor + p * (1 - factor)));
    }

    /// <summary>Radius factor along a line: tapering in from the start and, once finished, out towards the end.</summary>
    public float TaperFactor(float travelled, float total, bool taperEnd)
    {
        float k = Math.Clamp(LineTipRadiusFactor, 0.05f, 0.5f), length = MathF.Max(4, LineTaperLength);
        float start = k + (1 - k) * Smooth(travelled / length);
        if (!taperEnd) return start;
        float end = k + (1 - k) * Smooth(MathF.Max(total - travelled, 0) / length);
        return MathF.Min(start, end);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
