namespace Batik.App.Content;

/// <summary>One topic of the app guide with its steps.</summary>
public sealed class GuideSection
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public List<string> steps { get; set; } = new();
}
