/*
 * Prints diagnostics about the tracker for a person to read and saves pictures under /tmp; it has
 * no assertions, so only an exception fails it. It first rates the fixture cloths as references,
 * then tracks the chosen motif in several poses and reports error and timing. Last it shows other
 * cloths to the same library and tallies why they were rejected.
 */
using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;
using Batik.Vision.Tests.Fixtures;
using Batik.Vision.Tracking;
using Xunit.Abstractions;

namespace Batik.Vision.Tests;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        foreach (var n in new[] { "chosen", "other-kawung", "parang", "ceplok", "tiled", "plain", "low-contrast" })
        {
            var q = ReferenceImageValidator.EvaluateQuality(TrackerFixture.ByName(n));
            output.WriteLine($"{n}: {q}");
            File.WriteAllBytes($"/tmp/probe-{n}.png", PictureCodec.EncodePng(TrackerFixture.ByName(n)));
        }
        var lib = TrackerFixture.LibraryWith(TrackerFixture.Chosen);
        using var cam = new SimulatedCameraSource(TrackerFixture.Chosen, seed: 3);
        using var pipe = new ImageTrackingPipeline();
        // Each tuple holds x, y, distance, tilt X, tilt Y and roll, in the order SetPose takes
        // them.
        var poses = new[] { (0.0, 0.0, 0.25, 0.0, 0.0, 0.0), (0.02, -0.01, 0.2, 30, 0, 45), (0, 0, 0.35, 0, -40, 120), (0, 0, 0.45, 40, 0, 200), (0,0,0.15,-40,0,-90), (0,0,0.3,25,25,10)};
        int i = 0;
        foreach (var p in poses)
        {
            cam.SetPose(p.Item1, p.Item2, p.Item3, p.Item4, p.Item5, p.Item6);
            // Without the reset, the outline from the previous pose could influence this one.
            pipe.Reset();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            TrackedImagesChanges ch = TrackedImagesChanges.Empty;
            Picture frame = null!;
            // A new image needs more than one frame to be confirmed, so three are run and the last
            // result is kept. The time reported below is the mean per frame and includes
            // rendering.
            for (int f = 0; f < 3; f++) { frame = cam.RenderFrame(f); ch = pipe.Process(frame, f / 30.0, lib); }
            var t = pipe.Trackables.FirstOrDefault();
            var truth = cam.TrueCorners;
            string err = t == null ? "none" : string.Join(",", Enumerable.Range(0, 4).Select(k => Vector2.Distance(t.Corners[k], truth[k]).ToString("0.0")));
            output.WriteLine($"pose {p}: {(t == null ? pipe.LastRejections["chosen"] : "found")} err {err} ms {sw.ElapsedMilliseconds / 3.0:0.0} kp {pipe.LastKeypointCount}");
            if (t != null) output.WriteLine($"  pose {t.Pose.Position} vs {cam.Pose.Position}; angle {AngleBetween(t.Pose.Rotation, cam.Pose.Rotation):0.0}");
            File.WriteAllBytes($"/tmp/probe-frame{i++}.png", PictureCodec.EncodePng(t == null ? frame : TrackingOverlay.DrawOutline(frame, t)));
        }
        foreach (var n in new[] { "other-kawung", "parang", "ceplok", "tiled", "plain" })
        {
            cam.SetPicture(TrackerFixture.ByName(n));
            cam.SetPose(0, 0, 0.25, 10, 5, 30);
            pipe.Reset();
            var reasons = new Dictionary<string, int>();
            int found = 0;
            for (int f = 0; f < 30; f++)
            {
                cam.SetPose(0, 0, 0.2 + f * 0.005, f - 15, 5, f * 12);
                pipe.Process(cam.RenderFrame(f), f / 30.0, lib);
                var r = pipe.LastRejections["chosen"]; if (r == "") found++;
                // Only the first word of a reason is the key, so reasons that differ in their
                // figures are counted together. An accepted frame has an empty reason and is
                // tallied under an empty key.
                var key = r.Split(' ')[0]; reasons[key] = reasons.GetValueOrDefault(key) + 1;
            }
            output.WriteLine($"{n}: found {found}; " + string.Join(", ", reasons.Select(kv => kv.Key + "=" + kv.Value)));
        }
    }

    private static double AngleBetween(Quaternion a, Quaternion b) => 2 * Math.Acos(Math.Min(1, Math.Abs(Quaternion.Dot(a, b)))) * 180 / Math.PI;
}
