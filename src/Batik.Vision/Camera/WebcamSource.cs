/*
 * Reads live frames from a V4L2 device node through OpenCV. Open tests the node in steps, so a
 * missing node, a refused one and one OpenCV cannot use end in different states, and only then
 * requests size and rate. Capture fills one matrix again and again, and Close drops the capture
 * but leaves that matrix to DisposeResources.
 */
using OpenCvSharp;

namespace Batik.Vision.Camera;

/// <summary>A V4L2 webcam read through OpenCV. A device node that cannot be opened for reading counts as a refused permission.</summary>
public sealed class WebcamSource : CameraSourceBase
{
    private readonly CameraDeviceInfo _device;
    private readonly int _requestedWidth, _requestedHeight, _requestedFps;
    private VideoCapture? _capture;
    /// <summary>
    /// Capture returns this same matrix each time, so a frame holds only until the next read writes
    /// into it.
    /// </summary>
    private readonly Mat _frame = new();

    public WebcamSource(CameraDeviceInfo device, int requestedWidth = 640, int requestedHeight = 480, int requestedFps = 30, double horizontalFovDegrees = 60)
        : base(device.Name, horizontalFovDegrees)
    {
        _device = device;
        _requestedWidth = requestedWidth;
        _requestedHeight = requestedHeight;
        _requestedFps = requestedFps;
    }

    public CameraDeviceInfo Device => _device;

    /// <summary>Whether the device opens for capture now (it is released again at once), for choosing a camera that works.</summary>
    public static bool CanOpen(CameraDeviceInfo device)
    {
        if (!File.Exists(device.Path)) return false;
        try
        {
            // Opened only to test read access: a refusal throws here and the catch below turns it
            // into false.
            using (new FileStream(device.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) { }
            int index = CameraDevices.IndexOf(device.Path);
            using var capture = index >= 0 ? new VideoCapture(index, VideoCaptureAPIs.V4L2) : new VideoCapture(device.Path, VideoCaptureAPIs.V4L2);
            return capture.IsOpened();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OpenCVException)
        {
            return false;
        }
    }
    public override bool IsFrontFacing => _device.IsFrontFacing;

    protected override bool Open()
    {
        if (!File.Exists(_device.Path))
        {
            Fail(CameraSourceState.NotFound, "no camera at " + _device.Path);
            return false;
        }
        try
        {
            // Disposed when the try block ends, so the probe's handle is closed before OpenCV
            // opens the device.
            using var probe = new FileStream(_device.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (UnauthorizedAccessException)
        {
            Fail(CameraSourceState.PermissionDenied, "no access to " + _device.Path);
            return false;
        }
        catch (IOException e)
        {
            Fail(CameraSourceState.Failed, e.Message);
            return false;
        }
        GrantPermission();
        int index = CameraDevices.IndexOf(_device.Path);
        // A negative index means the path gave no device number, so the path itself is opened.
        _capture = index >= 0 ? new VideoCapture(index, VideoCaptureAPIs.V4L2) : new VideoCapture(_device.Path, VideoCaptureAPIs.V4L2);
        if (!_capture.IsOpened())
        {
            _capture.Dispose();
            _capture = null;
            Fail(CameraSourceState.Failed, "could not open " + _device.Path);
            return false;
        }
        // These are requests whose results are not checked; the driver may settle on other values,
        // so take the real size from the frame.
        _capture.Set(VideoCaptureProperties.FrameWidth, _requestedWidth);
        _capture.Set(VideoCaptureProperties.FrameHeight, _requestedHeight);
        _capture.Set(VideoCaptureProperties.Fps, _requestedFps);
        return true;
    }

    protected override Mat? Capture()
    {
        var capture = _capture;
        if (capture == null) return null;
        if (!capture.Read(_frame) || _frame.Empty())
        {
            // A failed read waits 30 ms, say from 2.00 to 2.03 s, so repeated failures do not spin
            // the caller.
            WaitUntil(Now + 0.03);
            return null;
        }
        return _frame;
    }

    protected override void Close()
    {
        // The null checks let this run after a failed Open or a second time.
        _capture?.Release();
        _capture?.Dispose();
        _capture = null;
    }

    protected override void DisposeResources() => _frame.Dispose();
}
