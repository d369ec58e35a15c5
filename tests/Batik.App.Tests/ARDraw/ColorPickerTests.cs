using Batik.App.ARDraw;

namespace Batik.App.Tests.ARDraw;

public class ColorPickerTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 8, 64, 4, 32)]   // the exact centre picks half the width and height
    [InlineData(1f, 1f, 8, 64, 7, 63)]       // the far corner stays on the last pixel
    [InlineData(0f, 0f, 8, 64, 0, 0)]
    [InlineData(0.3125f, 0.5f, 8, 3, 2, 2)]  // 2.5 goes to the even 2, 1.5 to 2
    public void ThePickedPixelRoundsHalfToEvenAndStaysInsideTheSwatch(float u, float v, int w, int h, int x, int y)
        => Assert.Equal((x, y), ColorPicker.Pixel(u, v, w, h));
}
