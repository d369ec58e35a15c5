using OpenCvSharp;

namespace Batik.Services.Extraction.Tests;

/// <summary>
/// A generated photo of a cloth with batik motifs on it, with each motif's exact mask and a point on it to tap.
/// The cloth has weave noise and a light fall-off, the motifs carry their own texture and a darker rim, so both
/// segmenters see something close to a photographed cloth rather than flat shapes.
/// </summary>
public sealed class MotifPhoto : IDisposable
{
    private MotifPhoto(Mat bgr, IReadOnlyList<Motif> motifs, string name)
    {
        Picture = bgr;
        Motifs = motifs;
        Name = name;
    }

    public string Name { get; }

    public Mat Picture { get; }

    public IReadOnlyList<Motif> Motifs { get; }

    public byte[] Png()
    {
        Cv2.ImEncode(".png", Picture, out byte[] png);
        return png;
    }

    /// <summary>The photos every test and the bench use: a soga-brown cloth and an indigo one.</summary>
    public static IEnumerable<MotifPhoto> Fixtures(int width, int height)
    {
        yield return Make("soga", width, height, 11, new Scalar(150, 200, 228), [new Scalar(40, 60, 120), new Scalar(90, 40, 40), new Scalar(30, 90, 150)]);
        yield return Make("indigo", width, height, 23, new Scalar(120, 70, 40), [new Scalar(200, 225, 235), new Scalar(60, 160, 220), new Scalar(215, 200, 150)]);
    }

    /// <summary>
    /// A small photo of a kawung cloth: flowers of four petals drawn as rings of dye on a cream cloth, softened
    /// as a camera far from the cloth sees them, so every edge pixel is a blend. Each flower's mask is the
    /// flower whole (rings and the cloth they enclose); the tap is on the ring at the tip of a petal.
    /// </summary>
    public static MotifPhoto OutlinedKawung(int width, int height)
    {
        var rng = new Random(31);
        var bgr = Cloth(width, height, new Scalar(200, 228, 238), rng);
        double unit = Math.Min(width, height) / 18.0;
        Scalar[] inks = [new Scalar(110, 60, 40), new Scalar(40, 170, 210), new Scalar(50, 80, 120)];
        var motifs = new List<Motif>();
        for (int i = 0; i < inks.Length; i++)
        {
            var c = new Point((int)(width * (0.25 + 0.25 * i)), (int)(height * (i == 1 ? 0.65 : 0.35)));
            motifs.Add(OutlinedFlower(bgr, unit, c, inks[i]));
        }
        using var soft = bgr.Clone();
        Cv2.GaussianBlur(soft, bgr, new Size(3, 3), 0);
        return new MotifPhoto(bgr, motifs, "kawung");
    }

    private static Motif OutlinedFlower(Mat bgr, double unit, Point c, Scalar ink)
    {
        var mask = new Mat(bgr.Size(), MatType.CV_8UC1, Scalar.All(0));
        var axes = new Size((int)(unit * 0.95), (int)(unit * 0.5));
        int ring = Math.Max(2, (int)(unit * 0.25));
        Point tip = c;
        for (int k = 0; k < 4; k++)
        {
            double a = k * Math.PI / 2 + Math.PI / 4, degrees = a * 180 / Math.PI;
            var centre = new Point(c.X + (int)(Math.Cos(a) * unit * 0.9), c.Y + (int)(Math.Sin(a) * unit * 0.9));
            Cv2.Ellipse(bgr, centre, axes, degrees, 0, 360, ink, ring);
            Cv2.Ellipse(mask, centre, axes, degrees, 0, 360, Scalar.All(255), -1);
            Cv2.Ellipse(mask, centre, axes, degrees, 0, 360, Scalar.All(255), ring);
            if (k == 0) tip = new Point(centre.X + (int)(Math.Cos(a) * axes.Width), centre.Y + (int)(Math.Sin(a) * axes.Width));
        }
        return new Motif(mask, tip);
    }

    /// <summary>Intersection over union of a region with a motif's mask.</summary>
    public static double IoU(Mat region, Mat truth)
    {
        using var both = new Mat();
        using var either = new Mat();
        Cv2.BitwiseAnd(region, truth, both);
        Cv2.BitwiseOr(region, truth, either);
        int union = Cv2.CountNonZero(either);
        return union == 0 ? 0 : Cv2.CountNonZero(both) / (double)union;
    }

    private static MotifPhoto Make(string name, int width, int height, int seed, Scalar cloth, Scalar[] inks)
    {
        var rng = new Random(seed);
        var bgr = Cloth(width, height, cloth, rng);
        double unit = Math.Min(width, height) / 10.0;
        var shapes = new (Func<Mat, double, Point, Mat> Draw, Point Centre)[]
        {
            (Kawung, new Point((int)(width * 0.22), (int)(height * 0.30))),
            (Star, new Point((int)(width * 0.62), (int)(height * 0.34))),
            (Diamond, new Point((int)(width * 0.40), (int)(height * 0.72))),
        };
        var motifs = new List<Motif>();
        for (int i = 0; i < shapes.Length; i++)
        {
            var mask = shapes[i].Draw(bgr, unit, shapes[i].Centre);
            Ink(bgr, mask, inks[i]);
            motifs.Add(new Motif(mask, shapes[i].Centre));
        }
        return new MotifPhoto(bgr, motifs, name);
    }

    private static Mat Cloth(int width, int height, Scalar colour, Random rng)
    {
        var bgr = new Mat(height, width, MatType.CV_8UC3, colour);
        using var noise = new Mat(height, width, MatType.CV_8UC3);
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(6));
        using var signed = new Mat();
        bgr.ConvertTo(signed, MatType.CV_16SC3);
        using var noise16 = new Mat();
        noise.ConvertTo(noise16, MatType.CV_16SC3);
        Cv2.Add(signed, noise16, signed);
        // Faint weave threads every few pixels, a little darker than the cloth between them.
        using var weave = new Mat(height, width, MatType.CV_16SC3, Scalar.All(0));
        for (int y = rng.Next(3); y < height; y += 4) Cv2.Line(weave, new Point(0, y), new Point(width - 1, y), Scalar.All(-7), 1);
        Cv2.Add(signed, weave, signed);
        signed.ConvertTo(bgr, MatType.CV_8UC3);
        return bgr;
    }

    /// <summary>Fills the motif with its ink, a little noise and a darker rim, like wax-resist dye.</summary>
    private static void Ink(Mat bgr, Mat mask, Scalar ink)
    {
        using var layer = new Mat(bgr.Size(), MatType.CV_8UC3, ink);
        using var noise = new Mat(bgr.Size(), MatType.CV_8UC3);
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(5));
        Cv2.Add(layer, noise, layer);
        layer.CopyTo(bgr, mask);
        Cv2.FindContours(mask, out Point[][] rim, out _, RetrievalModes.External, ContourApproximationModes.ApproxSimple);
        Cv2.DrawContours(bgr, rim, -1, new Scalar(ink.Val0 * 0.6, ink.Val1 * 0.6, ink.Val2 * 0.6), 2);
    }

    private static Mat Kawung(Mat bgr, double unit, Point c)
    {
        // Four oval petals around a centre, the classic kawung flower, joined into one motif.
        var mask = new Mat(bgr.Size(), MatType.CV_8UC1, Scalar.All(0));
        var axes = new Size((int)(unit * 0.95), (int)(unit * 0.5));
        for (int k = 0; k < 4; k++)
        {
            double a = k * Math.PI / 2 + Math.PI / 4;
            var centre = new Point(c.X + (int)(Math.Cos(a) * unit * 0.75), c.Y + (int)(Math.Sin(a) * unit * 0.75));
            Cv2.Ellipse(mask, centre, axes, a * 180 / Math.PI, 0, 360, Scalar.All(255), -1);
        }
        Cv2.Circle(mask, c, (int)(unit * 0.55), Scalar.All(255), -1);
        return mask;
    }

    private static Mat Star(Mat bgr, double unit, Point c)
    {
        var mask = new Mat(bgr.Size(), MatType.CV_8UC1, Scalar.All(0));
        var points = new Point[16];
        for (int k = 0; k < points.Length; k++)
        {
            double r = (k % 2 == 0 ? 1.6 : 0.85) * unit, a = k * Math.PI / 8 - Math.PI / 2;
            points[k] = new Point(c.X + (int)(Math.Cos(a) * r), c.Y + (int)(Math.Sin(a) * r));
        }
        Cv2.FillPoly(mask, [points], Scalar.All(255));
        return mask;
    }

    private static Mat Diamond(Mat bgr, double unit, Point c)
    {
        var mask = new Mat(bgr.Size(), MatType.CV_8UC1, Scalar.All(0));
        Point[] points = [new(c.X, c.Y - (int)(unit * 1.5)), new(c.X + (int)(unit * 2.1), c.Y), new(c.X, c.Y + (int)(unit * 1.5)), new(c.X - (int)(unit * 2.1), c.Y)];
        Cv2.FillPoly(mask, [points], Scalar.All(255));
        return mask;
    }

    public void Dispose()
    {
        Picture.Dispose();
        foreach (var m in Motifs) m.Mask.Dispose();
    }

    /// <summary>One motif: its exact mask and a pixel on it to tap.</summary>
    public sealed record Motif(Mat Mask, Point Tap);
}
