using Batik.Engine.Imaging;

namespace Batik.App.Scoring;

/// <summary>
/// The device's "DISTS-inspired" score of a drawing against a reference of the same size: a structure and a
/// texture term that are both one minus the mean absolute luminance difference, and a luminance term that
/// compares the mean luminances; 0.4, 0.4 and 0.2 of them, clamped to 0..1.
/// </summary>
public static class DistsInspiredScore
{
    public static float Compute(Picture reference, Picture user)
    {
        if (reference.Width != user.Width || reference.Height != user.Height)
            throw new ArgumentException($"the drawing ({user.Width}x{user.Height}) must have the reference's size ({reference.Width}x{reference.Height})");
        // The texture term is defined as the structure term, so one pass gives both.
        int n = reference.Width * reference.Height;
        double sumDifference = 0, sumR = 0, sumU = 0;
        byte[] r = reference.Pixels, u = user.Pixels;
        for (int i = 0; i < n; i++)
        {
            float yr = Luminance.At(r, i), yu = Luminance.At(u, i);
            sumDifference += Math.Abs(yr - yu);
            sumR += yr;
            sumU += yu;
        }
        double structure = 1 - Math.Min(sumDifference / n, 1);
        double texture = structure;
        double luminance = 1 - Math.Abs(sumR / n - sumU / n);
        return (float)Math.Clamp(0.4 * structure + 0.4 * texture + 0.2 * luminance, 0, 1);
    }
}
