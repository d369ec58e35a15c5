using System.Numerics;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Tracking;

/// <summary>
/// The tracker's per-frame work, synchronous and deterministic: detection, confirmation over consecutive
/// frames, pose, and the added / updated / removed bookkeeping. <see cref="ImageTracker"/> runs it on its
/// worker thread; tests and benchmarks call it directly. Not thread-safe.
/// </summary>
/// <remarks>
/// A new picture is added once found in <see cref="TrackerSettings.ConfirmFrames"/> consecutive frames. A
/// tracked picture missing from a frame turns Limited (one update), is Tracking again once confirmed anew,
/// and is removed when it has not been seen for <see cref="TrackerSettings.LostTimeoutSeconds"/>.
/// Tracking pictures are reported as updated on every frame in which they are found.
/// </remarks>
public sealed class ImageTrackingPipeline : IDisposable
{
    private sealed class Entry
    {
        public int Consecutive;
        public TrackedImage? Current;
        public double LastSeen;
        /// <summary>Outline in the previous frame when it was found there, for following.</summary>
        public OpenCvSharp.Point2f[]? Previous;
    }

    private readonly TrackerSettings _settings;
    private readonly PlanarDetector _detector;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private int _nextId = 1;

    public ImageTrackingPipeline(TrackerSettings? settings = null)
    {
        _settings = settings ?? new TrackerSettings();
        OpenCvRuntime.EnsureQuiet();
        _detector = new PlanarDetector(_settings);
    }

    /// <summary>Why the last frame's search for each reference failed ("" when found), for diagnostics.</summary>
    public IReadOnlyDictionary<string, string> LastRejections => _rejections;
    private readonly Dictionary<string, string> _rejections = new(StringComparer.Ordinal);

    /// <summary>Keypoints found in the last frame.</summary>
    public int LastKeypointCount => _detector.KeypointCount;

    public IEnumerable<TrackedImage> Trackables => _entries.Values.Where(e => e.Current != null).Select(e => e.Current!);

    /// <summary>Processes one frame (RGBA, bottom row first) taken at <paramref name="timeSeconds"/>.</summary>
    public TrackedImagesChanges Process(Picture frame, double timeSeconds, ReferenceImageLibrary? library, CameraIntrinsics? intrinsics = null)
    {
        using var grey = PictureMat.ToGrey(frame);
        return Process(grey, timeSeconds, library, intrinsics ?? CameraIntrinsics.FromHorizontalFieldOfView(frame.Width, frame.Height, _settings.HorizontalFieldOfViewDegrees));
    }

    internal TrackedImagesChanges Process(Mat grey, double timeSeconds, ReferenceImageLibrary? library, CameraIntrinsics intrinsics)
    {
        var images = library?.Snapshot ?? [];
        if (intrinsics.Width != grey.Cols || intrinsics.Height != grey.Rows) intrinsics = intrinsics.Rescaled(grey.Cols, grey.Rows);
        var added = new List<TrackedImage>();
        var updated = new List<TrackedImage>();
        var removed = new List<TrackedImage>();
        _rejections.Clear();
        if (images.Length > 0) _detector.SetFrame(grey);
        foreach (var image in images)
        {
            if (!_entries.TryGetValue(image.Name, out var entry)) _entries[image.Name] = entry = new Entry();
            string reason = "";
            Detection? detection = null;
            if (entry.Previous != null && _settings.FollowBetweenFrames) detection = _detector.Follow(image.Features, entry.Previous, out reason);
            detection ??= _detector.Find(image.Features, out reason);
            entry.Previous = detection?.Corners;
            TrackedPose? pose = null;
            Vector2[]? corners = null;
            if (detection != null)
            {
                corners = detection.Corners.Select(c => new Vector2(c.X, c.Y)).ToArray();
                pose = PoseEstimator.Estimate(corners, intrinsics, image.PhysicalWidth, image.PhysicalHeight);
                if (pose == null) reason = "pose behind camera";
            }
            _rejections[image.Name] = pose != null ? "" : reason;
            entry.Consecutive = pose != null ? entry.Consecutive + 1 : 0;
            var size = new Vector2((float)image.PhysicalWidth, (float)image.PhysicalHeight);
            var current = entry.Current;
            if (pose != null)
            {
                bool confirmed = entry.Consecutive >= _settings.ConfirmFrames;
                if (current != null || confirmed) entry.LastSeen = timeSeconds;
                if (current == null && confirmed)
                {
                    entry.Current = new TrackedImage(_nextId++, image.Name, TrackingState.Tracking, corners!, pose.Value, size, timeSeconds);
                    added.Add(entry.Current);
                }
                else if (current != null && (current.TrackingState == TrackingState.Tracking || confirmed))
                {
                    entry.Current = current with { TrackingState = TrackingState.Tracking, Corners = corners!, Pose = pose.Value, Size = size, TimeSeconds = timeSeconds };
                    updated.Add(entry.Current);
                }
            }
            else if (current != null)
            {
                if (current.TrackingState == TrackingState.Tracking)
                {
                    entry.Current = current with { TrackingState = TrackingState.Limited, TimeSeconds = timeSeconds };
                    updated.Add(entry.Current);
                }
                else if (timeSeconds - entry.LastSeen > _settings.LostTimeoutSeconds)
                {
                    removed.Add(current with { TrackingState = TrackingState.None, TimeSeconds = timeSeconds });
                    entry.Current = null;
                }
            }
        }
        // Pictures no longer in the library are given up at once.
        foreach (var (name, entry) in _entries)
        {
            if (entry.Current != null && !images.Any(i => i.Name == name))
            {
                removed.Add(entry.Current with { TrackingState = TrackingState.None, TimeSeconds = timeSeconds });
                entry.Current = null;
            }
        }
        return added.Count + updated.Count + removed.Count == 0 ? TrackedImagesChanges.Empty : new TrackedImagesChanges(added, updated, removed);
    }

    /// <summary>The camera is gone: every tracked picture turns Limited (no change list; the caller reports it).</summary>
    public void MarkAllLimited()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Consecutive = 0;
            if (entry.Current is { TrackingState: TrackingState.Tracking } t) entry.Current = t with { TrackingState = TrackingState.Limited };
        }
    }

    /// <summary>Forgets every picture without reporting removals.</summary>
    public void Reset() => _entries.Clear();

    public void Dispose() => _detector.Dispose();
}
