using Batik.Engine.Core;
using Batik.Engine.UI.Events;

namespace Batik.App.Feedback;

/// <summary>Shows a target exactly while the pointer is over its object.</summary>
public sealed class HoverToggleTarget : Component, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? target;

    protected override void Awake() => target?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => target?.SetActive(true);

    public void OnPointerExit(PointerEventData eventData) => target?.SetActive(false);
}
