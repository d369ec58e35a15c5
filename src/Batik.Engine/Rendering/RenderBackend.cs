namespace Batik.Engine.Rendering;

/// <summary>The backend render textures use: software unless the window installs its own.</summary>
public static class RenderBackend
{
    private static readonly SoftwareRenderer Software = new();

    public static IRenderBackend Current { get; set; } = Software;

    public static SoftwareRenderer SoftwareRenderer => Software;

    /// <summary>The current backend's texture side limit; pictures meant for display are kept within it.</summary>
    public static int MaxTextureSize => Math.Max(1, Current.MaxTextureSize);

    internal static void ResetAll() { }
}
