/*
 * Immutable colour value with straight (not premultiplied) alpha, passed to and from the picture
 * code; its helpers return new values and leave their inputs unchanged.
 */
namespace Batik.Engine.Imaging;

/// <summary>An 8-bit RGBA colour, laid out as the bytes of a picture's pixel array.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color32 FromHex(string hex)
    {
        // The leading # is optional, so "FF8000" parses too, giving (255, 128, 0) with alpha 255.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color32(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public Color32 WithAlpha(byte a) => this with { A = a };

    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        // Keeps each result between its two endpoints, so the byte cast below can't overflow.
        t = Math.Clamp(t, 0f, 1f);
        // Halves round to even: 0 to 5 at t = 0.5 gives 2.5, hence 2.
        byte L(byte x, byte y) => (byte)Math.Round(x + (y - x) * t);
        return new Color32(L(a.R, b.R), L(a.G, b.G), L(a.B, b.B), L(a.A, b.A));
    }
}
