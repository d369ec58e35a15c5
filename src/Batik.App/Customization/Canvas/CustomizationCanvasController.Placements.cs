using Batik.App.Kernel;
using Batik.Engine.Core;

namespace Batik.App.Customization.Canvas;

/// <summary>
/// Keeping the arrangement across lobby loads: every change is copied to the run's state, and layers made anew
/// from the session's cut-outs go back to where they were. A cut-out never placed before gets its first place.
/// </summary>
public sealed partial class CustomizationCanvasController
{
    private CustomizationRunState? _runState;
    private bool _keepingPaused;

    /// <summary>Where the arrangement is kept; set by the board. Layers already made go back to their kept places.</summary>
    public CustomizationRunState? RunState
    {
        get => _runState;
        set
        {
            _runState = value;
            RestoreKeptPlacements(Composition.Layers.ToList());
        }
    }

    private void RestoreKeptPlacements(IReadOnlyList<CanvasLayer> made)
    {
        if (_runState == null) return;
        Composition.RestorePlacements(made, KeptPlacements(_runState));
        KeepPlacements();
    }

    private void KeepPlacements()
    {
        if (_runState == null || _keepingPaused || !IsInShownScene) return;
        foreach (var (id, placement) in Composition.Placements()) _runState.LayerPlacements[id] = placement;
    }

    private static Dictionary<string, LayerPlacement> KeptPlacements(CustomizationRunState state)
        => state.LayerPlacements.Where(p => p.Value is LayerPlacement).ToDictionary(p => p.Key, p => (LayerPlacement)p.Value, StringComparer.Ordinal);

    // A canvas of a scene that was replaced without being torn down (an engine shut down) keeps nothing.
    private bool IsInShownScene => GameObject.Scene is { } scene && ReferenceEquals(scene, SceneManager.ActiveScene);

    private void ForgetPlacement(string instanceId)
    {
        if (instanceId.Length > 0 && IsInShownScene) _runState?.LayerPlacements.Remove(instanceId);
    }

    // Adding a layer moves the others' drawing order; nothing is kept until the new layers' kept places are back.
    private void WhileAddingLayers(Action add)
    {
        var before = Composition.Layers.ToHashSet();
        _keepingPaused = true;
        try { add(); }
        finally { _keepingPaused = false; }
        RestoreKeptPlacements(Composition.Layers.Where(l => !before.Contains(l)).ToList());
    }
}
