/*
 * Draws the tracker's outline on the current camera frame and turns the session's counters into a
 * three-line report. LateUpdate does the work: it returns early with a status text while the
 * source or tracker is missing, otherwise it refreshes the picture, updates the rates about once a
 * second and measures the corner error. Show stores the text before passing it to the label, so
 * Figures is filled even without one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Rendering;
using Batik.Engine.UI;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.Demo;

/// <summary>
/// Shows the session's camera frame with the tracked outline drawn on it, and the tracker's figures:
/// session and tracking state, camera and tracker rates, worker time, and the outline's distance from the
/// simulated cloth's true corners.
/// </summary>
public sealed class TrackerDemoView : Component
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _framesAtMark, _processedAtMark;
    private double _markTime;
    private double _cameraFps, _trackerFps;
    private bool _measured;

    public ARSession? session;
    public CameraBackground? background;
    public Text? figuresText;
    public string markerName = "";

    /// <summary>The last figures shown (for tests and screenshots).</summary>
    public string Figures { get; private set; } = "";

    protected override void LateUpdate()
    {
        var source = session?.Source;
        var tracker = session?.Tracker;
        if (source == null || tracker == null)
        {
            Show("Sesi AR: " + ARSession.State + " — kamera tidak dapat dibuka");
            return;
        }
        // Before the first frame arrives the background keeps whatever picture it had.
        if (source.FrameCount > 0 && background != null)
            background.Picture = TrackingOverlay.DrawOutlines(source.CurrentFrame, tracker.Trackables.Values, 3);

        double now = _clock.Elapsed.TotalSeconds;
        // Rates are averaged over windows of at least one second: 45 new frames in 1.5 s give 30
        // fps. The marks then move together, so both rates cover the same span.
        if (now - _markTime >= 1)
        {
            _cameraFps = (source.FrameCount - _framesAtMark) / (now - _markTime);
            _trackerFps = (tracker.FramesProcessed - _processedAtMark) / (now - _markTime);
            (_framesAtMark, _processedAtMark, _markTime) = (source.FrameCount, tracker.FramesProcessed, now);
            _measured = _markTime > 0;
        }

        tracker.Trackables.TryGetValue(markerName, out var image);
        string state = image == null ? "tidak terlihat" : image.TrackingState.ToString();
        string error = "-";
        if (image != null && session!.SimulatedCamera is { } sim)
        {
            // The error is the largest of the four corner distances, so 1, 2, 0.5 and 3 give "3.0
            // px". Corners are paired by index, so both lists must use the same order.
            var truth = sim.TrueCorners;
            float worst = 0;
            for (int i = 0; i < 4; i++) worst = MathF.Max(worst, Vector2.Distance(truth[i], image.Corners[i]));
            error = worst.ToString("0.0", CultureInfo.InvariantCulture) + " px";
        }
        Show(string.Create(CultureInfo.InvariantCulture,
            $"Sesi: {tracker.SessionState}   Motif '{markerName}': {state}\n" +
            $"Kamera {Rate(_cameraFps)} fps · pelacak {Rate(_trackerFps)} fps · {tracker.LastProcessMilliseconds:0.0} ms/frame · dilewati {tracker.FramesDropped}\n" +
            $"Galat sudut (maks.): {error}"));
    }

    /// <summary>
    /// Shows a placeholder until the first window closes, since the rates are still zero then.
    /// </summary>
    private string Rate(double fps) => _measured ? fps.ToString("0", CultureInfo.InvariantCulture) : "…";

    private void Show(string text)
    {
        Figures = text;
        if (figuresText != null) figuresText.Value = text;
    }
}
