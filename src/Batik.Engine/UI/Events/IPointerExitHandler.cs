/*
 * Told when the pointer has left its object and all its descendants.
 */
namespace Batik.Engine.UI.Events;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
