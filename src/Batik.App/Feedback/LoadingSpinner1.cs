using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>Turns its object clockwise on the screen, about the axis out of the screen.</summary>
public sealed class LoadingSpinner1 : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 200f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, -rotationSpeed * Time.DeltaTime);
}
