/*
 * Holds the registered toggles and, when one reports through NotifyOn that it turned on, switches
 * the others off.
 */
using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Loops over a copy, as listeners may change the list. The new toggle is already on, so
        // ActiveCount lets the old one switch off.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn && t.IsAlive) t.IsOn = false;
    }

    internal int ActiveCount() => _toggles.Count(t => t.IsOn && t.IsAlive);

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn && t.IsAlive);
    public IReadOnlyList<Toggle> Toggles => _toggles;

    protected override void OnCopied(Component source, CloneMap map)
    {
        // Keeps only toggles copied along with the group.
        _toggles = _toggles.Where(map.Contains).Select(map.Remap).ToList();
    }
}
