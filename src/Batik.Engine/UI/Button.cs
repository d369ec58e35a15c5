using Batik.Engine.Core;
using Batik.Engine.UI.Events;

namespace Batik.Engine.UI;

/// <summary>A pressable rect: a click while interactable invokes <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public EngineEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != Input.PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
