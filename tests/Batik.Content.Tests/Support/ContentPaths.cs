/*
 * Walks up from the test binaries to the first folder holding assets/catalogue/motifs.json, keeps
 * its assets folder for the whole run and builds the other content paths on it.
 */
namespace Batik.Content.Tests.Support;

/// <summary>Locates the committed content folder from the test binaries, wherever the repository is cloned.</summary>
public static class ContentPaths
{
    public static string Assets { get; } = FindAssets();

    public static string Catalogue => Path.Combine(Assets, "catalogue");

    public static string In(params string[] parts) => Path.Combine([Assets, .. parts]);

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // Probing for a known file keeps an unrelated folder named assets from matching.
            string candidate = Path.Combine(dir.FullName, "assets", "catalogue", "motifs.json");
            if (File.Exists(candidate)) return Path.Combine(dir.FullName, "assets");
        }
        throw new DirectoryNotFoundException("assets/catalogue/motifs.json not found above " + AppContext.BaseDirectory);
    }
}
