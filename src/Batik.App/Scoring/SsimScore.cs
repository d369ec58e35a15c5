using Batik.Engine.Imaging;

namespace Batik.App.Scoring;

/// <summary>
/// One global structural similarity of two pictures over a sampled grid (no sliding window), and its mapping
/// to a score from 50 to 100.
/// </summary>
public static class SsimScore
{
    public const double K1 = 0.01, K2 = 0.03, L = 1;
    public const double C1 = K1 * L * K1 * L, C2 = K2 * L * K2 * L, C3 = C2 / 2;
    private const int TargetSamples = 5000;
    private const double MinVariance = 0.0001;

    /// <summary>Grid step for a reference of <paramref name="pixels"/> pixels: about 5000 points for large pictures, every pixel below 20000.</summary>
    public static int Step(long pixels)
    {
        if (pixels <= 0) return 1;
        long ratio = pixels / Math.Min(pixels, TargetSamples);
        return Math.Max(1, (int)Math.Sqrt(ratio));
    }

    /// <summary>The raw SSIM, or null when no grid point lies inside both pictures or the result is not a finite number.</summary>
    public static double? Raw(Picture reference, Picture user)
    {
        var (yr, yu) = Samples(reference, user);
        int n = yr.Count;
        if (n == 0) return null;
        double mr = yr.Average(), mu = yu.Average();
        double vr = 0, vu = 0, cov = 0;
        for (int i = 0; i < n; i++)
        {
            double dr = yr[i] - mr, du = yu[i] - mu;
            vr += dr * dr;
            vu += du * du;
            cov += dr * du;
        }
        vr = Math.Max(vr / n, MinVariance);
        vu = Math.Max(vu / n, MinVariance);
        cov /= n;
        double sr = Math.Sqrt(vr), su = Math.Sqrt(vu);
        double l = (2 * mr * mu + C1) / (mr * mr + mu * mu + C1);
        double c = (2 * sr * su + C2) / (vr + vu + C2);
        double s = (cov + C3) / (sr * su + C3);
        double ssim = l * c * s;
        return double.IsFinite(ssim) ? ssim : null;
    }

    /// <summary>SSIM to the base score: 50..60 up to 0.2, 60..80 up to 0.5, then 80 + 40 per unit.</summary>
    public static double BaseScore(double ssim)
    {
        double v = Math.Max(ssim, 0);
        if (v <= 0.2) return 50 + v / 0.2 * 10;
        if (v <= 0.5) return 60 + (v - 0.2) / 0.3 * 20;
        return 80 + (v - 0.5) * 2 * 20;
    }

    /// <summary>The final score: base plus a jitter, kept within 50..100.</summary>
    public static double Final(double baseScore, double jitter) => Math.Clamp(baseScore + jitter, 50, 100);

    private static (List<double> Reference, List<double> User) Samples(Picture reference, Picture user)
    {
        int step = Step((long)reference.Width * reference.Height);
        var yr = new List<double>();
        var yu = new List<double>();
        for (int y = 0; y < reference.Height; y += step)
            for (int x = 0; x < reference.Width; x += step)
            {
                if (x >= user.Width || y >= user.Height) continue;
                yr.Add(Luminance.Of(reference.GetPixel(x, y)));
                yu.Add(Luminance.Of(user.GetPixel(x, y)));
            }
        return (yr, yu);
    }
}
