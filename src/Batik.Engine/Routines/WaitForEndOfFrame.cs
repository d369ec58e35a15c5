namespace Batik.Engine.Routines;

/// <summary>Resumes after the frame has been drawn (screen captures read the finished frame here).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
