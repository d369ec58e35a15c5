namespace Batik.Engine.Routines;

/// <summary>Something a routine can yield to wait on. The routine resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class YieldInstruction
{
    /// <summary>Asked once per frame on the main thread.</summary>
    public abstract bool KeepWaiting { get; }
}
