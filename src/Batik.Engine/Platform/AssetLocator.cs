namespace Batik.Engine.Platform;

/// <summary>Finds the assets folder: BATIK_ASSETS, next to the program, or the first "assets" folder above it.</summary>
public static class AssetLocator
{
    public static string Find()
    {
        if (Environment.GetEnvironmentVariable("BATIK_ASSETS") is { Length: > 0 } env && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
