namespace Batik.Engine.Routines;

/// <summary>Waits for real seconds, unaffected by the time scale or a paused game.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly double _until;
    public float Seconds { get; }

    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
        _until = Time.RealtimeSinceStartupAsDouble + seconds;
    }

    public override bool KeepWaiting => Time.RealtimeSinceStartupAsDouble < _until;
}
