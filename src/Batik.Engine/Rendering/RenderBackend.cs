namespace Batik.Engine.Rendering;

/// <summary>The backend render textures use: software unless the window installs its own.</summary>
public static class RenderBackend
{
    private static readonly SoftwareRenderer Software = new();

    public static IRenderBackend Current { get; set; } = Software;

    public static SoftwareRenderer SoftwareRenderer => Software;

    internal static void ResetAll() { }
}
