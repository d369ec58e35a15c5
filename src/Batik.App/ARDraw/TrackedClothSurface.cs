using System.Numerics;
using Batik.App.Catalogue;
using Batik.Engine.Core;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.ARDraw;

/// <summary>The chosen motif's cloth as the tracker sees it: the plane its strokes lie on while it is tracked.</summary>
public sealed class TrackedClothSurface : Component, IStrokeSurface
{
    public ARTrackedImageManager? trackedImageManager;

    public ARTrackedImage? TrackedCloth
    {
        get
        {
            if (trackedImageManager is null) return null;
            string? id = SelectedBatikSession.CurrentMotif?.batikId;
            foreach (var (name, node) in trackedImageManager.Trackables)
                if ((id is null || name == id) && node.IsAlive && node.TrackingState == TrackingState.Tracking) return node;
            return null;
        }
    }

    // The tracked node's axes: x to the picture's right edge, y out of its face, z to its bottom edge.
    public SurfaceFrame? Frame => TrackedCloth is { } node
        ? new SurfaceFrame(node.Transform.Position,
            Vector3.Transform(Vector3.UnitX, node.Transform.Rotation),
            Vector3.Transform(-Vector3.UnitZ, node.Transform.Rotation),
            Vector3.Transform(Vector3.UnitY, node.Transform.Rotation),
            node.Size)
        : null;
}
