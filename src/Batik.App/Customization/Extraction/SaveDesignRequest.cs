namespace Batik.App.Customization.Extraction;

/// <summary>Body of a save; the backend saves the session's own selection, no picture is sent.</summary>
public sealed class SaveDesignRequest
{
    public string name = "";
    public DesignData design_data = new();
    public SaveMetadata metadata = new();
}
