/*
 * Times separate OpenCV steps of planar tracking, so that their costs can be compared. Corner and
 * descriptor extraction runs first under several settings, then brute-force and LSH matching on
 * descriptors from one simulated frame and one picture, and last two robust homography estimators
 * on random points. Each figure is the mean time in milliseconds over a fixed number of repeats.
 */
using System.Diagnostics;
using Batik.Vision;
using Batik.Vision.Camera;
using OpenCvSharp;
namespace Batik.Bench.Vision;
public sealed class ProfileTmp : IBenchmark
{
    public string Name => "tmp.profile";
    public void Run(BenchReport report)
    {
        OpenCvRuntime.LimitThreads(1);
        var chosen = BenchPictures.Batik(11);
        var other = BenchPictures.Batik(29);
        // The camera looks at the other cloth, not at the one the reference descriptors come from,
        // so the matching below is timed on a pair that does not belong together.
        using var cam = new SimulatedCameraSource(other, 640, 480, seed: 2);
        cam.SetPose(0, 0, 0.18, 30, 20, 40);
        using var grey = Batik.Vision.Imaging.PictureMat.ToGrey(cam.RenderFrame(0));
        using var refGrey = Batik.Vision.Imaging.PictureMat.ToGrey(chosen);
        foreach (var (n, ft) in new[] { (1000, 12), (1000, 20), (500, 20), (700, 20) })
        {
            using var orb = ORB.Create(n, 1.2f, 8, 19, 0, 2, ORBScoreType.Harris, 31, ft);
            using var d = new Mat();
            var sw = Stopwatch.StartNew();
            KeyPoint[] kp = [];
            for (int i = 0; i < 50; i++) orb.DetectAndCompute(grey, null, out kp, d);
            report.Figure($"orb {n} fast{ft}", sw.Elapsed.TotalMilliseconds / 50, "ms");
            // Corner detection alone, at the same threshold and on the same frame, shows how much
            // of the ORB time above it could account for.
            using var fast = FastFeatureDetector.Create(ft);
            sw.Restart();
            for (int i = 0; i < 50; i++) fast.Detect(grey);
            report.Figure($"fast{ft} only", sw.Elapsed.TotalMilliseconds / 50, "ms");
        }
        using var orb2 = ORB.Create(1000, 1.2f, 8, 19, 0, 2, ORBScoreType.Harris, 31, 12);
        using var fd = new Mat(); using var rd = new Mat();
        orb2.DetectAndCompute(grey, null, out var fk, fd);
        using var orb3 = ORB.Create(2000, 1.2f, 8, 19, 0, 2, ORBScoreType.Harris, 31, 12);
        orb3.DetectAndCompute(refGrey, null, out var rk, rd);
        using var bf = new BFMatcher(NormTypes.Hamming);
        var sw2 = Stopwatch.StartNew();
        for (int i = 0; i < 20; i++) bf.KnnMatch(fd, rd, 2);
        report.Figure($"knn {fk.Length}x{rk.Length}", sw2.Elapsed.TotalMilliseconds / 20, "ms");
        using (var fl = new FlannBasedMatcher(new OpenCvSharp.Flann.LshIndexParams(6, 12, 1)))
        {
            // The index is built before the stopwatch restarts, so the figure holds query time
            // only.
            fl.Add([rd]); fl.Train();
            sw2.Restart();
            for (int i = 0; i < 20; i++) fl.KnnMatch(fd, 2);
            report.Figure($"lsh knn {fk.Length}x{rk.Length}", sw2.Elapsed.TotalMilliseconds / 20, "ms");
        }
        // Row ranges are views on the existing descriptors, not copies. They need at least 600
        // frame rows and 1300 reference rows, or OpenCV throws.
        using (var fd5 = fd.RowRange(0, 600)) using (var rd5 = rd.RowRange(0, 1300))
        {
            sw2.Restart();
            for (int i = 0; i < 20; i++) bf.KnnMatch(fd5, rd5, 2);
            report.Figure($"knn 600x1300", sw2.Elapsed.TotalMilliseconds / 20, "ms");
        }
        // Source and target points are drawn independently, so no real homography links the 150
        // pairs and few inliers can be expected. That works against an early stop on the 0.995
        // confidence, which makes this a costly case within the limit of 2000 iterations.
        var rnd = new Random(1);
        var src = Enumerable.Range(0, 150).Select(_ => new Point2f(rnd.Next(480), rnd.Next(480))).ToArray();
        var dst = Enumerable.Range(0, 150).Select(_ => new Point2f(rnd.Next(640), rnd.Next(480))).ToArray();
        using var sm = Mat.FromArray(src); using var dm = Mat.FromArray(dst); using var mask = new Mat();
        sw2.Restart();
        for (int i = 0; i < 20; i++) Cv2.FindHomography(sm, dm, HomographyMethods.Ransac, 4, mask, 2000, 0.995).Dispose();
        report.Figure("ransac 150 random", sw2.Elapsed.TotalMilliseconds / 20, "ms");
        sw2.Restart();
        for (int i = 0; i < 20; i++) Cv2.FindHomography(sm, dm, HomographyMethods.USAC_MAGSAC, 4, mask, 2000, 0.995).Dispose();
        report.Figure("magsac 150 random", sw2.Elapsed.TotalMilliseconds / 20, "ms");
    }
}
