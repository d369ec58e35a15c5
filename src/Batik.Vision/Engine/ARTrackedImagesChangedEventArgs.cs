namespace Batik.Vision.Engine;

/// <summary>One frame's tracked-image report as scene nodes: first seen, seen again or changed state, given up.</summary>
public sealed record ARTrackedImagesChangedEventArgs(
    IReadOnlyList<ARTrackedImage> added,
    IReadOnlyList<ARTrackedImage> updated,
    IReadOnlyList<ARTrackedImage> removed);
