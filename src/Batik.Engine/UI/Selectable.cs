using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>
/// Base of the interactive widgets: the interactable flag (combined with the canvas groups above), and the
/// normal / hover / pressed / disabled looks applied to the target graphic as a tint, optionally with
/// swapped pictures.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _hover, _pressed;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>Pictures swapped into an <see cref="Image"/> target per state (null keeps the normal picture).</summary>
    public Picture? HighlightedSprite { get; set; }
    public Picture? PressedSprite { get; set; }
    public Picture? DisabledSprite { get; set; }
    private Picture? _normalSprite;
    private bool _normalSpriteKnown;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressed) return SelectionState.Pressed;
            return _hover ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is CanvasGroup g && g.Enabled && !g.Destroyed)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }

    public virtual void OnPointerEnter(PointerEventData e) => _hover = true;
    public virtual void OnPointerExit(PointerEventData e) => _hover = false;
    public virtual void OnPointerDown(PointerEventData e) { if (e.Button == Input.PointerButton.Left) _pressed = true; }
    public virtual void OnPointerUp(PointerEventData e) { if (e.Button == Input.PointerButton.Left) _pressed = false; }

    protected override void Awake()
    {
        UiSystem.EnsureInstalled();
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable() { _hover = false; _pressed = false; ApplyLook(); }

    protected override void LateUpdate() => ApplyLook();

    /// <summary>Puts the current state's look on the target graphic.</summary>
    public void ApplyLook()
    {
        if (TargetGraphic == null) return;
        var state = State;
        TargetGraphic.StateTint = state switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        if (TargetGraphic is Image img && (HighlightedSprite ?? PressedSprite ?? DisabledSprite) != null)
        {
            if (!_normalSpriteKnown) { _normalSprite = img.Sprite; _normalSpriteKnown = true; }
            img.Sprite = state switch
            {
                SelectionState.Disabled => DisabledSprite ?? _normalSprite,
                SelectionState.Pressed => PressedSprite ?? _normalSprite,
                SelectionState.Highlighted => HighlightedSprite ?? _normalSprite,
                _ => _normalSprite,
            };
        }
    }

    /// <summary>Gives this widget keyboard focus.</summary>
    public void Select() => EventSystem.SetSelected(GameObject);

    protected override void OnCopied(Component source, CloneMap map) { _hover = false; _pressed = false; }
}
