namespace Batik.Vision.Tracking;

/// <summary>What changed in one frame: pictures first seen, pictures seen again or changed state, pictures given up.</summary>
public sealed class TrackedImagesChanges
{
    public static readonly TrackedImagesChanges Empty = new([], [], []);

    public TrackedImagesChanges(IReadOnlyList<TrackedImage> added, IReadOnlyList<TrackedImage> updated, IReadOnlyList<TrackedImage> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<TrackedImage> Added { get; }
    public IReadOnlyList<TrackedImage> Updated { get; }
    public IReadOnlyList<TrackedImage> Removed { get; }

    public bool IsEmpty => Added.Count == 0 && Updated.Count == 0 && Removed.Count == 0;
}
