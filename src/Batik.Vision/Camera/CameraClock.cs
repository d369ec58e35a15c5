namespace Batik.Vision.Camera;

/// <summary>
/// The time a source paces its frames by, read and waited on by its reader thread. Wall-clock time by
/// default; a test can step it instead, so that a source's rate can be checked on a busy machine.
/// </summary>
public abstract class CameraClock
{
    /// <summary>Seconds since the last <see cref="Restart"/>.</summary>
    public abstract double Now { get; }

    /// <summary>Sets the clock back to zero (the source starting).</summary>
    public abstract void Restart();

    /// <summary>Blocks until <see cref="Now"/> reaches <paramref name="seconds"/>; false when <paramref name="stop"/> is set meanwhile.</summary>
    public abstract bool WaitUntil(double seconds, WaitHandle stop);
}
