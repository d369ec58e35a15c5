/*
 * Compares tracker results with the known truth, as one number a test can bound.
 */
using System.Numerics;

namespace Batik.Vision.Tests.Fixtures;

public static class TrackingMath
{
    /// <summary>
    /// Abs treats q and -q as one rotation; Min keeps rounding from giving Acos NaN.
    /// </summary>
    public static double AngleDegrees(Quaternion a, Quaternion b) =>
        2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180 / Math.PI;

    public static double MaxCornerError(IReadOnlyList<Vector2> found, IReadOnlyList<Vector2> truth) =>
        Enumerable.Range(0, 4).Max(i => Vector2.Distance(found[i], truth[i]));

    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // Nearest rank: 90 values at 0.95 give Ceiling(85.5) - 1, index 85.
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
