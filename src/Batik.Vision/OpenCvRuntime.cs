using OpenCvSharp;

namespace Batik.Vision;

/// <summary>
/// Process-wide OpenCV set-up. OpenCV's own console logging is silenced (its V4L2 probing and codec
/// chatter would otherwise flood the log), and its internal thread pool is capped so the tracker's
/// worker stays on one core next to the frame loop.
/// </summary>
public static class OpenCvRuntime
{
    private static readonly object Gate = new();
    private static bool _quieted;

    static OpenCvRuntime()
    {
        // Read by the native library when it first logs; the call below covers a library already loaded.
        Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", "ERROR");
        Environment.SetEnvironmentVariable("OPENCV_VIDEOIO_DEBUG", "0");
    }

    /// <summary>Silences OpenCV's logging below errors. Safe to call often.</summary>
    public static void EnsureQuiet()
    {
        lock (Gate)
        {
            if (_quieted) return;
            Cv2.SetLogLevel(OpenCvSharp.LogLevel.ERROR);
            _quieted = true;
        }
    }

    /// <summary>
    /// Caps OpenCV's parallel loops (0 keeps OpenCV's default of one thread per core). This is global to the
    /// process: every OpenCV call made afterwards, in any subsystem, uses the same cap.
    /// </summary>
    public static void LimitThreads(int threads)
    {
        EnsureQuiet();
        if (threads > 0) Cv2.SetNumThreads(threads);
    }
}
