namespace Batik.Engine.Raylib;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Batik";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Save the window to this PNG after <see cref="Frames"/> frames and close.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    /// <summary>0 for no cap.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Draws only frames that differ from the one on the screen; benchmarks of drawing speed turn it off.</summary>
    public bool RedrawOnlyOnChange { get; init; } = true;

    /// <summary>Multisampled edges; costly on software GL.</summary>
    public bool Multisample { get; init; }

    /// <summary>Closes after this many frames without a screenshot (benchmarks); 0 runs until the window closes.</summary>
    public int ExitAfterFrames { get; init; }
}
