namespace Batik.Engine.Rendering;

/// <summary>
/// Decides whether the window draws a frame: never while minimised, and otherwise only when the screen's draw list
/// differs from the one last drawn (input that changed a widget, an animation, a routine's progress, a new camera
/// frame all show up there) or the window changed size. An unchanged screen costs no rasterising.
/// </summary>
public sealed class RedrawGate
{
    private ulong _shown;
    private bool _hasShown;

    /// <summary>Frames drawn and frames skipped since the gate was made.</summary>
    public int Drawn { get; private set; }
    public int Skipped { get; private set; }

    public bool ShouldDraw(DrawList screen, bool minimised)
    {
        if (minimised) { Skipped++; _hasShown = false; return false; }
        var signature = DrawListSignature.Of(screen);
        if (_hasShown && signature == _shown) { Skipped++; return false; }
        _shown = signature;
        _hasShown = true;
        Drawn++;
        return true;
    }

    /// <summary>Forgets what is on the screen, so the next frame is drawn (after a screenshot request, for one).</summary>
    public void Invalidate() => _hasShown = false;
}
