/*
 * Draws synthetic cloth pictures from a seed, so the same arguments give the same motif. Batik
 * paints a jittered grid of four-petal figures and loose dots into a BGR Mat, then converts it to
 * a Picture. Tiled asks Batik for one small picture and copies it row by row across a larger one.
 */
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Bench.Vision;

/// <summary>Seeded kawung-like 1024x1024 pictures for the vision benchmarks (each seed another cloth).</summary>
internal static class BenchPictures
{
    /// <summary>One tile repeated exactly, as generated motif art often is.</summary>
    public static Picture Tiled(int seed, int size = 1024, int tiles = 4)
    {
        // The size must be a multiple of tiles: 1024 / 4 gives a 256-pixel tile, and the copies at
        // x = 0, 256, 512 and 768 end exactly at the row's edge.
        var tile = Batik(seed, size / tiles);
        var picture = new Picture(size, size);
        int stride = tile.Width * 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x += tile.Width)
                Array.Copy(tile.Pixels, (y % tile.Height) * stride, picture.Pixels, (y * size + x) * 4, stride);
        return picture;
    }

    public static Picture Batik(int seed, int size = 1024)
    {
        // Every random choice comes from this one generator in sequence, so adding, removing or
        // reordering a draw changes the pictures of all seeds.
        var r = new Random(seed);
        using var m = new Mat(size, size, MatType.CV_8UC3, new Scalar(160 + r.Next(30), 195 + r.Next(25), 220 + r.Next(25)));
        int cell = size / (5 + r.Next(3));
        // The inclusive bound lets figures reach the far edges: a cell of 204 in 1024 pixels gives
        // centres near 0, 204, up to 1020.
        for (int cy = 0; cy <= size / cell; cy++)
            for (int cx = 0; cx <= size / cell; cx++)
            {
                var centre = new Point(cx * cell + r.Next(-cell / 10, cell / 10), cy * cell + r.Next(-cell / 10, cell / 10));
                var ink = new Scalar(r.Next(20, 140), r.Next(20, 110), r.Next(20, 150));
                for (int k = 0; k < 4; k++)
                {
                    double angle = 45 + 90 * k + r.Next(-8, 8), rad = angle * Math.PI / 180;
                    var c = new Point(centre.X + (int)(Math.Cos(rad) * cell * 0.27), centre.Y + (int)(Math.Sin(rad) * cell * 0.27));
                    Cv2.Ellipse(m, c, new Size(cell / 4, cell / 8 + r.Next(cell / 20)), angle, 0, 360, ink, -1, LineTypes.AntiAlias);
                    Cv2.Circle(m, c, 3 + r.Next(6), new Scalar(200, 220, 230), -1, LineTypes.AntiAlias);
                }
                for (int k = 0; k < 3; k++)
                    Cv2.Circle(m, centre + new Point(r.Next(-cell / 2, cell / 2), r.Next(-cell / 2, cell / 2)), 3 + r.Next(8), new Scalar(r.Next(120), r.Next(120), r.Next(120)), r.Next(2) == 0 ? -1 : 2, LineTypes.AntiAlias);
            }
        return PictureMat.ToPicture(m, sourceIsBgr: true);
    }
}
