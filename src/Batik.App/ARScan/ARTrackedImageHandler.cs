/*
 * Listens to the image manager while enabled and keeps one placed copy per marker name in
 * spawnedObjects. An added marker gets a copy of its template, an updated one shows or hides that
 * copy, and a removed one destroys it. The manager must be assigned before the component is
 * enabled, since OnEnable is where it subscribes.
 */
using System.Numerics;
using Batik.Engine;
using Batik.Engine.Core;
using Batik.Vision.Engine;
using Batik.Vision.Tracking;

namespace Batik.App.ARScan;

/// <summary>For scenes with a fixed set of markers: places the mapped template on each marker by its name.</summary>
public sealed class ARTrackedImageHandler : Component
{
    public ARTrackedImageManager? trackedImageManager;
    public List<MotifTemplateMapping> mappings = new();
    public readonly Dictionary<string, GameObject> spawnedObjects = new(StringComparer.Ordinal);
    private ARTrackedImageManager? _listening;

    protected override void OnEnable()
    {
        if (trackedImageManager == null) return;
        // Remembered apart from the public field, so OnDisable unsubscribes from the same manager
        // even if the field has been changed since.
        _listening = trackedImageManager;
        _listening.trackedImagesChanged += OnChanged;
    }

    protected override void OnDisable()
    {
        if (_listening != null) _listening.trackedImagesChanged -= OnChanged;
        _listening = null;
    }

    private void OnChanged(ARTrackedImagesChangedEventArgs args)
    {
        foreach (var image in args.added)
        {
            string name = image.ReferenceImageName;
            Log.Info("DETECTED: " + name);
            // Names must match exactly, case included. A marker without a template gets no entry,
            // so later updates and removals pass it by.
            var mapping = mappings.FirstOrDefault(m => string.Equals(m.name, name, StringComparison.Ordinal));
            if (mapping?.template == null)
            {
                Log.Warning("[ARTrackedImageHandler] Tidak ada template untuk marker: " + name);
                continue;
            }
            // Made a child of the image and set to its origin, so the copy follows the marker
            // without further code.
            var placed = GameObject.Instantiate(mapping.template, image.Transform);
            placed.Transform.LocalPosition = Vector3.Zero;
            placed.Transform.LocalRotation = Quaternion.Identity;
            placed.SetActive(true);
            spawnedObjects[name] = placed;
        }
        // Any state other than Tracking hides the copy but keeps it, ready to be shown again.
        foreach (var image in args.updated)
            if (spawnedObjects.TryGetValue(image.ReferenceImageName, out var placed) && placed.IsAlive)
                placed.SetActive(image.TrackingState == TrackingState.Tracking);
        foreach (var image in args.removed)
            if (spawnedObjects.Remove(image.ReferenceImageName, out var placed)) GameObject.Destroy(placed);
    }
}
