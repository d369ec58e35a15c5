using System.Numerics;

namespace Batik.App.Customization.Library;

/// <summary>The library's responsive grid for a list of width <c>W</c>: one column below 900, padding and gaps grow with the width.</summary>
public readonly record struct SavedElementsGrid(int Columns, int Padding, float Spacing, Vector2 CellSize)
{
    public const float NarrowBelow = 900, ContentInset = 56, MinCardWidth = 220, CardAspect = 1.08f;

    /// <summary>Null when the list is too narrow to lay out (1 or less).</summary>
    public static SavedElementsGrid? For(float width, int columnCount)
    {
        if (width <= 1) return null;
        int columns = width < NarrowBelow ? 1 : Math.Max(1, columnCount);
        int padding = (int)Math.Round(Math.Clamp(width * 0.035f, 24, 64), MidpointRounding.ToEven);
        float spacing = Math.Clamp(width * 0.025f, 24, 56);
        float cardWidth = Math.Max((width - ContentInset - 2 * padding - spacing * (columns - 1)) / columns, MinCardWidth);
        return new SavedElementsGrid(columns, padding, spacing, new Vector2(cardWidth, CardAspect * cardWidth));
    }
}
