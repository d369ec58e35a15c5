namespace Batik.App.Customization.Paint;

/// <summary>
/// Units of red, yellow and blue pigment, black, white and water, and the colour they make: the primaries give a
/// hue through the red-yellow-blue cube, white and black dilute it, water thins it (lowers its alpha).
/// </summary>
public sealed class PaintMix
{
    private readonly float[] _amounts = new float[6];

    /// <summary>How much one unit of water thins the colour (0.1 to 2).</summary>
    public float WaterStrength { get; set; } = 0.5f;

    public float Amount(Pigment p) => _amounts[(int)p];

    public void Add(Pigment p, float units = 1) => _amounts[(int)p] += units;

    public void Clear() => Array.Clear(_amounts);

    /// <summary>Pigment units without water; a mix of water alone has none and no colour.</summary>
    public float Total => Chroma + Amount(Pigment.Black) + Amount(Pigment.White);

    private float Chroma => Amount(Pigment.Red) + Amount(Pigment.Yellow) + Amount(Pigment.Blue);

    public PaintColor Color
    {
        get
        {
            float total = Total;
            if (total <= 0) return PaintColor.Clear;
            var hue = Hue();
            float chroma = Chroma, white = Amount(Pigment.White);
            float alpha = total / (total + Amount(Pigment.Water) * Math.Clamp(WaterStrength, 0.1f, 2f));
            return new PaintColor((white + chroma * hue.R) / total, (white + chroma * hue.G) / total, (white + chroma * hue.B) / total, alpha);
        }
    }

    private PaintColor Hue()
    {
        float r = Amount(Pigment.Red), y = Amount(Pigment.Yellow), b = Amount(Pigment.Blue);
        float m = Math.Max(r, Math.Max(y, b));
        return m > 0 ? RybToRgb(r / m, y / m, b / m) : new PaintColor(0, 0, 0, 1);
    }

    // Corners of the red-yellow-blue cube, indexed [red, yellow, blue] as 0/1.
    private static readonly PaintColor[,,] Corners =
    {
        { { new(1, 1, 1, 1), new(0.1f, 0.25f, 1, 1) }, { new(1, 1, 0, 1), new(0, 0.65f, 0.2f, 1) } },
        { { new(1, 0, 0, 1), new(0.55f, 0, 0.55f, 1) }, { new(1, 0.45f, 0, 1), new(0.12f, 0.06f, 0.02f, 1) } },
    };

    /// <summary>Trilinear interpolation in the red-yellow-blue cube; arguments clamped to 0..1, alpha always 1.</summary>
    public static PaintColor RybToRgb(float red, float yellow, float blue)
    {
        float r = Math.Clamp(red, 0, 1), y = Math.Clamp(yellow, 0, 1), b = Math.Clamp(blue, 0, 1);
        float R = 0, G = 0, B = 0;
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
                for (int k = 0; k < 2; k++)
                {
                    float w = (i == 1 ? r : 1 - r) * (j == 1 ? y : 1 - y) * (k == 1 ? b : 1 - b);
                    var c = Corners[i, j, k];
                    R += w * c.R; G += w * c.G; B += w * c.B;
                }
        return new PaintColor(R, G, B, 1);
    }
}
