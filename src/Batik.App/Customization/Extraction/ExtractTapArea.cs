using Batik.Engine.Core;
using Batik.Engine.UI.Events;

namespace Batik.App.Customization.Extraction;

/// <summary>The invisible layer over the picture that takes the taps and hands them to the panel.</summary>
public sealed class ExtractTapArea : Component, IPointerClickHandler
{
    public ExtractProcessController? controller;

    public void OnPointerClick(PointerEventData e) => controller?.OnTapAreaClicked(e);
}
