using Batik.Engine;
using Batik.Engine.Imaging;
using Batik.Vision.Imaging;
using OpenCvSharp;

namespace Batik.Vision.Camera;

/// <summary>
/// Shared machinery of every source: one reader thread that opens the device and captures into a back
/// buffer, and a main-thread <see cref="Update"/> that swaps the back buffer to the front. Subclasses only
/// open, capture one frame (pacing themselves) and close.
/// </summary>
public abstract class CameraSourceBase : ICameraSource
{
    /// <summary>Frames in a row that may fail before the source counts as lost.</summary>
    protected virtual int MaxConsecutiveFailures => 30;

    private readonly object _swapLock = new();
    private readonly CameraClock _clock;
    private readonly ManualResetEventSlim _stopSignal = new(false);
    private Thread? _reader;
    private Picture _front = new(16, 16);
    private Picture? _back;
    // The tracker's copy of each frame: grey and top row first, made once on the reader thread.
    private Mat _frontGrey = new();
    private Mat _backGrey = new();
    private bool _backIsNew;
    private double _backTime;
    private int _state = (int)CameraSourceState.Stopped;
    private volatile string? _error;
    private volatile CameraPermission _permission = CameraPermission.Unknown;
    private int _rotation;
    private bool _verticalMirror, _horizontalMirror;
    private bool _disposed;

    protected CameraSourceBase(string name, double horizontalFovDegrees, CameraClock? clock = null)
    {
        Name = name;
        _clock = clock ?? new WallCameraClock();
        HorizontalFieldOfViewDegrees = horizontalFovDegrees;
        OpenCvRuntime.EnsureQuiet();
    }

    public string Name { get; }
    public virtual bool IsFrontFacing => false;
    public CameraSourceState State => (CameraSourceState)Volatile.Read(ref _state);
    public bool IsPlaying => State is CameraSourceState.Starting or CameraSourceState.Playing;
    public CameraPermission Permission => _permission;
    public string? Error => _error;
    public bool DidUpdateThisFrame { get; private set; }
    public long FrameCount { get; private set; }
    public double FrameTimeSeconds { get; private set; }
    public Picture CurrentFrame => _front;

    /// <summary>
    /// <see cref="CurrentFrame"/> as 8-bit grey, top row first, copied into <paramref name="target"/>: what the
    /// tracker works on, without turning the RGBA picture back over. False until the first frame.
    /// Main thread, like <see cref="Update"/>.
    /// </summary>
    internal bool CopyCurrentGrey(Mat target)
    {
        if (_frontGrey.Empty()) return false;
        _frontGrey.CopyTo(target);
        return true;
    }
    public int Width => _front.Width;
    public int Height => _front.Height;

    /// <summary>Horizontal field of view used for <see cref="Intrinsics"/>; a setting, since webcams do not report it.</summary>
    public double HorizontalFieldOfViewDegrees { get; set; }

    public int RotationAngle { get => _rotation; set => _rotation = ((value % 360) + 360) % 360; }
    public bool VerticallyMirrored { get => _verticalMirror; set => _verticalMirror = value; }
    public bool HorizontallyMirrored { get => _horizontalMirror; set => _horizontalMirror = value; }

    public CameraIntrinsics Intrinsics => CameraIntrinsics.FromHorizontalFieldOfView(Width, Height, HorizontalFieldOfViewDegrees);

    /// <summary>Seconds since Start on the source's own clock (reader thread).</summary>
    protected double Now => _clock.Now;

    /// <summary>True once Stop or Dispose asked the reader to end.</summary>
    protected bool StopRequested => _stopSignal.IsSet;

    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsPlaying) return;
        JoinReader();
        _stopSignal.Reset();
        _error = null;
        Volatile.Write(ref _state, (int)CameraSourceState.Starting);
        _clock.Restart();
        _reader = new Thread(ReaderLoop) { IsBackground = true, Name = "Camera " + Name };
        _reader.Start();
    }

    public void Stop()
    {
        JoinReader();
        if (IsPlaying) Volatile.Write(ref _state, (int)CameraSourceState.Stopped);
    }

    public bool Update()
    {
        DidUpdateThisFrame = false;
        lock (_swapLock)
        {
            if (_backIsNew && _back != null)
            {
                (_front, _back) = (_back, _front);
                (_frontGrey, _backGrey) = (_backGrey, _frontGrey);
                _backIsNew = false;
                FrameTimeSeconds = _backTime;
                FrameCount++;
                DidUpdateThisFrame = true;
            }
        }
        // The reader may fail at the same moment; its verdict must not be overwritten.
        if (DidUpdateThisFrame) Interlocked.CompareExchange(ref _state, (int)CameraSourceState.Playing, (int)CameraSourceState.Starting);
        return DidUpdateThisFrame;
    }

    /// <summary>Reader thread: opens the device. Returns false with the reason set through <see cref="Fail"/>.</summary>
    protected abstract bool Open();

    /// <summary>
    /// Reader thread: waits for and returns the next frame, top row first (BGR, grey or RGBA per
    /// <see cref="CapturedFramesAreBgr"/>), owned by the subclass and valid until the next call; null when no frame came.
    /// </summary>
    protected abstract Mat? Capture();

    /// <summary>Reader thread: releases the device.</summary>
    protected abstract void Close();

    protected virtual bool CapturedFramesAreBgr => true;

    /// <summary>Reader thread: records why the source cannot run.</summary>
    protected void Fail(CameraSourceState state, string error)
    {
        _error = error;
        Volatile.Write(ref _state, (int)state);
        if (state == CameraSourceState.PermissionDenied) _permission = CameraPermission.Denied;
    }

    protected void GrantPermission() => _permission = CameraPermission.Granted;

    /// <summary>Sleeps until the source clock reaches <paramref name="seconds"/>; false when stopped meanwhile.</summary>
    protected bool WaitUntil(double seconds) => _clock.WaitUntil(seconds, _stopSignal.WaitHandle);

    private void ReaderLoop()
    {
        bool opened = false;
        try
        {
            opened = Open();
            if (!opened)
            {
                if (State is CameraSourceState.Starting) Fail(CameraSourceState.Failed, "could not open " + Name);
                Log.Warning($"[Camera] {Name}: {_error}");
                return;
            }
            int failures = 0;
            while (!StopRequested)
            {
                var frame = Capture();
                if (StopRequested) break;
                if (frame == null || frame.Empty())
                {
                    if (++failures >= MaxConsecutiveFailures)
                    {
                        Fail(CameraSourceState.Failed, "no frames from " + Name);
                        Log.Warning($"[Camera] {Name} stopped delivering frames");
                        break;
                    }
                    continue;
                }
                failures = 0;
                Publish(frame, Now);
            }
        }
        catch (Exception e)
        {
            Fail(CameraSourceState.Failed, e.Message);
            Log.Exception("[Camera] " + Name, e);
        }
        finally
        {
            if (opened)
            {
                try { Close(); } catch (Exception e) { Log.Exception("[Camera] close " + Name, e); }
            }
        }
    }

    private void Publish(Mat frame, double time)
    {
        lock (_swapLock)
        {
            if (_back == null || _back.Width != frame.Width || _back.Height != frame.Height)
                _back = new Picture(frame.Width, frame.Height);
            PictureMat.CopyToPicture(frame, _back, CapturedFramesAreBgr);
            PictureMat.ToGrey(frame, CapturedFramesAreBgr, _backGrey);
            _backTime = time;
            _backIsNew = true;
        }
    }

    private void JoinReader()
    {
        var reader = _reader;
        if (reader == null) return;
        _stopSignal.Set();
        if (!reader.Join(TimeSpan.FromSeconds(5))) Log.Warning($"[Camera] {Name} reader did not stop in time");
        _reader = null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        Stop();
        _disposed = true;
        DisposeResources();
        _frontGrey.Dispose();
        _backGrey.Dispose();
        _stopSignal.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the subclass keeps beyond one run (after the reader has ended).</summary>
    protected virtual void DisposeResources() { }
}
