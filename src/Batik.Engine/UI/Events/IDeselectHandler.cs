/*
 * Told that its object lost the selection, once CurrentSelected has already changed.
 */
namespace Batik.Engine.UI.Events;

public interface IDeselectHandler
{
    void OnDeselect();
}
