namespace Batik.Engine.UI;

/// <summary>A widget that positions its own parts in the layout pass (slider fill and handle, scroll content).</summary>
public interface ILayoutController
{
    void LayoutChildren();
}
