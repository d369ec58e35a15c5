using OpenCvSharp;

namespace Batik.Vision.Camera;

/// <summary>A video file played at its own frame rate, starting over at its end.</summary>
public sealed class VideoFileSource : CameraSourceBase
{
    private readonly string _path;
    private VideoCapture? _capture;
    private readonly Mat _frame = new();
    private double _frameInterval;
    private double _nextFrameAt;
    private int _loops;

    /// <param name="clock">What the frames are paced by; wall-clock time when null.</param>
    public VideoFileSource(string path, double horizontalFovDegrees = 60, CameraClock? clock = null)
        : base(Path.GetFileName(path), horizontalFovDegrees, clock)
    {
        _path = path;
    }

    /// <summary>Times the file has started over (reader thread writes, anyone reads).</summary>
    public int LoopCount => Volatile.Read(ref _loops);

    /// <summary>Frame rate the file reports (30 when it reports none).</summary>
    public double FramesPerSecond { get; private set; } = 30;

    protected override bool Open()
    {
        if (!File.Exists(_path))
        {
            Fail(CameraSourceState.NotFound, "no video file " + _path);
            return false;
        }
        GrantPermission();
        _capture = new VideoCapture(_path);
        if (!_capture.IsOpened())
        {
            _capture.Dispose();
            _capture = null;
            Fail(CameraSourceState.Failed, "cannot decode " + _path);
            return false;
        }
        double fps = _capture.Get(VideoCaptureProperties.Fps);
        FramesPerSecond = fps is > 0.5 and < 1000 ? fps : 30;
        _frameInterval = 1.0 / FramesPerSecond;
        _nextFrameAt = 0;
        return true;
    }

    protected override Mat? Capture()
    {
        var capture = _capture!;
        if (!WaitUntil(_nextFrameAt)) return null;
        _nextFrameAt = Math.Max(_nextFrameAt + _frameInterval, Now - _frameInterval);
        if (capture.Read(_frame) && !_frame.Empty()) return _frame;
        // End of the file: start over from the first frame.
        capture.Set(VideoCaptureProperties.PosFrames, 0);
        Interlocked.Increment(ref _loops);
        return capture.Read(_frame) && !_frame.Empty() ? _frame : null;
    }

    protected override void Close()
    {
        _capture?.Release();
        _capture?.Dispose();
        _capture = null;
    }

    protected override void DisposeResources() => _frame.Dispose();
}
