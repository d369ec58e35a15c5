namespace Batik.App.Customization.Extraction;

/// <summary>How a saved design was made.</summary>
public sealed class DesignData
{
    public string extraction_mode = "";
    public int image_width;
    public int image_height;
}
