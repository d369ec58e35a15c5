using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// Finds the repeat of an exactly tiled picture (generated motif art often is one tile repeated): the
/// smallest horizontal and vertical shifts under which the picture equals itself. Such a picture defeats
/// plain keypoint matching, since every keypoint has identical twins.
/// </summary>
internal static class PeriodDetector
{
    /// <summary>Mean absolute grey difference under which a shifted picture counts as equal to itself.</summary>
    private const double ExactTolerance = 1.5;

    /// <summary>Repeat in pixels along x and y (0 along an axis that does not repeat); null when neither repeats.</summary>
    public static (int X, int Y)? Find(Mat grey)
    {
        int px = FindAxis(grey, horizontal: true), py = FindAxis(grey, horizontal: false);
        return px == 0 && py == 0 ? null : (px, py);
    }

    private static int FindAxis(Mat grey, bool horizontal)
    {
        int length = horizontal ? grey.Cols : grey.Rows;
        int across = horizontal ? grey.Rows : grey.Cols;
        // Rows (or columns) sampled across the picture keep the search cheap on 1024-pixel art.
        int step = Math.Max(1, across / 64);
        using var continuous = grey.Clone();
        continuous.GetArray(out byte[] all);
        int cols = grey.Cols;
        var lines = new List<byte[]>();
        for (int i = step / 2; i < across; i += step)
        {
            var values = new byte[length];
            for (int k = 0; k < length; k++) values[k] = horizontal ? all[i * cols + k] : all[k * cols + i];
            lines.Add(values);
        }
        for (int period = Math.Max(8, length / 32); period <= length / 2; period++)
        {
            double sum = 0;
            long count = 0;
            foreach (var values in lines)
            {
                for (int k = 0; k + period < length; k++) sum += Math.Abs(values[k] - values[k + period]);
                count += length - period;
                if (sum / count > ExactTolerance * 4) break; // clearly not this period
            }
            if (count > 0 && sum / count < ExactTolerance && IsExact(grey, period, horizontal)) return period;
        }
        return 0;
    }

    private static bool IsExact(Mat grey, int period, bool horizontal)
    {
        var a = horizontal ? new Rect(0, 0, grey.Cols - period, grey.Rows) : new Rect(0, 0, grey.Cols, grey.Rows - period);
        var b = horizontal ? new Rect(period, 0, grey.Cols - period, grey.Rows) : new Rect(0, period, grey.Cols, grey.Rows - period);
        using var diff = new Mat();
        using var ma = new Mat(grey, a);
        using var mb = new Mat(grey, b);
        Cv2.Absdiff(ma, mb, diff);
        return Cv2.Mean(diff).Val0 < ExactTolerance;
    }
}
