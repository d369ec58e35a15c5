using System.Numerics;
using Batik.Engine.Core;

namespace Batik.App.ARDraw;

/// <summary>A fixed sheet in front of the camera (the motif scenes' tracing paper), facing +z like a quad.</summary>
public sealed class PaperSurface : Component, IStrokeSurface
{
    public Vector2 size = new(0.3f, 0.3f);

    public SurfaceFrame? Frame => new SurfaceFrame(Transform.Position,
        Vector3.Transform(Vector3.UnitX, Transform.Rotation),
        Vector3.Transform(Vector3.UnitY, Transform.Rotation),
        Vector3.Transform(Vector3.UnitZ, Transform.Rotation),
        size);
}
