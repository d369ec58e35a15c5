/*
 * Draws either the selection or the caret of a focused InputField, never both, and nothing without
 * focus or a text component. Horizontal positions come from the field's CaretX, which measures
 * from the text rect's left edge, so this rect has to coincide with the text's.
 */
using System.Numerics;
using Batik.Engine.Rendering;

namespace Batik.Engine.UI;

/// <summary>Draws an input field's selection highlight and blinking caret over its text rect.</summary>
public sealed class InputCaret : Graphic
{
    public InputField? Field { get; set; }

    public InputCaret() { RaycastTarget = false; }

    protected internal override void Populate(DrawList list, in Matrix3x2 m, Vector2 size, float alpha)
    {
        if (Field == null || !Field.IsFocused || Field.TextComponent == null) return;
        var text = Field.TextComponent;
        float fontSize = text.FontSize;
        float h = fontSize * FontLibrary.LineHeightPerSize;
        float top = (size.Y - h) / 2;
        int a = Math.Min(Field.SelectionAnchor, Field.CaretPosition), b = Math.Max(Field.SelectionAnchor, Field.CaretPosition);
        if (a != b)
        {
            float x0 = Field.CaretX(a), x1 = Field.CaretX(b);
            list.FillRect(m, new Rect(x0, top, x1 - x0, h), Effective(Field.SelectionColor, alpha));
        }
        else if (Field.CaretVisible)
        {
            float x = Field.CaretX(Field.CaretPosition);
            // The bar is 2 units wide and centred on the gap between characters.
            list.FillRect(m, new Rect(x - 1, top, 2, h), Effective(Field.CaretColor, alpha));
        }
    }
}
