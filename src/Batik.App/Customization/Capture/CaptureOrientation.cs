using Batik.Engine.Imaging;

namespace Batik.App.Customization.Capture;

/// <summary>Turns a camera frame upright by the quarter turns (and vertical mirror) the camera reports.</summary>
public static class CaptureOrientation
{
    /// <summary>Any angle to the nearest quarter turn: 0, 90, 180 or 270 (45 goes to 0, halves to even).</summary>
    public static int NormalizeRightAngle(float rotation)
    {
        float r = rotation % 360f;
        if (r < 0) r += 360f;
        int quarters = (int)Math.Round(r / 90f, MidpointRounding.ToEven);
        return quarters * 90 % 360;
    }

    /// <summary>
    /// The frame turned clockwise by the rotation, rows counted as stored: output (x, y) takes source
    /// (x, y) at 0°, (sw−1−y, x) at 90°, (sw−1−x, sh−1−y) at 180°, (y, sh−1−x) at 270°; the flip then reverses sy.
    /// </summary>
    public static Picture CreateOrientedTexture(byte[] sourcePixels, int sourceWidth, int sourceHeight, int clockwiseRotation, bool flipVertically)
    {
        int rotation = NormalizeRightAngle(clockwiseRotation);
        if (rotation == 0 && !flipVertically) return new Picture(sourceWidth, sourceHeight, (byte[])sourcePixels.Clone());
        bool swap = rotation is 90 or 270;
        int w = swap ? sourceHeight : sourceWidth, h = swap ? sourceWidth : sourceHeight;
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(sourcePixels);
        var output = new Picture(w, h);
        var target = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(output.Pixels.AsSpan());
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (sx, sy) = rotation switch
                {
                    90 => (sourceWidth - 1 - y, x),
                    180 => (sourceWidth - 1 - x, sourceHeight - 1 - y),
                    270 => (y, sourceHeight - 1 - x),
                    _ => (x, y),
                };
                if (flipVertically) sy = sourceHeight - 1 - sy;
                target[y * w + x] = source[sy * sourceWidth + sx];
            }
        output.MarkChanged();
        return output;
    }
}
