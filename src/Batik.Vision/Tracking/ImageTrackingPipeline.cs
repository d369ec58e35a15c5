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
        public Point2f[]? Previous;
        /// <summary>Corners followed by optical flow since the picture was last found or aligned.</summary>
        public FlowTrack? Flow;
        public int FramesOnFlow;
    }

    private readonly TrackerSettings _settings;
    private readonly PlanarDetector _detector;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private ReferenceIndex? _index;
    private int _framesSinceSearch;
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

    /// <summary>How the last frame's pictures were found, by reference name: "search", "flow", "alignment" (absent when not found).</summary>
    public IReadOnlyDictionary<string, string> LastMethods => _methods;
    private readonly Dictionary<string, string> _methods = new(StringComparer.Ordinal);

    public IEnumerable<TrackedImage> Trackables => _entries.Values.Where(e => e.Current != null).Select(e => e.Current!);

    /// <summary>Processes one frame (RGBA, bottom row first) taken at <paramref name="timeSeconds"/>.</summary>
    public TrackedImagesChanges Process(Picture frame, double timeSeconds, ReferenceImageLibrary? library, CameraIntrinsics? intrinsics = null)
    {
        using var grey = PictureMat.ToGrey(frame);
        return Process(grey, timeSeconds, library, intrinsics ?? CameraIntrinsics.FromHorizontalFieldOfView(frame.Width, frame.Height, _settings.HorizontalFieldOfViewDegrees));
    }

    /// <summary>Processes one top-down 8-bit grey frame, as the camera reader hands it over.</summary>
    public TrackedImagesChanges Process(Mat grey, double timeSeconds, ReferenceImageLibrary? library, CameraIntrinsics intrinsics)
    {
        var images = library?.Snapshot ?? [];
        if (intrinsics.Width != grey.Cols || intrinsics.Height != grey.Rows) intrinsics = intrinsics.Rescaled(grey.Cols, grey.Rows);
        _rejections.Clear();
        _methods.Clear();
        var detections = new Detection?[images.Length];
        var reasons = new string[images.Length];
        if (images.Length > 0)
        {
            _detector.SetFrame(grey);
            bool followedAny = FollowKnown(images, detections, reasons);
            if (SearchDue(images, detections, followedAny)) Search(images, detections, reasons);
        }
        var changes = new ChangeLists();
        for (int i = 0; i < images.Length; i++) Record(images[i], detections[i], reasons[i], timeSeconds, intrinsics, changes);
        DropVanished(images, timeSeconds, changes);
        return changes.ToChanges();
    }

    /// <summary>Follows every picture found in the previous frame: optical flow first, direct alignment when the flow breaks.</summary>
    private bool FollowKnown(ReferenceImage[] images, Detection?[] detections, string[] reasons)
    {
        bool any = false;
        for (int i = 0; i < images.Length; i++)
        {
            reasons[i] = "waiting for a search";
            if (!_settings.FollowBetweenFrames || !_entries.TryGetValue(images[i].Name, out var entry) || entry.Previous == null) continue;
            var features = images[i].Features;
            Detection? found = null;
            if (entry.Flow != null)
            {
                bool sharpen = ++entry.FramesOnFlow >= _settings.SharpenEveryFramesOnFlow;
                found = _detector.FollowFlow(features, entry.Flow, sharpen, out reasons[i]);
                if (found != null) _methods[images[i].Name] = sharpen ? "flow+alignment" : "flow";
                if (found != null && sharpen) entry.Flow = null;
            }
            if (found == null)
            {
                found = _detector.Follow(features, entry.Previous, out reasons[i]);
                if (found != null) _methods[images[i].Name] = "alignment";
                entry.Flow = null;
            }
            if (found != null && (entry.Flow == null || entry.Flow.Thinning)) StartFlow(entry, features, found, sharpenSoon: false);
            detections[i] = found;
            any |= found != null;
        }
        return any;
    }

    /// <summary>
    /// While pictures are followed, the others are searched for only every few frames: a search describes
    /// the whole frame, several times the cost of following. A picture that was just lost is searched at once.
    /// </summary>
    private bool SearchDue(ReferenceImage[] images, Detection?[] detections, bool followedAny)
    {
        bool lostOne = false, unfound = false;
        for (int i = 0; i < images.Length; i++)
        {
            if (detections[i] != null) continue;
            unfound = true;
            lostOne |= _entries.TryGetValue(images[i].Name, out var e) && e.Previous != null;
        }
        if (!unfound) return false;
        if (!followedAny || lostOne || ++_framesSinceSearch >= _settings.SearchIntervalWhileFollowing)
        {
            _framesSinceSearch = 0;
            return true;
        }
        return false;
    }

    /// <summary>
    /// One match of the frame against the whole library; the references with the most votes (enough of them)
    /// get the geometric checks, the rest are refused without any.
    /// </summary>
    private void Search(ReferenceImage[] images, Detection?[] detections, string[] reasons)
    {
        var index = IndexFor(images);
        var votes = index.Match(_detector.Describe(), _settings.RatioTest);
        var candidates = new List<int>();
        for (int i = 0; i < images.Length; i++)
        {
            if (detections[i] != null) continue;
            reasons[i] = _detector.KeypointCount < _settings.MinInliers ? "few keypoints" : "few matches";
            if (votes[i].Count >= _detector.RequiredMatches(images[i].Features)) candidates.Add(i);
        }
        candidates.Sort((a, b) => votes[b].Count.CompareTo(votes[a].Count));
        for (int k = 0; k < candidates.Count; k++)
        {
            int i = candidates[k];
            if (k >= _settings.MaxSearchCandidates) { reasons[i] = "outvoted"; continue; }
            detections[i] = _detector.Find(images[i].Features, votes[i], out reasons[i]);
            if (detections[i] == null) continue;
            _methods[images[i].Name] = "search";
            StartFlow(EntryFor(images[i].Name), images[i].Features, detections[i]!, sharpenSoon: true);
        }
    }

    /// <summary>Seeds flow points from a found outline; one found by keypoints alone is less exact than an aligned one, so it is sharpened on the next frame.</summary>
    private void StartFlow(Entry entry, ReferenceFeatures features, Detection found, bool sharpenSoon)
    {
        entry.Flow = _detector.StartFlow(features, found.Corners);
        entry.FramesOnFlow = sharpenSoon ? _settings.SharpenEveryFramesOnFlow - 1 : 0;
    }

    private Entry EntryFor(string name)
    {
        if (!_entries.TryGetValue(name, out var entry)) _entries[name] = entry = new Entry();
        return entry;
    }

    private ReferenceIndex IndexFor(ReferenceImage[] images)
    {
        if (_index != null && ReferenceEquals(_index.Images, images)) return _index;
        _index?.Dispose();
        return _index = new ReferenceIndex(images);
    }

    private sealed class ChangeLists
    {
        public readonly List<TrackedImage> Added = [], Updated = [], Removed = [];

        public TrackedImagesChanges ToChanges() =>
            Added.Count + Updated.Count + Removed.Count == 0 ? TrackedImagesChanges.Empty : new TrackedImagesChanges(Added, Updated, Removed);
    }

    /// <summary>Confirmation, pose and the Tracking / Limited / removed bookkeeping of one picture for this frame.</summary>
    private void Record(ReferenceImage image, Detection? detection, string reason, double timeSeconds, CameraIntrinsics intrinsics, ChangeLists changes)
    {
        var entry = EntryFor(image.Name);
        entry.Previous = detection?.Corners;
        if (detection == null) entry.Flow = null;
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
                changes.Added.Add(entry.Current);
            }
            else if (current != null && (current.TrackingState == TrackingState.Tracking || confirmed))
            {
                entry.Current = current with { TrackingState = TrackingState.Tracking, Corners = corners!, Pose = pose.Value, Size = size, TimeSeconds = timeSeconds };
                changes.Updated.Add(entry.Current);
            }
        }
        else if (current != null)
        {
            if (current.TrackingState == TrackingState.Tracking)
            {
                entry.Current = current with { TrackingState = TrackingState.Limited, TimeSeconds = timeSeconds };
                changes.Updated.Add(entry.Current);
            }
            else if (timeSeconds - entry.LastSeen > _settings.LostTimeoutSeconds)
            {
                changes.Removed.Add(current with { TrackingState = TrackingState.None, TimeSeconds = timeSeconds });
                entry.Current = null;
            }
        }
    }

    /// <summary>Pictures no longer in the library are given up at once.</summary>
    private void DropVanished(ReferenceImage[] images, double timeSeconds, ChangeLists changes)
    {
        foreach (var (name, entry) in _entries)
        {
            if (entry.Current != null && !images.Any(i => i.Name == name))
            {
                changes.Removed.Add(entry.Current with { TrackingState = TrackingState.None, TimeSeconds = timeSeconds });
                entry.Current = null;
                entry.Previous = null;
                entry.Flow = null;
            }
        }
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
    public void Reset()
    {
        _entries.Clear();
        _framesSinceSearch = 0;
    }

    public void Dispose()
    {
        _detector.Dispose();
        _index?.Dispose();
    }
}
