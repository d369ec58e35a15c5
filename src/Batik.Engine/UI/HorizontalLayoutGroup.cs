namespace Batik.Engine.UI;

/// <summary>Lines children up left to right; by default they fill the height and take their preferred width.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup() { ChildForceExpandHeight = true; }
    protected override bool IsVertical => false;
}
