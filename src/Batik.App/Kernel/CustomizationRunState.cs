namespace Batik.App.Kernel;

/// <summary>
/// What the customization keeps across scene loads within one run: where a capture left from, and how the
/// canvas's cut-outs were arranged when the lobby was left.
/// </summary>
public sealed class CustomizationRunState
{
    /// <summary>
    /// True from a capture opened on the customize board until the artist leaves the board: the lobby loaded
    /// after the capture (with or without a picture) opens the board again rather than the artist's menu.
    /// </summary>
    public bool CaptureOpenedFromBoard { get; set; }

    /// <summary>The canvas's own record of each layer's place, by layer instance id (the canvas reads its own kind).</summary>
    public Dictionary<string, object> LayerPlacements { get; } = new(StringComparer.Ordinal);

    /// <summary>Forgets everything kept (signing out).</summary>
    public void Clear()
    {
        CaptureOpenedFromBoard = false;
        LayerPlacements.Clear();
    }
}
