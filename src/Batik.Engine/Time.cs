using System.Diagnostics;

namespace Batik.Engine;

/// <summary>
/// Game time (scaled, stops while paused) beside a real-time clock. The window uses the wall clock;
/// the headless host drives both from its own steps so tests are repeatable.
/// </summary>
public static class Time
{
    private static readonly Stopwatch Wall = Stopwatch.StartNew();
    private static double _virtualRealtime;

    /// <summary>When true, the real-time clock is the host's simulated one rather than the wall clock.</summary>
    internal static bool SimulatedRealtime { get; set; }

    public static long FrameCount { get; internal set; }
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static double TimeAsDouble { get; internal set; }
    public static float TimeSinceStart => (float)TimeAsDouble;
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of real time since the host started.</summary>
    public static double RealtimeSinceStartupAsDouble => SimulatedRealtime ? _virtualRealtime : Wall.Elapsed.TotalSeconds;
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    internal static void AdvanceSimulatedRealtime(double seconds) => _virtualRealtime += seconds;

    internal static void Reset(bool simulated)
    {
        SimulatedRealtime = simulated;
        _virtualRealtime = 0;
        Wall.Restart();
        FrameCount = 0; DeltaTime = 0; UnscaledDeltaTime = 0; TimeAsDouble = 0; TimeScale = 1f;
    }

    /// <summary>Begins a frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    internal static void BeginFrame(float unscaledDelta, bool paused)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = paused ? 0f : unscaledDelta * TimeScale;
        TimeAsDouble += DeltaTime;
    }
}
