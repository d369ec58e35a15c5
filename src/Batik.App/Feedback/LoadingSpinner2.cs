using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>The second spinner, with its own speed field; turns clockwise on the screen.</summary>
public sealed class LoadingSpinner2 : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed2 = 200f;

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, -rotationSpeed2 * Time.DeltaTime);
}
