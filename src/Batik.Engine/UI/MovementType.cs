namespace Batik.Engine.UI;

public enum MovementType
{
    Unrestricted,
    /// <summary>May be pulled past the ends and springs back.</summary>
    Elastic,
    /// <summary>Stops at the ends.</summary>
    Clamped,
}
