using Batik.Engine.Platform;

namespace Batik.App.Content;

/// <summary>The app guide of assets/guide/guide.json.</summary>
public sealed class GuideContent
{
    public string title { get; set; } = "";
    public List<GuideSection> sections { get; set; } = new();

    public static string FilePath => Path.Combine(Application.AssetsPath, "guide", "guide.json");

    /// <summary>The shipped guide, or an empty one when it cannot be read.</summary>
    public static GuideContent Load(string? path = null)
    {
        var guide = ContentFiles.Read<GuideContent>(path ?? FilePath) ?? new GuideContent();
        // List items are not covered by the null check of the reader.
        guide.sections.RemoveAll(s => s == null);
        foreach (var section in guide.sections) section.steps.RemoveAll(s => s == null);
        return guide;
    }
}
