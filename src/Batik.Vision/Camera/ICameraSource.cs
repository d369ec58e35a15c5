using Batik.Engine.Imaging;

namespace Batik.Vision.Camera;

/// <summary>
/// A live camera as the app sees it. A reader thread fills a back buffer; the main thread calls
/// <see cref="Update"/> once per frame, which only swaps buffers, so <see cref="CurrentFrame"/> never changes
/// between two Update calls. All members except Dispose are for the main thread.
/// </summary>
public interface ICameraSource : IDisposable
{
    /// <summary>Name shown in a camera list.</summary>
    string Name { get; }

    bool IsFrontFacing { get; }

    CameraSourceState State { get; }

    /// <summary>True from Start until Stop while the source is usable (Starting or Playing).</summary>
    bool IsPlaying { get; }

    CameraPermission Permission { get; }

    /// <summary>Why the source is not playing, or null.</summary>
    string? Error { get; }

    /// <summary>Opens the device and starts the reader thread. Does nothing when already playing.</summary>
    void Start();

    /// <summary>Stops the reader thread and releases the device; <see cref="CurrentFrame"/> stays readable.</summary>
    void Stop();

    /// <summary>Main thread, once per frame: takes the newest frame from the reader. Returns <see cref="DidUpdateThisFrame"/>.</summary>
    bool Update();

    /// <summary>Whether the last <see cref="Update"/> brought a new frame.</summary>
    bool DidUpdateThisFrame { get; }

    /// <summary>Frames taken by <see cref="Update"/> so far.</summary>
    long FrameCount { get; }

    /// <summary>Seconds since Start at which the current frame was captured.</summary>
    double FrameTimeSeconds { get; }

    /// <summary>The newest frame, RGBA, bottom row first; a 16x16 placeholder until the first frame arrives.</summary>
    Picture CurrentFrame { get; }

    /// <summary>Frame width in pixels; at most 16 until the first frame arrives.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Clockwise angle in degrees by which the frame must be turned to be upright (0, 90, 180, 270).</summary>
    int RotationAngle { get; }

    /// <summary>Whether the frame is mirrored vertically (rows must be read in the other order).</summary>
    bool VerticallyMirrored { get; }

    /// <summary>Whether the frame is mirrored left to right (a user-facing camera).</summary>
    bool HorizontallyMirrored { get; }

    /// <summary>Pinhole intrinsics at the current frame size.</summary>
    CameraIntrinsics Intrinsics { get; }
}
