using Batik.Vision.Camera;

namespace Batik.Vision.Tests.Fixtures;

/// <summary>A source clock that only moves when the test steps it, so a source's pacing does not depend on machine load.</summary>
public sealed class SteppedCameraClock : CameraClock
{
    private readonly object _gate = new();
    private readonly ManualResetEvent _moved = new(false);
    private double _now;

    public override double Now { get { lock (_gate) return _now; } }

    public override void Restart()
    {
        lock (_gate) _now = 0;
    }

    public void Advance(double seconds)
    {
        lock (_gate)
        {
            _now += seconds;
            _moved.Set();
        }
    }

    public override bool WaitUntil(double seconds, WaitHandle stop)
    {
        while (true)
        {
            lock (_gate)
            {
                if (_now >= seconds) return !stop.WaitOne(0);
                _moved.Reset();
            }
            if (WaitHandle.WaitAny([stop, _moved]) == 0) return false;
        }
    }
}
