/*
 * Builds repeatable test pictures from a seed by drawing with OpenCV and converting the result to
 * a Picture. Motif paints a ground, one of three base layouts, scattered ornaments and then noise,
 * in that order; the tiled and low-contrast pictures are derived from its output, while the plain
 * cloth is only ground and noise. One Random is passed through every step, so adding, removing or
 * reordering a draw changes everything drawn after it for the same seed. Colours are in OpenCV's
 * BGR order until ToPicture converts them.
 */
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Tests.Fixtures;

public enum BatikStyle { Kawung, Parang, Ceplok }

/// <summary>
/// Batik-like test pictures drawn with a seed: a repeating base layout (kawung ellipses, parang diagonals,
/// ceplok rosettes) whose every repeat carries its own ornaments and colours, over a cloth-coloured ground
/// with noise. Also the hard cases: an exactly tiled picture, a plain cloth and a low-contrast picture.
/// To run the same tests on real motif art, load it with <see cref="Load"/> instead.
/// </summary>
public static class BatikPictureGenerator
{
    /// <summary>
    /// Blue, green, red: the first ink is a dark reddish brown with red 90, not a blue.
    /// </summary>
    private static readonly Scalar[] Inks =
    [
        new(30, 40, 90), new(20, 25, 35), new(90, 50, 20), new(40, 80, 140), new(60, 30, 110), new(20, 60, 70), new(120, 90, 40),
    ];

    public static Picture Motif(BatikStyle style, int seed, int size = 1024)
    {
        var random = new Random(seed);
        using var m = new Mat(size, size, MatType.CV_8UC3, Ground(random));
        switch (style)
        {
            case BatikStyle.Kawung: DrawKawung(m, random); break;
            case BatikStyle.Parang: DrawParang(m, random); break;
            default: DrawCeplok(m, random); break;
        }
        // The count grows with the side, not the area: 170 ornaments at 1024 pixels.
        Scatter(m, random, size / 6);
        // Noise comes last so that it also covers the ornaments.
        AddNoise(m, random, 6);
        return ToPicture(m);
    }

    /// <summary>One small tile repeated exactly: every ornament has many identical twins.</summary>
    public static Picture Tiled(int seed, int size = 1024, int tiles = 4)
    {
        // The tile is drawn at its final size, 256 pixels for the defaults, so its details are
        // smaller than those of a full motif but are never rescaled.
        var tile = Motif(BatikStyle.Ceplok, seed, size / tiles);
        var picture = new Picture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The remainders wrap the position into the tile, at 4 bytes a pixel. With
                // 256-pixel tiles, x = 300 in row 0 reads tile column 44, byte 176, and writes
                // byte 1200. A size that does not divide evenly ends in a partial tile.
                int si = ((y % tile.Height) * tile.Width + x % tile.Width) * 4, di = (y * size + x) * 4;
                Array.Copy(tile.Pixels, si, picture.Pixels, di, 4);
            }
        return picture;
    }

    /// <summary>An undyed cloth: a flat colour with a faint weave.</summary>
    public static Picture PlainCloth(int seed, int size = 1024)
    {
        var random = new Random(seed);
        using var m = new Mat(size, size, MatType.CV_8UC3, new Scalar(176, 206, 222));
        AddNoise(m, random, 2);
        return ToPicture(m);
    }

    /// <summary>A real motif washed out to a few grey levels around mid-grey.</summary>
    public static Picture LowContrast(int seed, int size = 1024)
    {
        var source = Motif(BatikStyle.Kawung, seed, size);
        using var m = PictureMat.ToRgbaMat(source);
        using var grey = new Mat();
        Cv2.CvtColor(m, grey, ColorConversionCodes.RGBA2GRAY);
        Cv2.MeanStdDev(grey, out var mean, out var std);
        using var washed = new Mat();
        // A linear stretch that moves the mean to 128 and the standard deviation to 5. With mean
        // 150 and deviation 50 the gain is 0.1 and the offset 113, so grey 200 becomes 133.
        // Math.Max stops a nearly flat source from being amplified more than fivefold or dividing
        // by zero.
        grey.ConvertTo(washed, MatType.CV_8UC1, 5.0 / Math.Max(1, std.Val0), 128 - mean.Val0 * 5.0 / Math.Max(1, std.Val0));
        return PictureMat.ToPicture(washed, sourceIsBgr: false);
    }

    /// <summary>Real sample art (PNG or JPEG) when it is available.</summary>
    public static Picture? Load(string path) => PictureCodec.DecodeFile(path);

    private static Scalar Ground(Random r) => new(150 + r.Next(40), 190 + r.Next(30), 215 + r.Next(30));

    private static Scalar Ink(Random r) => Inks[r.Next(Inks.Length)];

    private static void DrawKawung(Mat m, Random r)
    {
        int size = m.Cols;
        // Five to seven cells a side, so 204 down to 146 pixels at size 1024.
        int cell = size / (5 + r.Next(3));
        // Runs one cell past the last whole one, because centres sit on grid corners and the right
        // and bottom edges need their half-visible figures too.
        for (int cy = 0; cy <= size / cell; cy++)
            for (int cx = 0; cx <= size / cell; cx++)
            {
                var centre = new Point(cx * cell + r.Next(-cell / 10, cell / 10), cy * cell + r.Next(-cell / 10, cell / 10));
                var ink = Ink(r);
                int a = cell / 2 - 4, b = cell / 4 + r.Next(cell / 10);
                for (int k = 0; k < 4; k++)
                {
                    // Four petals on the diagonals, at 45, 135, 225 and 315 degrees, each turned
                    // by -8 to 7 degrees so that no two repeats match exactly.
                    double angle = 45 + 90 * k + r.Next(-8, 8);
                    double rad = angle * Math.PI / 180;
                    var c = new Point(centre.X + (int)(Math.Cos(rad) * a * 0.55), centre.Y + (int)(Math.Sin(rad) * a * 0.55));
                    Cv2.Ellipse(m, c, new Size(a / 2, b / 2), angle, 0, 360, ink, -1, LineTypes.AntiAlias);
                    // The inner ring is 5 pixels smaller on both half-axes, which stay at zero or
                    // above from a cell of 40 pixels up; smaller pictures can go below that.
                    Cv2.Ellipse(m, c, new Size(a / 2 - 5, b / 2 - 5), angle, 0, 360, Ground(r), 2 + r.Next(2), LineTypes.AntiAlias);
                    Cv2.Circle(m, c, 3 + r.Next(6), Ground(r), -1, LineTypes.AntiAlias);
                }
                Cv2.Circle(m, centre, 4 + r.Next(8), Ink(r), -1, LineTypes.AntiAlias);
                Ornament(m, r, centre + new Point(cell / 2, cell / 2), cell / 5);
            }
    }

    private static void DrawParang(Mat m, Random r)
    {
        int size = m.Cols;
        int band = size / (4 + r.Next(3));
        // Lines run down to the right at 45 degrees, so those starting left of the picture are
        // needed to fill its lower-left half.
        for (int start = -size; start < 2 * size; start += band)
        {
            var ink = Ink(r);
            Cv2.Line(m, new Point(start, 0), new Point(start + size, size), ink, 6 + r.Next(6), LineTypes.AntiAlias);
            int step = band / 2 + r.Next(band / 4);
            // t is halved on both axes below, so it must run to twice the size to reach the bottom
            // edge.
            for (int t = 0; t < size * 2; t += step)
            {
                var p = new Point(start + t / 2 + band / 3, t / 2);
                // Skips hooks well outside the picture before any random draw, so they use up no
                // numbers; changing this test would alter the rest of the picture.
                if (p.X < -band || p.X > size + band || p.Y > size + band) continue;
                // The parang "S" hook, different in size and turn on every repeat.
                Cv2.Ellipse(m, p, new Size(band / 4 + r.Next(band / 8), band / 7 + r.Next(band / 10)), 45 + r.Next(-20, 20), 0, 200 + r.Next(80), ink, 4 + r.Next(4), LineTypes.AntiAlias);
                Cv2.Circle(m, p + new Point(band / 6, -band / 6), 5 + r.Next(7), Ink(r), -1, LineTypes.AntiAlias);
                if (r.NextDouble() < 0.6) Ornament(m, r, p + new Point(-band / 3, band / 5), band / 6);
            }
        }
    }

    private static void DrawCeplok(Mat m, Random r)
    {
        int size = m.Cols;
        int cell = size / (3 + r.Next(3));
        // The extra row and column cover what integer division leaves over: at 1024 with five
        // cells of 204, the last 4 pixels.
        for (int cy = 0; cy < size / cell + 1; cy++)
            for (int cx = 0; cx < size / cell + 1; cx++)
            {
                var centre = new Point(cx * cell + cell / 2, cy * cell + cell / 2);
                // Gives 4, 6, 8 or 10 petals.
                int petals = 4 + 2 * r.Next(4);
                var ink = Ink(r);
                for (int k = 0; k < petals; k++)
                {
                    double angle = 360.0 * k / petals + r.Next(-6, 6);
                    double rad = angle * Math.PI / 180;
                    var c = new Point(centre.X + (int)(Math.Cos(rad) * cell * 0.25), centre.Y + (int)(Math.Sin(rad) * cell * 0.25));
                    // Thickness -1 fills the petal and 3 only outlines it, chosen per petal, so
                    // rosettes with the same petal count still differ.
                    Cv2.Ellipse(m, c, new Size(cell / 6 + r.Next(cell / 12), cell / 12 + r.Next(cell / 20)), angle, 0, 360, ink, r.NextDouble() < 0.5 ? -1 : 3, LineTypes.AntiAlias);
                }
                Cv2.Rectangle(m, new Rect(cx * cell + 3, cy * cell + 3, cell - 6, cell - 6), Ink(r), 2 + r.Next(3), LineTypes.AntiAlias);
                Cv2.Circle(m, centre, cell / 10 + r.Next(cell / 12), Ink(r), -1, LineTypes.AntiAlias);
                Ornament(m, r, new Point(cx * cell + cell / 8 + r.Next(cell / 8), cy * cell + cell / 8 + r.Next(cell / 8)), cell / 7);
            }
    }

    /// <summary>A small isen-isen ornament: a cross, a triangle of dots, a spiral or a star.</summary>
    private static void Ornament(Mat m, Random r, Point p, int s)
    {
        var ink = Ink(r);
        // A floor of 6 keeps the halved and thirded sizes below from shrinking to nothing.
        s = Math.Max(6, s);
        switch (r.Next(4))
        {
            case 0:
                Cv2.Line(m, p + new Point(-s / 2, 0), p + new Point(s / 2, 0), ink, 3, LineTypes.AntiAlias);
                Cv2.Line(m, p + new Point(0, -s / 2), p + new Point(0, s / 2), ink, 3, LineTypes.AntiAlias);
                break;
            case 1:
                // Steps of 2.1 radians are about 120 degrees, which spaces the three dots evenly.
                for (int k = 0; k < 3; k++) Cv2.Circle(m, p + new Point((int)(Math.Cos(k * 2.1) * s / 2), (int)(Math.Sin(k * 2.1) * s / 2)), 3 + r.Next(3), ink, -1, LineTypes.AntiAlias);
                break;
            case 2:
                Cv2.Ellipse(m, p, new Size(s / 2, s / 3), r.Next(180), 0, 270, ink, 3, LineTypes.AntiAlias);
                break;
            default:
                // Each step turns 144 degrees, two fifths of a circle, so joining the points in
                // order crosses the middle and draws a five-pointed star instead of a pentagon.
                var pts = Enumerable.Range(0, 5).Select(k => p + new Point((int)(Math.Cos(k * 4 * Math.PI / 5 + 0.3) * s / 2), (int)(Math.Sin(k * 4 * Math.PI / 5 + 0.3) * s / 2))).ToArray();
                Cv2.Polylines(m, [pts], true, ink, 2, LineTypes.AntiAlias);
                break;
        }
    }

    private static void Scatter(Mat m, Random r, int count)
    {
        for (int i = 0; i < count; i++)
            Ornament(m, r, new Point(r.Next(m.Cols), r.Next(m.Rows)), 8 + r.Next(24));
    }

    private static void AddNoise(Mat m, Random r, double sigma)
    {
        // Signed 16-bit values hold the negative half of the noise and sums beyond 255, which an
        // 8-bit matrix would clip too early.
        using var noise = new Mat(m.Size(), MatType.CV_16SC3);
        // Randn draws from OpenCV's own generator, so it is seeded from r; otherwise the noise
        // would not follow the picture's seed.
        Cv2.SetTheRNG((ulong)r.Next());
        Cv2.Randn(noise, Scalar.All(0), Scalar.All(sigma));
        using var wide = new Mat();
        m.ConvertTo(wide, MatType.CV_16SC3);
        Cv2.Add(wide, noise, wide);
        // Writes back into the caller's matrix and saturates: 250 plus 10 is stored as 255 instead
        // of wrapping to 4.
        wide.ConvertTo(m, MatType.CV_8UC3);
    }

    private static Picture ToPicture(Mat bgr) => PictureMat.ToPicture(bgr, sourceIsBgr: true);
}
