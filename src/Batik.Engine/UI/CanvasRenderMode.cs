namespace Batik.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the cameras' pictures in screen pixels, ordered by sort order.</summary>
    ScreenSpaceOverlay,
    /// <summary>A rectangle placed in the 3D world and drawn by the cameras that see its layer.</summary>
    WorldSpace,
}
