/*
 * Selects a grip's visible size, corner shape and glyph in SelectionLayout.
 */
namespace Batik.App.Customization.Canvas;

public enum TransformHandleMode
{
    Scale = 0,
    Rotate = 1,
    Delete = 2,
}
