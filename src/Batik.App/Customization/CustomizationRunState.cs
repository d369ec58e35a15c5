using Batik.App.Customization.Canvas;

namespace Batik.App.Customization;

/// <summary>
/// What the customization keeps across scene loads within one run: where a capture left from, and how the
/// canvas's cut-outs were arranged when the lobby was left.
/// </summary>
public sealed class CustomizationRunState
{
    private readonly Dictionary<string, LayerPlacement> _placements = new(StringComparer.Ordinal);

    /// <summary>
    /// True from a capture opened on the customize board until the artist leaves the board: the lobby loaded
    /// after the capture (with or without a picture) opens the board again rather than the artist's menu.
    /// </summary>
    public bool CaptureOpenedFromBoard { get; set; }

    /// <summary>The last kept placements, by layer instance id.</summary>
    public IReadOnlyDictionary<string, LayerPlacement> LayerPlacements => _placements;

    /// <summary>Keeps these placements (a layer not among them keeps its own until it is forgotten).</summary>
    public void KeepLayerPlacements(IEnumerable<KeyValuePair<string, LayerPlacement>> placements)
    {
        foreach (var (id, placement) in placements) _placements[id] = placement;
    }

    /// <summary>A layer that left the canvas has no place to come back to.</summary>
    public void ForgetLayerPlacement(string instanceId) => _placements.Remove(instanceId);

    /// <summary>Forgets everything kept (signing out).</summary>
    public void Clear()
    {
        CaptureOpenedFromBoard = false;
        _placements.Clear();
    }
}
