using System.Collections.Concurrent;
using System.Diagnostics;
using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Vision.Camera;
using Batik.Vision.Imaging;

namespace Batik.Vision.Tracking;

/// <summary>
/// The tracked-image manager. Call <see cref="Update"/> once per frame on the main thread, after the camera
/// source's own Update: it hands the newest camera frame to a worker thread (a frame the worker has not
/// taken yet is replaced, so stale frames are dropped), collects the worker's results and publishes one
/// change list per frame through <see cref="TrackedImagesChanged"/> and <see cref="LastChanges"/>.
/// Everything public is for the main thread, except the library whose add-image jobs run on their own.
/// </summary>
public sealed class ImageTracker : IDisposable
{
    private sealed class PendingFrame
    {
        public Picture? Picture;
        /// <summary>The frame as the camera reader's grey copy, when the source keeps one (then <see cref="Picture"/> is unused).</summary>
        public readonly OpenCvSharp.Mat Grey = new();
        public bool HasGrey;
        public double Time;
        public int Generation;
        public CameraIntrinsics Intrinsics;
    }

    private sealed record Result(int Generation, TrackedImagesChanges Changes);

    private readonly ImageTrackingPipeline _pipeline;
    private readonly Thread _worker;
    private readonly object _slotLock = new();
    private readonly AutoResetEvent _frameReady = new(false);
    private readonly ConcurrentQueue<Result> _results = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, TrackedImage> _trackables = new(StringComparer.Ordinal);
    private PendingFrame _slot = new();
    private PendingFrame _working = new();
    private bool _slotFull;
    private volatile bool _stopping;
    private volatile ReferenceImageLibrary? _library;
    private volatile int _generation;
    private int _appliedLossGeneration;
    private long _lastSubmittedFrame = -1;
    private bool _hadFrames;
    private bool _sourceLost;
    private long _framesProcessed, _framesDropped;
    private double _lastProcessMs;

    public ImageTracker(TrackerSettings? settings = null)
    {
        Settings = settings ?? new TrackerSettings();
        OpenCvRuntime.LimitThreads(Settings.OpenCvThreads);
        _pipeline = new ImageTrackingPipeline(Settings);
        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "ImageTracker" };
        _worker.Start();
    }

    public TrackerSettings Settings { get; }

    /// <summary>The camera whose frames are tracked; null means none could be opened.</summary>
    public ICameraSource? Source
    {
        get => _source;
        set
        {
            if (ReferenceEquals(_source, value)) return;
            _source = value;
            _lastSubmittedFrame = -1;
        }
    }

    private ICameraSource? _source;

    /// <summary>Frames are only handed to the worker while enabled.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The pictures to look for; an empty run-time library comes from <see cref="CreateRuntimeLibrary"/>.</summary>
    public ReferenceImageLibrary? ReferenceLibrary
    {
        get => _library;
        set => _library = value;
    }

    public ArSessionState SessionState { get; private set; } = ArSessionState.None;

    /// <summary>The pictures currently known (Tracking or Limited), by reference name.</summary>
    public IReadOnlyDictionary<string, TrackedImage> Trackables => _trackables;

    /// <summary>Changes published by the last <see cref="Update"/> (empty when nothing changed).</summary>
    public TrackedImagesChanges LastChanges { get; private set; } = TrackedImagesChanges.Empty;

    /// <summary>Raised on the main thread from <see cref="Update"/> when a change list is not empty.</summary>
    public event Action<TrackedImagesChanges>? TrackedImagesChanged;

    public long FramesProcessed => Interlocked.Read(ref _framesProcessed);

    /// <summary>Frames replaced by a newer one before the worker took them.</summary>
    public long FramesDropped => Interlocked.Read(ref _framesDropped);

    /// <summary>Worker time for the last processed frame.</summary>
    public double LastProcessMilliseconds => Volatile.Read(ref _lastProcessMs);

    public static ReferenceImageLibrary CreateRuntimeLibrary() => new();

    public void Update()
    {
        UpdateSessionAndSubmit();
        var added = new Dictionary<string, TrackedImage>();
        var updated = new Dictionary<string, TrackedImage>();
        var removed = new Dictionary<string, TrackedImage>();
        while (_results.TryDequeue(out var result))
        {
            if (result.Generation != _generation) continue; // computed before the camera was lost
            foreach (var t in result.Changes.Added) { removed.Remove(t.ReferenceImageName); added[t.ReferenceImageName] = t; _trackables[t.ReferenceImageName] = t; }
            foreach (var t in result.Changes.Updated)
            {
                if (added.ContainsKey(t.ReferenceImageName)) added[t.ReferenceImageName] = t;
                else updated[t.ReferenceImageName] = t;
                _trackables[t.ReferenceImageName] = t;
            }
            foreach (var t in result.Changes.Removed)
            {
                bool wasNew = added.Remove(t.ReferenceImageName);
                updated.Remove(t.ReferenceImageName);
                if (!wasNew) removed[t.ReferenceImageName] = t;
                _trackables.Remove(t.ReferenceImageName);
            }
        }
        if (_sourceLost)
        {
            foreach (var (name, t) in _trackables.ToArray())
            {
                if (t.TrackingState != TrackingState.Tracking) continue;
                var limited = t with { TrackingState = TrackingState.Limited };
                _trackables[name] = limited;
                if (added.ContainsKey(name)) added[name] = limited; else updated[name] = limited;
            }
        }
        LastChanges = added.Count + updated.Count + removed.Count == 0
            ? TrackedImagesChanges.Empty
            : new TrackedImagesChanges([.. added.Values], [.. updated.Values], [.. removed.Values]);
        if (!LastChanges.IsEmpty) TrackedImagesChanged?.Invoke(LastChanges);
    }

    private void UpdateSessionAndSubmit()
    {
        var source = Source;
        if (source == null)
        {
            SessionState = ArSessionState.Unsupported;
            MarkLost();
            return;
        }
        switch (source.State)
        {
            case CameraSourceState.Playing:
                if (_sourceLost && source.FrameCount != _lastSubmittedFrame) _sourceLost = false;
                break;
            case CameraSourceState.Starting:
                if (!_hadFrames) SessionState = ArSessionState.Initializing;
                return;
            default:
                SessionState = _hadFrames ? ArSessionState.Initializing : (source.State == CameraSourceState.Stopped ? ArSessionState.None : ArSessionState.Unsupported);
                MarkLost();
                return;
        }
        if (!Enabled || source.FrameCount == _lastSubmittedFrame || source.FrameCount == 0) return;
        _lastSubmittedFrame = source.FrameCount;
        _hadFrames = true;
        SessionState = ArSessionState.Tracking;
        var frame = source.CurrentFrame;
        var intrinsics = source.Intrinsics;
        lock (_slotLock)
        {
            var slot = _slot;
            slot.HasGrey = source is CameraSourceBase reader && reader.CopyCurrentGrey(slot.Grey);
            if (!slot.HasGrey)
            {
                if (slot.Picture == null || slot.Picture.Width != frame.Width || slot.Picture.Height != frame.Height)
                    slot.Picture = new Picture(frame.Width, frame.Height);
                Buffer.BlockCopy(frame.Pixels, 0, slot.Picture.Pixels, 0, frame.Pixels.Length);
            }
            slot.Time = _clock.Elapsed.TotalSeconds;
            slot.Generation = _generation;
            slot.Intrinsics = intrinsics;
            if (_slotFull) Interlocked.Increment(ref _framesDropped);
            _slotFull = true;
        }
        _frameReady.Set();
    }

    private void MarkLost()
    {
        if (_sourceLost) return;
        _sourceLost = true;
        if (_trackables.Count > 0) Log.Warning("[ImageTracker] Camera lost; tracked images are now limited");
        _generation++;
        _lastSubmittedFrame = -1;
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _frameReady.WaitOne();
            if (_stopping) return;
            PendingFrame work;
            lock (_slotLock)
            {
                if (!_slotFull) continue;
                (_slot, _working) = (_working, _slot);
                _slotFull = false;
                work = _working;
            }
            try
            {
                if (work.Generation != _appliedLossGeneration)
                {
                    _pipeline.MarkAllLimited();
                    _appliedLossGeneration = work.Generation;
                }
                var started = Stopwatch.GetTimestamp();
                var changes = work.HasGrey
                    ? _pipeline.Process(work.Grey, work.Time, _library, work.Intrinsics)
                    : ProcessPicture(work);
                Volatile.Write(ref _lastProcessMs, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                Interlocked.Increment(ref _framesProcessed);
                if (!changes.IsEmpty) _results.Enqueue(new Result(work.Generation, changes));
            }
            catch (Exception e)
            {
                Log.Exception("[ImageTracker]", e);
            }
        }
    }

    private TrackedImagesChanges ProcessPicture(PendingFrame work)
    {
        using var grey = PictureMat.ToGrey(work.Picture!);
        return _pipeline.Process(grey, work.Time, _library, work.Intrinsics);
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _frameReady.Set();
        _worker.Join(TimeSpan.FromSeconds(5));
        _pipeline.Dispose();
        _frameReady.Dispose();
        _slot.Grey.Dispose();
        _working.Grey.Dispose();
    }
}
