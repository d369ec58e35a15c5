using Batik.Engine.Imaging;

namespace Batik.Engine.UI;

/// <summary>Tints multiplied into a selectable's target graphic per state.</summary>
public record struct ColorBlock(Color32 Normal, Color32 Highlighted, Color32 Pressed, Color32 Disabled)
{
    public static ColorBlock Default => new(Color32.White, new Color32(235, 235, 235), new Color32(200, 200, 200), new Color32(200, 200, 200, 128));
}
