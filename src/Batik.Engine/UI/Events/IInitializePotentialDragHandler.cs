/*
 * Told at press time that a drag may follow, before any movement counts.
 */
namespace Batik.Engine.UI.Events;

public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
