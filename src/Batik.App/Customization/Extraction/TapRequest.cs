namespace Batik.App.Customization.Extraction;

/// <summary>Body of a tap; the pixel counts from the picture's top-left corner.</summary>
public sealed class TapRequest
{
    public string mode = "";
    public int x;
    public int y;
}
