using System.Numerics;
using Batik.Engine.Core;
using Batik.Engine.Imaging;
using Batik.Engine.Input;
using Batik.Engine.UI;

namespace Batik.App.ARDraw;

/// <summary>
/// A colour swatch on the screen: while a finger touches it or the primary mouse button is held over it, the
/// colour under the pointer is raised through <see cref="OnColorSelect"/>.
/// </summary>
public sealed class ColorPicker : Component
{
    public RectTransform? rect;
    public Picture? ColorTexture;
    public readonly EngineEvent<Color32> OnColorSelect = new();

    protected override void Start()
    {
        rect ??= GetComponent<RectTransform>();
        ColorTexture ??= GetComponent<Image>()?.Sprite;
    }

    protected override void Update()
    {
        if (rect is null || ColorTexture is null) return;
        bool pressing = Input.TouchCount > 0 || Input.GetMouseButton(PointerButton.Left);
        Vector2 pointer = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        if (!pressing || PickAt(pointer) is not { } colour) return;
        OnColorSelect.Invoke(colour);
    }

    /// <summary>The swatch colour under a screen point (pixels from the top left), or null outside the swatch.</summary>
    public Color32? PickAt(Vector2 screen)
    {
        if (rect is null || ColorTexture is null) return null;
        var r = rect.ScreenRect;
        if (screen.X < r.X || screen.Y < r.Y || screen.X > r.X + r.Width || screen.Y > r.Y + r.Height) return null;
        float u = Math.Clamp((screen.X - r.X) / r.Width, 0, 1);
        float v = Math.Clamp(1 - (screen.Y - r.Y) / r.Height, 0, 1);
        var (x, y) = Pixel(u, v, ColorTexture.Width, ColorTexture.Height);
        return ColorTexture.GetPixel(x, y);
    }

    /// <summary>The swatch pixel at (u, v) from its bottom-left corner, halves to even, kept on the last pixel at the far edges.</summary>
    public static (int X, int Y) Pixel(float u, float v, int width, int height)
    {
        int x = (int)Math.Round(u * width, MidpointRounding.ToEven);
        int y = (int)Math.Round(v * height, MidpointRounding.ToEven);
        return (Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1));
    }
}
