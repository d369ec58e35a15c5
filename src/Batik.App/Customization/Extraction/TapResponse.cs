namespace Batik.App.Customization.Extraction;

/// <summary>Answer of a tap: overlay and cut-out of the session's whole current selection.</summary>
public sealed class TapResponse
{
    public int width;
    public int height;
    public int click_count;
    public string mask_png_base64 = "";
    public string cutout_png_base64 = "";
    public float processing_ms;
}
