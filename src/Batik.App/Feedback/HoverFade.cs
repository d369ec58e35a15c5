using Batik.Engine.Core;
using Batik.Engine.UI;
using Batik.Engine.UI.Events;

namespace Batik.App.Feedback;

/// <summary>Shows its object at full strength while the pointer is over it and faint otherwise, without a fade.</summary>
public sealed class HoverFade : Component, IPointerEnterHandler, IPointerExitHandler
{
    public CanvasGroup? canvasGroup;
    public float idleAlpha;
    public float hoverAlpha = 1f;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = idleAlpha;
        canvasGroup.Interactable = true;
        canvasGroup.BlocksRaycasts = true;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (canvasGroup != null) canvasGroup.Alpha = hoverAlpha;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (canvasGroup != null) canvasGroup.Alpha = idleAlpha;
    }
}
