namespace Batik.Services.Hosting;

/// <summary>Finds the repository's "assets" folder for seeding data on first start.</summary>
public static class AssetLocator
{
    /// <summary>
    /// Returns <paramref name="configured"/> when given, else the first "assets" folder found walking up from
    /// the application's base directory, else null.
    /// </summary>
    public static string? FindAssetsDir(string? configured = null)
    {
        if (!string.IsNullOrWhiteSpace(configured)) return Path.GetFullPath(configured);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Full path of a file below the assets folder, or null when the folder or the file is missing.</summary>
    public static string? FindAsset(string? assetsDir, string relativePath)
    {
        if (assetsDir is null) return null;
        string path = Path.Combine(assetsDir, relativePath);
        return File.Exists(path) ? path : null;
    }
}
