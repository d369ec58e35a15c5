using Batik.Engine.Platform;

namespace Batik.App.Content;

/// <summary>The app guide of assets/guide/guide.json.</summary>
public sealed class GuideContent
{
    public string title { get; set; } = "";
    public List<GuideSection> sections { get; set; } = new();

    public static string FilePath => Path.Combine(Application.AssetsPath, "guide", "guide.json");

    /// <summary>The shipped guide, or an empty one when it cannot be read.</summary>
    public static GuideContent Load(string? path = null) => ContentFiles.Read<GuideContent>(path ?? FilePath) ?? new GuideContent();
}
