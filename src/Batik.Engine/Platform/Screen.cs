namespace Batik.Engine.Platform;

/// <summary>Size of the drawing surface in pixels.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;

    /// <summary>Frame-rate cap the host honours; 0 means uncapped.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
