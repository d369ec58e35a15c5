namespace Batik.Engine.Routines;

/// <summary>Waits for an amount of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}
