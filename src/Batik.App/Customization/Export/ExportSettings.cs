using Batik.Engine.Imaging;

namespace Batik.App.Customization.Export;

/// <summary>Settings of the canvas's exports (the canvas controller's fields of the same names).</summary>
public sealed class ExportSettings
{
    public int ExportSize { get; set; } = 1024;
    public int FreeDrawTextureMaxSize { get; set; } = 1024;
    public float OutlineThreshold { get; set; } = 0.16f;
    public int OutlineThickness { get; set; } = 1;
    /// <summary>The paper under the layers, as the picture area shows it.</summary>
    public Color32 Background { get; set; } = Color32.White;
}
