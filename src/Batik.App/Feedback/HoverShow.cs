using System.Collections;
using Batik.Engine.Core;
using Batik.Engine.Routines;
using Batik.Engine.UI.Events;

namespace Batik.App.Feedback;

/// <summary>Shows a target while the pointer is over its object and hides it a moment after the pointer leaves.</summary>
public sealed class HoverShow : Component, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? target;
    public float hideDelay = 1f;

    private Coroutine? hideRoutine;

    protected override void Awake() => target?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (hideRoutine != null) { StopCoroutine(hideRoutine); hideRoutine = null; }
        target?.SetActive(true);
    }

    public void OnPointerExit(PointerEventData eventData) => hideRoutine = StartCoroutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(hideDelay);
        if (target is { IsAlive: true }) target.SetActive(false);
        hideRoutine = null;
    }
}
