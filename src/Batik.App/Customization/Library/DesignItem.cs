namespace Batik.App.Customization.Library;

/// <summary>One saved design as listed; <see cref="result_url"/> is an absolute address that needs no headers.</summary>
public sealed class DesignItem
{
    public string id = "";
    public string name = "";
    public string result_url = "";
    public string created_at = "";
}
