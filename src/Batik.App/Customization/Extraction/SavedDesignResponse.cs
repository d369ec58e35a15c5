/*
 * Carries the backend's answer to a save, strings starting empty rather than null.
 */
namespace Batik.App.Customization.Extraction;

/// <summary>Answer of a save.</summary>
public sealed class SavedDesignResponse
{
    public string id = "";
    public string name = "";
    public string result_path = "";
}
