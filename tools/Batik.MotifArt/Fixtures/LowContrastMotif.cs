using Batik.MotifArt.Art;
using Batik.MotifArt.Motifs;
using SkiaSharp;

namespace Batik.MotifArt.Fixtures;

/// <summary>A motif washed out to a few grey levels: too little contrast for a tracker to accept as a marker.</summary>
public static class LowContrastMotif
{
    public static SKBitmap Render(IMotifPainter painter, int size)
    {
        using var full = MotifComposer.Render(painter);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var paint = new SKPaint { IsAntialias = true };
        using var image = SKImage.FromBitmap(full);
        canvas.DrawImage(image, new SKRect(0, 0, size, size), new SKSamplingOptions(SKFilterMode.Linear), paint);
        using var wash = new SKPaint { Color = new SKColor(0xC8, 0xC4, 0xBC, 0xF2) };
        canvas.DrawRect(new SKRect(0, 0, size, size), wash);
        canvas.Flush();
        return bitmap;
    }
}
