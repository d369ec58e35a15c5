namespace Batik.Engine.Raylib;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Batik";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Save the window to this PNG after <see cref="Frames"/> frames and close.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    public int TargetFps { get; init; } = 60;
}
