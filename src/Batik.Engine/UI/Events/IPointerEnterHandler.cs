/*
 * Told when the pointer enters its object or a descendant from outside.
 */
namespace Batik.Engine.UI.Events;

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
