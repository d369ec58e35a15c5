using Batik.Engine.Core;

namespace Batik.Engine.UI;

/// <summary>Transparency, interactivity and pointer blocking for an object and everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    /// <summary>When false, pointers pass through this subtree to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Ignores the groups above (their alpha, interactable and blocking).</summary>
    public bool IgnoreParentGroups { get; set; }
}
