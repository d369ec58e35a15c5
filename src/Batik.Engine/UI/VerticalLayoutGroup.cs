namespace Batik.Engine.UI;

/// <summary>Stacks children top to bottom; by default they fill the width and take their preferred height.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup() { ChildForceExpandWidth = true; }
    protected override bool IsVertical => true;
}
