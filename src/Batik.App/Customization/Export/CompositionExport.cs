using Batik.App.Customization.Canvas;
using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>
/// The two pictures made from the composition, both rendered off-screen: the download (longer side
/// <see cref="ExportSettings.ExportSize"/>) and the outline sketch free draw starts from (at the picture area's size
/// on the screen, at most <see cref="ExportSettings.FreeDrawTextureMaxSize"/>).
/// </summary>
public static class CompositionExport
{
    public static Picture RenderDownload(CanvasComposition composition, ExportSettings settings)
    {
        var (w, h) = ExportSizing.Download(composition.CanvasSize.X, composition.CanvasSize.Y, Math.Max(128, settings.ExportSize));
        return CompositionRenderer.Render(composition, w, h, settings.Background);
    }

    /// <param name="areaOnScreen">The picture area's size in screen pixels, which the sketch keeps when it is small enough.</param>
    public static Picture RenderSketch(CanvasComposition composition, System.Numerics.Vector2 areaOnScreen, ExportSettings settings)
    {
        var (w, h) = ExportSizing.Sketch(areaOnScreen.X, areaOnScreen.Y, Math.Max(256, settings.FreeDrawTextureMaxSize));
        var picture = CompositionRenderer.Render(composition, w, h, settings.Background);
        return OutlineSketch.Create(picture, Math.Clamp(settings.OutlineThreshold, 0.02f, 0.8f), Math.Clamp(settings.OutlineThickness, 0, 3));
    }

    /// <summary>The sketch made from the session's source picture when there is no picture area to render.</summary>
    public static Picture SketchFromSource(Picture source, ExportSettings settings)
    {
        var (w, h) = ExportSizing.Sketch(source.Width, source.Height, Math.Max(256, settings.FreeDrawTextureMaxSize));
        var copy = PictureResampler.Resample(source, w, h);
        return OutlineSketch.Create(copy, Math.Clamp(settings.OutlineThreshold, 0.02f, 0.8f), Math.Clamp(settings.OutlineThickness, 0, 3));
    }
}
