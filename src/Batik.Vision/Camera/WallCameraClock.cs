using System.Diagnostics;

namespace Batik.Vision.Camera;

/// <summary>Wall-clock time: what every source paces by unless it is given another clock.</summary>
public sealed class WallCameraClock : CameraClock
{
    private readonly Stopwatch _watch = new();

    public override double Now => _watch.Elapsed.TotalSeconds;

    public override void Restart() => _watch.Restart();

    public override bool WaitUntil(double seconds, WaitHandle stop)
    {
        double wait = seconds - Now;
        return !stop.WaitOne(wait > 0 ? TimeSpan.FromSeconds(wait) : TimeSpan.Zero);
    }
}
