/*
 * Flips or closes a colour picker panel and updates isOpen with each switch.
 */
using Batik.Engine;
using Batik.Engine.Core;

namespace Batik.App.Feedback;

/// <summary>The show/hide switch of a colour picker panel.</summary>
public sealed class OpenClose : Component
{
    public GameObject? colorPicker;
    /// <summary>
    /// Should match the panel's initial state, which is not read here: false makes the first
    /// ShowOrHide activate it.
    /// </summary>
    public bool isOpen;

    public void ShowOrHide()
    {
        if (colorPicker == null) return;
        colorPicker.SetActive(!isOpen);
        isOpen = !isOpen;
    }

    public void Hide()
    {
        if (colorPicker == null)
        {
            Log.Error("[OpenClose] colorPicker is not assigned");
            return;
        }
        colorPicker.SetActive(false);
        isOpen = false;
    }
}
