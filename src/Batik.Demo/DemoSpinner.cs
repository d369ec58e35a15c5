using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.Demo;

/// <summary>Turns its rect clockwise on the screen, about the axis out of the screen.</summary>
public sealed class DemoSpinner : Component
{
    public float RotationSpeed { get; set; } = 200f;

    protected override void Update() => Transform.Rotate(System.Numerics.Vector3.UnitZ, -RotationSpeed * Time.DeltaTime);
}
