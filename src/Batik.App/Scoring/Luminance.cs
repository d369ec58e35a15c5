using Batik.Engine.Imaging;

namespace Batik.App.Scoring;

/// <summary>The luminance every local measure works on: Y = 0.299 R + 0.587 G + 0.114 B, channels from 0 to 1.</summary>
public static class Luminance
{
    public static float Of(Color32 c) => (0.299f * c.R + 0.587f * c.G + 0.114f * c.B) / 255f;

    /// <summary>Luminance of pixel <paramref name="index"/> (counted in pixels) of an RGBA byte array.</summary>
    public static float At(byte[] rgba, int index)
    {
        int i = index * 4;
        return (0.299f * rgba[i] + 0.587f * rgba[i + 1] + 0.114f * rgba[i + 2]) / 255f;
    }
}
