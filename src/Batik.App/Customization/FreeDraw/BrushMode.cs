/*
 * Selects whether a stroke inks a line, inks dots or restores the picture underneath.
 */
namespace Batik.App.Customization.FreeDraw;

public enum BrushMode
{
    Line = 0,
    Dots = 1,
    Eraser = 2,
}
