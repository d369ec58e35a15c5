using Batik.Engine.Imaging;

namespace Batik.App.Customization.Paint;

/// <summary>A colour with float channels 0..1, as the mixer computes it (alpha carries the water's thinning).</summary>
public readonly record struct PaintColor(float R, float G, float B, float A)
{
    public static readonly PaintColor Clear = new(0, 0, 0, 0);

    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
