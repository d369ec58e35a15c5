using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Camera;

/// <summary>
/// One picture delivered as a camera stream at a fixed rate, so consumers that wait for new frames
/// behave as with a real camera.
/// </summary>
public sealed class StillPictureSource : CameraSourceBase
{
    private readonly string? _path;
    private Picture? _picture;
    private Mat? _frame;
    private double _nextFrameAt;

    public StillPictureSource(Picture picture, string name = "Picture", double framesPerSecond = 30, double horizontalFovDegrees = 60)
        : base(name, horizontalFovDegrees)
    {
        _picture = picture;
        FramesPerSecond = framesPerSecond;
    }

    /// <summary>A PNG, JPEG or WebP file, decoded when the source starts.</summary>
    public StillPictureSource(string path, double framesPerSecond = 30, double horizontalFovDegrees = 60)
        : base(Path.GetFileName(path), horizontalFovDegrees)
    {
        _path = path;
        FramesPerSecond = framesPerSecond;
    }

    public double FramesPerSecond { get; }

    protected override bool CapturedFramesAreBgr => false;

    protected override bool Open()
    {
        if (_picture == null && _path != null)
        {
            if (!File.Exists(_path)) { Fail(CameraSourceState.NotFound, "no picture " + _path); return false; }
            _picture = PictureCodec.DecodeFile(_path);
            if (_picture == null) { Fail(CameraSourceState.Failed, "cannot decode " + _path); return false; }
        }
        GrantPermission();
        _frame ??= PictureMat.ToRgbaMat(_picture!);
        _nextFrameAt = 0;
        return true;
    }

    protected override Mat? Capture()
    {
        if (!WaitUntil(_nextFrameAt)) return null;
        _nextFrameAt += 1.0 / Math.Max(0.1, FramesPerSecond);
        return _frame;
    }

    protected override void Close() { }

    protected override void DisposeResources() => _frame?.Dispose();
}
